using System.Globalization;
using System.Numerics;

namespace Korvandel.Tests.economy;

/// <summary>
/// A person's first try at a tower-defence stage, knowing only what the start view shows: the hero, the ground
/// round it and the stretch of road on the screen. It looks about before it starts, and before each tap a few
/// seconds go by: where to build (a tower goes beside the road it saw, nearest first), then the Build button, the
/// marker, the entry in the list (read the first time) and OK. It walks at the hero's pace (never sprints), builds
/// the power plant first and then gun towers as the purse allows, and hammers each site to its end. It neither
/// digs, fights, repairs nor upgrades: it has not found out how yet.
/// </summary>
public sealed class FirstTryBot : IPlaythroughBot
{
    private const string PlantId = "dianchang";
    private const int Row = 200;
    // Logic frames of looking about before anything, and before each tap or choice, each with up to a spread more.
    private const int FirstLook = 160;
    private const int FirstLookSpread = 80;
    private const int Tap = 60;
    private const int TapSpread = 40;
    // The taps of one building once its place is chosen: Build, the marker, the entry, OK.
    private const int Taps = 4;
    // Reading an entry's text the first time it is chosen.
    private const int Read = 60;
    private const int ReadSpread = 60;
    // An order not yet answered by hammering after this many frames was not taken.
    private const int OrderWait = 20;
    // A tower goes this far from the road's middle line: beside it, off the road itself.
    private const int BesideMin = 3000;
    private const int BesideMax = 6000;
    // Cells this far round the hero are looked at, whole cells each way.
    private const int Reach = 12;
    // Of the screen's edges this share is not taken in (the HUD's corners, the eye's corner).
    private const float EdgeShare = 0.06f;
    private const int MaxTowers = 8;

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    // How long this person hesitates: its own, apart from the game's chance.
    private readonly Random pace;
    private readonly HashSet<string> read = new();
    private readonly List<string> built = new();
    private List<VInt3>? seen;
    private int homeCell = -1;
    private int wait;
    private int cell = -1;
    private int stand = -1;
    private bool there;
    private string building = "";
    private int orderedAt = -1;
    private int frame;
    private bool hammering;

    public FirstTryBot(int seed)
    {
        pace = new Random(seed);
        wait = FirstLook + pace.Next(FirstLookSpread);
    }

    /// <summary>What stood when: each building's id and the logic frame its site was finished, then how many road points the start view showed.</summary>
    public string Built => string.Join(',', built) + ";seen=" + (seen?.Count ?? 0).ToString(CultureInfo.InvariantCulture);

    public void Act()
    {
        frame++;
        if (!me.Look())
            return;
        if (homeCell < 0)
            homeCell = CommonFunc.PositionToBuildBlockIndex(me.At);
        if (me.Controller!.isBuilding)
        {
            hammering = true;
            orderedAt = -1;
            cell = -1;
            return;
        }
        if (hammering)
        {
            hammering = false;
            built.Add(building + "@" + GameLogic.GameLogicFrame.ToString(CultureInfo.InvariantCulture));
        }
        if (orderedAt >= 0)
        {
            if (frame - orderedAt < OrderWait)
                return;
            // Not taken: choose afresh.
            orderedAt = -1;
            cell = -1;
        }
        if (wait > 0)
        {
            wait--;
            return;
        }
        seen ??= RoadInView();
        if (cell < 0)
        {
            // Where, and what: a few seconds of looking whether or not something comes of it.
            wait = Tap + pace.Next(TapSpread);
            there = false;
            if (!Choose())
                cell = -1;
            return;
        }
        if (!there)
        {
            var at = CommonFunc.BuildBlockIndexToPosition_VInt3(stand);
            if (CommonFunc.PositionToBuildBlockIndex(me.At) != stand || BotHero.Distance2(me.At, at) > 500L * 500)
            {
                mover.Walk(me, at, []);
                return;
            }
            there = true;
            for (int i = 0; i < Taps; i++)
                wait += Tap + pace.Next(TapSpread);
            if (read.Add(building))
                wait += Read + pace.Next(ReadSpread);
            return;
        }
        InputEventMaker.BuildOrResearch(cell, 0, building, BuildState.Building);
        orderedAt = frame;
    }

    // The power plant while none stands, then gun towers as the purse allows; false when nothing is to be built now.
    private bool Choose()
    {
        var p = me.Player!;
        bool plant = p.Electric == 0 && Owned(PlantId) == 0;
        var gun = TowerRoles.Offered(TowerRoles.Gun);
        if (!plant && (gun == null || Owned(gun.id) >= MaxTowers || p.Electric < p.UsingElectric + gun.costElectric))
            return false;
        building = plant ? PlantId : gun!.id;
        if (!me.CanAfford(building))
            return false;
        int here = CommonFunc.PositionToBuildBlockIndex(me.At);
        (cell, stand) = plant ? (MarkerCell(here), here) : TowerCell();
        if (cell >= 0 && stand >= 0)
            return true;
        cell = -1;
        return false;
    }

    // A marker beside the hero's cell, as the build markers show them: right, up, left, down.
    private static int MarkerCell(int here)
    {
        var free = UIWorldControl.GetInstance();
        foreach (int c in (ReadOnlySpan<int>)[here + 1, here + Row, here - 1, here - Row])
        {
            if (c >= 0 && c < Row * Row && free.IsFree(c))
                return c;
        }
        return -1;
    }

    // The free cell beside the seen road nearest the hero, on every other row and column of its start cell so the
    // towers never wall it in, and a free neighbour to stand on while hammering.
    private (int Cell, int Stand) TowerCell()
    {
        var free = UIWorldControl.GetInstance();
        int here = CommonFunc.PositionToBuildBlockIndex(me.At);
        int hx = here % Row, hz = here / Row, ox = homeCell % Row, oz = homeCell / Row;
        (int, int) best = (-1, -1);
        long bestD = long.MaxValue;
        for (int z = hz - Reach; z <= hz + Reach; z++)
        {
            for (int x = hx - Reach; x <= hx + Reach; x++)
            {
                if (x < 1 || z < 1 || x >= Row - 1 || z >= Row - 1 || (x - ox) % 2 != 0 || (z - oz) % 2 != 0)
                    continue;
                int c = x + z * Row;
                var centre = CommonFunc.BuildBlockIndexToPosition_VInt3(c);
                long d = BotHero.Distance2(centre, me.At);
                if (d >= bestD || !BesideSeenRoad(centre) || !free.IsFree(c))
                    continue;
                int s = StandCell(c);
                if (s < 0)
                    continue;
                bestD = d;
                best = (c, s);
            }
        }
        return best;
    }

    private bool BesideSeenRoad(VInt3 at)
    {
        long least = long.MaxValue;
        foreach (var r in seen!)
            least = Math.Min(least, BotHero.Distance2(r, at));
        return least >= (long)BesideMin * BesideMin && least <= (long)BesideMax * BesideMax;
    }

    private static int StandCell(int c)
    {
        var free = UIWorldControl.GetInstance();
        foreach (int s in (ReadOnlySpan<int>)[c + 1, c - 1, c + Row, c - Row])
        {
            if (s >= 0 && s < Row * Row && free.IsFree(s))
                return s;
        }
        return -1;
    }

    // The first road's points, every unit along it, that the battle camera shows on the screen: a person sees the
    // road drawn there and the arrows on it, not where it goes beyond.
    private static List<VInt3> RoadInView()
    {
        var points = new List<VInt3>();
        var camera = Camera.Main;
        var starts = EnemyCreateManager.GetInstance().listRefreshPoint_Fast;
        if (camera == null || starts.Count == 0)
            return points;
        var road = starts[0].listTdPath;
        float w = Application.ScreenWidth, h = Application.ScreenHeight;
        for (int i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i];
            var b = road[i + 1];
            long dx = b.x - a.x, dz = b.z - a.z;
            int steps = (int)(Math.Sqrt(dx * dx + dz * dz) / 1000);
            for (int k = 0; k <= steps; k++)
            {
                var p = steps == 0 ? a : new VInt3(a.x + (int)(dx * k / steps), 0, a.z + (int)(dz * k / steps));
                var s = camera.WorldToScreenPoint(new Vector3(p.x / 1000f, 0, p.z / 1000f));
                if (s.Z > 0 && s.X >= w * EdgeShare && s.X <= w * (1 - EdgeShare) && s.Y >= h * EdgeShare && s.Y <= h * (1 - EdgeShare))
                    points.Add(p);
            }
        }
        return points;
    }

    private static int Owned(string id) =>
        CharacterManager.GetInstance().list_Buildings.Count(c => !c.isDead && c.Belong_PlayerId == GameData.MyId && c.building != null
            && (c.building.my_technologyId == id || (c.building.my_technologyId == BuildingOnBuild.TechnologyId && c.building.BuildingOrResearchTechnologyId == id)));
}
