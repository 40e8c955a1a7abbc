namespace ContentBuild;

/// <summary>A source file that does not read, named with its place.</summary>
public sealed class ContentSourceException(string message) : Exception(message);

/// <summary>One generated file: its path under the repository root and its whole text.</summary>
public readonly record struct GeneratedFile(string Path, string Text);

/// <summary>A family of generated content. Add one class per family and list it in <see cref="Generated.Sources"/>.</summary>
public interface IContentSource
{
    IEnumerable<GeneratedFile> Files(string root);
}

/// <summary>Every generated file of the repository, and how the committed ones compare.</summary>
public static class Generated
{
    public static readonly IContentSource[] Sources =
    [
        new StageTables(),
        new HeroTemplates(),
        new Templates.EnemyTemplates(),
        new BuildingTemplates(),
        new Templates.ItemTemplates(),
        new FlyToolTemplates(),
    ];

    public static IEnumerable<GeneratedFile> All(string root) => Sources.SelectMany(s => s.Files(root));

    public static int WriteAll(string root)
    {
        int n = 0;
        foreach (var file in All(root))
        {
            var path = Path.Combine(root, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Text);
            n++;
        }
        return n;
    }

    /// <summary>The generated files whose committed copy is missing or differs ("missing: …", "differs: …").</summary>
    public static List<string> Differences(string root)
    {
        var stale = new List<string>();
        foreach (var file in All(root))
        {
            var path = Path.Combine(root, file.Path);
            if (!File.Exists(path)) stale.Add("missing: " + file.Path.Replace('\\', '/'));
            else if (File.ReadAllText(path) != file.Text) stale.Add("differs: " + file.Path.Replace('\\', '/'));
        }
        return stale;
    }
}
