/*
 * Checks the life of items on the ground: laying, random spawning, ageing, picking up, dropping
 * and the loot of defeated enemies. The tests work on the ItemManager singleton, which an
 * ItemScope sets up for one stage; Lay places an item and returns it, and Frame advances the
 * battle by one frame. Ground items live in slots of list_Item, where null marks a free slot,
 * while dic_Items leads from an item's id to its slot. nowItemRefreshCountOnGround counts items
 * that players did not drop, and both the spawn interval and the cap depend on it.
 */
namespace Korvandel.Tests.economy;

public class ItemManagerTests
{
    private static ItemManager Items => ItemManager.GetInstance();

    private static Player P(ushort id) => ItemScope.P(id);

    /// <summary>
    /// The position is the middle of the rectangle: 150000 with a width of 4000 covers 148000 to
    /// 151999. The map block is worked out from that middle.
    /// </summary>
    private static EnemyOrItemCreatePointBlock Rect(int x, int z, int w = 4000, int d = 4000) =>
        new() { position = new VInt3(x, 0, z), size = new VInt2(w, d), BelongMapBlockIndex = CommonFunc.PositionToMapBlockIndex(new VInt3(x, 0, z)) };

    // The ground items of the shipped stage tables, with one spawn rectangle.
    private static void WithRectangle() => Items.Init([Rect(150000, 150000)], shared: false);

    /// <summary>
    /// The frame counter is raised after the check, as the spawner measures its interval in frames;
    /// without raising it, time would stand still for it.
    /// </summary>
    private static void Frame()
    {
        Items.CheckAndRefreshItems_Logic();
        GameLogic.GameLogicFrame++;
    }

    /// <summary>
    /// AddItemToGround returns nothing here, so the new item is found as the one id that was not
    /// there before. Single throws if nothing was laid, so an id without a definition cannot go
    /// through this helper.
    /// </summary>
    private static Item Lay(string id, int x = 100000, int z = 100000, int stay = 5000, bool dropped = false, int skill = 0)
    {
        var before = Items.dic_Items.Keys.ToHashSet();
        Items.AddItemToGround(id, new VInt3(x, 0, z), stay, dropped, skill);
        return Items.GetGroundItem(Items.dic_Items.Keys.Single(k => !before.Contains(k)))!;
    }

    // The pick-up button and the minimap read the battle's own ground items.
    [Fact]
    public void The_HUD_finds_the_items_lying_near_the_hero_and_no_longer_those_picked_up()
    {
        using var scope = new ItemScope(stage: 1);
        WithRectangle();
        var near = Lay("apple", 100000, 100000);
        var nearer = Lay("apple", 100500, 100000);
        Lay("apple", 140000, 100000);
        var hero = new VInt3(100600, 0, 100000);
        // The apples lie 600, 100 and 39400 from the hero, so the third is beyond the reach of
        // 2000 and must not be found even when the others are gone. The answer 0 means no item,
        // which works because ids start at 1.
        Assert.Equal(nearer.id, GroundItems.Nearest(hero, 2000));
        Items.RemoveItemFromGround(nearer.id);
        Assert.Equal(near.id, GroundItems.Nearest(hero, 2000));
        Items.RemoveItemFromGround(near.id);
        Assert.Equal(0u, GroundItems.First(hero, 2000));
    }

    /// <summary>
    /// The wait is five frames for each counted item, so 20 items give 100 frames; with none
    /// counted the item comes in the very first frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    [InlineData(20, 100)]
    public void A_random_item_comes_five_frames_per_counted_item_after_the_last(int counted, int frames)
    {
        using var scope = new ItemScope(stage: 1);
        WithRectangle();
        for (int i = 0; i < counted; i++)
            Lay("apple", stay: 100000);
        // Items players dropped do not count.
        Lay("apple", stay: 100000, dropped: true);

        int ran = 0;
        // The limit of 500 ends the loop if nothing ever spawns, so that the assertion fails
        // instead of the test hanging. The laid apples stay 100000 frames, so none expires and
        // lowers the count meanwhile.
        while (Items.nowItemRefreshCountOnGround == counted && ran < 500)
        {
            Frame();
            ran++;
        }

        Assert.Equal((frames, counted + 1), (ran, Items.nowItemRefreshCountOnGround));
        // No slot has been freed in this test, so the newest item stands in the last used one.
        var laid = Items.list_Item.Where(i => i != null).Last()!;
        Assert.InRange(laid.position.x, 148000, 151999);
        Assert.InRange(laid.position.z, 148000, 151999);
        Assert.InRange(laid.leftFrameCount, 12000, 23999);
    }

    /// <summary>
    /// The cap is 2, and the dropped apple lies there without using up any of it, which is why
    /// three items are on the ground.
    /// </summary>
    [Fact]
    public void The_cap_counts_no_player_drops_and_nothing_spawns_at_it()
    {
        using var scope = new ItemScope(stage: 4);
        WithRectangle();
        Items.maxItemRefreshCountOnGround = 2;
        Lay("apple", stay: 10000);
        var dropped = Lay("apple", stay: 10000, dropped: true);
        Lay("banana", stay: 10000);
        Assert.Equal(2, Items.nowItemRefreshCountOnGround);
        // With two counted items the interval is only ten frames, so 300 frames would bring many
        // spawns if the cap did not hold. All three items stay 10000 frames and cannot expire.
        for (int i = 0; i < 300; i++)
            Frame();
        Assert.Equal(3, Items.list_Item.Count(i => i != null));

        // Taking away an item that was never counted must not lower the count, or the spawner
        // would go over its cap.
        Items.RemoveItemFromGround(dropped.id);
        Assert.Equal(2, Items.nowItemRefreshCountOnGround);
    }

    [Fact]
    public void Items_age_once_a_frame_and_go_at_the_end_of_their_life_but_never_on_a_tower_defence_stage()
    {
        using (var scope = new ItemScope(stage: 1))
        {
            var removed = new List<uint>();
            GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.RemoveGrouneItem, p => removed.Add(p.P_UInt32_1));
            // One frame of life is used up by the first check, so this item goes at once and its
            // id is announced, while the other falls from 2 to 1 and stays.
            var last = Lay("apple", stay: 1);
            var longer = Lay("apple", stay: 2);
            Frame();
            Assert.Null(Items.GetGroundItem(last.id));
            Assert.Equal([last.id], removed);
            Assert.Equal(1, longer.leftFrameCount);
            Assert.Equal(1, Items.nowItemRefreshCountOnGround);
        }
        using (var scope = new ItemScope(stage: 2))
        {
            // On stage 1 an empty ground gets a random item in the first frame. The dropped apple
            // is not counted, so finding it alone after two frames shows that spawning is off here
            // as well as ageing.
            Items.Init([Rect(150000, 150000)], shared: false);
            var kept = Lay("apple", stay: 1, dropped: true);
            Frame();
            Frame();
            Assert.Same(kept, Items.GetGroundItem(kept.id));
            Assert.Equal((1, 1), (kept.leftFrameCount, Items.list_Item.Count(i => i != null)));
        }
    }

    [Fact]
    public void A_carried_skill_goes_into_the_bag_and_comes_back_with_a_drop_of_two_days()
    {
        using var scope = new ItemScope(stage: 1);
        var hero = ItemScope.Hero(1);
        var p = P(1);
        var sword = Lay("sword_3", skill: 7);

        Assert.True(Items.PickUpItem(sword.id, 1));
        Assert.Equal(("sword_3", 7), (p.arrayItems[2], p.arrayItemContainSkills[2]));
        Assert.Null(Items.GetGroundItem(sword.id));

        // The drop takes a bag slot and a player id, unlike PickUpItem, which takes a ground item
        // id first.
        Items.DropItemOnGround(2, 1);
        var back = Items.list_Item.Single(i => i != null)!;
        // Skill 7 comes back as SkillId.huifu, its enum value. The new life is 24000 frames
        // whatever the item had left, and being marked as dropped keeps it out of the spawn count.
        Assert.Equal(("sword_3", SkillId.huifu, true, 24000), (back.typeId, back.hasSkillId, back.isDropByPlayer, back.leftFrameCount));
        Assert.Equal(hero.baseObject!.logicPosition, back.position);
        Assert.Equal(("", 0), (p.arrayItems[2], p.arrayItemContainSkills[2]));
        Assert.Equal(0, Items.nowItemRefreshCountOnGround);
    }

    /// <summary>
    /// A false answer means that nothing entered the bag, not that nothing happened: the gold is
    /// used at once, disappears from the ground and is paid to the player.
    /// </summary>
    [Fact]
    public void A_full_bag_leaves_an_item_on_the_ground_but_a_pick_up_item_still_works()
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var p = P(1);
        for (int i = 0; i < Player.BagSize; i++)
            p.arrayItems[i] = "apple";
        var banana = Lay("banana");
        var gold = Lay("Gold");
        int bags = 0;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.ItemBagChange, _ => bags++);

        Assert.False(Items.PickUpItem(banana.id, 1));
        Assert.Same(banana, Items.GetGroundItem(banana.id));
        Assert.False(Items.PickUpItem(gold.id, 1));
        Assert.Null(Items.GetGroundItem(gold.id));
        Assert.Equal(40, p.Gold);
        // An id without an item answers false and still redraws the bag; another player's pick-up does not.
        Assert.False(Items.PickUpItem(999, 1));
        Items.PickUpItem(banana.id, 2);
        // The three events are the refused banana, the gold and the unknown id 999, all asked for
        // by player 1; the request of player 2 adds none.
        Assert.Equal(3, bags);
    }

    [Fact]
    public void Dead_players_pick_up_nothing_and_nobody_drops_without_a_living_hero()
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var apple = Lay("apple");
        P(2).arrayItems[0] = "apple";
        Items.DropItemOnGround(0, 2); // player 2 has no hero
        Assert.Equal("apple", P(2).arrayItems[0]);

        // From here on player 1 counts as dead: the apple must stay on the ground and the banana
        // in the bag.
        PlayersData.GetInstance().SetDead(1);
        Assert.False(Items.PickUpItem(apple.id, 1));
        Assert.Same(apple, Items.GetGroundItem(apple.id));
        P(1).arrayItems[2] = "banana";
        Items.DropItemOnGround(2, 1);
        Assert.Equal("banana", P(1).arrayItems[2]);
        // The slots just past both ends of the bag; these calls pass if they return without
        // throwing.
        Items.DropItemOnGround(Player.BagSize, 2);
        Items.DropItemOnGround(-1, 2);
    }

    [Fact]
    public void An_item_without_a_definition_is_not_laid_and_a_quality_beyond_the_frames_shows_the_last()
    {
        using var scope = new ItemScope(stage: 1, items: [ItemScope.Row("odd", quality: 9), ItemScope.Row("zero", quality: 0)]);
        // Called directly, since Lay would throw when no item appears. The next item still gets id
        // 1, so the refused one used up no id.
        Items.AddItemToGround("sword_9", new VInt3(100000, 0, 100000), 100, false, 0);
        Assert.Empty(Items.dic_Items);

        var odd = Lay("odd");
        var zero = Lay("zero");
        // There are five quality frames, and the number is held within 1 to 5: quality 9 shows
        // frame 5 and quality 0 shows frame 1.
        Assert.Equal((1u, "UI/UIIcon/QualityFrame5", "UI/UIIcon/icon_odd"), (odd.id, odd.iconQuality!.sprite, odd.icon!.sprite));
        Assert.Equal("UI/UIIcon/QualityFrame1", zero.iconQuality!.sprite);
    }

    [Fact]
    public void Slots_and_ids_come_back_in_order_and_items_are_indexed_by_their_map_block()
    {
        using var scope = new ItemScope(stage: 1);
        var a = Lay("apple", 15000, 25000);
        var b = Lay("apple", 15000, 25000);
        var outside = Lay("apple", -20000, 5000);
        // Blocks are 10000 wide with 40 to a row, so x 15000 and z 25000 fall in column 1 and row
        // 2, index 1 + 2 * 40 = 81.
        Assert.Equal([a, b], Items.block_Items[1 + 2 * 40]);
        // Three items but four slots: the list already holds a free one, which is the slot 3 taken
        // next.
        Assert.Equal(4, Items.list_Item.Count);

        Items.RemoveItemFromGround(a.id);
        Items.RemoveItemFromGround(outside.id);
        // The id of a is already gone; removing it once more must do nothing and leave b in its
        // block.
        Items.RemoveItemFromGround(a.id);
        Assert.Equal([b], Items.block_Items[1 + 2 * 40]);
        var c = Lay("banana");
        var d = Lay("banana");
        // The slot left first is taken first, after the one that was never used.
        Assert.Equal((3, 0), (Items.dic_Items[c.id], Items.dic_Items[d.id]));
        // Slots are used again but ids are not: three items came before, so c gets 4 although two
        // of them are gone.
        Assert.Equal(4u, c.id);
    }

    [Fact]
    public void The_spawner_shares_its_rectangles_when_it_was_set_up_first()
    {
        using var scope = new ItemScope(stage: 1);
        var rects = new List<EnemyOrItemCreatePointBlock> { Rect(50000, 50000) };
        rects[0].addedToFastRefreshPoint = true;
        // Without sharing, the manager builds a list of its own and clears the fast-refresh mark
        // on the blocks passed in; with sharing it keeps the caller's list itself, so later
        // changes to that list reach both.
        Items.Init(rects, shared: false);
        Assert.NotSame(rects, Items.ListRefreshPoint_All);
        Assert.False(rects[0].addedToFastRefreshPoint);
        Items.Init(rects, shared: true);
        Assert.Same(rects, Items.ListRefreshPoint_All);
    }

    /// <summary>
    /// The weights are 3, 1 and 1. A draw of 3 reaches exactly 0 at "a", which is enough here,
    /// unlike in ItemData.GetItemByWeight, where it must fall below. A draw of 4 reaches 0 at
    /// "None", and 6 still has 1 left after "b", giving null.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(3, "a")]
    [InlineData(4, "None")]
    [InlineData(5, "b")]
    [InlineData(6, null)]
    public void A_drop_is_the_first_entry_that_takes_the_draw_to_zero(int draw, string? picked)
    {
        var drops = new List<EnemyDropItem> { new() { itemId = "a", weight = 3 }, new() { itemId = "None", weight = 1 }, new() { itemId = "b", weight = 1 } };
        Assert.Equal(picked, ItemManager.PickDrop(drops, draw));
    }

    [Theory]
    [InlineData("zhijie_ring", true)]
    [InlineData("apple_rpg", false)]
    public void A_drop_with_a_quality_of_its_own_is_laid_as_it_is_and_carries_a_skill_only_when_it_says_so(string id, bool carries)
    {
        using var scope = new ItemScope(stage: 5, items: [ItemScope.Row(id)]);
        var table = EnemyTable.GetInstance();
        var kind = new EnemyAttribute { id = "103", name = "camp", totalWeight = 7 };
        // The only entry carries the whole weight of 7, so the same item is picked for each seed.
        kind.listDropItem.Add(new EnemyDropItem { itemId = id, weight = 7 });
        table.dicEnemyConfig["103"] = kind;
        try
        {
            var dead = ItemScope.Hero(2).myCharacter!;
            for (uint seed = 1; seed <= 20; seed++)
            {
                GameData.g_srand = new SRandom(seed);
                // The same draws on a copy: the pick, then the skill only for a carrier.
                var expected = new SRandom(seed);
                // The order of draws matters for the battle's shared random numbers: first the
                // pick, then a skill from 3 to 12, and that second draw only for an item that
                // carries one.
                expected.Next(7);
                int skill = carries ? expected.Next(10) + 3 : 0;
                Items.AddDropItemsByRPGBlock(new RPGEnemyCreatePointBlock { refreshEnemyId = 103 }, dead);
                var drop = Items.list_Item.Single(i => i != null)!;
                Assert.Equal((id, skill), (drop.typeId, (int)drop.hasSkillId));
                // Both generators must now give the same number, which shows that the drop used no
                // draw more or less than expected.
                Assert.Equal(expected.Next(1000), GameData.g_srand.Next(1000));
                // Clears the ground for the next seed, as Single accepts one item only.
                Items.RemoveItemFromGround(drop.id);
            }
        }
        finally
        {
            table.Reset();
        }
    }

    [Fact]
    public void A_boss_leaves_two_drops_a_unit_apart_and_plain_drops_come_in_five_qualities()
    {
        using var scope = new ItemScope(stage: 5);
        var table = EnemyTable.GetInstance();
        var boss = new EnemyAttribute { id = "106", name = "BOSS", totalWeight = 5 };
        boss.listDropItem.Add(new EnemyDropItem { itemId = "sword", weight = 5 });
        var camp = new EnemyAttribute { id = "101", name = "camp", totalWeight = 4 };
        camp.listDropItem.Add(new EnemyDropItem { itemId = "apple_rpg", weight = 4 });
        table.dicEnemyConfig["106"] = boss;
        table.dicEnemyConfig["101"] = camp;
        try
        {
            var dead = ItemScope.Hero(2).myCharacter!;
            var at = dead.baseObject!.logicPosition;
            Items.AddDropItemsByRPGBlock(new RPGEnemyCreatePointBlock { refreshEnemyId = 106 }, dead);
            var drops = Items.list_Item.Where(i => i != null).ToList();
            // The first drop lies 500 to the right of the dead unit and the second 500 to the
            // left. The camp below leaves a single item.
            Assert.Equal([at.x + 500, at.x - 500], drops.Select(d => d!.position.x));
            Assert.All(drops, d => Assert.Equal((1200, false), (d!.leftFrameCount, d.isDropByPlayer)));

            Items.AddDropItemsByRPGBlock(new RPGEnemyCreatePointBlock { refreshEnemyId = 101 }, dead);
            var food = Items.list_Item.Where(i => i != null).Last()!;
            Assert.Equal(("apple_rpg", (SkillId)0, 3), (food.typeId, food.hasSkillId, Items.nowItemRefreshCountOnGround));
            // No enemy with the id 199 is in the table, so nothing is laid and the count stays at
            // 3.
            Items.AddDropItemsByRPGBlock(new RPGEnemyCreatePointBlock { refreshEnemyId = 199 }, dead);
            Assert.Equal(3, Items.nowItemRefreshCountOnGround);

            // Over many draws: every quality comes, a skill only from quality 2, always from quality 4.
            var seen = new HashSet<int>();
            for (uint seed = 1; seed <= 400; seed++)
            {
                GameData.g_srand = new SRandom(seed);
                Items.AddDropItemsByRPGBlock(new RPGEnemyCreatePointBlock { refreshEnemyId = 106 }, dead);
                // ToList takes a snapshot first, because the loop removes items from the list it
                // reads. The first round also meets the two swords left from above.
                foreach (var d in Items.list_Item.Where(i => i != null && i.typeId.StartsWith("sword_")).ToList())
                {
                    // The quality is the last character of the id, so "sword_4" gives 4; this
                    // works only while qualities have one digit.
                    int q = d!.typeId[^1] - '0';
                    seen.Add(q);
                    int skill = (int)d.hasSkillId;
                    // Quality 1 must have no skill, 4 and 5 must have one from 3 to 12, and 2 and
                    // 3 may have either.
                    Assert.True(q == 1 ? skill == 0 : q >= 4 ? skill is >= 3 and <= 12 : skill is 0 or (>= 3 and <= 12), d.typeId + " " + skill);
                    Items.RemoveItemFromGround(d.id);
                }
            }
            Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        }
        finally
        {
            // The enemy table is shared, so the kinds added here must not remain for other tests.
            table.Reset();
        }
    }
}
