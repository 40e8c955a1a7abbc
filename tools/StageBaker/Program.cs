using StageBaker;

// Bakes stage layouts into the ground assets the battle loads.
//   StageBaker <layout.txt> <output folder>    bake one layout
//   StageBaker all [repository root]           bake Layouts/Stage1..5.txt into content/Data/StageN/
//   StageBaker check [repository root]         fail when a committed stage differs from a fresh bake
try
{
    if (args.Length == 2 && args[0] != "all" && args[0] != "check")
    {
        Bake(args[0], args[1]);
        return 0;
    }
    if (args.Length >= 1 && args[0] is "all" or "check")
    {
        var root = args.Length > 1 ? args[1] : StageFiles.FindRepositoryRoot(Directory.GetCurrentDirectory());
        int stale = 0;
        for (int n = 1; n <= StageFiles.StageCount; n++)
        {
            if (args[0] == "all") Bake(StageFiles.LayoutPath(root, n), StageFiles.OutputFolder(root, n));
            else stale += StageFiles.Differences(root, n).Count;
        }
        if (stale > 0) Console.Error.WriteLine($"{stale} baked file(s) are out of date; run: dotnet run --project tools/StageBaker -- all");
        return stale > 0 ? 1 : 0;
    }
    Console.Error.WriteLine("usage: StageBaker <layout.txt> <output folder> | all [root] | check [root]");
    return 2;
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
