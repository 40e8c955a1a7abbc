namespace ContentCheck.Rules;

/// <summary>
/// The technology tree of every stage: the two tables read, ids of allowed characters, and every
/// id a row names (requirements, list entries, replacements, power plants) a row of its own;
/// the build list and the shop list records as the interface reads them; upgrades that count
/// as the building they replace; electricity offered before it is needed; the tutorial's first
/// two builds.
/// </summary>
public sealed class TechnologyRules : IContentRule
{
    /// <summary>Ids travel in 32-byte wire texts.</summary>
    public const int MaxIdBytes = 31;

    public const string BuildList = "Items_Build";
    public const string ShopList = "ShopItems";
    private const string RandomItem = "RandomItem";
    private const string TutorialMine = "kuangjing3";

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            var table = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (table == null)
                continue;
            new StageCheck(stage, table, report).Run(content);
        }
    }

    /// <summary>Whether an id may name a row: 1 to 31 bytes of letters, digits and underscores.</summary>
    public static bool IsGoodId(string id)
    {
        if (id.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(id) > MaxIdBytes)
            return false;
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }

    private sealed class StageCheck(int stage, TechnologyTable table, Report report)
    {
        private readonly string folder = ContentSet.StageFolder(stage);

        private string Cell(string id, int column) =>
            $"{folder}{TechnologyTable.TableName}.csv, row \"{id}\" (line {table.lines[id]}), column {column} {TechnologyTable.Columns[column]}";

        private bool Known(string id) => table.records.ContainsKey(id);

        public void Run(ContentSet content)
        {
            if (table.records.Count == 0)
                report.Add("MissingTable", folder + TechnologyTable.TableName + ".csv", "the stage has no technology rows");
            if (!content.Exists(folder + TechnologyTable.PowerTableName, ".csv"))
                report.Add("MissingTable", folder + TechnologyTable.PowerTableName + ".csv", "the stage has no power plant table");
            foreach (var (id, record) in table.records)
                CheckRow(id, record);
            foreach (var (id, _) in table.power)
            {
                if (!Known(id))
                    report.Add("UnknownPowerPlantTechnology", $"{folder}{TechnologyTable.PowerTableName}.csv, row \"{id}\"", "names no technology row");
            }
            CheckLists(content);
        }

        private void CheckRow(string id, TechnologyTreeBlock record)
        {
            if (!IsGoodId(id))
                report.Add("BadId", Cell(id, 0), $"\"{id}\" must be 1 to {MaxIdBytes} bytes of letters, digits and '_'");
            if (record.maxLevel < 1)
                report.Add("BadMaxLevel", Cell(id, 4), "at least 1");
            if (record.buildOrResearchFrameCount < 0)
                report.Add("BadDuration", Cell(id, 2), "frames cannot be negative");
            if (!record.isWorldTechnology && record.technologyType != TechnologyType.Technology)
                report.Add("StrengthenNotResearch", Cell(id, 8), "only a research can hold its level per building");
            if (record.technologyType == TechnologyType.Building && table.templateNumbers[id] > 0 && table.states[id].max_blood <= 0)
                report.Add("BuildingWithoutHealth", Cell(id, 12), "a building needs max_blood above 0");

            foreach (var need in record.needTechnologys)
            {
                if (!IsGoodId(need.id))
                    report.Add("BadId", Cell(id, TechnologyTable.NeedColumn), $"requirement \"{need.id}\" is not a good id");
                else if (!need.isItem && !Known(need.id))
                    report.Add("UnknownRequirement", Cell(id, TechnologyTable.NeedColumn), $"\"{need.id}\" has no row");
            }
            foreach (var r in record.replaceTechnologys)
            {
                if (!Known(r))
                    report.Add("UnknownReplacement", Cell(id, TechnologyTable.ReplaceColumn), $"\"{r}\" has no row");
            }
            // An item record lists items; the item tables check those.
            if (record.technologyType == TechnologyType.Item)
                return;
            foreach (var entry in record.hasTechnologys)
            {
                if (!table.records.TryGetValue(entry, out var offered))
                {
                    report.Add("UnknownListEntry", Cell(id, TechnologyTable.HasColumn), $"\"{entry}\" has no row");
                    continue;
                }
                // Offered by a building, a building entry is its upgrade: it must count as the building it replaces.
                if (record.technologyType == TechnologyType.Building && offered.technologyType == TechnologyType.Building
                    && Array.IndexOf(offered.replaceTechnologys, id) < 0)
                    report.Add("UpgradeWithoutReplacement", Cell(entry, TechnologyTable.ReplaceColumn), $"the upgrade of \"{id}\" must list it");
            }
        }

        private void CheckLists(ContentSet content)
        {
            if (!table.records.TryGetValue(BuildList, out var build))
                report.Add("MissingListRecord", folder + TechnologyTable.TableName + ".csv", $"no \"{BuildList}\" row: an empty build cell offers nothing");
            else if (build.technologyType == TechnologyType.Item)
                report.Add("BuildListTypedItem", Cell(BuildList, 3), "the build list holds technologies, not items");
            if (!table.records.TryGetValue(ShopList, out var shop))
                report.Add("MissingListRecord", folder + TechnologyTable.TableName + ".csv", $"no \"{ShopList}\" row: the shop offers nothing");
            else if (shop.technologyType != TechnologyType.Item)
                report.Add("ShopListNotItem", Cell(ShopList, 3), "the shop list holds items");
            else if (Array.IndexOf(shop.hasTechnologys, RandomItem) < 0)
                report.Add("ShopWithoutFreeItem", Cell(ShopList, TechnologyTable.HasColumn), $"the shop offers \"{RandomItem}\"");
            if (build == null || build.technologyType == TechnologyType.Item)
                return;

            bool power = false;
            foreach (var entry in build.hasTechnologys)
            {
                if (!table.records.TryGetValue(entry, out var offered))
                    continue;
                if (offered.technologyType != TechnologyType.Building)
                    report.Add("BuildListEntryNotBuilding", Cell(BuildList, TechnologyTable.HasColumn), $"\"{entry}\" is not a building");
                power |= table.power.TryGetValue(entry, out int add) && add > 0;
                if (offered.costElectric > 0 && !power)
                    report.Add("NoPowerBeforeUse", Cell(BuildList, TechnologyTable.HasColumn), $"\"{entry}\" uses electricity that no entry before it produces");
            }
            if (stage == 1)
                CheckTutorial(build, content.Setting(stage));
        }

        // The first stage's tutorial has the player build entries 0 and 1 from the start resources,
        // then dig at the second, which is the hand-dug iron mine.
        private void CheckTutorial(TechnologyTreeBlock build, GameSetting setting)
        {
            var entries = build.hasTechnologys;
            if (entries.Length < 2 || entries[1] != TutorialMine)
            {
                report.Add("TutorialBuildList", Cell(BuildList, TechnologyTable.HasColumn), $"entry 1 must be \"{TutorialMine}\"");
                return;
            }
            int gold = 0, iron = 0;
            for (int i = 0; i < 2; i++)
            {
                if (!table.records.TryGetValue(entries[i], out var r))
                    return;
                gold += r.costGold;
                iron += r.costIron;
                if (r.costElectric > 0)
                    report.Add("TutorialBuildList", Cell(entries[i], 7), "the first two builds need no electricity");
            }
            if (gold > setting.startGold || iron > setting.startIron)
                report.Add("TutorialBuildList", Cell(BuildList, TechnologyTable.HasColumn), $"entries 0 and 1 cost {gold} gold and {iron} iron, more than the start resources");
        }
    }
}
