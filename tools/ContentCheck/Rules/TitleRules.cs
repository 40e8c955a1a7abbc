namespace ContentCheck.Rules;

/// <summary>
/// What the title scene reads: the prize table (common folder) with at least one prize, each row an
/// item id and a weight above 0, each prize an item of the stages that take prizes (1 to 4, where
/// they have an item table) and each with its icon "UI/UIIcon/icon_" + id, which the wheel shows.
/// </summary>
public sealed class TitleRules : IContentRule
{
    private const int LastPrizeStage = 4;

    public void Check(ContentSet content, Report report)
    {
        string path = PathManager.GamePath_Common + UILottery.TableName;
        string file = path + ".csv";
        if (!content.Exists(path, ".csv"))
        {
            report.Add("MissingTable", file, "the prize wheel reads it");
            return;
        }
        var rows = UILottery.ReadTable(path, fault => report.Add("BadPrize", file, fault));
        if (rows.Count == 0)
            report.Add("NoPrize", file, "the wheel needs at least one prize with a weight above 0");
        foreach (var row in rows)
        {
            if (!TechnologyRules.IsGoodId(row.id))
                report.Add("BadId", file, $"\"{row.id}\" is not a good id");
            if (!content.Exists(UILottery.IconFolder + row.id, ".png"))
                report.Add("MissingIcon", file, $"the prize \"{row.id}\" has no icon {UILottery.IconFolder}{row.id}.png");
            for (int stage = 1; stage <= LastPrizeStage; stage++)
            {
                string items = ContentSet.StageFolder(stage) + "cfg_ItemData";
                if (content.Exists(items, ".csv") && !CSVReader.ReadCSV(items).Any(r => r.Count > 0 && r[0] == row.id))
                    report.Add("UnknownPrize", file, $"\"{row.id}\" is no item of stage {stage}");
            }
        }
    }
}
