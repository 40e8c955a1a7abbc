namespace ContentCheck;

/// <summary>
/// The content being checked, read through the game's own readers. A table or asset is read once;
/// one that does not read is reported once (as "TableUnreadable" or "AssetUnreadable") and
/// answers none, so the rules that need it skip it.
/// </summary>
public sealed class ContentSet(string root, Report report)
{
    private readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    public Report Report { get; } = report;

    public static IEnumerable<int> Stages => GenKit.Stages.All;

    /// <summary>The data folder of a stage as the game names it, e.g. "Data/Stage1/".</summary>
    public static string StageFolder(int stage) => $"Data/Stage{stage}/";

    /// <summary>A stage's table read by <paramref name="read"/>; a reader fault is reported once.</summary>
    public T? Table<T>(int stage, string name, Func<string, T> read) where T : class
    {
        string key = StageFolder(stage) + name;
        if (loaded.TryGetValue(key, out var known))
            return known as T;
        T? value = null;
        GameData.NowStage = stage;
        try
        {
            value = read(StageFolder(stage));
        }
        catch (FormatException e)
        {
            Report.Add("TableUnreadable", key + ".csv", e.Message);
        }
        loaded[key] = value;
        return value;
    }

    /// <summary>Every building row of the stages' technology tables that makes an object (a template number above 0), stage by stage.</summary>
    public IEnumerable<(int Stage, TechnologyTable Table, string Id, TechnologyTreeBlock Record)> BuildingRows()
    {
        foreach (int stage in Stages)
        {
            var table = Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (table == null)
                continue;
            foreach (var (id, record) in table.records)
            {
                if (record.technologyType == TechnologyType.Building && table.templateNumbers[id] > 0)
                    yield return (stage, table, id, record);
            }
        }
    }

    /// <summary>A stage's settings asset as the game reads it.</summary>
    public GameSetting Setting(int stage)
    {
        GameData.NowStage = stage;
        GameSetting.Reset();
        return GameSetting.GetSetting();
    }

    /// <summary>An asset at a logical path; one that is missing or does not load is reported once.</summary>
    public T? Asset<T>(string path) where T : class => Asset<T>(path, typeof(T));

    /// <summary>An asset of a type known only at run time (data assets by file name).</summary>
    public T? Asset<T>(string path, Type type) where T : class
    {
        if (loaded.TryGetValue(path, out var known))
            return known as T;
        using var log = Log.Capture(quiet: true);
        var value = ResourceLoader.GetInstance().LoadAsset(path, type) as T;
        if (value == null)
        {
            var why = log.Entries.Count > 0 ? log.Entries[^1].Message : "missing";
            Report.Add("AssetUnreadable", path, why);
        }
        loaded[path] = value;
        return value;
    }

    /// <summary>Whether a file exists under the content root at a logical path with one of the extensions.</summary>
    public bool Exists(string logicalPath, params string[] extensions) =>
        extensions.Any(e => File.Exists(Path.Combine(Root, logicalPath + e)));

    /// <summary>The logical paths of the files under a content folder with an extension.</summary>
    public IEnumerable<string> Files(string folder, string extension)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            yield break;
        foreach (var file in Directory.GetFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            yield return relative[..^extension.Length];
        }
    }
}
