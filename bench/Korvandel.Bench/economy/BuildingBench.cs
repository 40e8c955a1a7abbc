/*
 * Builds a small technology table, four rich players and a row of buildings through the game's
 * singletons, then times two things on that world. LogicFrame updates the buildings in list order
 * and then advances the clock; CheckEveryEntry only queries the table's records for player 1. The
 * table and the players are set up before the buildings, because each building names an owner id
 * and the tower record. Cleanup resets the same singletons, since they outlive this object.
 */
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.economy;

/// <summary>
/// The per-frame work of a crowded map: 100 buildings of four players regenerating, a quarter of
/// them repaired and a quarter researching, the game clock, and the build list's requirement test
/// for every entry. None of it may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class BuildingBench
{
    private const int Count = 100;
    private HeadlessHost? host;
    private readonly List<Building> buildings = new();
    private readonly List<TechnologyTreeBlock> entries = new();
    private Player player = null!;

    /// <summary>
    /// Columns are positional, so the order must match what TechnologyTable.Parse reads. Only the
    /// id, frame count, type and maximum blood vary between rows.
    /// </summary>
    private static List<string> Row(string id, string type, int frames, int maxBlood) =>
    [
        id, "4001", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), type, "3", "10", "5", "0", "True", "plant|1|False", "", "",
        maxBlood.ToString(System.Globalization.CultureInfo.InvariantCulture), "30", "8", "2", "20", "50", "1", "1000", "0", "0", "-1", "1000|1000",
        "12000", "0", "15", "6", "40000", "20000", "0",
    ];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        var tech = Technology.GetInstance();
        tech.Reset();
        var rows = new List<List<string>> { Row("plant", "Building", 100, 400), Row("tower", "Building", 600, 1000000) };
        // A million frames keeps research in progress for a long run, so the researching buildings
        // keep doing that work.
        for (int i = 0; i < 20; i++)
            rows.Add(Row("research" + i, "Technology", 1000000, 0));
        tech.Enter(TechnologyTable.Parse(rows, [["plant", "20"]]));
        for (ushort id = 1; id <= 4; id++)
        {
            var p = PlayersData.GetInstance().AddNewPlayer(id, "");
            p.Gold = 999999;
            p.Iron = 999999;
            p.AddTechnologyCountOrLevel("plant", 1);
        }
        player = PlayersData.GetInstance().GetPlayer(1)!;
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("building");
            go.AddComponent<BaseObject>();
            go.AddComponent<CharacterState>();
            var b = go.AddComponent<Building>();
            var at = new VInt3(1000 + i % 100 * 4000, 0, 1000 + i / 100 * 4000);
            var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.Friend, go, at, "", (ushort)(1 + i % 4), "tower");
            // Starting at 1 blood against the tower row's 1000000 leaves a long way to heal, so
            // regeneration and repair still have work while measured.
            c.characterState!.characterStateBase.blood = 1;
            // The remainder also picks the owner: player 2 holds the 25 repaired buildings and
            // player 3 the 25 researching ones. As i runs 2, 6, 10 and so on, i % 20 yields only
            // research2, 6, 10, 14 and 18, each used by five buildings.
            if (i % 4 == 1)
                b.StartFixByPlayer_Logic();
            else if (i % 4 == 2)
                b.InitBuildOrResearch_Logic(BuildState.Researching, false, "research" + (i % 20));
            buildings.Add(b);
        }
        foreach (var (_, record) in tech.dicTechnology)
            entries.Add(record);
        // One unmeasured frame does the first-use work before timing starts.
        LogicFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CharacterManager.GetInstance().Init();
        Technology.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        host?.Dispose();
    }

    /// <summary>Every building's frame and one tick of the clock.</summary>
    [Benchmark]
    public void LogicFrame()
    {
        foreach (var b in buildings)
            b.OnLogicUpdate();
        GameTimeController.GetInstance().AddTimeFrame_Logic();
    }

    /// <summary>The build list asks for each of its 22 entries.</summary>
    [Benchmark]
    public int CheckEveryEntry()
    {
        int allowed = 0;
        foreach (var record in entries)
            allowed += CommonFunc.CheckTechnologyOK(record, player, true, buildings[2].myCharacter!.id);
        return allowed;
    }
}
