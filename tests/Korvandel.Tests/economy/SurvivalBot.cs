namespace Korvandel.Tests.economy;

/// <summary>
/// A player who survives the days of a survival stage: by day the hero forages the map for food,
/// gold and iron and raises a camp of towers (a boss stops the clock until it dies, and one hero
/// cannot fell it alone); by night it walks a circuit round the camp, outpacing what chases it
/// into the towers' reach and stepping aside from what comes at it; it eats when hungry or hurt.
/// </summary>
public sealed class SurvivalBot(VInt3 circuitCentre, int circuitRadius, VInt3 campCentre) : IPlaythroughBot
{
    private readonly BotCamp camp = new(CommonFunc.PositionToBuildBlockIndex(campCentre));
    private const int PickUpReach = 2000;
    // Enemies nearer than this push the hero's heading away from them.
    private const int ThreatRange = 9000;
    // The forage walk keeps to items within this distance of the circuit's centre.
    private const int ForageRange = 170000;

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    private readonly List<Character> threats = new();

    public void Act()
    {
        if (!me.Look() || me.Busy)
            return;
        if (NeedsToEat() && me.Eat())
            return;
        if (Threats().Count == 0 && GameTimeController.GetInstance().isSafeDay && camp.Work(me, mover))
            return;
        var goal = Goal(out var item);
        if (item != null && Near(item.position, PickUpReach))
        {
            InputEventMaker.PickUpItem(item.id);
            return;
        }
        mover.Walk(me, goal, Threats());
    }

    private bool NeedsToEat()
    {
        if (me.BloodPercent < 40)
            return true;
        var bag = me.Player!.arrayItems;
        // A burger waits for a nearly empty stomach; the smaller food goes first.
        if (Array.IndexOf(bag, "apple") >= 0 || Array.IndexOf(bag, "banana") >= 0)
            return me.FoodPercent < 50;
        return me.FoodPercent < 15;
    }

    private bool Near(VInt3 p, int reach) =>
        Math.Abs(p.x - me.At.x) < reach && Math.Abs(p.z - me.At.z) < reach;

    // By day, or by night when nothing is near, the nearest item worth having; else the circuit.
    private VInt3 Goal(out Item? item)
    {
        item = null;
        bool day = GameTimeController.GetInstance().isDay;
        int reach = day ? ForageRange : 12000;
        item = BestItem(reach);
        if (item != null && (day || threats.Count == 0))
            return item.position;
        item = null;
        return CircuitPoint();
    }

    // The point a little ahead of the hero on the circuit, going anticlockwise; at night round the camp.
    private VInt3 CircuitPoint()
    {
        bool night = !GameTimeController.GetInstance().isDay && camp.Towers > 0;
        int radius = night ? 7000 : circuitRadius;
        var centre = night ? campCentre : circuitCentre;
        double ax = me.At.x - centre.x, az = me.At.z - centre.z;
        double angle = Math.Atan2(az, ax) + 0.35;
        return new VInt3(centre.x + (int)(Math.Cos(angle) * radius), 0, centre.z + (int)(Math.Sin(angle) * radius));
    }

    private Item? BestItem(int reach)
    {
        Item? best = null;
        long bestScore = long.MaxValue;
        bool room = me.BagHasRoom;
        int food = me.FoodPercent;
        foreach (var item in ItemManager.GetInstance().list_Item)
        {
            if (item == null || item.id == 0)
                continue;
            int worth = Worth(item.typeId, room, food);
            if (worth == 0 || BotHero.Distance2(item.position, circuitCentre) > (long)reach * reach)
                continue;
            long score = (long)Math.Sqrt(BotHero.Distance2(item.position, me.At)) / worth;
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }
        return best;
    }

    // How much an item is worth a walk: food most when hungry; 0 for what the hero cannot use.
    private static int Worth(string id, bool room, int food) => id switch
    {
        "hanbaobao" or "banana" or "apple" when room => food < 70 ? 4 : 2,
        "wudiyaoshui" when room => 2,
        "Gold" or "Iron" => 1,
        _ => 0,
    };

    private List<Character> Threats()
    {
        threats.Clear();
        threats.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(me.At, new VInt(ThreatRange), true));
        return threats;
    }
}

/// <summary>
/// The hero's feet: heads for a goal, turned away from the enemies that are near, and steps round
/// what it walks into.
/// </summary>
internal sealed class Mover
{
    private VInt3 last;
    private int stuck;
    private int sidestep;
    private double sideSign = 1;

    public void Walk(BotHero me, VInt3 goal, List<Character> threats)
    {
        var at = me.At;
        double gx = goal.x - at.x, gz = goal.z - at.z;
        double gl = Math.Sqrt(gx * gx + gz * gz);
        if (gl < 300 && threats.Count == 0)
            return;
        double dx = gl > 0 ? gx / gl : 0, dz = gl > 0 ? gz / gl : 0;
        foreach (var t in threats)
        {
            var p = t.baseObject!.logicPosition;
            double ex = at.x - p.x, ez = at.z - p.z;
            double d = Math.Max(500, Math.Sqrt(ex * ex + ez * ez));
            // Nearer enemies push harder; at 3 units one outweighs the goal.
            double push = 3000.0 * 3000.0 / (d * d);
            dx += ex / d * push;
            dz += ez / d * push;
        }
        // Walked into something: go along it for a while.
        long moved = BotHero.Distance2(at, last);
        last = at;
        if (moved < 100L * 100)
            stuck++;
        else
            stuck = 0;
        if (stuck > 3)
        {
            sidestep = 30;
            sideSign = -sideSign;
            stuck = 0;
        }
        if (sidestep > 0)
        {
            sidestep--;
            (dx, dz) = (dx * 0.3 - dz * sideSign, dz * 0.3 + dx * sideSign);
        }
        double l = Math.Sqrt(dx * dx + dz * dz);
        if (l < 1e-6)
            return;
        var dir = new VInt2((int)(dx / l * 1000), (int)(dz / l * 1000));
        InputEventMaker.Move(dir);
    }
}

/// <summary>
/// The survival camp: a power plant and towers on cells beside two standing points, put up by
/// hand one at a time, upgraded to the third level with what the forage brings, and repaired.
/// </summary>
internal sealed class BotCamp(int centreCell)
{
    private const int Row = 200;
    private static readonly string[] TowerLine = ["4001", "4002", "4003"];

    // (standing cell, cell built, what): the power plant first, then the towers; every standing
    // point keeps a side open so the hero is never walled in.
    private readonly (int Stand, int Cell, string Id)[] plan =
    [
        (centreCell, centreCell - 1, "dianchang"),
        (centreCell, centreCell + Row, "4001"),
        (centreCell, centreCell - Row, "4001"),
        (centreCell + 3, centreCell + 3 + Row, "4001"),
        (centreCell + 3, centreCell + 3 - Row, "4001"),
    ];

    /// <summary>How many of the camp's towers stand.</summary>
    public int Towers => plan.Count(p => p.Id != "dianchang" && Owned(p.Cell) != null);

    private static Character? Owned(int cell)
    {
        var there = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);
        return there != null && !there.isDead && there.Belong_PlayerId == GameData.MyId ? there : null;
    }

    /// <summary>Does the camp's next piece of work; false when there is nothing to do or afford now.</summary>
    public bool Work(BotHero me, Mover mover)
    {
        if (me.Working)
            return true;
        foreach (var (stand, cell, id) in plan)
        {
            var there = Owned(cell);
            bool site = there?.building?.my_technologyId == BuildingOnBuild.TechnologyId;
            if (there != null && !site)
            {
                if (Improve(me, there))
                    return true;
                continue;
            }
            if (there == null && (!me.CanAfford(id) || !UIWorldControl.GetInstance().IsFree(cell)))
                continue;
            var at = CommonFunc.BuildBlockIndexToPosition_VInt3(stand);
            if (BotHero.Distance2(me.At, at) > 400L * 400)
            {
                mover.Walk(me, at, []);
                return true;
            }
            // A site left unfinished is taken up again.
            if (there != null)
                InputEventMaker.ContinueBuild(there.id);
            else
                InputEventMaker.BuildOrResearch(cell, 0, id, BuildState.Building);
            return true;
        }
        return false;
    }

    // A finished tower goes a level up; a hurt building is repaired.
    private static bool Improve(BotHero me, Character there)
    {
        var b = there.building;
        if (b == null || b.buildingState != BuildState.None)
            return false;
        int level = Array.IndexOf(TowerLine, b.my_technologyId);
        if (level >= 0 && level + 1 < TowerLine.Length && me.CanAfford(TowerLine[level + 1], there.id))
        {
            InputEventMaker.BuildOrResearch(CommonFunc.PositionToBuildBlockIndex(there.baseObject!.logicPosition), there.id, TowerLine[level + 1], BuildState.Building);
            return true;
        }
        var state = there.characterState;
        if (state != null && state.characterStateBase.blood * 10 < state.Max_Blood * 6 && me.Player!.Gold > 20 && me.Player.Iron > 20)
        {
            InputEventMaker.FixBuilding(there.id);
            return true;
        }
        return false;
    }
}
