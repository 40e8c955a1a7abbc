namespace Korvandel.Tests.economy;

/// <summary>
/// A player on a first try: on stage 1 it follows the tutorial's eight taps, then plays plainly.
/// It digs its mines, builds gun towers where the enemies come (a power plant first when
/// the electricity is short), hits back at what stands next to it, eats when hungry or hurt, buys
/// food at a shop, picks up what lies near and repairs what is hurt. No sprinting, no kiting, no
/// strike timing, no stacked purchases: none of the skilled players' tricks.
/// </summary>
public sealed partial class NewcomerBot : IPlaythroughBot
{
    private const string ShopId = "shangdian";
    private const string PlantId = "dianchang";
    private const string GoldMine = "kuangjing1";
    private const string IronMine = "kuangjing3";
    private const string Apple = "apple";
    // Within this of the hero an enemy is hit back.
    private const int HitBackReach = 2500;
    // Items lying this near are worth the walk.
    private const int PickUpNear = 8000;
    private const int PickUpReach = 2000;
    // Standing this near a point counts as there.
    private const int There = 500;

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    private VInt3 home;
    private bool started;
    private bool world;
    private int idleFrames;
    private readonly bool upgrades;

    public NewcomerBot()
        : this(false)
    {
    }

    /// <summary>With upgrades the towers are raised level by level once they stand (a skilled player's builder).</summary>
    internal NewcomerBot(bool upgrades)
    {
        this.upgrades = upgrades;
    }

    /// <summary>How far the tutorial came: its step, 9 once done.</summary>
    public int TutorialStep => GuideManager.GetInstance().Finished ? 9 : GuideManager.GetInstance().Step;

    public void Act()
    {
        if (!Look())
            return;
        if (InTutorial())
        {
            Tutorial();
            return;
        }
        if (me.Busy)
            return;
        if (world && Eat())
            return;
        if (world && HitBack())
            return;
        if (world && (BuyFood() || PickUp()))
            return;
        Spend();
    }

    private bool Look()
    {
        if (!me.Look())
            return false;
        if (!started)
        {
            started = true;
            home = me.At;
            world = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world;
        }
        return true;
    }

    /// <summary>
    /// The builder's turn: repairs, builds (and with upgrades, raises its towers a level), else
    /// digs; digging goes on until something needs doing. False when the hero cannot act.
    /// </summary>
    internal bool Spend()
    {
        if (!Look() || me.Busy)
            return false;
        if (me.Working && !(me.Controller!.isDigging && (WorthStopping() || !DiggingWanted())))
            return true;
        if (Repair() || Build() || Upgrade())
            return true;
        Dig();
        return true;
    }

    // Hungry, or hurt with food in the bag: eat.
    private bool Eat()
    {
        if (!me.HasFood || (me.FoodPercent >= 50 && me.BloodPercent >= 35))
            return false;
        return me.Eat();
    }

    // An enemy next to the hero is struck.
    private bool HitBack()
    {
        var closest = me.NearestEnemy(me.At, HitBackReach, me.At);
        if (closest == null)
            return false;
        me.Fight(closest);
        return true;
    }

    // Little food left in the bag: an apple from the shop, walked to.
    private bool BuyFood()
    {
        var shop = Owned(ShopId);
        if (shop == null || FoodInBag() >= 2 || !me.BagHasRoom || !me.CanBuy(Apple) || !Raised(shop))
            return false;
        if (WalkTo(shop.baseObject!.logicPosition, 3000))
            return true;
        InputEventMaker.Shop(1, shop.id, Apple, false, FreeShopTag.None);
        return true;
    }

    private int FoodInBag() => me.Player!.arrayItems.Count(i => i is "apple" or "banana" or "hanbaobao");

    // Food, gold or iron lying near the hero, by day.
    private bool PickUp()
    {
        if (!GameTimeController.GetInstance().isDay)
            return false;
        Item? best = null;
        long bestD = (long)PickUpNear * PickUpNear;
        foreach (var item in ItemManager.GetInstance().list_Item)
        {
            if (item == null || item.id == 0 || item.isDropByPlayer)
                continue;
            bool food = item.typeId is "apple" or "banana" or "hanbaobao";
            if (!(item.typeId is "Gold" or "Iron" || (food && me.BagHasRoom)))
                continue;
            long d = BotHero.Distance2(item.position, me.At);
            if (d < bestD)
            {
                bestD = d;
                best = item;
            }
        }
        if (best == null)
            return false;
        mover.Take(me, best, PickUpReach);
        return true;
    }

    // A building below half health is repaired, from beside it.
    private bool Repair()
    {
        var c = HurtBuilding();
        if (c == null || me.Player!.Gold < 5)
            return false;
        if (WalkTo(c.baseObject!.logicPosition, 3000))
            return true;
        InputEventMaker.FixBuilding(c.id);
        return true;
    }

    private static Character? HurtBuilding()
    {
        foreach (var c in CharacterManager.GetInstance().list_Buildings)
        {
            if (c.isDead || c.Belong_PlayerId != GameData.MyId || c.building == null || c.characterState == null || !Raised(c))
                continue;
            if (c.building.buildingState == BuildState.None && c.characterState.characterStateBase.blood * 2 < c.characterState.Max_Blood)
                return c;
        }
        return null;
    }

    private bool WorthStopping()
    {
        var next = Next();
        return (next != null && me.CanAfford(next.id)) || UpgradeTarget(out _) != null || (world && FoodInBag() < 2 && Owned(ShopId) is { } shop && Raised(shop) && me.CanBuy(Apple)) || HurtBuilding() != null;
    }

    // Whether the mine dug is the one the next build wants.
    private bool DiggingWanted() => DigTarget()?.id == me.Controller!.diggingCharacterId;

    private Character? DigTarget()
    {
        var want = Next();
        if (want == null && UpgradeTarget(out var up, affordable: false) != null)
            want = Technology.GetInstance().GetTechnology(up!);
        bool ironShort = want != null && me.Player!.Iron < TecValDefine.Price(want.costIron, me.Player) && me.Player.Gold >= TecValDefine.Price(want.costGold, me.Player);
        var mine = Owned(ironShort ? IronMine : GoldMine) ?? Owned(ironShort ? GoldMine : IronMine);
        return mine != null && Raised(mine) ? mine : null;
    }

    // Digs at its own mine of what the next build lacks, walking to it first.
    private void Dig()
    {
        var mine = DigTarget();
        if (mine == null)
        {
            Stand();
            return;
        }
        if (WalkTo(mine.baseObject!.logicPosition, 2500))
            return;
        InputEventMaker.Dig(1, mine.id);
    }

    // Nothing to do: back home.
    private void Stand()
    {
        if (++idleFrames % 20 == 0)
            WalkTo(home, There);
    }

    // One step towards a point while farther than the reach; false once there.
    private bool WalkTo(VInt3 to, int reach)
    {
        if (BotHero.Distance2(me.At, to) <= (long)reach * reach)
            return false;
        mover.Walk(me, to, []);
        return true;
    }

    private static bool Raised(Character c) => c.building?.my_technologyId != BuildingOnBuild.TechnologyId;

    // The player's building of that kind (a site for it counts), or none.
    private static Character? Owned(string technologyId)
    {
        foreach (var c in CharacterManager.GetInstance().list_Buildings)
        {
            if (c.isDead || c.Belong_PlayerId != GameData.MyId || c.building == null)
                continue;
            var b = c.building;
            if (b.my_technologyId == technologyId || (b.my_technologyId == BuildingOnBuild.TechnologyId && b.BuildingOrResearchTechnologyId == technologyId))
                return c;
        }
        return null;
    }
}
