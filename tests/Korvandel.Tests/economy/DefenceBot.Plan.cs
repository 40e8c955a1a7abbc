namespace Korvandel.Tests.economy;

/// <summary>What the defence player does with its gold between fights.</summary>
public sealed partial class DefenceBot
{
    private const string ShopId = "shangdian";
    private const string Apple = "apple";

    private bool Spend()
    {
        int slot = Array.IndexOf(me.Player!.arrayItems, Apple);
        if (slot >= 0)
        {
            InputEventMaker.UseItem((ushort)slot);
            return true;
        }
        var shop = Owned(ShopId);
        if (shop == null)
            return me.CanAfford(ShopId) && BuildNearHome(ShopId);
        if (shop.building?.my_technologyId == BuildingOnBuild.TechnologyId)
            return ContinueAtHome(shop);
        if (me.CanBuy(Apple) && me.BagHasRoom)
        {
            InputEventMaker.Shop(1, shop.id, Apple, false, FreeShopTag.None);
            return true;
        }
        return false;
    }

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

    // Walks home and puts the building up on a free cell beside the hero's, as the build markers offer.
    private bool BuildNearHome(string technologyId)
    {
        if (WalkingHome())
            return true;
        int cell = CommonFunc.PositionToBuildBlockIndex(me.At);
        foreach (int next in (ReadOnlySpan<int>)[cell - 1, cell + 1, cell - 200, cell + 200])
        {
            if (UIWorldControl.GetInstance().IsFree(next))
            {
                InputEventMaker.BuildOrResearch(next, 0, technologyId, BuildState.Building);
                return true;
            }
        }
        return false;
    }

    private bool ContinueAtHome(Character site)
    {
        if (!WalkingHome())
            InputEventMaker.ContinueBuild(site.id);
        return true;
    }

    // A step home while the hero is away from it.
    private bool WalkingHome()
    {
        if (BotHero.Distance2(me.At, home) <= 500L * 500)
            return false;
        mover.Walk(me, home, []);
        return true;
    }
}
