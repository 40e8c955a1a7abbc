using Curves;

// Prints the stages' curves as the tables make them (Markdown): per day or wave the enemies'
// health and damage and what their kills and the waves pay, the income of digging, the costs of
// the first defences and how far purchases can grow the hero.
//   Curves [content folder]   default: the repository's content/
//   Curves --summary          only the one-line-per-stage table of content/README.md
bool summary = args.Contains("--summary");
var rest = args.Where(a => a != "--summary").ToArray();
var root = rest.Length > 0 ? rest[0] : Path.Combine(GenKit.RepositoryRoot.Find(Directory.GetCurrentDirectory()), "content");
Console.Write(StageCurves.Print(root, summary));
return 0;
