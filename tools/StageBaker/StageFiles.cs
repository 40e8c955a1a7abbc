namespace StageBaker;

/// <summary>Where the stage layouts and their baked assets live in the repository.</summary>
public static class StageFiles
{
    public static string LayoutPath(string root, int stage) => Path.Combine(root, "tools", "StageBaker", "Layouts", $"Stage{stage}.txt");

    public static string OutputFolder(string root, int stage) => Path.Combine(root, "content", "Data", $"Stage{stage}");

    /// <summary>The committed files of a stage that a fresh bake of its layout would change ("differs: …",
    /// "missing: …", repository paths).</summary>
    public static List<string> Differences(string root, int stage)
    {
        var layoutPath = LayoutPath(root, stage);
        var baked = StageBake.Bake(StageLayout.Parse(File.ReadAllText(layoutPath), Path.GetFileName(layoutPath)));
        var stale = new List<string>();
        foreach (var (name, text) in baked.Files())
        {
            var path = Path.Combine(OutputFolder(root, stage), name);
            var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (!File.Exists(path)) stale.Add("missing: " + rel);
            else if (File.ReadAllText(path) != text) stale.Add("differs: " + rel);
        }
        return stale;
    }
}
