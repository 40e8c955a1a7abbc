using ContentBuild;
using GenKit;

// Writes the generated content (stage tables, object templates) from the sources in this folder.
//   ContentBuild [--root <repository>]           rewrite every generated file
//   ContentBuild --check [--root <repository>]   fail when a committed file differs from a fresh build, naming each
try
{
    if (GeneratorCommand.Parse("ContentBuild", args, "--root") is not { } options) return 2;
    var root = options.Folder ?? RepositoryRoot.Find(Directory.GetCurrentDirectory());
    if (options.Check) return GeneratorCommand.Report("ContentBuild", Generated.Differences(root), $"{Generated.All(root).Count()} file(s)");
    int written = Generated.WriteAll(root);
    Console.WriteLine($"ContentBuild: {written} file(s) written");
    return 0;
}
catch (Exception ex) when (ex is ContentSourceException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
