namespace StageBaker;

/// <summary>Where the stage layouts and their baked assets live in the repository.</summary>
public static class StageFiles
{
    public const int StageCount = 5;

    public static string FindRepositoryRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvandel.slnx"))) return dir.FullName;
        throw new IOException($"no Korvandel.slnx above {from}");
    }

    public static string LayoutPath(string root, int stage) => Path.Combine(root, "tools", "StageBaker", "Layouts", $"Stage{stage}.txt");

    public static string OutputFolder(string root, int stage) => Path.Combine(root, "content", "Data", $"Stage{stage}");

    /// <summary>The committed files of a stage that a fresh bake of its layout would change.</summary>
    public static List<string> Differences(string root, int stage)
    {
        var layoutPath = LayoutPath(root, stage);
        var baked = StageBake.Bake(StageLayout.Parse(File.ReadAllText(layoutPath), Path.GetFileName(layoutPath)));
        var stale = new List<string>();
        foreach (var (name, text) in baked.Files())
        {
            var path = Path.Combine(OutputFolder(root, stage), name);
            if (!File.Exists(path) || File.ReadAllText(path) != text) stale.Add(path);
        }
        return stale;
    }
}
