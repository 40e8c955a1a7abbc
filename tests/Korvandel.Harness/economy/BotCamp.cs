namespace Korvandel.Tests.economy;

/// <summary>
/// The survival camp: a power plant, towers and a shop on cells beside two standing points, put
/// up by hand one at a time, the towers upgraded to the third level with what the forage brings,
/// and repaired.
/// </summary>
internal sealed class BotCamp(int centreCell)
{
    private const int Row = 200;
    private static readonly string[] TowerLine = ["4001", "4002", "4003"];

    private const string ShopId = "shangdian";
    private const string GoldPack = "Gold-40";
    private const string IronPack = "Iron-40";
    // A pack costs 50 of the other: bought below this, from at least that.
    private const int ShortOf = 40;
    private const int Plenty = 90;

    // (standing cell, cell built, what): the power plant first, a tower, the shop (food when the
    // forage finds none), then the other towers; every standing point keeps a side open so the
    // hero is never walled in.
    private readonly (int Stand, int Cell, string Id)[] plan =
    [
        (centreCell, centreCell - 1, "dianchang"),
        (centreCell, centreCell + Row, "4001"),
        (centreCell + 3, centreCell + 4, ShopId),
        (centreCell, centreCell - Row, "4001"),
        (centreCell + 3, centreCell + 3 + Row, "4001"),
        (centreCell + 3, centreCell + 3 - Row, "4001"),
    ];

    /// <summary>How many of the camp's towers stand.</summary>
    public int Towers => plan.Count(p => Array.IndexOf(TowerLine, p.Id) >= 0 && Owned(p.Cell) != null);

    /// <summary>The camp's shop once it stands, or none.</summary>
    public Character? Shop
    {
        get
        {
            var shop = Owned(plan.First(p => p.Id == ShopId).Cell);
            return shop?.building?.my_technologyId == ShopId ? shop : null;
        }
    }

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
            // Nothing goes up past a missing shop: the gold is saved for it.
            if (there == null && id == ShopId && !me.CanAfford(id))
                return Exchange(me);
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
        return Exchange(me);
    }

    // Gold and iron are traded at the shop for whichever runs short: the upgrades need both.
    private bool Exchange(BotHero me)
    {
        var shop = Shop;
        if (shop == null)
            return false;
        var p = me.Player!;
        string? pack = p.Iron < ShortOf && p.Gold >= Plenty ? IronPack : p.Gold < ShortOf && p.Iron >= Plenty ? GoldPack : null;
        if (pack == null || !me.CanBuy(pack))
            return false;
        InputEventMaker.Shop(1, shop.id, pack, false, FreeShopTag.None);
        return true;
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
