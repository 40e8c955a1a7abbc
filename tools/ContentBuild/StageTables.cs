namespace ContentBuild;

/// <summary>
/// Stage tables from a master and per-stage overlays. "Tables/&lt;name&gt;.csv" is every stage's
/// table; a row of "Tables/Stage&lt;n&gt;/&lt;name&gt;.csv" replaces the master row of the same id (its
/// first cell) in place, or is appended when the master has none; a row of "-" and an id alone
/// takes that master row out of the stage's table. "Tables/Common/&lt;name&gt;.csv"
/// goes to the common data folder as it is. Output: content/Data/Stage&lt;n&gt;/ and content/Data/.
/// </summary>
public sealed class StageTables : IContentSource
{
    public static string TableFolder(string root) => Path.Combine(root, "tools", "ContentBuild", "Tables");

    public IEnumerable<GeneratedFile> Files(string root)
    {
        var folder = TableFolder(root);
        var common = Path.Combine(folder, "Common");
        if (Directory.Exists(common))
        {
            foreach (var file in Directory.GetFiles(common, "*.csv").Order(StringComparer.Ordinal))
                yield return new GeneratedFile(Path.Combine("content", "Data", Path.GetFileName(file)), Normalise(File.ReadAllText(file)));
        }
        foreach (var master in Directory.GetFiles(folder, "*.csv").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(master);
            var masterText = File.ReadAllText(master);
            foreach (int n in GenKit.Stages.All)
            {
                var overlay = Path.Combine(folder, $"Stage{n}", name);
                var text = File.Exists(overlay) ? Merge(masterText, File.ReadAllText(overlay), $"Stage{n}/{name}") : Normalise(masterText);
                yield return new GeneratedFile(Path.Combine("content", "Data", $"Stage{n}", name), text);
            }
        }
    }

    /// <summary>The master's rows with the overlay's rows put in by id; the overlay's header must match.</summary>
    public static string Merge(string master, string overlay, string overlayName)
    {
        var masterLines = Lines(master);
        var overlayLines = Lines(overlay);
        if (masterLines.Count == 0)
            throw new ContentSourceException($"{overlayName}: the master table is empty");
        if (overlayLines.Count == 0 || overlayLines[0] != masterLines[0])
            throw new ContentSourceException($"{overlayName}: line 1 must repeat the master's header");
        var rows = masterLines.Skip(1).ToList();
        for (int i = 1; i < overlayLines.Count; i++)
        {
            var line = overlayLines[i];
            // No id starts with '-': "-id" takes the row out.
            if (line.StartsWith('-') && !line.Contains(','))
            {
                if (rows.RemoveAll(r => Id(r) == line[1..]) == 0)
                    throw new ContentSourceException($"{overlayName}, line {i + 1}: the master has no row \"{line[1..]}\" to take out");
                continue;
            }
            var id = Id(line);
            if (id.Length == 0)
                throw new ContentSourceException($"{overlayName}, line {i + 1}: a row needs an id in its first cell");
            int at = rows.FindIndex(r => Id(r) == id);
            if (at >= 0) rows[at] = line;
            else rows.Add(line);
        }
        return string.Join("\n", new[] { masterLines[0] }.Concat(rows)) + "\n";
    }

    // Rows up to the first empty line, as the game reads them; carriage returns dropped.
    private static List<string> Lines(string text)
    {
        var lines = new List<string>();
        foreach (var line in text.Replace("\r", "").Split('\n'))
        {
            if (line.Length == 0) break;
            lines.Add(line);
        }
        return lines;
    }

    private static string Normalise(string text) => string.Join("\n", Lines(text)) + "\n";

    private static string Id(string line)
    {
        int comma = line.IndexOf(',');
        return comma < 0 ? line : line[..comma];
    }
}
