/*
 * Proves that the content checker and the game's own start-up check name a fault when the content
 * has one. The shipped content must pass first; after that a test takes a BrokenCopy of it in the
 * temporary folder, damages the copy through a small action (Cell, Write, Delete, Replace or
 * HugePicture) and runs ContentChecker.Run or ShippedTables.FirstFault on it. The start-up tests
 * point the static Resources.ContentRoot at the copy, so they save the old value and put it back
 * in a finally block. One more test compares the list of screen texts with the keys found in the
 * game's source.
 */
using ContentCheck;

namespace Korvandel.Tests.tools;

public class ContentCheckTests
{
    /// <summary>
    /// Static fields are set in the order they are written, and Content below is built from Root:
    /// with the two swapped, Path.Combine would get null and the whole class would fail to
    /// initialise.
    /// </summary>
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);
    private static readonly string Content = Path.Combine(Root, "content");

    /// <summary>
    /// The fault tests below lean on this one: they ask whether a fault is reported after the
    /// damage, which would prove nothing if the shipped content already had that fault.
    /// </summary>
    [Fact]
    public void The_shipped_content_is_sound()
    {
        var report = ContentChecker.Run(Content);
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
    }

    /// <summary>A copy of the shipped content with one fault put in.</summary>
    private sealed class BrokenCopy : IDisposable
    {
        /// <summary>
        /// The random part of the name keeps copies apart, so tests running at the same time do not
        /// write into each other's folder. The folder itself comes into being with the first file
        /// copied.
        /// </summary>
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "korvandel-check-" + Guid.NewGuid().ToString("N"));

        public BrokenCopy()
        {
            foreach (var file in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(Content, file);
                // Fonts are left out of the copy, so a case that damages a file under "fonts"
                // would find nothing to change. The comparison is by prefix and minds upper and
                // lower case.
                if (relative.StartsWith("fonts", StringComparison.Ordinal))
                    continue;
                var to = Path.Combine(Folder, relative);
                // File.Copy does not create folders, so the parents are made first;
                // CreateDirectory does nothing when they are there already.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        /// <summary>
        /// Takes the whole folder away. The tests hold the copy in a using declaration ahead of any
        /// host, so it goes last, after the host that read from it is disposed and the content root
        /// is back.
        /// </summary>
        public void Dispose() => Directory.Delete(Folder, true);
    }

    // Changes one cell of the row with that id; a column of -1 drops the row.
    private static Action<string> Cell(string table, string id, int column, string text) => folder =>
    {
        // Nothing happens when Cell is called; the file is read and written when the returned
        // action is run with a copy's folder. Columns count from 0, and column 0 is the id.
        var path = Path.Combine(folder, table);
        var lines = File.ReadAllLines(path).ToList();
        // Takes the first line whose first cell is exactly the id; a later row with the same id
        // stays as it is. The line is split at plain commas, with no regard for quotes.
        int at = lines.FindIndex(l => l.Split(',')[0] == id);
        // An index of -1 means no such row and 0 is the header line, so both are turned down here.
        // A renamed row thus fails with its name instead of leaving the copy undamaged.
        Assert.True(at > 0, $"{table} has no row {id}");
        if (column < 0)
        {
            lines.RemoveAt(at);
        }
        else
        {
            var cells = lines[at].Split(',');
            // The text goes in raw, which some cases use: "\nqiang" in column 0 puts an empty line
            // ahead of the row, and "A wall, with a gate" splits into two cells and moves the
            // later ones along. A column past the end of the row throws.
            cells[column] = text;
            lines[at] = string.Join(",", cells);
        }
        // The table is written back with LF line ends and a final one, whatever it had before.
        File.WriteAllText(path, string.Join("\n", lines) + "\n");
    };

    /// <summary>
    /// Replaces the whole file or adds a new one, as the "UnknownAsset" case does with
    /// Unheard.asset.json. The folder it goes into must already be in the copy.
    /// </summary>
    private static Action<string> Write(string file, string text) => folder => File.WriteAllText(Path.Combine(folder, file), text);

    /// <summary>
    /// File.Delete is silent about a file that is not there, so a mistyped name shows up later, as
    /// an expected fault that nobody reports.
    /// </summary>
    private static Action<string> Delete(string file) => folder => File.Delete(Path.Combine(folder, file));

    // Replaces the first occurrence of a text in a file.
    private static Action<string> Replace(string file, string text, string with) => folder =>
    {
        var path = Path.Combine(folder, file);
        var all = File.ReadAllText(path);
        // Just the first match is changed, unlike string.Replace: the "NoFinishPost" case, for
        // one, turns a single "isFinishTarget" to false. The text must match the shipped file to
        // the letter, spaces included, so reformatting that file means changing the case too.
        int at = all.IndexOf(text, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no \"{text}\"");
        // Joins what stands before the match, the new text and what follows the match; with "abc",
        // "b" and "X" that is "a" + "X" + "c".
        File.WriteAllText(path, all[..at] + with + all[(at + text.Length)..]);
    };

    /// <summary>
    /// Paths from the content folder, with forward slashes, spelled as the files are. They are
    /// constants because several are used in InlineData below, and attribute arguments must be
    /// known at compile time. The checker's messages are compared with these same strings, so they
    /// also fix how a table is named in a report.
    /// </summary>
    private const string Kinds1 = "Data/Stage1/cfg_MonsterData.csv";
    private const string Rules1 = "Data/Stage1/cfg_MonsterFefreshData.csv";

    private const string Tech1 = "Data/Stage1/cfg_Technology.csv";
    private const string Items1 = "Data/Stage1/cfg_ItemData.csv";
    private const string Equip1 = "Data/Stage1/cfg_EquipCharacterStateAddInfo.csv";
    private const string Shop1 = "Data/Stage1/cfg_ShopItem.csv";

    private const string Texts = "Data/cfg_Language.csv";

    /// <summary>
    /// Pairs of the fault's name and the action that causes it. A name may come several times, once
    /// for each way to bring it about. Building the list touches no file: the actions wait until
    /// A_fault_is_named runs them on a fresh copy. In the first pair, column 3 of row "kuangjing1"
    /// becomes "Buliding", a word the table's reader does not know, and "TableUnreadable" must be
    /// reported. A new rule of the checker gets its proof by adding a pair here.
    /// </summary>
    public static TheoryData<string, Action<string>> Faults => new()
    {
        { "TableUnreadable", Cell(Tech1, "kuangjing1", 3, "Buliding") },
        { "TableUnreadable", Cell("Data/Stage4/cfg_Technology.csv", "luxifa", 9, "beiyongdianchi|2") },
        { "EmptyLineInTable", Cell("Data/Stage2/cfg_Technology.csv", "qiang", 0, "\nqiang") },
        { "BadId", Cell(Tech1, "hedan", 0, "he-dan") },
        { "BadId", Cell(Tech1, "hedan", 0, "hedan_with_a_name_longer_than_the_wire") },
        { "UnknownRequirement", Cell(Tech1, "luxifa", 9, "beiyongdianch|2|False") },
        { "UnknownListEntry", Cell(Tech1, "kuangjing1", 10, "kuangjing9|shendukaicai") },
        { "UnknownReplacement", Cell("Data/Stage3/cfg_Technology.csv", "4002", 11, "4000") },
        { "UpgradeWithoutReplacement", Cell(Tech1, "4002", 11, "") },
        { "BadMaxLevel", Cell(Tech1, "shenfa", 4, "0") },
        { "StrengthenNotResearch", Cell(Tech1, "qiang", 8, "False") },
        { "BuildingWithoutHealth", Cell(Tech1, "qiang", 12, "0") },
        { "MissingListRecord", Cell("Data/Stage5/cfg_Technology.csv", "Items_Build", -1, "") },
        { "BuildListTypedItem", Cell(Tech1, "Items_Build", 3, "Item") },
        { "ShopListNotItem", Cell(Tech1, "ShopItems", 3, "Technology") },
        { "BuildListEntryNotBuilding", Cell(Tech1, "Items_Build", 10, "kuangjing1|kuangjing3|dianchang|shenfa") },
        { "NoPowerBeforeUse", Cell(Tech1, "Items_Build", 10, "kuangjing1|kuangjing3|4001|dianchang") },
        { "TutorialBuildList", Cell(Tech1, "Items_Build", 10, "kuangjing3|kuangjing1|dianchang") },
        // Lasting damage for gold, bought again and again; a research of many levels.
        { "RunawayPurchase", Cell("Data/Stage2/cfg_Technology.csv", "ShopItems", 10, "Gold-40|apple|RandomItem") },
        { "RunawayPurchase", Cell(Tech1, "xibaoqianghua", 4, "9") },
        { "StartShort", Replace("Data/Stage2/GameSetting.asset.json", "\"startGold\": 45", "\"startGold\": 15") },
        { "StartShort", Replace("Data/Stage1/GameSetting.asset.json", "\"startIron\": 20", "\"startIron\": 5") },
        { "StartShort", Replace("Data/Stage5/GameSetting.asset.json", "\"startGold\": 30", "\"startGold\": 15") },
        { "FirstWaveEarly", Cell("Data/Stage3/cfg_MonsterFefreshData.csv", "1", 5, "400") },
        { "TutorialBuildList", Cell(Tech1, "kuangjing1", 5, "40") },
        { "UnknownPowerPlantTechnology", Cell("Data/Stage2/cfg_PowerPlant.csv", "dianchang", 0, "dianchan") },
        { "MissingTable", Delete("Data/Stage3/cfg_PowerPlant.csv") },
        { "MissingAsset", Delete("Data/Stage3/MapData.asset.json") },
        { "AssetUnreadable", Write("Data/Stage2/GameSetting.asset.json", "{ \"startGold\": 15, \"startGols\": 15 }") },
        { "UnknownAsset", Write("Data/Stage1/Unheard.asset.json", "{}") },
        { "MissingSkill", Cell("Data/Stage4/cfg_Skill.csv", "7", -1, "") },
        { "BadSkillName", Cell("Data/Stage1/cfg_Skill.csv", "3", 1, "skill_heal") },
        { "BadSkillCost", Cell("Data/Stage1/cfg_Skill.csv", "8", 2, "0") },
        { "BadSkillDuration", Cell("Data/Stage2/cfg_Skill.csv", "11", 4, "4") },
        { "TableUnreadable", Cell("Data/Stage5/cfg_Skill.csv", "2", 4, "long") },
        { "MissingSkillIcon", Cell("Data/Stage3/cfg_Skill.csv", "10", 5, "skill_thunder") },
        { "TableUnreadable", Cell("Data/Stage4/cfg_MonsterData.csv", "ogre", 7, "14") },
        { "BadEnemyTemplate", Cell(Kinds1, "zombie", 1, "Nobody") },
        { "AttackShorterThanHit", Cell(Kinds1, "zombie", 9, "5") },
        { "BadEnemyValue", Cell(Kinds1, "wolf", 11, "0") },
        { "BadDrop", Cell("Data/Stage5/cfg_MonsterData.csv", "101", 17, "apple_rpg-0") },
        { "UnknownEnemyKind", Cell(Rules1, "1", 1, "nokind") },
        { "BurstTooThin", Cell(Rules1, "1", 8, "100") },
        { "RuleNeverSpawns", Cell("Data/Stage2/cfg_MonsterFefreshData.csv", "1", 4, "0") },
        { "TooFewGroups", Write("Data/Stage2/cfg_MonsterFefreshData.csv", "group,id,type,speed,max,delay,stop,first,frames,rate,c,r,s\n1,td_walker,Average,50,8,400,0,6,0,100,50,0,0\n") },
        { "TipOffSurvival", Write("Data/Stage3/cfg_DangerNight.csv", "day,dangerType,nightFrame\n1,2,5\n") },
        { "BadTip", Cell("Data/Stage1/cfg_DangerNight.csv", "5", 2, "7000") },
        { "MissingSpawnPoints", Delete("Data/Stage2/EnemyOrItemCreatePointData.asset.json") },
        { "BadSpawnRectangle", Replace("Data/Stage1/EnemyOrItemCreatePointData.asset.json", "\"BelongMapBlockIndex\":41", "\"BelongMapBlockIndex\":42") },
        { "MissingPosts", Delete("Data/Stage5/RPGEnemyCreatePointData.asset.json") },
        { "NoFinishPost", Replace("Data/Stage5/RPGEnemyCreatePointData.asset.json", "\"isFinishTarget\":true", "\"isFinishTarget\":false") },
        { "UnknownEnemyKind", Replace("Data/Stage5/RPGEnemyCreatePointData.asset.json", "\"refreshEnemyId\":101", "\"refreshEnemyId\":199") },
        { "MissingTemplate", Delete("Prefabs/LoadBuilding/4001.template.json") },
        { "MissingTemplate", Cell("Data/Stage2/cfg_Technology.csv", "qiang", 1, "99") },
        { "TemplateWithoutBuilding", Write("Prefabs/LoadBuilding/21.template.json", Template("BaseObject", "CharacterState", "VCollider", Box(1.8f))) },
        { "TemplateWithoutCollider", Write("Prefabs/LoadBuilding/21.template.json", Template("BaseObject", "CharacterState", "Building")) },
        { "FootprintTooLarge", Write("Prefabs/LoadBuilding/21.template.json", Template("BaseObject", "CharacterState", "Building", "VCollider", Box(2.5f))) },
        { "SiteTemplateWrong", Write("Prefabs/LoadBuilding/100.template.json", Template("BaseObject", "CharacterState", "Building", "VCollider", Box(1.8f))) },
        { "WallWithoutGate", Write("Prefabs/LoadBuilding/51.template.json", Template("BaseObject", "CharacterState", "Building", "BuildingWall", "VCollider", Box(1.8f))) },
        { "ProjectileNeverArrives", Replace("Prefabs/FlyTools/Bolt5001.template.json", "{\"i\":700}", "{\"i\":0}") },
        { "MissingTemplate", Delete("Prefabs/FlyTools/Frost7001.template.json") },
        { "MissingTemplate", Delete("Prefabs/Particles/ArrowHit.template.json") },
        { "NotAProjectile", Replace("Prefabs/FlyTools/CharacterArrowFlyTool.template.json", "\"FlyToolCharacterArrow\"", "\"FlyToolSkill\"") },
        { "UnknownBuff", Replace("Prefabs/LoadBuilding/7001.template.json", "\"Ice\"", "\"ice\"") },
        { "TowerRowMismatch", Cell("Data/Stage2/cfg_Technology.csv", "20011", 18, "1") },
        { "MissingSound", Delete("Audio/Sounds/tower_gun.wav") },
        { "BadCoinAward", Cell("Data/cfg_StageCoinAward.csv", "3", 1, "five") },
        { "CoinAwardRows", Cell("Data/cfg_StageCoinAward.csv", "4", -1, "") },
        { "CoinAwardRows", Cell("Data/cfg_StageCoinAward.csv", "5", 0, "6") },
        { "MissingTable", Delete("Data/cfg_StageCoinAward.csv") },
        { "MissingScene", Delete("Scenes/Stage4.scene.json") },
        { "TableUnreadable", Cell(Items1, "apple", 3, "Eat") },
        { "BadQuality", Cell(Items1, "apple", 6, "6") },
        { "BadWeight", Cell(Items1, "banana", 4, "-3") },
        { "MissingIcon", Cell(Items1, "apple", 5, "icon_pear") },
        { "BowIconMisused", Cell(Items1, "apple", 5, "icon_gongbow") },
        { "NoGroundItems", Write("Data/Stage4/cfg_ItemData.csv", "id,template,costElectric,itemUseType,weight,iconName,quality\nkuangshijingyuan,0,0,None,0,,1\nshenmitiejing,0,0,None,0,,1\n") },
        { "MissingStartItem", Cell("Data/Stage3/cfg_ItemData.csv", "shenmitiejing", -1, "") },
        { "BuildItemWithoutBuilding", Cell(Tech1, "dici", -1, "") },
        { "EquipWithoutRecord", Cell(Equip1, "sword_3", -1, "") },
        { "BadEquipType", Cell(Equip1, "ring_1", 1, "4") },
        { "UnknownBonusKind", Cell(Equip1, "ring_1", 2, "18|30") },
        { "UnpairedBonus", Cell(Equip1, "ring_1", 2, "1|30|3") },
        { "BagEffectRequirement", Cell(Tech1, "kuangjing1", 9, "wangdachui|1|True") },
        { "UnknownRequirementItem", Cell(Tech1, "kuangjing1", 9, "pear|1|True") },
        { "MissingQualityRow", Cell("Data/Stage5/cfg_ItemData.csv", "ring_4", -1, "") },
        { "ShopListEntryNotSold", Cell(Shop1, "tiliyao", -1, "") },
        { "RepeatedShopEntry", Cell(Shop1, "tiliyao", 0, "apple") },
        { "EmptyFreeItemTable", Write("Data/Stage2/cfg_ShopItemRandom.csv", "itemId,languageId,sellCount,gold,iron,weight\n") },
        { "FreeItemWithPrice", Cell("Data/Stage1/cfg_ShopItemRandom.csv", "dici", 3, "5") },
        { "BadGroundItemTemplate", Replace("Prefabs/Items/ItemGround.template.json", "QualityFrame5", "QualityFrame9") },
        { "BadSpecialBuilding", Replace("Prefabs/LoadBuilding/41.template.json", "\"FreeIcon\": {\"ref\":\"FreeIcon\"}", "\"FreeIcon\": null") },
        { "MissingSound", Delete("Audio/Sounds/money2.wav") },
        { "MissingSound", Delete("Audio/Sounds/jixie4.wav") },
        { "MissingSound", Delete("Audio/Music/Night2.wav") },
        { "BadPrize", Cell("Data/cfg_Lottery.csv", "apple", 1, "heavy") },
        { "NoPrize", Write("Data/cfg_Lottery.csv", "id,weight\napple,0\n") },
        { "MissingIcon", Cell("Data/cfg_Lottery.csv", "apple", 0, "pear") },
        { "MissingTable", Delete("Data/cfg_Lottery.csv") },
        { "MissingText", Cell(Texts, "com_shiyanshi", 7, "") },
        { "PlaceholderMismatch", Cell(Texts, "com_shenfa", 4, "Dein Held greift schneller an.") },
        { "UnfilledPlaceholder", Cell(Texts, "com_shenfa", 9, "0") },
        { "UnfilledPlaceholder", Cell(Texts, "com_dici", 3, "Hurts {0} enemies.") },
        { "UnfilledPlaceholder", Cell("Data/Stage2/cfg_Language.csv", "com_xibaoqianghua", 9, "") },
        { "BadTextParameters", Cell(Texts, "com_yujisuan", 9, "10|one") },
        { "UnescapedComma", Cell(Texts, "com_qiang", 3, "A wall, with a gate") },
        { "DuplicateTextKey", Replace(Texts, "\nQUXIAO,", "\nQUEDING,确定,確定,Fine,OK,Aceptar,OK,OK,확인,\nQUXIAO,") },
        { "MissingTextKey", Cell(Texts, "com_kuangjing1", -1, "") },
        { "MissingTextKey", Cell(Texts, "skill_jipao", -1, "") },
        { "MissingTextKey", Cell(Texts, "TIMESTOP", -1, "") },
        { "MissingTextKey", Cell(Texts, "YINYUE", -1, "") },
        { "MissingIcon", Delete("UI/UIIcon/icon_shiyanshi.png") },
        { "MissingIcon", Delete("UI/UIIcon/icon_xiaoguanjia.png") },
        { "MissingResource", Replace("Prefabs/UILayer/UIListLayer.template.json", "UI/UILayer/OkShop", "UI/UILayer/OkShoop") },
        { "MissingResource", Replace("Scenes/Start.scene.json", "UI/UILayer/TitleEmblem", "UI/UILayer/TitleEmblen") },
        { "MissingResource", Delete("Prefabs/Particles/HealAura.template.json") },
        { "MissingResource", Delete("Data/Stage1/Physis.template.json") },
        { "MissingResource", Delete("Audio/Sounds/BuildKnock.wav") },
        { "BadWorld", HugePicture("World/Ground/Stage2.png") },
        { "DeveloperStartUpInScene", Write("Scenes/Stage2.scene.json", "{ \"objects\": [ { \"name\": \"Dev\", \"components\": [ { \"type\": \"StartOnBattleScene\" } ] } ] }") },
    };

    /// <summary>
    /// The size is used for both sides on the ground, with a fixed height of 4: 1.8 gives
    /// [1.8,4,1.8]. The "FootprintTooLarge" case passes 2.5; the other cases with a box pass 1.8,
    /// so that the collider is not what is wrong with them.
    /// </summary>
    private static string Box(float size) => $"{{\"type\":\"Engine.BoxCollider\",\"fields\":{{\"size\":[{size},4,{size}]}}}}";

    // A template of the named components (or whole component objects) and no model.
    private static string Template(params string[] components) =>
        "{\"name\":\"b\",\"components\":[" + string.Join(",", components.Select(c => c.StartsWith('{') ? c : $"{{\"type\":\"{c}\"}}")) + "]}";

    /// <summary>
    /// The expected name has to be among the errors, not the only one: a single change can break
    /// several rules, as a deleted file does when more than one table points to it. A failure
    /// prints all that was reported, which shows whether the rule kept silent or gave another name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named(string expected, Action<string> breakIt)
    {
        using var copy = new BrokenCopy();
        breakIt(copy.Folder);

        var report = ContentChecker.Run(copy.Folder);

        Assert.True(report.Has(expected), $"expected {expected}, got:\n" + string.Join("\n", report.Errors));
    }

    // Numbers the game charges, counts up to or divides by, and requirements nobody can meet: each
    // named at its table, row and column. Cells are "id:column:text", joined by ";".
    [Theory]
    [InlineData("NegativeCost", Tech1, "dianchang:5:-50", "row \"dianchang\"", "column 5 costGold")]
    [InlineData("NegativeCost", Tech1, "dianchang:6:-10", "row \"dianchang\"", "column 6 costIron")]
    [InlineData("NegativeCost", Tech1, "4001:7:-2", "row \"4001\"", "column 7 costElectric")]
    [InlineData("NegativeCost", Tech1, "qiang:28:-3000", "row \"qiang\"", "column 28 fixGold1000")]
    [InlineData("NegativeCost", "Data/Stage3/cfg_Technology.csv", "shenfa:29:-1", "row \"shenfa\"", "column 29 fixIron1000")]
    [InlineData("NegativeCost", Shop1, "Gold-40:4:-50", "row \"Gold-40\"", "column 4 iron")]
    [InlineData("NegativeCost", "Data/Stage3/cfg_ShopItemRandom.csv", "tiliyao:3:-5", "row \"tiliyao\"", "column 3 gold")]
    [InlineData("BadDuration", Tech1, "4001:2:0", "row \"4001\"", "column 2 buildOrResearchFrameCount")]
    [InlineData("BadDuration", "Data/Stage4/cfg_Technology.csv", "4002:2:0", "row \"4002\"", "column 2 buildOrResearchFrameCount")]
    [InlineData("BadInterval", Tech1, "4001:16:0", "row \"4001\"", "column 16 attackSpeed")]
    [InlineData("BadInterval", "Data/Stage3/cfg_Technology.csv", "dici:16:-20", "row \"dici\"", "column 16 attackSpeed")]
    [InlineData("BadInterval", Kinds1, "zombie:9:0", "row \"zombie\"", "column 9 attackSpeed")]
    [InlineData("BadInterval", Rules1, "1:3:0", "(group 1)", "column 3 speed")]
    [InlineData("BadInterval", "Data/Stage3/cfg_MonsterFefreshData.csv", "3:3:-50", "(group 3)", "column 3 speed")]
    // Three players divide the period by 0.
    [InlineData("BadInterval", Rules1, "1:12:-50", "(group 1)", "column 12 difficultyFixPersent_Speed100")]
    [InlineData("SelfRequirement", Tech1, "luxifa:9:luxifa|1|False", "row \"luxifa\"", "column 9 needTechnologys")]
    [InlineData("SelfRequirement", "Data/Stage5/cfg_Technology.csv", "4001:9:kuangjing1|1|False-4001|1|False", "row \"4001\"", "column 9 needTechnologys")]
    [InlineData("RequirementCycle", Tech1, "beiyongdianchi:9:luxifa|1|False", "row \"beiyongdianchi\"", "column 9 needTechnologys")]
    [InlineData("RequirementCycle", Tech1, "shenfa:9:xibaoqianghua|1|False;xibaoqianghua:9:gaiya|1|False;gaiya:9:shenfa|1|False", "row \"gaiya\"", "column 9 needTechnologys")]
    public void An_impossible_number_or_requirement_is_named_at_its_cell(string expected, string table, string cells, string row, string column)
    {
        // The changes named in "cells" all go into one copy and one table, as some faults need
        // more than one row. The last case closes a ring: shenfa needs xibaoqianghua, that needs
        // gaiya, and gaiya needs shenfa; the cycle must be reported at gaiya.
        using var copy = new BrokenCopy();
        foreach (var cell in cells.Split(';'))
        {
            // Three parts: "dianchang:5:-50" puts -50 into column 5 of row "dianchang". The text
            // itself can hold neither ":" nor ";", as it would be cut there.
            var parts = cell.Split(':');
            // Cell returns an action, run at once on the copy, so that each change reads the file
            // the one before it wrote.
            Cell(table, parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2])(copy.Folder);
        }

        var report = ContentChecker.Run(copy.Folder);

        // A single error must fit in name, table, row and column together; the right name at
        // another cell does not count. The comma after the table's path keeps a longer path from
        // matching, and the column is tested at the very end of the text. The row may stand
        // anywhere between, as it is written as row "id" in some tables and as (group n) in the
        // spawn rules.
        Assert.True(report.Errors.Exists(e => e.Name == expected && e.Where.StartsWith(table + ", ", StringComparison.Ordinal)
            && e.Where.Contains(row, StringComparison.Ordinal) && e.Where.EndsWith(column, StringComparison.Ordinal)),
            $"expected {expected} at {table}, {row}, {column}, got:\n" + string.Join("\n", report.Errors));
    }

    /// <summary>
    /// Runs the start-up check twice, on the shipped content and on a copy with one bad cell, so
    /// the fault is known to come from that cell.
    /// </summary>
    [Fact]
    public void A_table_that_does_not_read_stops_the_game_at_start_up_naming_its_cell()
    {
        using var copy = new BrokenCopy();
        Cell("Data/Stage3/cfg_Technology.csv", "7002", 16, "fast")(copy.Folder);
        // The content root is shared by the whole process. It is read before the try block so that
        // the finally block can restore it whatever fails in between.
        string old = Resources.ContentRoot;
        try
        {
            using (new HeadlessHost())
            {
                Resources.ContentRoot = Content;
                // Null means that no fault was found.
                Assert.Null(ShippedTables.FirstFault());
            }
            // The second check gets a host of its own, started after the first one is disposed,
            // and the root is set once the host is up.
            using (new HeadlessHost())
            {
                Resources.ContentRoot = copy.Folder;
                var fault = ShippedTables.FirstFault();
                // The expected start breaks off at "(line " and the next check takes up at the
                // column, so the test holds when rows are added above 7002 and its line number
                // moves.
                Assert.StartsWith("cfg_Technology.csv, row \"7002\" (line ", fault);
                Assert.EndsWith("column 16 attackSpeed: Table cell \"fast\" is not an integer.", fault);
            }
        }
        finally
        {
            Resources.ContentRoot = old;
        }
    }

    // The issue's damaged install: the title's first button and the HUD's save message gone.
    [Theory]
    [InlineData("DANRENYOUXI;SAVE_FAILED", -1, "scene \"Start\", Canvas/UIStartLayer/Buttons/Button_SingleStart/Text ExTextHelper.key needs the text \"DANRENYOUXI\", which \"Data/cfg_Language.csv\" has no row for")]
    [InlineData("SAVE_FAILED", -1, "the HUD needs the text \"SAVE_FAILED\", which \"Data/cfg_Language.csv\" has no row for")]
    [InlineData("STAGE_NAME_3", -1, "scene \"Start\", Canvas/UIStartLayer/UIStageChose/ScrollView/Viewport/Content/StageChose_3/Name ExTextHelper.key needs the text \"STAGE_NAME_3\", which \"Data/cfg_Language.csv\" has no row for")]
    [InlineData("NO_RECORD_NEED_STORE", -1, "the stage chooser needs the text \"NO_RECORD_NEED_STORE\", which \"Data/cfg_Language.csv\" has no row for")]
    [InlineData("JIARUSHIBAI", -1, "the title needs the text \"JIARUSHIBAI\"")]
    [InlineData("JIANZAO", -1, "\"Prefabs/UILayer/UIControlLayer\", View/MainRoot/Button_Build/Text ExTextHelper.key needs the text \"JIANZAO\"")]
    [InlineData("XUANZEGUANQIA", 4, "UIStageChose/Panel/Header/Title ExTextHelper.key needs the text \"XUANZEGUANQIA\", which \"Data/cfg_Language.csv\" (line ")]
    [InlineData("XUANZEGUANQIA", 4, ") gives no German text")]
    public void A_missing_screen_text_stops_the_game_at_start_up_naming_the_file_and_the_key(string keys, int column, string expected)
    {
        // A column of -1 takes the row out and the empty text is then not used; column 4 empties
        // the German text and keeps the row. With both DANRENYOUXI and SAVE_FAILED gone the
        // title's text must be named, and with SAVE_FAILED alone the HUD's, so the cases also fix
        // which fault comes first. The two cases for XUANZEGUANQIA check the same message before
        // and after its line number, which is left open.
        using var copy = new BrokenCopy();
        foreach (var key in keys.Split(';'))
            Cell(Texts, key, column, "")(copy.Folder);
        string old = Resources.ContentRoot;
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block puts
            // the old root back.
            using var host = new HeadlessHost();
            Resources.ContentRoot = copy.Folder;
            var fault = ShippedTables.FirstFault();
            Assert.NotNull(fault);
            Assert.Contains(expected, fault);
        }
        finally
        {
            Resources.ContentRoot = old;
        }
    }

    /// <summary>
    /// Keeps ScreenTexts in step with the source in both directions: a key named in the screens'
    /// code must be listed, and a listed key must still be named there. Without it, a new text
    /// could be forgotten in the list and its absence would not be noticed at start-up.
    /// </summary>
    [Fact]
    public void The_start_up_text_check_lists_every_key_the_title_the_chooser_and_the_HUD_name_in_their_code()
    {
        // Source folders whose files are searched. A screen whose code lies elsewhere needs its
        // folder added here, or its listed keys would count as no longer shown.
        string[] screens = ["src/Korvandel/ui/title/", "src/Korvandel/ui/hud/", "src/Korvandel/ui/panels/"];
        var listed = ScreenTexts.CodeKeys.SelectMany(s => s.Keys).ToHashSet(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        var unlisted = new List<string>();
        foreach (var (where, text) in ContentChecker.GameSources().Where(f => screens.Any(f.Where.StartsWith)))
        {
            // Finds quoted words of three or more characters that begin with a capital and go on
            // in capitals, digits or underscores: "JIANZAO" matches, "Start" and "OK" do not. The
            // search sees plain text, so a key in a comment counts too if it is in quotes.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "\"([A-Z][A-Z0-9_]{2,})\""))
            {
                string key = m.Groups[1].Value;
                // Words of this shape that are not text keys are excused by the language rules'
                // own table. They do not count as named either, so listing one in CodeKeys would
                // fail the check further down.
                if (ContentCheck.Rules.LanguageRules.NotTextKeys.ContainsKey(key))
                    continue;
                named.Add(key);
                // A word that ends in an underscore is the front part of a key, finished while the
                // game runs, so it is looked for among StagePrefixes; a full key is looked for in
                // CodeKeys.
                if (key.EndsWith('_') ? !ScreenTexts.StagePrefixes.Contains(key) : !listed.Contains(key))
                    unlisted.Add($"{where}: \"{key}\"");
            }
        }
        Assert.True(unlisted.Count == 0, "ScreenTexts.CodeKeys lacks:\n" + string.Join("\n", unlisted));
        // Nor does it ask for a key no screen shows any more.
        Assert.Empty(listed.Except(named));
        // The prefixes get the same test the other way round: one that the screens' code does not
        // name has to leave the list.
        Assert.Empty(ScreenTexts.StagePrefixes.Except(named));
    }

    /// <summary>
    /// Here the action comes first and the expected text second, the other way round from Faults.
    /// The text is a part of the message and often stops before a detail that may vary, as in "the
    /// floor would take ". The td_runner case does name its line, 3, so moving that row in the
    /// table means changing the case. The world cases lean on exact words and numbers in the
    /// shipped World files; if those change, Replace fails and says which text it missed.
    /// </summary>
    public static TheoryData<Action<string>, string> StartUpFaults => new()
    {
        { Delete("Data/Stage3/cfg_MonsterData.csv"), "stage 3 needs \"Data/Stage3/cfg_MonsterData.csv\", which is missing" },
        { Delete("Data/cfg_Language.csv"), "needs \"Data/cfg_Language\", which is missing" },
        { Delete("Data/Stage2/MapData.asset.json"), "stage 2's ground needs \"Data/Stage2/MapData\", which is missing" },
        { Delete("Data/Stage4/BlockColliderData.asset.json"), "stage 4's ground needs \"Data/Stage4/BlockColliderData\"" },
        { Delete("Data/Stage1/Physis.template.json"), "stage 1's ground needs \"Data/Stage1/Physis\"" },
        { Cell("Data/Stage2/cfg_MonsterData.csv", "td_runner", 1, "Runnr"), "cfg_MonsterData.csv, row \"td_runner\" (line 3) needs \"Prefabs/LoadEnemy/Runnr\", which is missing" },
        { Replace("Scenes/Stage5.scene.json", "Prefabs/Fog/FogPlane", "Prefabs/Fog/FogPlain"), "scene \"Stage5\", FogOfWar/FogRenderer FowFogRenderer.rendererTemplate needs \"Prefabs/Fog/FogPlain\"" },
        { Write("Scenes/Start.scene.json", "{\"objects\": ["), "the title needs \"Scenes/Start\", which does not read" },
        { Replace("World/Stage1.txt", "box 200 -0.06 552 ", "box 200 -0.06 NaN "), "stage 1's world: World/Stage1.txt:5: \"NaN\" is not a number" },
        { Replace("World/Stage3.txt", "\nobject ", "\nobject Under1 fla"), "stage 3's world: World/Stage3.txt:3: " },
        { Write("World/Stage2.txt", ""), "stage 2's world: World/Stage2.txt has no floor line" },
        { Delete("World/Stage5.txt"), "stage 5's world: \"World/Stage5.txt\" is missing" },
        { HugePicture("World/Ground/Stage4.png"), "stage 4's world: World/Stage4.txt:2: the floor picture \"World/Ground/Stage4.png\" is 16384 x 16384, larger than 4096 a side" },
        { Replace("World/Stage2.txt", "Stage2 24 ", "Stage2 0.01 "), "stage 2's world: World/Stage2.txt:2: the floor would take " },
    };

    // A picture that says it is 16384 a side: only its header may be read, it is never decoded.
    private static Action<string> HugePicture(string file) => folder =>
    {
        // A PNG file starts with 8 bytes of signature, then the length and type of its first
        // chunk, 4 bytes each, so the width stands at byte 16 and the height at byte 20, both with
        // the high byte first. The two numbers are overwritten and the rest stays, the chunk's
        // checksum included, which is enough for a reader that takes the size and goes no further.
        // The file must be a PNG that is already in the copy.
        var bytes = File.ReadAllBytes(Path.Combine(folder, file));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), 16384);
        File.WriteAllBytes(Path.Combine(folder, file), bytes);
    };

    /// <summary>
    /// Runs the start-up check on a copy with one resource missing or damaged and looks for the
    /// message that tells what needed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartUpFaults))]
    public void A_missing_resource_stops_the_game_at_start_up_naming_what_needs_it(Action<string> breakIt, string expected)
    {
        using var copy = new BrokenCopy();
        breakIt(copy.Folder);
        string old = Resources.ContentRoot;
        try
        {
            using var host = new HeadlessHost();
            // Catches the log while the check runs, so that its entries can be examined below.
            using var log = Log.Capture(quiet: true);
            Resources.ContentRoot = copy.Folder;
            var fault = ShippedTables.FirstFault();
            // Asked first, so that a check that found nothing fails as just that, and not as a
            // text that does not match.
            Assert.NotNull(fault);
            Assert.Contains(expected, fault);
            // The fault must come from the check's answer alone: a "nothing at" entry in the log
            // would mean that a load was tried and failed on the way.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("nothing at", StringComparison.Ordinal));
        }
        finally
        {
            Resources.ContentRoot = old;
        }
    }
}
