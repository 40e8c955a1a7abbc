namespace ContentCheck.Rules;

/// <summary>
/// The technology tree of every stage: the two tables read, ids of allowed characters, and every
/// id a row names (requirements, list entries, replacements, power plants) a row of its own;
/// no cost below 0 (a price or a repair that pays the player); a build time of at least one frame
/// for every building a list offers (construction counts the hero's work up to it); no row that
/// requires itself and no ring of requirements (nothing in it could ever be had); the build list
/// and the shop list records as the interface reads them; upgrades that count as the building
/// they replace; electricity offered before it is needed; the tutorial's first two builds.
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

    /// <summary>The columns of a technology row that charge the player, in thousandths for the repairs.</summary>
    public static readonly int[] CostColumns = [5, 6, 7, 28, 29];

    private sealed class StageCheck(int stage, TechnologyTable table, Report report)
    {
        private readonly string folder = ContentSet.StageFolder(stage);

        // What some list offers: the build list's buildings and every building's upgrades and researches.
        private readonly HashSet<string> offered = table.records.Values
            .Where(r => r.technologyType != TechnologyType.Item)
            .SelectMany(r => r.hasTechnologys).ToHashSet(StringComparer.Ordinal);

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
            CheckRequirementRings();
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
            else if (record.buildOrResearchFrameCount == 0 && record.technologyType == TechnologyType.Building && offered.Contains(id))
                report.Add("BadDuration", Cell(id, 2), "a building a list offers is built by counting the hero's work up to its build time: at least 1 frame");
            int[] costs = [record.costGold, record.costIron, record.costElectric, record.fixGold1000, record.fixIron1000];
            for (int i = 0; i < costs.Length; i++)
            {
                if (costs[i] < 0)
                    report.Add("NegativeCost", Cell(id, CostColumns[i]), $"a cost of {costs[i]} pays the player: 0 or more");
            }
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
                else if (!need.isItem && need.id == id)
                    report.Add("SelfRequirement", Cell(id, TechnologyTable.NeedColumn), "it requires itself, so it can never be had");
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

        // Requirements of other rows that lead back to where they started: none of the ring can be had
        // first. Each ring is named once, at its first row in table order.
        private void CheckRequirementRings()
        {
            var done = new HashSet<string>(StringComparer.Ordinal);
            var path = new List<string>();
            var onPath = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in table.records.Keys)
                Walk(id);

            void Walk(string id)
            {
                if (done.Contains(id))
                    return;
                path.Add(id);
                onPath.Add(id);
                foreach (var need in table.records[id].needTechnologys)
                {
                    if (need.isItem || need.id == id || !Known(need.id))
                        continue;
                    if (onPath.Contains(need.id))
                    {
                        var ring = path.Skip(path.IndexOf(need.id)).ToList();
                        int at = ring.IndexOf(ring.MinBy(r => table.lines[r])!);
                        var told = ring.Skip(at).Concat(ring.Take(at + 1));
                        report.Add("RequirementCycle", Cell(ring[at], TechnologyTable.NeedColumn),
                            "a ring of requirements: " + string.Join(" needs ", told.Select(r => $"\"{r}\"")));
                        continue;
                    }
                    Walk(need.id);
                }
                path.RemoveAt(path.Count - 1);
                onPath.Remove(id);
                done.Add(id);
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
