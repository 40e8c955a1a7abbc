/*
 * Checks how queued state events change gold, iron, the free-item offer and the bag. A test opens
 * a Battle with the players it needs, sets up shop or item entries directly on the singletons, and
 * builds events from the pool with the small helpers. Battle.Run queues them and parses once,
 * after which the test reads the players and the shop back. All of that state is static, so a
 * Battle must be disposed before another test relies on it.
 */
using GameEvent;

namespace Korvandel.Tests.core.events;

public class EconomyStateEventTests
{
    /// <summary>
    /// Holds one test's shared state: the event scope plus a player list and a shop that are reset
    /// on entry and again on exit.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        /// <summary>
        /// As a field initialiser this runs before the constructor body, so the queues are already
        /// empty and the local player is set when players are added.
        /// </summary>
        private readonly EventTestScope scope = new();

        public Battle(params (ushort Id, int Gold, int Iron)[] players)
        {
            PlayersData.GetInstance().Reset();
            ShopItemManager.GetInstance().Reset();
            foreach (var (id, gold, iron) in players)
            {
                var p = PlayersData.GetInstance().AddNewPlayer(id, null);
                p.Gold = gold;
                p.Iron = iron;
            }
        }

        public static Player P(ushort id) => PlayersData.GetInstance().GetPlayer(id)!;

        /// <summary>
        /// Queues the events in argument order and parses them in a single pass, so later events
        /// see what earlier ones in the same call changed. Use two calls when a test must look at
        /// the state in between.
        /// </summary>
        public static void Run(params StateEventBase[] events)
        {
            var states = StateEventManager.GetInstance();
            foreach (var e in events)
                states.Add(e);
            states.ParseStateEvent();
        }

        public void Dispose()
        {
            PlayersData.GetInstance().Reset();
            ShopItemManager.GetInstance().Reset();
            scope.Dispose();
        }
    }

    /// <summary>
    /// Takes the giver followed by three receiver and amount pairs. Tests fill an unused pair with
    /// zeros.
    /// </summary>
    private static StateEvent_Traid Traid(ushort giver, ushort r1, ushort c1, ushort r2, ushort c2, ushort r3, ushort c3)
    {
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_Traid>();
        e.Set(giver, r1, c1, r2, c2, r3, c3);
        return e;
    }

    private static StateEvent_Shop Shop(ushort player, string item, bool isFree, FreeShopTag step, ushort tag = 1)
    {
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_Shop>();
        e.Set(player, tag, 0, item, isFree, step);
        return e;
    }

    /// <summary>
    /// The amounts are paid out in order from what the giver could cover. Holding 20 with shares of
    /// 10 and 20, the giver pays 20, the first receiver gets 10 and the second the remaining 10.
    /// Holding 5, the first gets 5 and the second nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 20, 70, 10, 20)]
    [InlineData(30, 10, 20, 0, 10, 20)]
    [InlineData(20, 10, 20, 0, 10, 10)] // pays only what it holds; receivers in order get what was paid
    [InlineData(5, 10, 20, 0, 5, 0)]
    [InlineData(0, 10, 20, 0, 0, 0)]
    public void A_gift_hands_out_no_more_than_the_giver_paid(int held, ushort c1, ushort c2, int giverAfter, int got1, int got2)
    {
        using var battle = new Battle((1, held, 0), (2, 0, 0), (3, 0, 0));

        Battle.Run(Traid(1, 2, c1, 3, c2, 0, 0));

        Assert.Equal((giverAfter, got1, got2), (Battle.P(1).Gold, Battle.P(2).Gold, Battle.P(3).Gold));
    }

    [Fact]
    public void A_share_for_a_dead_or_missing_receiver_is_paid_and_lost()
    {
        using var battle = new Battle((1, 100, 0), (2, 0, 0), (3, 0, 0));
        PlayersData.GetInstance().SetDead(2);

        // The charge is the full 10 + 20 + 30 = 60, leaving 40. Player 2 is dead and player 9 does
        // not exist, so their 30 reaches nobody, and player 3's share is not raised to make up for
        // it.
        Battle.Run(Traid(1, 2, 10, 9, 20, 3, 30));

        Assert.Equal((40, 0, 30), (Battle.P(1).Gold, Battle.P(2).Gold, Battle.P(3).Gold));
    }

    /// <summary>
    /// Both prices must be covered before either is taken, so a shortage of one currency leaves the
    /// other untouched as well.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 0, 0)] // exactly affordable: leaves nothing
    [InlineData(49, 20, 49, 20)] // a gold short: nothing happens
    [InlineData(50, 19, 50, 19)] // an iron short: nothing happens
    public void A_purchase_is_charged_only_when_affordable(int gold, int iron, int goldAfter, int ironAfter)
    {
        using var battle = new Battle((1, gold, iron));
        ShopItemManager.GetInstance().dic_ShopItems["bow"] = new ShopItem { itemId = "bow", gold = 50, iron = 20 };

        Battle.Run(Shop(1, "bow", false, FreeShopTag.None));

        Assert.Equal((goldAfter, ironAfter), (Battle.P(1).Gold, Battle.P(1).Iron));
    }

    [Fact]
    public void Unknown_entries_and_other_tags_buy_nothing()
    {
        using var battle = new Battle((1, 100, 100));
        ShopItemManager.GetInstance().dic_ShopItems["bow"] = new ShopItem { itemId = "bow", gold = 50 };

        // The first event names an entry the shop lacks; the second names a real one that the
        // player could afford, but under tag 2 instead of the helper's default 1.
        Battle.Run(Shop(1, "nope", false, FreeShopTag.None), Shop(1, "bow", false, FreeShopTag.None, tag: 2));

        Assert.Equal(100, Battle.P(1).Gold);
    }

    [Fact]
    public void The_free_item_goes_to_one_taker_only_once_unlocked()
    {
        using var battle = new Battle((1, 100, 0), (2, 100, 0));
        var shop = ShopItemManager.GetInstance();
        shop.dic_ShopItems_Random["gem"] = new ShopItem { itemId = "gem", gold = 10 };

        // Taking it before it is unlocked does nothing.
        Battle.Run(Shop(1, "gem", true, FreeShopTag.Buy));
        Assert.Equal(100, Battle.P(1).Gold);

        // The state is set directly, which skips the advert steps and tests the purchase alone.
        shop.state = FreeShopState.CanBuy;
        // Both requests are parsed in one pass. Player 1 pays 10 and takes the single item, which
        // closes the offer, so player 2 finds it locked again and keeps all 100.
        Battle.Run(Shop(1, "gem", true, FreeShopTag.Buy), Shop(2, "gem", true, FreeShopTag.Buy));

        Assert.Equal((90, 100), (Battle.P(1).Gold, Battle.P(2).Gold));
        Assert.Equal(0, shop.nowRandomSellLeftCount);
        Assert.Equal(FreeShopState.NeedSeeAdd, shop.state);
    }

    [Fact]
    public void An_unpaid_free_item_stays_on_offer()
    {
        using var battle = new Battle((1, 5, 0));
        var shop = ShopItemManager.GetInstance();
        shop.dic_ShopItems_Random["gem"] = new ShopItem { itemId = "gem", gold = 10 };
        shop.state = FreeShopState.CanBuy;

        Battle.Run(Shop(1, "gem", true, FreeShopTag.Buy));

        // With 5 gold against a price of 10 the purchase fails as a whole: the count stays at 1
        // and the offer stays open for a later try.
        Assert.Equal((5, 1, FreeShopState.CanBuy), (Battle.P(1).Gold, shop.nowRandomSellLeftCount, shop.state));
    }

    [Theory]
    [InlineData(FreeShopState.NeedSeeAdd, FreeShopState.NeedSeeAdd)]
    [InlineData(FreeShopState.SeeingAdd, FreeShopState.CanBuy)]
    public void A_watched_advert_unlocks_the_free_item_only_while_one_runs(FreeShopState before, FreeShopState after)
    {
        using var battle = new Battle((2, 0, 0));
        var shop = ShopItemManager.GetInstance();
        shop.state = before;

        Battle.Run(Shop(2, "", true, FreeShopTag.SuccSeeAdd));

        Assert.Equal(after, shop.state);
    }

    [Fact]
    public void A_reward_after_the_unlock_still_ends_the_count_and_frees_the_clock()
    {
        using var battle = new Battle((2, 0, 0));
        var shop = ShopItemManager.GetInstance();
        var clock = GameTimeController.GetInstance();
        Battle.Run(Shop(2, "", true, FreeShopTag.SeeAdd));
        // Enough frame checks for the offer to unlock by itself before any reward arrives. The
        // unlock alone leaves the advert flag set and the clock paused once, as the next assertion
        // shows.
        for (int i = 0; i < 650; i++)
            shop.CheckSeeAddFrame();
        Assert.Equal((FreeShopState.CanBuy, true, 1), (shop.state, shop.isStartedSeeingAdd, clock.TimePausedCount));

        Battle.Run(Shop(2, "", true, FreeShopTag.SuccSeeAdd));

        // The late reward cannot change the state any further, but it must still clear the flag,
        // zero the counter and release the one pause, or the clock would stay stopped.
        Assert.Equal((FreeShopState.CanBuy, false, 0, 0), (shop.state, shop.isStartedSeeingAdd, shop.seeAddCount, clock.TimePausedCount));
        var tip = UIManager.GetInstance().GetLayer("UITips");
        Assert.Equal(LanguageHelper.GetInstance().Get("YOUCANBUYFREEITEM", true), tip?.GetComponent<UITips>()?.text?.content);
    }

    [Fact]
    public void Asking_for_the_advert_starts_it_once()
    {
        using var battle = new Battle((2, 0, 0));
        var shop = ShopItemManager.GetInstance();

        Battle.Run(Shop(2, "", true, FreeShopTag.SeeAdd), Shop(2, "", true, FreeShopTag.SeeAdd));
        Assert.Equal(FreeShopState.SeeingAdd, shop.state);

        // Stopping the advert without a reward returns the offer to its locked state, not to
        // CanBuy.
        Battle.Run(Shop(2, "", true, FreeShopTag.StopSeeAdd));
        Assert.Equal(FreeShopState.NeedSeeAdd, shop.state);
    }

    private static StateEvent_UseItem Use(ushort player, ushort bagIndex)
    {
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_UseItem>();
        e.Set(player, bagIndex);
        return e;
    }

    [Fact]
    public void Using_a_bag_slot_uses_up_or_wears_its_item_by_its_use_type()
    {
        using var battle = new Battle((1, 0, 0));
        var items = ItemData.GetInstance();
        items.dicItem["potion"] = new ItemTreeBlock { id = "potion", itemUseType = ItemUseType.Use };
        items.dicItem["sword"] = new ItemTreeBlock { id = "sword", itemUseType = ItemUseType.Equip };
        items.dicItem["charm"] = new ItemTreeBlock { id = "charm", itemUseType = ItemUseType.BagEffect };
        // Equipping needs this second entry besides the item itself, since it is what gives the
        // sword its Weapon type and so its slot.
        items.dicEquipStateAddInfo["sword"] = new EquipInfo { id = "sword", type = EquipType.Weapon };
        // This is the player's own array, not a copy, so the assertion below sees what the events
        // did to it.
        var bag = Battle.P(1).arrayItems;
        (bag[0], bag[1], bag[2], bag[3]) = ("potion", "sword", "charm", "unknown");
        try
        {
            // Slots 0 to 3 cover each use type and an id without an entry. Slot 4 is empty, slot 9
            // lies beyond the six slots and player 7 does not exist; those three must pass without
            // effect.
            Battle.Run(Use(1, 0), Use(1, 1), Use(1, 2), Use(1, 3), Use(1, 4), Use(1, 9), Use(7, 0));

            // The potion is used up and the sword moves to the weapon slot, so both leave the bag.
            // The charm works from within the bag and stays, as does the unknown item.
            Assert.Equal(new[] { "", "", "charm", "unknown", "", "" }, bag);
            Assert.Equal("sword", Battle.P(1).GetEquip(EquipPositionType.Weapon));
        }
        finally
        {
            items.dicItem.Clear();
            items.dicEquipStateAddInfo.Clear();
        }
    }
}
