namespace Korvandel.Tests.economy;

/// <summary>
/// A player who survives the days of a survival stage: by day the hero forages the map for food,
/// gold and iron and raises a camp of towers (a boss stops the clock until it dies, and one hero
/// cannot fell it alone); by night it walks a circuit round the camp, outpacing what chases it
/// into the towers' reach and stepping aside from what comes at it; it eats when hungry or hurt,
/// and buys food at the camp's shop when the forage finds none.
/// </summary>
public sealed class SurvivalBot(VInt3 circuitCentre, int circuitRadius, VInt3 campCentre, int forageNorth, VInt3? gate = null) : IPlaythroughBot
{
    private const int PickUpReach = 2000;
    private const string Apple = "apple";
    // Frames of walking at one item before it counts as out of reach.
    private const int GiveUpFrames = 1500;
    // Gold or iron below this is worth a longer walk.
    private const int Short = 30;
    // The gap in the rock wall, either side of the gate point.
    private const int GateHalfWidth = 20000;
    private const int GateDepth = 12000;
    // Enemies nearer than this push the hero's heading away from them.
    private const int ThreatRange = 9000;
    // The forage walk keeps to items within this distance of the circuit's centre.
    private const int ForageRange = 170000;

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    private readonly BotCamp camp = new(CommonFunc.PositionToBuildBlockIndex(campCentre));
    private readonly List<Character> threats = new();
    private uint chased;
    private int chasedFor;
    private uint unreachable;

    public void Act()
    {
        if (!me.Look() || me.Busy)
            return;
        if (NeedsToEat() && me.Eat())
            return;
        if (BuyFood())
            return;
        // The camp's work waits for a quiet moment: by day, or whenever nothing is near, or
        // nothing close and the hero hungry (a boss stops the clock at night until it dies, so a
        // camp it wrecked, and its shop, are raised again then).
        if (Threats().Count == 0 && (GameTimeController.GetInstance().isSafeDay || Quiet() || me.FoodPercent < 25) && camp.Work(me, mover))
            return;
        var goal = Goal(out var item);
        if (item != null && Near(item.position, PickUpReach))
        {
            InputEventMaker.PickUpItem(item.id);
            return;
        }
        mover.Walk(me, ThroughGate(goal), Threats());
    }

    // A goal across the rock wall (the line of the gate) is walked to through the gate.
    private VInt3 ThroughGate(VInt3 goal)
    {
        if (gate is not { } g || (me.At.z < g.z) == (goal.z < g.z))
            return goal;
        if (Math.Abs(me.At.x - g.x) < GateHalfWidth && Math.Abs(me.At.z - g.z) < GateDepth)
            return goal;
        return me.At.z < g.z ? new VInt3(g.x, 0, g.z - GateDepth / 2) : new VInt3(g.x, 0, g.z + GateDepth / 2);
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

    // No enemy within twice the threat range.
    private bool Quiet() => CommonFunc.GetEnemyCheractersByPositionAndRange(me.At, new VInt(ThreatRange * 2), true).Count == 0;

    // Hungry with nothing to eat: an apple from the camp's shop.
    private bool BuyFood()
    {
        var shop = camp.Shop;
        if (shop == null || me.FoodPercent >= 40 || me.HasFood || !me.BagHasRoom || !me.CanBuy(Apple))
            return false;
        InputEventMaker.Shop(1, shop.id, Apple, false, FreeShopTag.None);
        return true;
    }

    private bool Near(VInt3 p, int reach) =>
        Math.Abs(p.x - me.At.x) < reach && Math.Abs(p.z - me.At.z) < reach;

    // By day, or by night when nothing is near, the item most worth the walk; else the circuit.
    private VInt3 Goal(out Item? item)
    {
        bool day = GameTimeController.GetInstance().isDay;
        int reach = day ? ForageRange : 12000;
        item = BestItem(reach);
        if (item != null && (day || threats.Count == 0))
            return item.position;
        item = null;
        return CircuitPoint();
    }

    // The point a little ahead of the hero on the circuit, going anticlockwise; at night round
    // the camp once it can hold what follows the hero there.
    private VInt3 CircuitPoint()
    {
        bool night = !GameTimeController.GetInstance().isDay && camp.Towers > 1;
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
            if (item == null || item.id == 0 || item.id == unreachable)
                continue;
            int worth = Worth(item.typeId, room, food);
            if (worth == 0 || item.position.z > forageNorth || BotHero.Distance2(item.position, circuitCentre) > (long)reach * reach)
                continue;
            long score = (long)Math.Sqrt(BotHero.Distance2(item.position, me.At)) / worth;
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }
        // An item walked at for long lies beyond something the hero cannot get round: given up.
        if (best != null && best.id == chased && ++chasedFor > GiveUpFrames)
        {
            unreachable = best.id;
            chasedFor = 0;
        }
        else if (best == null || best.id != chased)
        {
            chased = best?.id ?? 0;
            chasedFor = 0;
        }
        return best;
    }

    // How much an item is worth a walk: food most when hungry, gold or iron more when short of
    // it; 0 for what the hero cannot use.
    private int Worth(string id, bool room, int food) => id switch
    {
        "hanbaobao" or "banana" or "apple" when room => food < 70 ? 4 : 2,
        "wudiyaoshui" when room => 2,
        "Gold" => me.Player!.Gold < Short ? 3 : 1,
        "Iron" => me.Player!.Iron < Short ? 3 : 1,
        _ => 0,
    };

    private List<Character> Threats()
    {
        threats.Clear();
        threats.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(me.At, new VInt(ThreatRange), true));
        return threats;
    }
}
