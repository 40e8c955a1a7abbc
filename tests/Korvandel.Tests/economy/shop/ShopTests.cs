/*
 * Exercises the shop from three sides: what a purchase does to a player, how the free item is
 * drawn and refilled, and how an advert unlocks it. The free item moves from NeedSeeAdd to
 * SeeingAdd to CanBuy, and back to NeedSeeAdd once taken, cancelled or reset. StartCountSeeAdd
 * pauses the game clock and CheckSeeAddFrame advances the count one frame per call, so the tests
 * step it by hand. Some tests call the shop directly, others send StateEvent_Shop steps through
 * ItemScope. Tests that draw or look up shop items load a small table with Init first.
 */
using GameEvent;

namespace Korvandel.Tests.economy;

public class ShopTests
{
    private static ShopItemManager Shop => ShopItemManager.GetInstance();

    private static Player P(ushort id) => ItemScope.P(id);

    /// <summary>
    /// Splits comma-separated rows into the cell lists that ShopTable.Parse takes. Cell 0 is the
    /// item id, cell 1 the language id and cell 3 the gold price; in the random rows the last cell
    /// is the draw weight.
    /// </summary>
    private static ShopTable Table(string[] fixedRows, string[] randomRows) =>
        ShopTable.Parse(fixedRows.Select(r => r.Split(',').ToList()).ToList(), randomRows.Select(r => r.Split(',').ToList()).ToList());

    /// <summary>
    /// Weights 1 and 3 give running sums of 1 and 4.
    /// </summary>
    private static readonly string[] Free = ["tiliyao,tiliyao,1,0,0,1", "wangdachui,wangdachui,1,0,0,3"];

    /// <summary>
    /// The resource that was not bought stays at 15, which shows the starting amount of both. A 40
    /// pack adds 40, while an 80 pack adds 82: 15 + 82 = 97.
    /// </summary>
    [Theory]
    [InlineData("Gold-40", 55, 15)]
    [InlineData("Iron-40", 15, 55)]
    [InlineData("Gold-80", 97, 15)]
    [InlineData("Iron-80", 15, 97)]
    public void A_resource_pack_pays_out_at_once_even_with_a_full_bag(string id, int gold, int iron)
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var p = P(1);
        // With no empty slot left, a pack that had to pass through the bag could not pay out.
        Array.Fill(p.arrayItems, "apple");

        Shop.OnBuyItem_Logic(id, p);

        Assert.Equal((gold, iron), (p.Gold, p.Iron));
        Assert.All(p.arrayItems, i => Assert.Equal("apple", i));
    }

    [Fact]
    public void A_bought_item_takes_the_first_empty_slot_a_charm_works_at_once_and_a_full_bag_gets_nothing()
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var p = P(1);
        // Slot 2 is the first empty one in the starting bag. The skill number put there beforehand
        // must survive the item's arrival, because skills belong to the slot.
        p.arrayItemContainSkills[2] = 6;

        Shop.OnBuyItem_Logic(ItemData.Charm, p);
        Assert.Equal((ItemData.Charm, 6), (p.arrayItems[2], p.arrayItemContainSkills[2]));
        // The build speed bonus is present right after the purchase, with no separate use of the
        // charm.
        Assert.Equal(new VFactor(400, 1000).nom, p.globalCharacterStateUp.buildSpeed_up_persent.nom);

        for (int i = 0; i < Player.BagSize; i++)
            p.arrayItems[i] = "apple";
        Shop.OnBuyItem_Logic("tiliyao", p);
        Assert.DoesNotContain("tiliyao", p.arrayItems);
    }

    /// <summary>
    /// Draws 0 and 1 are within the first sum, 1, and take the first row. Draws 2 and 3 pass it but
    /// are within 4. A draw of 9 is beyond the total and still ends on the last row instead of
    /// returning null.
    /// </summary>
    [Theory]
    [InlineData(0, "tiliyao")]
    [InlineData(1, "tiliyao")]
    [InlineData(2, "wangdachui")]
    [InlineData(3, "wangdachui")]
    [InlineData(9, "wangdachui")]
    public void A_free_item_is_taken_when_the_draw_is_at_most_the_running_sum_of_the_weights(int draw, string id)
    {
        using var scope = new ItemScope(stage: 1);
        Shop.Init(Table([], Free));
        Assert.Equal(4, Shop.totalWeight_RandomShopItem);
        Assert.Equal(id, Shop.FreeItemAt(draw)!.itemId);
    }

    [Fact]
    public void An_empty_free_item_table_leaves_the_item_empty_through_a_new_day()
    {
        using var scope = new ItemScope(stage: 1);
        Shop.Init(Table(["apple,apple,9,5,0"], []));

        // A fixed row alone gives nothing to draw from, so the answer is an empty string, not
        // null.
        Assert.Equal("", Shop.GetNowRandomSellItem());
        GlobalEventManager.GetInstance().Call(GlobalEventKey.NewDayCome);
        // The new day still refills the count to 1, although there is no item to sell.
        Assert.Equal(("", 1), (Shop.nowRandomSellItem, Shop.nowRandomSellLeftCount));
        Assert.Null(ItemData.GetInstance().GetItem(ItemData.RandomItemId, false));
    }

    [Fact]
    public void The_first_free_purchase_of_a_day_draws_the_next_item_which_the_new_day_keeps_and_refills()
    {
        using var scope = new ItemScope(stage: 1);
        Shop.Init(Table([], Free));
        // Reading the item draws one if none is set. This first draw does not count as the day's
        // draw, so todayRandomed stays false.
        Assert.NotEqual("", Shop.GetNowRandomSellItem());
        Assert.False(Shop.todayRandomed);
        int bought = 0;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.BuyRandomItem, _ => bought++);

        // Set by hand to skip the advert, since this test is about the purchase alone.
        Shop.state = FreeShopState.CanBuy;
        Shop.OnBuyRandomItem();
        Assert.Equal((0, true, FreeShopState.NeedSeeAdd, 1), (Shop.nowRandomSellLeftCount, Shop.todayRandomed, Shop.state, bought));
        // Stands in for the item drawn at the purchase: the new day keeps it.
        Shop.nowRandomSellItem = "wangdachui";
        // As todayRandomed is true, the new day skips its own draw; it only refills the count and
        // clears the flag for the next purchase.
        GlobalEventManager.GetInstance().Call(GlobalEventKey.NewDayCome);
        Assert.Equal(("wangdachui", 1, false), (Shop.nowRandomSellItem, Shop.nowRandomSellLeftCount, Shop.todayRandomed));
    }

    [Fact]
    public void An_unanswered_advert_unlocks_at_frame_600_and_frees_the_clock_at_900()
    {
        using var scope = new ItemScope(stage: 1);
        var clock = GameTimeController.GetInstance();
        Shop.StartCountSeeAdd(false);
        Assert.Equal((FreeShopState.SeeingAdd, 1, true), (Shop.state, clock.TimePausedCount, Shop.isStartedSeeingAdd));
        // Stops one frame short of the unlock at 600, to pin the exact frame.
        for (int i = 0; i < 599; i++)
            Shop.CheckSeeAddFrame();
        Assert.Equal(FreeShopState.SeeingAdd, Shop.state);
        Shop.CheckSeeAddFrame();
        Assert.Equal(FreeShopState.CanBuy, Shop.state);
        // 600 + 299 = 899: the item is already unlocked, but the clock is still paused and the
        // count still running.
        for (int i = 0; i < 299; i++)
            Shop.CheckSeeAddFrame();
        Assert.Equal((1, true), (clock.TimePausedCount, Shop.isStartedSeeingAdd));
        Shop.CheckSeeAddFrame();
        Assert.Equal((0, false, 0), (clock.TimePausedCount, Shop.isStartedSeeingAdd, Shop.seeAddCount));
    }

    [Fact]
    public void A_reward_unlocks_and_frees_the_clock_at_once_and_an_item_taken_stays_locked_for_the_rest_of_the_count()
    {
        using var scope = new ItemScope(stage: 1);
        var clock = GameTimeController.GetInstance();
        Shop.StartCountSeeAdd(false);
        for (int i = 0; i < 100; i++)
            Shop.CheckSeeAddFrame();
        Shop.SuccSeeAdd();
        Assert.Equal((FreeShopState.CanBuy, 0, false), (Shop.state, clock.TimePausedCount, Shop.isStartedSeeingAdd));

        // A count left to run: the item taken at frame 700 is not offered again at 701.
        Shop.state = FreeShopState.NeedSeeAdd;
        // This count gets no reward call, so it has to unlock by itself at frame 600, before the
        // purchase at 700.
        Shop.StartCountSeeAdd(false);
        for (int i = 0; i < 700; i++)
            Shop.CheckSeeAddFrame();
        Shop.OnBuyRandomItem();
        // 700 + 250 = 950 frames carries the count past its end at 900, so the clock is freed
        // while the item stays locked.
        for (int i = 0; i < 250; i++)
            Shop.CheckSeeAddFrame();
        Assert.Equal((FreeShopState.NeedSeeAdd, 0), (Shop.state, clock.TimePausedCount));
    }

    [Fact]
    public void Cancelling_without_a_count_changes_nothing_and_with_one_locks_the_item_again()
    {
        using var scope = new ItemScope(stage: 1);
        var clock = GameTimeController.GetInstance();
        Shop.state = FreeShopState.CanBuy;
        // Neither call may touch the pause count when no count is running, or it would drop below
        // 0 and upset other pauses.
        Shop.CancelSeeAdd();
        Shop.EndCountSeeAdd();
        Assert.Equal((FreeShopState.CanBuy, 0), (Shop.state, clock.TimePausedCount));

        Shop.state = FreeShopState.NeedSeeAdd;
        Shop.StartCountSeeAdd(false);
        // A second start during a count must not pause again: the single cancel below releases one
        // pause, and a second one would leave the clock stopped.
        Shop.StartCountSeeAdd(false);
        Assert.Equal(1, clock.TimePausedCount);
        Shop.CancelSeeAdd();
        Assert.Equal((FreeShopState.NeedSeeAdd, 0, false), (Shop.state, clock.TimePausedCount, Shop.isStartedSeeingAdd));
    }

    /// <summary>
    /// Builds a shop step from the event pool, ready for ItemScope.Run to execute.
    /// </summary>
    private static StateEvent_Shop Step(ushort player, string item, bool free, FreeShopTag tag)
    {
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_Shop>();
        e.Set(player, 1, 0, item, free, tag);
        return e;
    }

    [Fact]
    public void The_free_item_is_taken_once_per_unlock_and_only_when_paid()
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        ItemScope.Hero(2);
        Shop.Init(Table([], ["tiliyao,tiliyao,1,20,0,1"]));
        P(1).Gold = 5;
        Shop.state = FreeShopState.CanBuy;

        // The price is 20 and the player has 5, so the step is refused without using up the item
        // or its unlock.
        ItemScope.Run(Step(1, "tiliyao", true, FreeShopTag.Buy));
        Assert.Equal((1, FreeShopState.CanBuy, 5), (Shop.nowRandomSellLeftCount, Shop.state, P(1).Gold));

        P(1).Gold = 50;
        P(2).Gold = 50;
        // Both players try in the same run. The first pays 20 and takes the only item, which locks
        // it again, so the second keeps all 50 gold.
        ItemScope.Run(Step(1, "tiliyao", true, FreeShopTag.Buy), Step(2, "tiliyao", true, FreeShopTag.Buy));
        Assert.Equal((0, 30, 50), (Shop.nowRandomSellLeftCount, P(1).Gold, P(2).Gold));
        Assert.Contains("tiliyao", P(1).arrayItems);
        Assert.DoesNotContain("tiliyao", P(2).arrayItems);

        // A reward claimed while no advert runs unlocks nothing.
        ItemScope.Run(Step(2, "tiliyao", true, FreeShopTag.SuccSeeAdd));
        Assert.Equal(FreeShopState.NeedSeeAdd, Shop.state);
        // SeeAdd starts the count first; only then does the reward step have something to unlock.
        ItemScope.Run(Step(2, "tiliyao", true, FreeShopTag.SeeAdd), Step(2, "tiliyao", true, FreeShopTag.SuccSeeAdd));
        Assert.Equal(FreeShopState.CanBuy, Shop.state);
    }

    [Fact]
    public void A_repeated_id_keeps_its_first_row_and_a_battle_end_locks_the_item_again()
    {
        using var scope = new ItemScope(stage: 1);
        var table = Table(["apple,apple,9,5,0", "apple,apple,9,7,0"], ["tiliyao,t1,1,0,0,2", "tiliyao,t2,1,0,0,5"]);
        // Repeated ids are reported for each table instead of making the parse fail.
        Assert.Equal([("cfg_ShopItem", "apple", 3), ("cfg_ShopItemRandom", "tiliyao", 3)], table.repeated);
        Shop.Init(table);
        // The skipped rows leave no trace: gold is 5, not 7, and the total weight is 2, not 2 + 5.
        Assert.Equal((5, "t1", 2), (Shop.GetShopItem("apple", false)!.gold, Shop.GetShopItem("tiliyao", false)!.languageId, Shop.totalWeight_RandomShopItem));
        Assert.Equal(1, Shop.GetShopItem("apple", true)!.weight);

        Shop.state = FreeShopState.CanBuy;
        Shop.Reset();
        Assert.Equal((FreeShopState.NeedSeeAdd, 1, ""), (Shop.state, Shop.nowRandomSellLeftCount, Shop.nowRandomSellItem));
        // Reset drops the loaded table too, so Init has to run again before items can be looked
        // up.
        Assert.Null(Shop.GetShopItem("apple", false));
    }
}
