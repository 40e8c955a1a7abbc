using ContentCheck;

// Loads every stage's tables and assets through the game's own readers and checks them.
//   ContentCheck [content folder]   default: the repository's content/
var root = args.Length > 0 ? args[0] : Path.Combine(GenKit.RepositoryRoot.Find(Directory.GetCurrentDirectory()), "content");
var report = ContentChecker.Run(root);
foreach (var error in report.Errors)
    Console.Error.WriteLine(error);
Console.WriteLine(report.Errors.Count == 0 ? "content is sound" : $"{report.Errors.Count} content error(s)");
return report.Errors.Count == 0 ? 0 : 1;
