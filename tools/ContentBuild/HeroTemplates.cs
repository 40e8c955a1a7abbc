namespace ContentBuild;

/// <summary>
/// The four heroes, one model in four tints: "Heroes/Hero.template.json" with "$slot", "$tint"
/// (body and sleeves) and "$cap" put in from each row of "Heroes/Tints.csv" (slot, body, cap).
/// Output: content/Prefabs/LoadCharacter/&lt;slot&gt;.template.json.
/// </summary>
public sealed class HeroTemplates : IContentSource
{
    public IEnumerable<GeneratedFile> Files(string root)
    {
        var folder = Path.Combine(root, "tools", "ContentBuild", "Heroes");
        var model = File.ReadAllText(Path.Combine(folder, "Hero.template.json")).Replace("\r", "");
        var rows = File.ReadAllText(Path.Combine(folder, "Tints.csv")).Replace("\r", "").Split('\n');
        for (int i = 1; i < rows.Length && rows[i].Length > 0; i++)
        {
            var cells = rows[i].Split(',');
            if (cells.Length != 3 || !int.TryParse(cells[0], out int slot))
                throw new ContentSourceException($"Heroes/Tints.csv, line {i + 1}: slot,body,cap expected");
            var text = model.Replace("$slot", cells[0]).Replace("$tint", cells[1]).Replace("$cap", cells[2]);
            yield return new GeneratedFile(Path.Combine("content", "Prefabs", "LoadCharacter", slot + ".template.json"), text);
        }
    }
}
