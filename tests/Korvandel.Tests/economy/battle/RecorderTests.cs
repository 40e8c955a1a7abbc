/*
 * Checks how a running stage is turned into one text split by semicolons, stored under a key, and
 * read back. RecordWorld sets up the shared singletons for a small battle; RecorderTests changes
 * that battle or the text Finished and compares the saved string, the rebuilt state or a digest of
 * the state. A text has 28 fixed blocks, followed by one block for each building or research. The
 * last class makes four heroes at a battle start and checks that just the local player receives
 * the record.
 */
using Korvandel.Tests.determinism;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>
/// A battle with a small technology table whose buildings have a template in a temporary content
/// folder, the local player 1 with a hero, and player 2.
/// </summary>
internal sealed class RecordWorld : IDisposable
{
    public const string Key = "Key_Stage_1";
    private readonly BuildingScope scope;
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvandel-record-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// In the table, column 1 names the template, column 10 the work a building offers and column
    /// 11 the building it is upgraded from. Row ghost points at template 99, for which no file is
    /// written, so that a record naming it can be refused.
    /// </summary>
    public RecordWorld(int stage = 1)
    {
        scope = new BuildingScope(
            BuildingScope.Row("tower", "Building", (1, "7"), (4, "3"), (10, "nengliangjieshou")),
            BuildingScope.Row("tower2", "Building", (1, "7"), (11, "tower")),
            BuildingScope.Row("lab", "Building", (1, "7"), (10, "shenfa|xibaoxue")),
            BuildingScope.Row("ghost", "Building", (1, "99")),
            BuildingScope.Row("nengliangjieshou", "Technology", (1, "0"), (4, "5"), (8, "False")),
            BuildingScope.Row("shenfa", "Technology", (1, "0"), (2, "40")),
            BuildingScope.Row("xibaoxue", "Technology", (1, "0"), (2, "40")));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs/LoadBuilding"));
        File.WriteAllText(Path.Combine(root, "Prefabs/LoadBuilding/7.template.json"),
            """{ "name": "B", "components": [ { "type": "BaseObject" }, { "type": "CharacterState" }, { "type": "Building" } ] }""");
        Resources.ContentRoot = root;
        GameData.NowStage = stage;
        EnemyTable.GetInstance().Reset();
        // Five waves (or days): the saved clock and wave must be within them.
        for (int i = 0; i < 5; i++)
            EnemyTable.GetInstance().list_EnemyRefreshData.Add(new List<EnemyRefreshData>());
        GameTimeController.GetInstance().LogicTimeFrame = 0;
        // With no entries the item table rejects nothing, which is why the records here may carry
        // sword_3 and bow_2. Once it holds an entry, an item missing from it gets the record
        // refused.
        ItemData.GetInstance().dicItem.Clear();
        Me = TreeScope.AddPlayer(1);
        TreeScope.AddPlayer(2);
        // This position is the hero's birth point, which the area stage test expects to find
        // unchanged.
        Hero = CombatWorld.Unit(CharacterSide.My, 198000, 0, 1);
        CharacterManager.GetInstance().LinePlayerIdToCharacterId(1, Hero.id);
    }

    public readonly Player Me;
    public readonly Character Hero;

    public static int X(int cell) => CommonFunc.BuildBlockIndexToPosition_VInt3(cell).x;

    public void Dispose()
    {
        ItemData.GetInstance().dicItem.Clear();
        EnemyTable.GetInstance().Reset();
        scope.Dispose();
        Directory.Delete(root, true);
    }
}

public sealed class RecorderTests
{
    // Cells of one build row; x = 2000 * column + 1000, z = 201000.
    private const int A = 20100, B = 20102, C = 20104, D = 20106, E = 20108;

    /// <summary>
    /// Nine fields: id, owner, level, technology, x, y, z, kills and type, where type 1 is a
    /// building and 0 a research. Cell 0 stands for work without a place and writes zeros. A
    /// strengthen research names the id of its building's line as owner; other lines have -1.
    /// </summary>
    private static string Line(int id, int owner, int level, string tecId, int cell, int kills, int type) => cell == 0
        ? $"{id},{owner},{level},{tecId},0,0,0,{kills},{type}"
        : $"{id},{owner},{level},{tecId},{RecordWorld.X(cell)},0,201000,{kills},{type}";

    /// <summary>What the round trip saves: every fixed block, two buildings with a strengthen level, two researches.</summary>
    private static readonly string Finished = string.Join(";",
        "123", "45", "", "sword_3", "", "", "", "", "0", "5", "0", "0", "0", "0", "bow_2", "", "", "", "7", "0", "0", "0",
        "120500", "0", "88000", "4", "36123", "",
        Line(0, -1, 1, "tower", A, 0, 1), Line(1, 0, 3, "nengliangjieshou", 0, 0, 0),
        Line(2, -1, 1, "tower2", B, 0, 1), Line(-1, -1, 2, "shenfa", 0, 0, 0), Line(-1, -1, 1, "xibaoxue", 0, 0, 0));

    [Fact]
    public void UnfinishedWorkIsSavedAsFinishedAndOnlyTheLocalPlayersBuildings()
    {
        using var world = new RecordWorld();
        var me = world.Me;
        me.Gold = 123;
        me.Iron = 45;
        Array.Fill(me.arrayItems, "");
        me.arrayItems[1] = "sword_3";
        me.arrayItemContainSkills[1] = 5;
        me.dic_Equip[EquipPositionType.Weapon] = "bow_2";
        me.dic_EquipSkills[EquipPositionType.Weapon] = 7;
        // Repeats are folded into a count at the place of the first one: the block reads
        // apple,2,banana,1.
        me.LogEatItem("apple", 1);
        me.LogEatItem("banana", 1);
        me.LogEatItem("apple", 1);
        world.Hero.baseObject!.SetPosition(new VInt3(120500, 0, 88000), false, true);
        EnemyTable.GetInstance().waveIndex = 4;
        GameTimeController.GetInstance().LogicTimeFrame = 36123;

        // A tower holding its kill-bonus research at level 2 and researching it once more.
        var tower = BuildingScope.Place("tower", 1, A);
        // Two level-ups and the running research give level 3 in the saved line. The count of 3
        // set below goes to the tower's own line, as its kills.
        tower.characterState!.LevelUpStrengthenTechnology("nengliangjieshou");
        tower.characterState.LevelUpStrengthenTechnology("nengliangjieshou");
        tower.characterState.nengliangjieshouCount = 3;
        tower.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "nengliangjieshou");
        // A site becoming a tower, another player's tower, two labs researching.
        BuildingScope.Place<BuildingOnBuild>(BuildingOnBuild.TechnologyId, 1, B).building!.InitBuildOrResearch_Logic(BuildState.Building, true, "tower2");
        BuildingScope.Place("tower", 2, C);
        BuildingScope.Place("lab", 1, D).building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");
        BuildingScope.Place("lab", 1, E).building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "xibaoxue");
        // Labs are counted among the player's technologies too, yet they must appear as building
        // lines and not as research. For shenfa, 1 held plus 1 in progress is saved as 2, while
        // xibaoxue, not held yet, is saved as 1.
        me.AddTechnologyCountOrLevel("lab", 2);
        me.AddTechnologyCountOrLevel("shenfa", 1);

        Assert.True(Recorder.Save(RecordWorld.Key));
        // Ids run on through buildings and strengthen researches, so tower2 is 2 and the labs are
        // 3 and 4. Player 2's tower at C is missing and leaves no gap in the ids.
        string expected = string.Join(";",
            "123", "45", "", "sword_3", "", "", "", "", "0", "5", "0", "0", "0", "0", "bow_2", "", "", "", "7", "0", "0", "0",
            "120500", "0", "88000", "4", "36123", "apple,2,banana,1",
            Line(0, -1, 1, "tower", A, 3, 1), Line(1, 0, 3, "nengliangjieshou", 0, 0, 0),
            Line(2, -1, 1, "tower2", B, 0, 1),
            Line(3, -1, 1, "lab", D, 0, 1), Line(4, -1, 1, "lab", E, 0, 1),
            Line(-1, -1, 2, "shenfa", 0, 0, 0), Line(-1, -1, 1, "xibaoxue", 0, 0, 0));
        Assert.Equal(expected, KeyValueStore.GetString(RecordWorld.Key));
    }

    [Fact]
    public void AnEmptyBagSavesSixEmptyIdsAndSixSkillsAndAStrengthenResearchNotHeldYetIsLevelOne()
    {
        using var world = new RecordWorld();
        Array.Fill(world.Me.arrayItems, "");
        var tower = BuildingScope.Place("tower", 1, A);
        tower.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "nengliangjieshou");

        // Splitting keeps empty blocks, so positions stay fixed: 2 to 13 are the bag and its
        // skills, and the building lines begin at 28.
        var blocks = Recorder.MakeRecord(1)!.Split(';');
        Assert.Equal(["", "", "", "", "", "", "0", "0", "0", "0", "0", "0"], blocks[2..14]);
        Assert.Equal([Line(0, -1, 1, "tower", A, 0, 1), Line(1, 0, 1, "nengliangjieshou", 0, 0, 0)], blocks[28..]);
    }

    /// <summary>
    /// Saving the loaded stage must give the text it was loaded from. A recorded value that the
    /// load drops or counts twice shows up there, even without an assertion of its own.
    /// </summary>
    [Fact]
    public void ALoadedRecordRebuildsTheStageSoItSavesTheSameAgain()
    {
        using var world = new RecordWorld();
        KeyValueStore.SetString(RecordWorld.Key, Finished);

        Assert.True(Recorder.Load(RecordWorld.Key));

        var me = world.Me;
        Assert.Equal((123, 45, "sword_3", 5, "bow_2", 7), (me.Gold, me.Iron, me.arrayItems[1], me.arrayItemContainSkills[1],
            me.GetEquip(EquipPositionType.Weapon), me.GetEquipSkill(EquipPositionType.Weapon)));
        Assert.Equal(new VInt3(120500, 0, 88000), world.Hero.baseObject!.logicPosition);
        Assert.Equal((4, 36123), (EnemyTable.GetInstance().waveIndex, GameTimeController.GetInstance().LogicTimeFrame));
        var buildings = CharacterManager.GetInstance().list_Buildings;
        Assert.Equal(["tower", "tower2"], buildings.Select(b => b.building!.my_technologyId));
        Assert.All(buildings, b => Assert.Equal((CharacterSide.My, (ushort)1), (b.characterSide, b.Belong_PlayerId)));
        Assert.Equal(3, buildings[0].characterState!.GetStrengthenTechnologyLevel("nengliangjieshou"));
        // The upgrade also counts as the tower it replaces.
        Assert.Equal((2, 1, 2, 1), (me.GetTechnologyCountOrLevel("tower"), me.GetTechnologyCountOrLevel("tower2"),
            me.GetTechnologyCountOrLevel("shenfa"), me.GetTechnologyCountOrLevel("xibaoxue")));
        Assert.Equal(Finished, Recorder.MakeRecord(1));
    }

    /// <summary>
    /// Stage 5 ignores the hero's saved position but still takes other parts of the record, such as
    /// the gold.
    /// </summary>
    [Fact]
    public void OnAnAreaStageTheHeroStaysAtItsBirthPoint()
    {
        using var world = new RecordWorld(stage: 5);
        KeyValueStore.SetString(RecordWorld.Key, Finished);
        Assert.True(Recorder.Load(RecordWorld.Key));
        Assert.Equal(new VInt3(198000, 0, 0), world.Hero.baseObject!.logicPosition);
        Assert.Equal(123, world.Me.Gold);
    }

    /// <summary>
    /// The rows after the first spoil Finished. Replace returns the text unchanged when it finds no
    /// match, so a change to Finished must be carried into these patterns, or the record loads and
    /// the row fails. Cutting 12 characters leaves the last line with four fields. With five days
    /// of 12000 frames, clock 60000 is the first beyond the end. Adding 500 to the x of A gives
    /// 201500, still inside the same 2000-wide cell.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "nothing stored", "" },
        { "cut after 27 blocks", string.Join(";", Finished.Split(';')[..27]) },
        { "cut inside a line", Finished[..^12] },
        { "gold not a number", "12a" + Finished[3..] },
        { "a building the stage does not have", Finished.Replace("tower2,", "nope,") },
        { "a building without its template", Finished.Replace("tower2,", "ghost,") },
        { "a research that is a building", Finished.Replace("-1,-1,2,shenfa", "-1,-1,2,lab") },
        { "a strengthen line of no building", Finished.Replace("1,0,3,nengliangjieshou", "1,7,3,nengliangjieshou") },
        { "a level of millions", Finished.Replace("-1,-1,2,shenfa", "-1,-1,2000000,shenfa") },
        { "a line of eight fields", Finished.Replace(",0,0,0,0,0;-1,-1,1,xibaoxue", ",0,0,0,0;-1,-1,1,xibaoxue") },
        { "an odd eaten log", Finished.Replace(";36123;;", ";36123;apple,2,banana;") },
        { "a hero off the map", Finished.Replace(";120500;0;88000;", ";400000;0;88000;") },
        { "a type that is neither", Finished.Replace("tower,201000,0,201000,0,1", "tower,201000,0,201000,0,2") },
        { "a clock near the integer limit", Finished.Replace(";36123;", ";2147483000;") },
        { "a clock past the stage's last day", Finished.Replace(";36123;", ";60000;") },
        { "a hero high above the stage", Finished.Replace(";120500;0;88000;", ";120500;2147483647;88000;") },
        { "a hero far below the stage", Finished.Replace(";120500;0;88000;", ";120500;-2147483648;88000;") },
        { "a hero 400 units up", Finished.Replace(";120500;0;88000;", ";120500;399999;88000;") },
        { "a hero three units under the ground", Finished.Replace(";120500;0;88000;", ";120500;-3000;88000;") },
        { "a building 200 units up", Finished.Replace($"tower2,{RecordWorld.X(B)},0,", $"tower2,{RecordWorld.X(B)},200000,") },
        { "two buildings on one cell", Finished.Replace($"tower2,{RecordWorld.X(B)},", $"tower2,{RecordWorld.X(A) + 500},") },
        { "a wave beyond the table", Finished.Replace(";88000;4;", ";88000;6;") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ARecordThatDoesNotReadWholeChangesNothing(string what, string text)
    {
        using var world = new RecordWorld();
        KeyValueStore.SetString(RecordWorld.Key, text);
        // Taken after the text is stored and compared after the refusal, so a load that applied
        // some blocks before meeting the bad one is caught.
        string before = StateDigest.Take();
        using (Log.Capture(quiet: true))
            Assert.False(Recorder.Load(RecordWorld.Key), what);
        Assert.Equal(before, StateDigest.Take());
        // Refused whole, it is kept aside and no longer offered as a stage to continue.
        Assert.False(Recorder.HasRecord(RecordWorld.Key));
        Assert.Equal(text, KeyValueStore.GetString(Recorder.AsideKeyOf(RecordWorld.Key)));
    }

    /// <summary>
    /// These are the upper limits next to the refused values: 5 * 12000 - 1 = 59999 for the clock,
    /// and wave 5 for a table with entries 0 to 4.
    /// </summary>
    [Fact]
    public void TheLastFrameOfTheLastDayAndTheWaveAfterTheLastStillRead()
    {
        using var world = new RecordWorld();
        KeyValueStore.SetString(RecordWorld.Key, Finished.Replace(";88000;4;36123;", ";88000;5;59999;"));
        Assert.True(Recorder.Load(RecordWorld.Key));
        Assert.Equal((5, 59999), (EnemyTable.GetInstance().waveIndex, GameTimeController.GetInstance().LogicTimeFrame));
    }

    /// <summary>
    /// A little below the ground is accepted and kept as it is, -540 here, while the table of
    /// broken records refuses -3000.
    /// </summary>
    [Fact]
    public void AHeroSinkingWhenSavedIsStillOnTheGround()
    {
        using var world = new RecordWorld();
        KeyValueStore.SetString(RecordWorld.Key, Finished.Replace(";120500;0;88000;", ";120500;-540;88000;"));
        Assert.True(Recorder.Load(RecordWorld.Key));
        Assert.Equal(new VInt3(120500, -540, 88000), world.Hero.baseObject!.logicPosition);
    }

    [Fact]
    public void AnItemTheStagesItemTableDoesNotHoldIsRefused()
    {
        using var world = new RecordWorld();
        // One entry is enough to make the table count, and sword_3 in the bag is not in it.
        ItemData.GetInstance().dicItem["bow_2"] = new ItemTreeBlock();
        KeyValueStore.SetString(RecordWorld.Key, Finished);
        string before = StateDigest.Take();
        using (Log.Capture(quiet: true))
            Assert.False(Recorder.Load(RecordWorld.Key));
        Assert.Equal(before, StateDigest.Take());
        ItemData.GetInstance().dicItem["sword_3"] = new ItemTreeBlock();
        // The refused record was kept aside; put back, it reads now.
        KeyValueStore.SetString(RecordWorld.Key, KeyValueStore.GetString(Recorder.AsideKeyOf(RecordWorld.Key)));
        Assert.True(Recorder.Load(RecordWorld.Key));
    }
}

/// <summary>
/// Works on the start path, where making a hero triggers the load while GameData.isLoadRecord is
/// set, in place of calling Recorder.Load directly.
/// </summary>
public sealed class RecordAtBattleStartTests
{
    // The save is this device's own: of the heroes made at a battle start only the local one takes it.
    [Fact]
    public void AFourPlayerStartLoadsTheRecordOnceIntoTheLocalPlayerOnly()
    {
        using var world = new HeroWorld(players: 4, stage: 1);
        // The table must know shenfa, or the record naming it would be refused whole.
        Technology.GetInstance().Enter(TechnologyTable.Parse([BuildingScope.Row("shenfa", "Technology", (1, "0"))], []));
        // Gold 777, the hero at (150000, 0, 160000), nothing carried, one research.
        var blocks = Enumerable.Repeat("0", Recorder.FixedBlockCount).ToArray();
        foreach (int empty in new[] { 2, 3, 4, 5, 6, 7, 14, 15, 16, 17, 27 })
            blocks[empty] = "";
        (blocks[0], blocks[22], blocks[24]) = ("777", "150000", "160000");
        KeyValueStore.SetString(Recorder.KeyOf(1), string.Join(";", blocks) + ";-1,-1,1,shenfa,0,0,0,0,0");
        GameData.isLoadRecord = true;
        try
        {
            for (ushort id = 1; id <= 4; id++)
                HeroWorld.Hero(id, 100000 + id * 2000, 100000);
        }
        finally
        {
            GameData.isLoadRecord = false;
            Technology.GetInstance().Reset();
        }
        Assert.Equal(1, CombatWorld.Player(1).GetTechnologyCountOrLevel("shenfa"));
        Assert.Equal(777, CombatWorld.Player(1).Gold);
        Assert.Equal(new VInt3(150000, 0, 160000), CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(1)!.baseObject!.logicPosition);
        for (ushort id = 2; id <= 4; id++)
        {
            // Players 2 to 4 keep the start gold and the x they were made at, 104000 for player 2.
            Assert.Equal(GameSetting.GetSetting().startGold, CombatWorld.Player(id).Gold);
            Assert.Equal(0, CombatWorld.Player(id).GetTechnologyCountOrLevel("shenfa"));
            Assert.Equal(100000 + id * 2000, CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(id)!.baseObject!.logicPosition.x);
        }
    }
}
