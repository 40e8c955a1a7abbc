namespace ContentCheck.Rules;

/// <summary>
/// Every table the battle set-up reads, read for every stage by the game's own readers; no table
/// holds an empty line before its end, where the reader would stop and drop the rows below.
/// </summary>
public sealed class TableRules : IContentRule
{
    public void Check(ContentSet content, Report report)
    {
        foreach (var path in content.Files("Data", ".csv"))
        {
            var lines = File.ReadAllText(Path.Combine(content.Root, path + ".csv")).Replace("\r", "").Split('\n');
            int empty = Array.IndexOf(lines, string.Empty);
            if (empty >= 0 && lines.Skip(empty).Any(l => l.Length > 0))
                report.Add("EmptyLineInTable", $"{path}.csv, line {empty + 1}", "the rows below an empty line are never read");
        }
        foreach (int stage in ContentSet.Stages)
        {
            foreach (var (name, read) in ShippedTables.Readers)
                content.Table(stage, name, read);
        }
    }
}
