/*
 * Checks the game's text tables and the keys that point into them, adding what it finds to the
 * Report. Check reads the common table first and stops without it, then reads the stage tables,
 * since the later steps look rows up in both. ReadTable tests rows on their own while loading
 * them, and CheckFilling then compares placeholders with the numbers available on a stage. Last,
 * two lazy sources yield pairs of key and place: CodeAndLayerKeys is looked up in the common table
 * alone, TableKeys in the common table and the stage's own.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentCheck.Rules;

/// <summary>
/// The interface texts: the common table and each stage's read as the game reads them; every row
/// with all eight texts, the same placeholders in each, and only placeholders its numbers fill;
/// and a row for every key the code, the layer templates, the scenes and the stage tables name.
/// </summary>
public sealed partial class LanguageRules : IContentRule
{
    /// <summary>
    /// Texts are indexed 1 to 8 by the numeric value of the language, so this count, the enum and
    /// the table's columns have to change together.
    /// </summary>
    private const int LanguageCount = 8;
    private const int CellCount = LanguageCount + 2;
    private const string Common = "Data/" + Language.TableName;

    /// <summary>Upper-case texts in the code that are not text keys, each with why.</summary>
    public static readonly Dictionary<string, string> NotTextKeys = new(StringComparer.Ordinal)
    {
        ["BOSS"] = "the name column's mark of a boss kind",
        ["DEBUG"] = "a build symbol",
        ["G15"] = "a number format",
        ["HELLO"] = "a room message's greeting on the wire",
        ["HOST_BRODCAST_ROOM"] = "the discovery payload's tag",
    };

    /// <summary>Key prefixes the code completes with a stage number.</summary>
    private static readonly string[] StagePrefixes = ["STAGE_NAME_", "UNLOCK_CONDITION_"];

    /// <summary>
    /// Captures the index and drops any alignment or format, so "{0:F1}" and "{0,5}" both give 0.
    /// The lookbehind refuses a brace that follows another, so the escaped "{{0}}" gives nothing.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The whole literal must be upper case and at least three characters long: "OK" is passed
    /// over, while "G15" matches and therefore has to be listed in NotTextKeys.
    /// </summary>
    [GeneratedRegex("\"([A-Z][A-Z0-9_]{2,})\"")]
    private static partial Regex UpperCaseLiteral();

    /// <summary>
    /// Sorted by numeric value so that entry l - 1 names the language whose texts sit at index l.
    /// </summary>
    private static readonly string[] LanguageNames =
        Enum.GetValues<LanguageTyoe>().OrderBy(l => (int)l).Select(l => l.ToString()).ToArray();

    public void Check(ContentSet content, Report report)
    {
        var common = ReadTable(content, Common, report);
        if (common == null)
        {
            // Going on without the common rows would report nearly every key as missing and bury
            // this one cause.
            report.Add("MissingTable", Common + ".csv", "there is no common text table");
            return;
        }
        var stages = new Dictionary<int, Dictionary<string, Language.Row>>();
        // A stage without a text table gets an empty one and no report; its keys must then all be
        // in the common table.
        foreach (int stage in ContentSet.Stages)
            stages[stage] = ReadTable(content, ContentSet.StageFolder(stage) + Language.TableName, report) ?? new();

        foreach (int stage in ContentSet.Stages)
            CheckFilling(content, stage, common, stages[stage], report);

        var everywhere = new HashSet<string>(common.Keys, StringComparer.Ordinal);
        // Distinct works on the pair of key and place: a key named twice in one file is reported
        // once, but one named in two files is reported for both.
        foreach (var (key, where) in CodeAndLayerKeys(content).Distinct())
        {
            if (!everywhere.Contains(key))
                report.Add("MissingTextKey", where, $"names the text key \"{key}\", which {Common}.csv has no row for");
        }
        foreach (int stage in ContentSet.Stages)
        {
            foreach (var (key, where) in TableKeys(content, stage).Distinct())
            {
                // A stage's own row is enough here, because these keys come from that same stage's
                // tables.
                if (!common.ContainsKey(key) && !stages[stage].ContainsKey(key))
                    report.Add("MissingTextKey", where, $"names the text key \"{key}\", which neither {Common}.csv nor the stage's text table has");
            }
        }
    }

    // Every row of a table checked on its own; the rows by key (a table without file answers none).
    private static Dictionary<string, Language.Row>? ReadTable(ContentSet content, string path, Report report)
    {
        if (!content.Exists(path, ".csv"))
            return null;
        var rows = new Dictionary<string, Language.Row>(StringComparer.Ordinal);
        foreach (var row in Language.ReadRows(path))
        {
            string at = $"{path}.csv, row \"{row.Key}\" (line {row.Line})";
            // Two developers adding the same row is harmless; two different rows lose one of them.
            if (rows.TryGetValue(row.Key, out var earlier) && (!earlier.Texts.SequenceEqual(row.Texts) || earlier.Param != row.Param))
                report.Add("DuplicateTextKey", at, $"the key is also on line {earlier.Line} with other texts; only the later row is read");
            // Stored after the comparison above, so a third row with the same key is compared with
            // the second, not the first.
            rows[row.Key] = row;
            if (row.CellCount > CellCount)
                report.Add("UnescapedComma", at, $"{row.CellCount} cells, {CellCount} expected: a comma in a text is written \"////\"");
            var english = Placeholders(row.Texts[(int)LanguageTyoe.English]);
            // Starts at 1 because the languages do; index 0 of Texts is not examined.
            for (int l = 1; l <= LanguageCount; l++)
            {
                var text = row.Texts[l];
                if (text.Length == 0)
                {
                    report.Add("MissingText", at, $"no {LanguageNames[l - 1]} text");
                    continue;
                }
                // Compared as sets, so a translation may reorder or repeat: "{1} {0} {0}" agrees
                // with "{0} {1}". If the English text is empty its set is empty too, and every
                // translation with a placeholder is reported beside the missing text.
                if (!Placeholders(text).SetEquals(english))
                    report.Add("PlaceholderMismatch", at, $"the {LanguageNames[l - 1]} text holds {Describe(Placeholders(text))}, the English one {Describe(english)}");
            }
            // An empty cell or a plain "0" is accepted as it stands; anything else must parse.
            if (row.Param.Length > 0 && row.Param != "0" && !Language.TryParseParams(row.Param, out _))
                report.Add("BadTextParameters", at, $"\"{row.Param}\" is not integers joined by \"|\"");
        }
        return rows;
    }

    /// <summary>
    /// Sorted, because CheckFilling takes the highest index from Max and Describe lists the indices
    /// in ascending order.
    /// </summary>
    private static SortedSet<int> Placeholders(string text)
    {
        var found = new SortedSet<int>();
        foreach (Match m in Placeholder().Matches(text))
            found.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        return found;
    }

    private static string Describe(SortedSet<int> set) =>
        set.Count == 0 ? "no placeholder" : string.Join(" ", set.Select(i => "{" + i + "}"));

    // A description's placeholders are filled from its numbers: the per-level parameters of a
    // technology's, the stamina cost of a skill's. Any other is shown as written.
    private static void CheckFilling(ContentSet content, int stage, Dictionary<string, Language.Row> common,
        Dictionary<string, Language.Row> own, Report report)
    {
        var technologies = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
        string stagePath = ContentSet.StageFolder(stage) + Language.TableName;
        var keys = common.Keys.Concat(own.Keys).Where(k => k.StartsWith("com_", StringComparison.Ordinal)).Distinct();
        // A common row is tested again for each stage that does not override it, since the
        // technologies that decide its numbers differ by stage. That is why the reported place
        // names the stage.
        foreach (var key in keys)
        {
            bool staged = own.TryGetValue(key, out var row);
            if (!staged)
                row = common[key];
            string at = $"{(staged ? stagePath : Common)}.csv, row \"{key}\" (line {row!.Line}), on stage {stage}";
            // The English text can stand for all eight, as ReadTable has already reported any
            // language whose placeholders differ.
            var used = Placeholders(row.Texts[(int)LanguageTyoe.English]);
            if (used.Count == 0)
                continue;
            int filled;
            if (key.StartsWith("com_skill_", StringComparison.Ordinal))
                filled = 1;
            else if (technologies != null && technologies.records.ContainsKey(key[4..]))
                filled = Language.TryParseParams(row.Param, out var values) ? values.Length : 0;
            else
                filled = 0;
            // Placeholders count from 0, so the highest index must stay below the number of
            // values. With "5|10" two values fill the text: "{1}" passes and "{2}" is reported.
            if (used.Max >= filled)
                report.Add("UnfilledPlaceholder", at, $"the text holds {Describe(used)} but only {filled} number(s) fill it there");
        }
    }

    /// <summary>Keys the stage's tables name: every technology, item, shop entry and skill, with its description.</summary>
    private static IEnumerable<(string Key, string Where)> TableKeys(ContentSet content, int stage)
    {
        string folder = ContentSet.StageFolder(stage);
        var technologies = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
        if (technologies != null)
        {
            foreach (var id in technologies.records.Keys)
            {
                string where = $"{folder}{TechnologyTable.TableName}.csv, row \"{id}\"";
                yield return (id, where);
                yield return ("com_" + id, where);
            }
        }
        var skills = content.Table(stage, SkillData.TableName, SkillData.Read);
        if (skills != null)
        {
            foreach (var skill in skills.Values)
            {
                string where = $"{folder}{SkillData.TableName}.csv, row \"{skill.id}\"";
                yield return (skill.nameKey, where);
                yield return ("com_" + skill.nameKey, where);
            }
        }
        // Items by their id (column 0), shop entries by their text key (column 1).
        foreach (var (table, column) in new[] { ("cfg_ItemData", 0), ("cfg_ShopItem", 1), ("cfg_ShopItemRandom", 1) })
        {
            if (!content.Exists(folder + table, ".csv"))
                continue;
            foreach (var row in CSVReader.ReadCSV(folder + table))
            {
                // Rows too short to have the column, or with it blank, name no key. Passing this
                // test also guarantees that row[0] exists for the message.
                if (row.Count <= column || row[column].Length == 0)
                    continue;
                string where = $"{folder}{table}.csv, row \"{row[0]}\"";
                yield return (row[column], where);
                yield return ("com_" + row[column], where);
            }
        }
    }

    /// <summary>Keys named in the game's code (upper-case texts) and by the labels of layers and scenes.</summary>
    private static IEnumerable<(string Key, string Where)> CodeAndLayerKeys(ContentSet content)
    {
        string sources = Path.Combine(GenKit.RepositoryRoot.Find(AppContext.BaseDirectory), "src", "Korvandel");
        // Ordinal order keeps the report in the same sequence on every machine.
        foreach (var file in Directory.GetFiles(sources, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            string where = Path.GetRelativePath(sources, file).Replace('\\', '/');
            foreach (Match m in UpperCaseLiteral().Matches(File.ReadAllText(file)))
            {
                string key = m.Groups[1].Value;
                if (NotTextKeys.ContainsKey(key))
                    continue;
                if (key.EndsWith('_'))
                {
                    // A literal ending in "_" is only the start of a key. A listed prefix is
                    // completed for each stage, so "STAGE_NAME_" with stage 3 asks for
                    // "STAGE_NAME_3"; an unlisted one is dropped without a report, so new prefixes
                    // must be added to StagePrefixes.
                    if (StagePrefixes.Contains(key))
                    {
                        foreach (int stage in ContentSet.Stages)
                            yield return (key + stage, "src/Korvandel/" + where);
                    }
                    continue;
                }
                yield return (key, "src/Korvandel/" + where);
            }
        }
        foreach (var folder in new[] { "Prefabs", "Scenes" })
        {
            foreach (var path in content.Files(folder, ".json"))
            {
                // Declared outside the try because C# forbids a yield return inside a try that has
                // a catch.
                JsonDocument doc;
                try
                {
                    doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Root, path + ".json")));
                }
                catch (JsonException)
                {
                    continue; // the asset rules report a file that does not read
                }
                // LabelKeys reads the document lazily, so it must stay undisposed until the loop
                // has taken the last key.
                using (doc)
                {
                    foreach (var key in LabelKeys(doc.RootElement))
                        yield return (key, path + ".json");
                }
            }
        }
    }

    // The keys of the localised labels and dropdowns anywhere in a template or scene.
    private static IEnumerable<string> LabelKeys(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                foreach (var key in LabelKeys(item))
                    yield return key;
            }
            yield break;
        }
        if (e.ValueKind != JsonValueKind.Object)
            yield break;
        if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && e.TryGetProperty("fields", out var fields))
        {
            // The type is matched through nameof, so renaming the class without updating the
            // "type" strings in the templates would silently leave these labels unchecked.
            if (type.GetString() == nameof(ExTextHelper) && fields.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String && key.GetString()!.Length > 0)
                yield return key.GetString()!;
            if (type.GetString() == nameof(ExDropDownHelper) && fields.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Array)
            {
                foreach (var k in keys.EnumerateArray())
                {
                    if (k.ValueKind == JsonValueKind.String)
                        yield return k.GetString()!;
                }
            }
        }
        // Descends into every property, also of an object that was itself a label, so nesting
        // depth does not matter.
        foreach (var p in e.EnumerateObject())
        {
            foreach (var key in LabelKeys(p.Value))
                yield return key;
        }
    }
}
