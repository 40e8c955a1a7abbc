/*
 * Cross-checks the item, equipment, shop, technology and enemy tables of each stage, then the
 * templates and sounds that items depend on. Check reads the item table first and skips the stage
 * without it, because a StageCheck resolves ids through the item index built from that table.
 * Items tests the rows themselves, while Requirements, Shop and Drops test what other tables say
 * about items and run when their table could be read. Templates and the sound checks follow once,
 * after the stage loop. Findings collect in the shared Report.
 */
namespace ContentCheck.Rules;

/// <summary>
/// The items and the shop of every stage: item rows of good ids (the four resource packs keep
/// their names), qualities 1 to 5, weights of 0 or more, icons that exist, ground items on the
/// stages that spawn them, placeable items with a building row, equipment with its record and its
/// bonus kinds, bows known by their icon; the start items; requirement items that are items and
/// no bag charms (taking one as a price would leave its bonus); every quality of a plain drop;
/// the shop's entries sold and known at no price below 0, a free-item table with free entries; the ground item's and
/// the markers' templates, the special buildings' templates and the sounds the items play.
/// </summary>
public sealed class ItemRules : IContentRule
{
    /// <summary>
    /// These ids contain '-', which the id rule does not allow, so they are exempted by exact name.
    /// The free-item table may not give them, though the fixed shop table may sell them.
    /// </summary>
    public static readonly string[] ResourcePacks = ["Gold-40", "Iron-40", "Gold-80", "Iron-80"];
    public static readonly string[] StartItems = ["kuangshijingyuan", "shenmitiejing"];
    /// <summary>
    /// Looked for anywhere in an icon name, with case respected; Items uses it to find the icons
    /// that make a bow.
    /// </summary>
    public const string BowMark = "gong";

    /// <summary>The sounds the items and the special buildings play by name.</summary>
    public static readonly string[] Sounds =
    [
        "drink", "eat", "dazhen", "money1", "money2", "PickupItem", "buildByItem", "chilun1", "Leida",
        .. Enumerable.Range(1, 8).SelectMany(n => new[] { $"dub_gaiya{n:D2}", $"en_dub_gaiya{n:D2}" }),
    ];

    /// <summary>
    /// Used for the range of a row's quality, for the number of rows a plain drop needs and for the
    /// number of frames on the ground item. These three must change together.
    /// </summary>
    private const int QualityCount = 5;

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            string folder = ContentSet.StageFolder(stage);
            // Absent tables are named here, before reading, because the code below passes over a
            // null table without a finding of its own.
            foreach (var name in new[] { ItemTable.TableName, ShopTable.TableName, ShopTable.RandomTableName })
            {
                if (!content.Exists(folder + name, ".csv"))
                    report.Add("MissingTable", folder + name + ".csv", "every stage needs it");
            }
            var items = content.Table(stage, ItemTable.TableName, ItemTable.Read);
            if (items == null)
                continue;
            // Must be set before the mode query, which takes no stage argument.
            GameData.NowStage = stage;
            var mode = GameManager.GetStageEnemyRefreshType();
            var check = new StageCheck(stage, mode, items, report);
            check.Items(content);
            if (content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read) is { } tree)
                check.Requirements(tree);
            // The technology table is passed on even when it is null. Shop then still checks
            // prices and entries, and leaves out the comparison with the shop list.
            if (content.Table(stage, ShopTable.TableName, ShopTable.Read) is { } shop)
                check.Shop(shop, content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read));
            if (content.Table(stage, EnemyTableData.KindTableName, EnemyTableData.Read) is { } enemies)
                check.Drops(enemies);
        }
        Templates(content, report);
        // The list includes dub_gaiya01 to dub_gaiya08 and the same eight names with the prefix
        // "en_"; the D2 format supplies the leading zero. One file in one of the three formats is
        // enough for a sound.
        foreach (var sound in Sounds)
        {
            if (!content.Exists("Audio/Sounds/" + sound, ".wav", ".ogg", ".mp3"))
                report.Add("MissingSound", "Audio/Sounds/" + sound, "the items and the special buildings play it");
        }
        if (!content.Exists("Audio/Music/" + Building_Gaiya.MusicName, ".wav", ".ogg", ".mp3"))
            report.Add("MissingSound", "Audio/Music/" + Building_Gaiya.MusicName, "the assistant plays it");
    }

    public static bool IsResourcePack(string id) => Array.IndexOf(ResourcePacks, id) >= 0;

    private sealed class StageCheck(int stage, StageEnemyRefreshType mode, ItemTable items, Report report)
    {
        private readonly string folder = ContentSet.StageFolder(stage);
        /// <summary>
        /// Grouping comes first because ToDictionary would throw on a repeated id, which Items is
        /// meant to report. The last row of an id wins in lookups.
        /// </summary>
        private readonly Dictionary<string, ItemTreeBlock> byId = items.rows.GroupBy(r => r.id).ToDictionary(g => g.Key, g => g.Last());

        /// <summary>
        /// Takes the row's index and not its id, since a repeated id would not say which of its
        /// rows is meant. EquipCell can use the id because equipment lines are keyed by it.
        /// </summary>
        private string ItemCell(int row, int column) =>
            $"{folder}{ItemTable.TableName}.csv, row \"{items.rows[row].id}\" (line {items.rowLines[row]}), column {column} {ItemTable.Columns[column]}";

        private string EquipCell(string id, int column) =>
            $"{folder}{ItemTable.EquipTableName}.csv, row \"{id}\" (line {items.equipLines[id]}), column {column} {ItemTable.EquipColumns[column]}";

        public void Items(ContentSet content)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < items.rows.Count; i++)
            {
                var row = items.rows[i];
                // The first row with an id passes and each later one is reported at its own line.
                if (!seen.Add(row.id))
                    report.Add("RepeatedItem", ItemCell(i, 0), "an id keeps both rows among the ground items; give each item one row");
                if (!TechnologyRules.IsGoodId(row.id) && !IsResourcePack(row.id))
                    report.Add("BadId", ItemCell(i, 0), $"\"{row.id}\" must be 1 to {TechnologyRules.MaxIdBytes} bytes of letters, digits and '_'");
                if (row.quality < 1 || row.quality > QualityCount)
                    report.Add("BadQuality", ItemCell(i, 6), $"{row.quality}: a quality is 1 to {QualityCount}");
                if (row.weight < 0)
                    report.Add("BadWeight", ItemCell(i, 4), "a spawn weight is 0 or more");
                if (!content.Exists(Item.IconFolder + row.iconName, ".png"))
                    report.Add("MissingIcon", ItemCell(i, 5), $"no icon \"{Item.IconFolder}{row.iconName}\"");
                // equip stays null when the item has no equipment record. The test for worn items
                // further down relies on that, so this lookup has to run for each row.
                bool weapon = items.equips.TryGetValue(row.id, out var equip) && equip.type == EquipType.Weapon;
                // Both conditions are needed: the row must be worn and its record must be a
                // weapon. A ring whose icon name holds the mark is reported, and so is a weapon
                // record whose row has another use type.
                if (row.iconName.Contains(BowMark, StringComparison.Ordinal) && !(row.itemUseType == ItemUseType.Equip && weapon))
                    report.Add("BowIconMisused", ItemCell(i, 5), $"an icon holding \"{BowMark}\" makes a bow: only weapons may have one");
                if (row.itemUseType == ItemUseType.Equip && equip == null)
                    report.Add("EquipWithoutRecord", ItemCell(i, 3), $"an item worn needs a row in {ItemTable.EquipTableName}.csv");
            }
            // One row with a weight above 0 is enough. Tower-defence stages are exempt from this
            // test.
            if (mode != StageEnemyRefreshType.td && !items.rows.Any(r => r.weight > 0))
                report.Add("NoGroundItems", folder + ItemTable.TableName + ".csv", "a survival or area stage needs an item with a spawn weight above 0");
            if (mode != StageEnemyRefreshType.rpg)
            {
                foreach (var id in StartItems)
                {
                    if (!byId.ContainsKey(id))
                        report.Add("MissingStartItem", folder + ItemTable.TableName + ".csv", $"every player starts with \"{id}\"");
                }
            }
            // The reverse of the test above: there a worn item needs a record, here a record needs
            // a worn item. An id missing on either side is thus found.
            foreach (var (id, info) in items.equips)
            {
                if (!byId.TryGetValue(id, out var item) || item.itemUseType != ItemUseType.Equip)
                    report.Add("EquipRecordWithoutItem", EquipCell(id, 0), $"\"{id}\" is no item worn ({ItemTable.TableName}.csv, use type Equip)");
                // The enum can hold numbers outside its named values, so the range is tested and
                // the raw number printed: 0 or 4 is reported.
                if (info.type is < EquipType.Weapon or > EquipType.Cloth)
                    report.Add("BadEquipType", EquipCell(id, 1), $"{(int)info.type}: 1 weapon, 2 ring or 3 cloth");
                // The list alternates kind and value, so the step is 2 and just the kinds are
                // tested. For 3, 10, 5 the loop tests the 3 and stops, since the 5 has no value
                // after it. Such a leftover is reported through unpairedBonuses.
                for (int k = 0; k + 1 < info.infoList.Count; k += 2)
                {
                    if (info.infoList[k] is < 1 or > 17)
                        report.Add("UnknownBonusKind", EquipCell(id, 2), $"bonus kind {info.infoList[k]} is not 1 to 17");
                }
                if (items.unpairedBonuses.Contains(id))
                    report.Add("UnpairedBonus", EquipCell(id, 2), "the bonuses are pairs kind|value; the last value has no partner");
            }
        }

        public void Requirements(TechnologyTable tree)
        {
            for (int i = 0; i < items.rows.Count; i++)
            {
                var row = items.rows[i];
                if (row.itemUseType != ItemUseType.Build)
                    continue;
                // The order of the conditions matters: templateNumbers is indexed by id, which is
                // done after the record is known to exist. A row that is no building, or has a
                // template number of 0 or less, fails as well.
                if (!tree.records.TryGetValue(row.id, out var building) || building.technologyType != TechnologyType.Building || tree.templateNumbers[row.id] <= 0)
                    report.Add("BuildItemWithoutBuilding", ItemCell(i, 3), $"a placed item needs a building row \"{row.id}\" with a template in {TechnologyTable.TableName}.csv");
            }
            foreach (var (id, record) in tree.records)
            {
                foreach (var need in record.needTechnologys)
                {
                    // Requirements that are not items are passed over here, because their ids do
                    // not belong to the item table.
                    if (!need.isItem)
                        continue;
                    string where = $"{folder}{TechnologyTable.TableName}.csv, row \"{id}\" (line {tree.lines[id]}), column {TechnologyTable.NeedColumn} {TechnologyTable.Columns[TechnologyTable.NeedColumn]}";
                    if (!byId.TryGetValue(need.id, out var item))
                        report.Add("UnknownRequirementItem", where, $"\"{need.id}\" is no item of the stage");
                    else if (item.itemUseType == ItemUseType.BagEffect)
                        report.Add("BagEffectRequirement", where, $"\"{need.id}\" works while it is carried: taken as a price it would leave its bonus behind");
                }
            }
        }

        public void Shop(ShopTable shop, TechnologyTable? tree)
        {
            // The reader has already dropped these rows from the entries, so they are reported
            // from its separate list. The first row counts here, unlike in byId, where the last
            // one does.
            foreach (var (table, id, line) in shop.repeated)
                report.Add("RepeatedShopEntry", $"{folder}{table}.csv, row \"{id}\" (line {line})", "an id already sold keeps its first row");
            foreach (var entry in shop.fixedItems)
            {
                string where = $"{folder}{ShopTable.TableName}.csv, row \"{entry.itemId}\" (line {shop.fixedLines[entry.itemId]})";
                if (!byId.ContainsKey(entry.itemId))
                    report.Add("UnknownShopItem", where, "sells no item of the stage");
                // The result is not needed here, since a fixed item may cost something; the call
                // is made for its report.
                NegativePrice(where, entry);
            }
            if (shop.randomItems.Count == 0)
                report.Add("EmptyFreeItemTable", folder + ShopTable.RandomTableName + ".csv", "the free item of the day is drawn from it");
            foreach (var entry in shop.randomItems)
            {
                string where = $"{folder}{ShopTable.RandomTableName}.csv, row \"{entry.itemId}\" (line {shop.randomLines[entry.itemId]})";
                // Being an item of the stage is not enough for the free item: a resource pack is
                // refused too.
                if (!byId.ContainsKey(entry.itemId) || IsResourcePack(entry.itemId))
                    report.Add("UnknownShopItem", where, "gives no item of the stage");
                // NegativePrice stands first so that it runs for each entry. A price of -5 is
                // reported by it alone, a price of 5 gives the finding below, and 0 for both gold
                // and iron passes.
                if (!NegativePrice(where, entry) && (entry.gold != 0 || entry.iron != 0))
                    report.Add("FreeItemWithPrice", where, "the free item is unlocked by an advert: its price is charged, so it is 0");
                // Fixed entries are not tested for weight; these are drawn, so a weight of 0 or
                // less is reported.
                if (entry.weight <= 0)
                    report.Add("BadShopWeight", where, "a draw weight above 0");
            }
            // Without a technology table or its shop list row there is nothing to compare, and the
            // check ends without a finding.
            if (tree == null || !tree.records.TryGetValue(TechnologyRules.ShopList, out var list))
                return;
            var sold = shop.fixedItems.Select(e => e.itemId).ToHashSet(StringComparer.Ordinal);
            foreach (var entry in list.hasTechnologys)
            {
                // The random item's id is a marker for the free item and has no row among the
                // fixed items, so it is let through. Other entries must be sold at a fixed price;
                // a row in the free-item table does not count.
                if (entry != ItemData.RandomItemId && !sold.Contains(entry))
                    report.Add("ShopListEntryNotSold", $"{folder}{TechnologyTable.TableName}.csv, row \"{TechnologyRules.ShopList}\" (line {tree.lines[TechnologyRules.ShopList]}), column {TechnologyTable.HasColumn}",
                        $"\"{entry}\" has no row in {ShopTable.TableName}.csv");
            }
        }

        // A purchase takes its price: below 0 it pays the buyer. True when one was named.
        private bool NegativePrice(string where, ShopItem entry)
        {
            // Both prices are examined before returning, so an entry with negative gold and
            // negative iron gives two findings, one for each column.
            bool named = false;
            foreach (var (price, column) in new[] { (entry.gold, 3), (entry.iron, 4) })
            {
                if (price >= 0)
                    continue;
                report.Add("NegativeCost", $"{where}, column {column} {ShopTable.Columns[column]}", $"a price of {price} pays the buyer: 0 or more");
                named = true;
            }
            return named;
        }

        public void Drops(EnemyTableData enemies)
        {
            foreach (var (id, kind) in enemies.kinds)
            {
                foreach (var drop in kind.listDropItem)
                {
                    // An id with '_' is taken as it stands and needs no quality rows from this
                    // check; whether it exists is tested in EnemyRules. "None" names no item.
                    if (drop.itemId == "None" || drop.itemId.Contains('_'))
                        continue;
                    // "sword" needs the rows "sword_1" to "sword_5", and each absent one is its
                    // own finding. This is stricter than the test in EnemyRules, which is content
                    // with "sword_1".
                    for (int q = 1; q <= QualityCount; q++)
                    {
                        if (!byId.ContainsKey($"{drop.itemId}_{q}"))
                            report.Add("MissingQualityRow", $"{folder}{EnemyTableData.KindTableName}.csv, row \"{id}\"",
                                $"the drop \"{drop.itemId}\" is laid as \"{drop.itemId}_{q}\", which has no row in {ItemTable.TableName}.csv");
                    }
                }
            }
        }
    }

    private static void Templates(ContentSet content, Report report)
    {
        // The test returns its first problem or null, so one finding is given per template.
        // Components come before the frame count, and the count before the files of the frames.
        Template<Item>(content, report, ItemManager.TemplatePath, "BadGroundItemTemplate", (obj, item) =>
        {
            if (obj.GetComponent<BaseObject>() == null)
                return "the ground item carries a BaseObject";
            if (item.icon == null || item.iconQuality == null)
                return "icon and iconQuality name its two sprites";
            if (item.listQualityIcon.Count != QualityCount)
                return $"listQualityIcon holds the {QualityCount} quality frames";
            // FirstOrDefault gives null when each frame has its file, which the next line passes
            // on as no problem.
            var missing = item.listQualityIcon.FirstOrDefault(f => !content.Exists(f, ".png"));
            return missing == null ? null : $"no quality frame \"{missing}\"";
        });
        Template<BuildAuto>(content, report, BuildAuto.TemplatePath, "BadMarkerTemplate", (_, marker) =>
            marker.audio1 == null ? "audio1 is the marker's sound" : null);
        // IsAlive is asked before GetComponent, because the box may be unset and the component
        // lookup needs an object. The sounds are looked at once the box is in order.
        Template<BuildingShengji>(content, report, BuildingShengji.TemplatePath, "BadMarkerTemplate", (_, box) =>
            !box.shengjiBox.IsAlive() || box.shengjiBox.GetComponent<Animator>() == null ? "shengjiBox names the box, which carries an animator" :
            box.audio1 == null || box.audio2 == null || box.audio3 == null ? "audio1 to audio3 are the box's sounds" : null);

        // The special buildings of every template that carries one.
        foreach (var path in content.Files("Prefabs/LoadBuilding", ".template.json"))
        {
            // The arms choose by the component's actual class and match just when something is
            // wrong; a sound laboratory falls through to the last arm and gives null. Templates in
            // this folder without a Building are passed over quietly.
            Template<Building>(content, report, path, "BadSpecialBuilding", (_, building) => building switch
            {
                BuildingLaborary lab when !lab.buildingModel.IsAlive() || lab.buildingModel.GetComponent<Animator>() == null =>
                    "the laboratory's model carries the animator of its work",
                BuildingShop shop when !shop.FreeIcon.IsAlive() => "FreeIcon names the free item's badge",
                Building_Gaiya gaiya when !gaiya.par.IsAlive() || gaiya.gaiyaClip == null => "par names the assistant's glow and gaiyaClip its music",
                _ => null,
            }, quietWhenMissing: true);
        }
        foreach (int stage in ContentSet.Stages)
        {
            // The pass above cannot notice a wrong class, since an ordinary Building matches none
            // of its special arms. Here the assistant's row says which template must carry
            // Building_Gaiya, and stages without that row are skipped.
            var tree = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (tree == null || !tree.records.TryGetValue(Building_Gaiya.TechnologyId, out var record))
                continue;
            Template<Building>(content, report, record.templateId, "BadSpecialBuilding", (_, building) =>
                building is Building_Gaiya ? null : $"the assistant \"{Building_Gaiya.TechnologyId}\" carries Building_Gaiya", quietWhenMissing: true);
        }
    }

    // Instantiates a template and asks the test of its component; a missing template or component is a fault.
    private static void Template<T>(ContentSet content, Report report, string path, string fault, Func<GameObject, T, string?> test,
        bool quietWhenMissing = false) where T : Component
    {
        string where = path + ".template.json";
        // With quietWhenMissing an absent file gives no finding, which suits callers that do not
        // require the template to exist.
        if (!content.Exists(path, ".template.json"))
        {
            if (!quietWhenMissing)
                report.Add(fault, where, "no such template");
            return;
        }
        var template = content.Asset<ObjectTemplate>(path);
        if (template == null)
            return;
        var obj = template.Instantiate();
        // The object is destroyed in finally, so it is also removed when a test throws.
        try
        {
            var component = obj.GetComponent<T>();
            // The test runs just when the component is there, so it may use its second argument
            // without a null check. A missing component is a problem unless the caller asked for
            // quiet.
            string? problem = component == null ? (quietWhenMissing ? null : $"it carries {typeof(T).Name}") : test(obj, component);
            if (problem != null)
                report.Add(fault, where, problem);
        }
        finally
        {
            EngineObject.Destroy(obj);
        }
    }
}
