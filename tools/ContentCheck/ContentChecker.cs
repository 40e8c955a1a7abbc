namespace ContentCheck;

/// <summary>One fault of the content: its name (what kind of fault), where it is and what is wrong.</summary>
public sealed record ContentError(string Name, string Where, string Message)
{
    public override string ToString() => $"{Name}: {Where}: {Message}";
}

/// <summary>The faults found, in the order the rules met them.</summary>
public sealed class Report
{
    public readonly List<ContentError> Errors = new();

    public void Add(string name, string where, string message) => Errors.Add(new ContentError(name, where, message));

    public bool Has(string name) => Errors.Exists(e => e.Name == name);
}

/// <summary>
/// A family of content checks. Each family lives in a file of its own under Rules/; every public
/// class implementing this interface is found and run, in the order of its name.
/// </summary>
public interface IContentRule
{
    void Check(ContentSet content, Report report);
}

/// <summary>Runs every rule over a content folder in a fresh engine world.</summary>
public static class ContentChecker
{
    /// <summary>The game's source files in a stable order, with their repository paths, and their text.</summary>
    public static IEnumerable<(string Where, string Text)> GameSources()
    {
        string sources = Path.Combine(GenKit.RepositoryRoot.Find(AppContext.BaseDirectory), "src", "Korvandel");
        char sep = Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(sources, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{sep}obj{sep}") || file.Contains($"{sep}bin{sep}"))
                continue;
            yield return ("src/Korvandel/" + Path.GetRelativePath(sources, file).Replace('\\', '/'), File.ReadAllText(file));
        }
    }

    public static IReadOnlyList<IContentRule> Rules() =>
        typeof(IContentRule).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && typeof(IContentRule).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IContentRule)Activator.CreateInstance(t)!)
            .ToList();

    public static Report Run(string contentRoot)
    {
        var report = new Report();
        int nowStage = GameData.NowStage;
        string oldRoot = Resources.ContentRoot;
        using (var host = new HeadlessHost(throwOnException: false))
        {
            Resources.ContentRoot = contentRoot;
            try
            {
                var content = new ContentSet(contentRoot, report);
                foreach (var rule in Rules())
                    rule.Check(content, report);
            }
            finally
            {
                GameData.NowStage = nowStage;
                GameSetting.Reset();
                Resources.ContentRoot = oldRoot;
            }
        }
        return report;
    }
}
