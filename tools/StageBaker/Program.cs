using GenKit;
using StageBaker;

// Bakes stage layouts into the ground assets the battle loads.
//   StageBaker <layout.txt> <output folder>    bake one layout
//   StageBaker [--root <repository>]           bake Layouts/StageN.txt into content/Data/StageN/ for every stage
//   StageBaker --check [--root <repository>]   fail when a committed stage differs from a fresh bake, naming each file
try
{
    if (args.Length == 2 && !args[0].StartsWith("--", StringComparison.Ordinal))
    {
        Bake(args[0], args[1]);
        return 0;
    }
    if (GeneratorCommand.Parse("StageBaker", args, "--root") is not { } options) return 2;
    var root = options.Folder ?? RepositoryRoot.Find(Directory.GetCurrentDirectory());
    if (!options.Check)
    {
        foreach (int n in Stages.All) Bake(StageFiles.LayoutPath(root, n), StageFiles.OutputFolder(root, n));
        return 0;
    }
    var stale = Stages.All.SelectMany(n => StageFiles.Differences(root, n)).ToList();
    return GeneratorCommand.Report("StageBaker", stale, $"{Stages.Count} stage(s)");
}
catch (Exception ex) when (ex is LayoutException or InvalidDataException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

static void Bake(string layoutPath, string outDir)
{
    var layout = StageLayout.Parse(File.ReadAllText(layoutPath), Path.GetFileName(layoutPath));
    var baked = StageBake.Bake(layout);
    Directory.CreateDirectory(outDir);
    foreach (var (name, text) in baked.Files()) File.WriteAllText(Path.Combine(outDir, name), text);
    Console.WriteLine($"{layout.Name}: {baked.Map.listGround.Count} triangles, {baked.Physis.colliders.Count} colliders -> {outDir}");
}
