using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentCheck.Rules;

/// <summary>
/// Every resource the game names by path is shipped: what the start-up check needs (the tables, ground and scenes
/// of every stage and the templates the tables and scenes name, <see cref="StageResources"/>); the icon
/// "UI/UIIcon/" + the icon name of every entry a list offers; every sprite, template and clip a template or
/// scene names in a field; and every whole path the game's code names. A missing sprite draws a blank square
/// and a missing template builds nothing, so only this check would notice.
/// </summary>
public sealed partial class ResourcePathRules : IContentRule
{
    private static readonly string[] PictureExtensions = [".png", ".jpg"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private const string TemplateExtension = ".template.json";

    /// <summary>A whole path in the code: a literal under a resource root, not joined to more text.</summary>
    [GeneratedRegex(@"(?<![\$@])""((?:UI|Prefabs)/[^""\\{]+)""(?!\s*\+)")]
    private static partial Regex CodePath();

    public void Check(ContentSet content, Report report)
    {
        var files = AllFiles(content.Root);
        CheckNeeded(report);
        CheckListIcons(content, report);
        CheckFields(content, report);
        CheckCode(content, report, files);
    }

    private static void CheckNeeded(Report report)
    {
        var needs = new List<StageResources.Need>();
        try
        {
            needs.AddRange(StageResources.Common());
            foreach (int stage in ContentSet.Stages)
                needs.AddRange(StageResources.Of(stage));
        }
        catch (FormatException)
        {
            // A table that does not read is reported by the table rules; what it names cannot be known.
        }
        foreach (var need in needs)
        {
            if (!Resources.Exists(need.Path, need.Type))
                report.Add("MissingResource", need.NamedBy, $"needs \"{need.Path}\" ({need.Type.Name}), which is not shipped");
        }
    }

    // The build list, a building's research and upgrade list: each entry shows its icon.
    private static void CheckListIcons(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            var table = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (table == null)
                continue;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (id, record) in table.records)
            {
                // An item record lists items, whose icons the item rules check.
                if (record.technologyType == TechnologyType.Item)
                    continue;
                foreach (var entry in record.hasTechnologys)
                {
                    if (!table.records.TryGetValue(entry, out var offered) || !seen.Add(entry))
                        continue;
                    string icon = UI_WorldTechnologyState.IconFolder + offered.iconName;
                    if (!content.Exists(icon, PictureExtensions))
                        report.Add("MissingIcon", $"{ContentSet.StageFolder(stage)}{TechnologyTable.TableName}.csv, row \"{entry}\" (line {table.lines[entry]})",
                            $"offered by \"{id}\", it has no icon \"{icon}\"");
                }
            }
        }
    }

    // Every text field of a template or scene that holds a path under a resource root.
    private static void CheckFields(ContentSet content, Report report)
    {
        foreach (var folder in new[] { "Prefabs", "Scenes", "Data" })
        {
            foreach (var path in content.Files(folder, ".json"))
            {
                JsonDocument document;
                try
                {
                    document = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Root, path + ".json")));
                }
                catch (JsonException)
                {
                    continue; // the asset rules report a file that does not read
                }
                using (document)
                {
                    foreach (var (field, value) in Texts(document.RootElement, ""))
                    {
                        if (!Shipped(content, value))
                            report.Add("MissingResource", $"{path}.json, field \"{field}\"", $"names \"{value}\", which is not shipped");
                    }
                }
            }
        }
    }

    private static IEnumerable<(string Field, string Value)> Texts(JsonElement element, string field)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    foreach (var t in Texts(property.Value, property.Name))
                        yield return t;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    foreach (var t in Texts(item, field))
                        yield return t;
                }
                break;
            case JsonValueKind.String:
                string value = element.GetString()!;
                if (Root(value) != null)
                    yield return (field, value);
                break;
        }
    }

    private static void CheckCode(ContentSet content, Report report, HashSet<string> files)
    {
        foreach (var (where, text) in ContentChecker.GameSources())
        {
            foreach (Match m in CodePath().Matches(text))
            {
                string path = m.Groups[1].Value;
                // A folder or the start of a name the code completes ("UI/UILayer/head" + n) is a prefix.
                if (path.EndsWith('/') || path.EndsWith('_') || IsPrefix(path, files))
                    continue;
                if (!Shipped(content, path))
                    report.Add("MissingResource", where, $"names \"{path}\", which is not shipped");
            }
        }
    }

    private static string[]? Root(string value) =>
        value.StartsWith("UI/", StringComparison.Ordinal) ? PictureExtensions
        : value.StartsWith("Prefabs/", StringComparison.Ordinal) ? [TemplateExtension]
        : value.StartsWith("Audio/", StringComparison.Ordinal) ? SoundExtensions
        : null;

    private static bool Shipped(ContentSet content, string path) =>
        Root(path) is { } extensions && content.Exists(path, extensions);

    private static bool IsPrefix(string path, HashSet<string> files) =>
        !files.Contains(path) && files.Any(f => f.StartsWith(path, StringComparison.Ordinal));

    // The logical path of every shipped file (the extension cut at the first '.' of the file name).
    private static HashSet<string> AllFiles(string root)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = relative.LastIndexOf('/');
            int dot = relative.IndexOf('.', slash + 1);
            all.Add(dot < 0 ? relative : relative[..dot]);
        }
        return all;
    }
}
