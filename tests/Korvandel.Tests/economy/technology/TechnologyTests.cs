/*
 * Exercises the Technology service: world counts, the research log, sell values, the values a new
 * building receives, and loading a stage's tables from content files. Most tests open a TreeScope,
 * which resets the shared service and player list, enters the rows it is given, and undoes this on
 * disposal. The load test goes through Init instead, so it sets the stage number itself and cleans
 * up in its own finally block. Service, players and GameData are static state, so each test has to
 * put back what it changes.
 */
using Korvandel.Tests.core.data;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>The tree of a battle: a table entered into the service, players and a registry.</summary>
internal sealed class TreeScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the services
    /// are reset and filled.
    /// </summary>
    public readonly UnitsWorld World = new();
    /// <summary>
    /// Saved by an initialiser, before the constructor writes 1 over it, so that Dispose can
    /// restore the earlier value.
    /// </summary>
    private readonly ushort myId = GameData.MyId;

    public TreeScope(params List<string>[] rows)
    {
        GameData.MyId = 1;
        Technology.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        Technology.GetInstance().Enter(TechnologyTable.Parse(rows.ToList(), []));
    }

    /// <summary>A player counting from 15 gold and 15 iron, whatever the stage's settings start with.</summary>
    public static Player AddPlayer(ushort id)
    {
        var p = PlayersData.GetInstance().AddNewPlayer(id, "");
        p.Gold = 15;
        p.Iron = 15;
        return p;
    }

    /// <summary>
    /// An unknown id yields null in spite of the "!", and the test then fails where it first uses
    /// the record.
    /// </summary>
    public static TechnologyTreeBlock Record(string id) => Technology.GetInstance().GetTechnology(id)!;

    /// <summary>
    /// Undoes the set-up in reverse: services first, then the player id, and the world they ran in
    /// last.
    /// </summary>
    public void Dispose()
    {
        Technology.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        GameData.MyId = myId;
        World.Dispose();
    }
}

public class TechnologyTests
{
    /// <summary>
    /// The id and type come first in the list, so a change to column 0 or 3 passed by the caller
    /// would override them.
    /// </summary>
    private static List<string> Row(string id, string type, params (int, string)[] changes) =>
        TechnologyTableTests.Row([(0, id), (3, type), .. changes]);

    [Fact]
    public void Counts_start_at_zero_and_move_without_a_floor()
    {
        using var scope = new TreeScope(Row("wall", "Building", (30, "3")));
        var tech = Technology.GetInstance();

        // An id without a row has limit 0 instead of raising an error.
        Assert.Equal((0, 3, 0), (tech.GetWorldCount("wall"), tech.GetWorldCountLimit("wall"), tech.GetWorldCountLimit("nope")));
        // AddWorldCount returns the new count and accepts an id without a row: 0 - 1 gives -1.
        Assert.Equal(-1, tech.AddWorldCount("nope", -1));
        Assert.Equal(2, tech.AddWorldCount("wall", 2));
    }

    [Fact]
    public void The_research_log_keeps_one_building_per_player_and_id()
    {
        using var scope = new TreeScope();
        var tech = Technology.GetInstance();

        // Entries are kept by player and id together, so clearing player 1's leaves 41 for player
        // 2. A result of 0 means that no building is researching, whether the entry was cleared or
        // never made.
        tech.SetResearching(1, "shenfa", true, 40);
        tech.SetResearching(2, "shenfa", true, 41);
        tech.SetResearching(1, "shenfa", false, 0);

        Assert.Equal((0u, 41u, 0u), (tech.GetResearchingBuilding(1, "shenfa"), tech.GetResearchingBuilding(2, "shenfa"), tech.GetResearchingBuilding(3, "x")));
    }

    [Fact]
    public void Sell_values_are_gold_for_type_1_and_iron_for_any_other()
    {
        using var scope = new TreeScope(Row("wall", "Building", (26, "15"), (27, "4")));
        var tech = Technology.GetInstance();
        Assert.Equal((15, 4, 4, 0), (tech.GetSellGoldOrIron("wall", 1), tech.GetSellGoldOrIron("wall", 2), tech.GetSellGoldOrIron("wall", 7), tech.GetSellGoldOrIron("nope", 1)));
    }

    [Fact]
    public void A_new_building_receives_its_row_at_full_health()
    {
        // Columns 12, 13, 14 and 22 are maximum health, recovery, damage and maximum harm. Damage
        // 9 is expected as 9000 thousandths; attack speed 20 and range 12000 come from the plain
        // row.
        using var scope = new TreeScope(Row("tower", "Building", (12, "250"), (13, "40"), (14, "9"), (22, "300")));
        var go = UnitsWorld.MakeObject<CharacterState>();
        go.AddComponent<Building>();
        var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, new VInt3(1000, 0, 1000), "", 1, "tower");

        var s = c.characterState!;
        Assert.Equal((250, 250, 40, 9000L, 300, 20, 12000), (s.Max_Blood, s.characterStateBase.blood, s.Blood_Recover.i, s.Damage.nom, s.characterStateBase.maxHarm, s.AttackSpeed, s.AttackRange.i));
    }

    [Fact]
    public void Init_reads_the_stage_tables_and_a_broken_table_enters_nothing()
    {
        using var content = new ContentFixture();
        int stage = GameData.NowStage;
        // The stage number picks the folder, here Data/Stage3, from which Init reads both tables.
        GameData.NowStage = 3;
        try
        {
            var header = string.Join(",", TechnologyTable.Columns);
            content.Write("Data/Stage3/cfg_Technology.csv", header + "\n" + string.Join(",", Row("plant", "Building")) + "\n");
            content.Write("Data/Stage3/cfg_PowerPlant.csv", "id,electricity\nplant,20\n");
            var tech = Technology.GetInstance();
            tech.Init();
            Assert.Equal(("plant", 20), (tech.GetTechnology("plant")!.id, tech.dicElectricPowerAdd["plant"]));

            // Another stage, as the resource cache keeps what it read.
            GameData.NowStage = 4;
            content.Write("Data/Stage4/cfg_Technology.csv", header + "\n" + string.Join(",", Row("plant", "Factory")) + "\n");
            // "Factory" is no technology type, so Init throws at column 3 of the only row.
            var e = Assert.Throws<TableException>(tech.Init);
            Assert.Equal(("plant", 3), (e.RowId, e.Column));
            // Stage 3 also had a "plant", so null shows that the failed load left neither the new
            // row nor the old one.
            Assert.Null(tech.GetTechnology("plant"));
        }
        finally
        {
            // No TreeScope guards this test, so the stage and the services are put back here even
            // when an assertion fails.
            GameData.NowStage = stage;
            Technology.GetInstance().Reset();
            GlobalEventManager.GetInstance().Reset();
        }
    }
}
