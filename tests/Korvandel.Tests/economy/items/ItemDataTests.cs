/*
 * Checks what items do to their owner, how bonuses are put into words, and how ItemData reads and
 * draws from its table. Each test that touches a player opens an ItemScope for a stage and, where
 * needed, creates a hero in it; the table tests fill an ItemData of their own instead. Effects are
 * compared as text: state is read before and after the action, and the differing values are
 * matched with an expected string. Tests that alter the shared skill table or the key-value store
 * undo this in a finally block.
 */
using System.Globalization;

namespace Korvandel.Tests.economy;

public class ItemDataTests
{
    private static Player P(ushort id) => ItemScope.P(id);

    // What an item can change on its owner, as "name=value" for what differs from before.
    private static Dictionary<string, string> Look(ushort id)
    {
        // Fixed-point values are shown as numerator/denominator, so a changed denominator is
        // noticed as well as a changed amount.
        var s = ItemScope.State(id);
        var b = s.characterStateBase;
        var p = P(id);
        return new Dictionary<string, string>
        {
            ["blood"] = b.blood.ToString(CultureInfo.InvariantCulture),
            ["food"] = b.food.ToString(CultureInfo.InvariantCulture),
            ["tili"] = b.tili.ToString(CultureInfo.InvariantCulture),
            ["maxBlood"] = s.Max_Blood.ToString(CultureInfo.InvariantCulture),
            ["maxTili"] = s.Max_Tili.ToString(CultureInfo.InvariantCulture),
            ["damage"] = s.Damage.integer.ToString(CultureInfo.InvariantCulture),
            ["damageUp"] = $"{s.characterStateUp.damage_up_fix.nom}/{s.characterStateUp.damage_up_fix.den}",
            ["attackSpeedUp"] = $"{s.characterStateUp.attackSpeed_up_persent.nom}/{s.characterStateUp.attackSpeed_up_persent.den}",
            ["globalDamage"] = p.globalCharacterStateUp.damage_up_persent.i.ToString(CultureInfo.InvariantCulture),
            ["gold"] = p.Gold.ToString(CultureInfo.InvariantCulture),
            ["iron"] = p.Iron.ToString(CultureInfo.InvariantCulture),
            ["clockStill"] = GameTimeController.GetInstance().pauseFrameCount.ToString(CultureInfo.InvariantCulture),
            ["invincible"] = s.characterStateUp.IsWudi ? "yes" : "no",
            ["eaten"] = string.Join('|', p.dic_EatedItemLog.Select(e => $"{e.Key}:{e.Value}")),
        };
    }

    /// <summary>
    /// Lists the new values, not the differences, in the order in which Look adds its entries. The
    /// expected strings depend on that order, so a new entry in Look belongs where its text should
    /// appear.
    /// </summary>
    private static string Changes(Dictionary<string, string> before, Dictionary<string, string> after) =>
        string.Join(' ', after.Where(kv => before[kv.Key] != kv.Value).Select(kv => $"{kv.Key}={kv.Value}"));

    /// <summary>
    /// The same id can act differently by stage: apple heals on stage 1 but adds 10 damage on stage
    /// 2, where 10000/1000 is the fixed-point 10. For hanbaobao_rpg the maximum goes from 200 to
    /// 210, so health is 1 + 10 + 105 = 116. An empty string means that nothing in Look changed.
    /// </summary>
    [Theory]
    [InlineData("apple", 1, "blood=101 food=2400 eaten=apple:1")]
    [InlineData("apple", 2, "damage=20 damageUp=10000/1000 eaten=apple:1")]
    [InlineData("banana", 4, "blood=41 food=6000 eaten=banana:1")]
    [InlineData("banana", 3, "attackSpeedUp=100/1000 eaten=banana:1")]
    [InlineData("hanbaobao", 1, "blood=200 food=12000 eaten=hanbaobao:1")]
    [InlineData("hanbaobao", 2, "globalDamage=10 eaten=hanbaobao:1")]
    [InlineData("apple_rpg", 5, "blood=200 damage=11 eaten=apple_rpg:1")]
    // A higher maximum raises the health by as much, then the half of the new maximum is added.
    [InlineData("hanbaobao_rpg", 5, "blood=116 maxBlood=210 eaten=hanbaobao_rpg:1")]
    [InlineData("banana_rpg", 5, "tili=36 maxTili=110 eaten=banana_rpg:1")]
    [InlineData("tiliyao", 1, "tili=100")]
    [InlineData("wudiyaoshui", 2, "clockStill=600")]
    [InlineData("wudiyaoshui", 1, "invincible=yes")]
    [InlineData("Gold", 1, "gold=40")]
    [InlineData("Iron", 5, "iron=40")]
    [InlineData("kuangshijingyuan", 1, "")]
    public void An_item_does_what_its_id_says_on_its_stage(string id, int stage, string expected)
    {
        using var scope = new ItemScope(stage: stage);
        ItemScope.Hero(1);
        var b = ItemScope.State(1).characterStateBase;
        // Health, food and stamina start almost empty, so that a gain shows and is not swallowed
        // by a maximum. Health stays at 1 to keep the hero alive.
        b.blood = 1;
        b.food = 0;
        b.tili = 0;
        var before = Look(1);

        ItemData.GetInstance().EffectItem(id, P(1), true, true);

        Assert.Equal(expected, Changes(before, Look(1)));
    }

    [Fact]
    public void A_player_whose_hero_is_dead_or_missing_gets_no_effect()
    {
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var b = ItemScope.State(1).characterStateBase;
        b.blood = 1;
        CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(1)!.Dead();
        // Read after the death, so that what dying itself changes is not taken for an effect of
        // the apple.
        var before = Look(1);

        ItemData.GetInstance().EffectItem("apple", P(1), true, true);
        // Player 2 exists but was never given a hero, so even gold, which goes to the player and
        // not to the hero, is not paid out.
        ItemData.GetInstance().EffectItem("Gold", P(2), true, true);

        Assert.Equal("", Changes(before, Look(1)));
        Assert.Equal(15, P(2).Gold);
    }

    /// <summary>
    /// The bonus belongs to having the charm at all and does not add up: two copies still give
    /// 400/1000 build speed and 20000/1000 damage, and it ends only when the last copy leaves the
    /// bag.
    /// </summary>
    [Fact]
    public void The_charm_works_from_its_first_copy_in_the_bag_to_its_last()
    {
        using var scope = new ItemScope(stage: 1);
        var hero = ItemScope.Hero(1);
        var p = P(1);
        var items = ItemManager.GetInstance();
        string Bonus() => $"{p.globalCharacterStateUp.buildSpeed_up_persent.nom}/{p.globalCharacterStateUp.buildSpeed_up_persent.den} " +
                          $"{ItemScope.State(1).characterStateUp.damage_up_fix.nom}/{ItemScope.State(1).characterStateUp.damage_up_fix.den}";
        var at = hero.baseObject!.logicPosition;
        items.AddItemToGround(ItemData.Charm, at, 100, false, 0);
        items.AddItemToGround(ItemData.Charm, at, 100, false, 0);

        // The arguments are the ground item's id and then the player's id. Ids start at 1 in a new
        // scope, so the two charms are 1 and 2.
        items.PickUpItem(1, 1);
        Assert.Equal("400/1000 20000/1000", Bonus());
        items.PickUpItem(2, 1);
        Assert.Equal("400/1000 20000/1000", Bonus());
        // IndexOf looks the slot up again for each drop, because the first drop empties the slot
        // that was found before.
        items.DropItemOnGround(Array.IndexOf(p.arrayItems, ItemData.Charm), 1);
        Assert.Equal("400/1000 20000/1000", Bonus());
        items.DropItemOnGround(Array.IndexOf(p.arrayItems, ItemData.Charm), 1);
        Assert.Equal("0/1000 0/1000", Bonus());
    }

    /// <summary>
    /// Saves in one scope and loads in another. The loaded bonus must be there exactly once:
    /// restoring it and also granting it again for the charm would read 800 and 40000, and dropping
    /// the charm would then leave a remainder.
    /// </summary>
    [Fact]
    public void A_charm_in_a_saved_bag_works_again_after_loading_and_dropping_it_takes_back_only_what_it_gave()
    {
        const string key = "Key_Stage_1";
        string? record;
        // The block disposes the first scope before the second is opened; only the record string
        // passes between them.
        using (new ItemScope(stage: 1))
        {
            var hero = ItemScope.Hero(1);
            ItemManager.GetInstance().AddItemToGround(ItemData.Charm, hero.baseObject!.logicPosition, 100, false, 0);
            Assert.True(ItemManager.GetInstance().PickUpItem(1, 1));
            record = Recorder.MakeRecord(1);
        }
        using var scope = new ItemScope(stage: 1);
        ItemScope.Hero(1);
        var p = P(1);
        string Bonus() => $"{p.globalCharacterStateUp.buildSpeed_up_persent.nom} {ItemScope.State(1).characterStateUp.damage_up_fix.nom}";
        // Shows that the new hero starts without the bonus, so what is read after Load comes from
        // the record.
        Assert.Equal("0 0", Bonus());
        KeyValueStore.SetString(key, record!);
        try
        {
            Assert.True(Recorder.Load(key));
            Assert.Equal("400 20000", Bonus());
            ItemManager.GetInstance().DropItemOnGround(Array.IndexOf(p.arrayItems, ItemData.Charm), 1);
            Assert.Equal("0 0", Bonus());
        }
        finally
        {
            KeyValueStore.DeleteKey(key);
        }
    }

    /// <summary>
    /// Bonuses are kind and value in turn: 6|5000 is 5 damage, taking 10 to 15, and 17|100 is
    /// 100/1000 move speed. In the second row the 17 has no value, so that pair is ignored both
    /// when putting on and when taking off.
    /// </summary>
    [Theory]
    [InlineData("6|5000|17|100", "5000/1000 100/1000 15")]
    [InlineData("6|5000|17", "5000/1000 0/1000 15")]
    public void Equipment_gives_its_complete_pairs_and_takes_exactly_these_back(string bonuses, string worn)
    {
        using var scope = new ItemScope(stage: 1, items: [ItemScope.Row("blade", "Equip")], equips: [$"blade,1,{bonuses}"]);
        ItemScope.Hero(1);
        var p = P(1);
        var up = ItemScope.State(1).characterStateUp;
        string Look() => $"{up.damage_up_fix.nom}/{up.damage_up_fix.den} {up.moveSpeedUpPersent.nom}/{up.moveSpeedUpPersent.den} {ItemScope.State(1).Damage.integer}";
        p.arrayItems[3] = "blade";

        Assert.True(p.Equip(3));
        Assert.Equal(worn, Look());
        Assert.Equal(("blade", ""), (p.GetEquip(EquipPositionType.Weapon), p.arrayItems[3]));

        Assert.True(p.UnEquip(EquipPositionType.Weapon));
        Assert.Equal("0/1000 0/1000 10", Look());
        // The blade came from slot 3 but goes back to slot 2, so a caller must not expect an item
        // to return to the slot it was worn from.
        Assert.Equal("blade", p.arrayItems[2]);
    }

    /// <summary>
    /// Each kind has its own scale. Thousandths in a percentage are divided by ten and cut off, so
    /// 155 reads as 15%; 5999 of kind 6 reads as 5. Kind 5 keeps decimals, 25 giving 0.5/s, and so
    /// does kind 11, 50 giving 1.65%. Kind 10 reads 200 as 120%, not 20%.
    /// </summary>
    [Theory]
    [InlineData(1, 30, "SHENGMINGSHANGXIAN", "30</color>")]
    [InlineData(2, 150, "SHENGMINGSHANGXIAN", "15%</color>")]
    [InlineData(3, 120, "HUIXUE", "2/s</color>")]
    [InlineData(4, 155, "HUIXUE", "15%</color>")]
    [InlineData(5, 25, "TILIHUIFU", "0.5/s</color>")]
    [InlineData(5, 10, "TILIHUIFU", "0.2/s</color>")]
    [InlineData(6, 5999, "SHANGHAI", "5</color>")]
    [InlineData(7, 100, "SHANGHAI", "10%</color>")]
    [InlineData(8, 55, "BAOJI", "5%</color>")]
    [InlineData(9, 2, "GONGJIRENSHU", "2</color>")]
    [InlineData(10, 200, "DUIKONGSHANGHAIBEISHU", "120%</color>")]
    [InlineData(11, 100, "BAOJISHANGHAIJIACHENG", "3.3%</color>")]
    [InlineData(11, 50, "BAOJISHANGHAIJIACHENG", "1.65%</color>")]
    [InlineData(11, 200, "BAOJISHANGHAIJIACHENG", "6.6%</color>")]
    [InlineData(12, 3000, "FANGYU", "3</color>")]
    [InlineData(13, 100, "FANGYU", "10%</color>")]
    [InlineData(14, 100, "WUSHIFANGYU", "10%</color>")]
    [InlineData(15, 300, "GONGJIFANWEI", "300</color>")]
    [InlineData(16, 100, "GONGSU", "100</color>")]
    [InlineData(17, 100, "YIDONGSUDU", "10%</color>")]
    public void A_bonus_reads_as_its_text_and_its_number(int kind, int value, string key, string tail)
    {
        using var scope = new ItemScope(stage: 1);
        // The label is taken from the text table in whatever language is active, so that only the
        // number and its markup are fixed here.
        string expected = LanguageHelper.GetInstance().Get(key, true) + "<color=#42FF68>+" + tail;
        Assert.Equal(expected, ItemData.GetInstance().GetAddStrByEffectId(kind, value));
    }

    [Fact]
    public void A_description_joins_the_bonuses_and_names_the_skill_the_item_carries()
    {
        // The ring's pairs are 1|30, 99|5 and 2|150. Kind 99 has no text and must vanish without
        // leaving an empty part or a doubled comma.
        using var scope = new ItemScope(stage: 1, items: [ItemScope.Row("charmless"), ItemScope.Row("ring", "Equip")], equips: ["ring,2,1|30|99|5|2|150"]);
        var skills = SkillData.GetInstance();
        // The skill table outlives the scope, so the entry replaced here is kept and put back in
        // the finally, or removed if there was none.
        skills.dicSkill.TryGetValue(5, out var shipped);
        skills.dicSkill[5] = new SkillConfig { nameKey = "skill_huoyanjian" };
        try
        {
            var data = ItemData.GetInstance();
            var texts = LanguageHelper.GetInstance();
            string bonus = data.GetAddStrByEffectId(1, 30) + ", " + data.GetAddStrByEffectId(2, 150);
            string skill = texts.Get("FUDAIJINENG", true) + "<color=cyan>" + texts.Get("skill_huoyanjian", true) +
                           "</color><color=#FFD400>(" + texts.Get("com_skill_huoyanjian", true) + ")</color>";
            // The same skill is stored both for bag slot 4 and for the worn position Ring_2, as
            // the description can be asked for either place.
            P(1).arrayItems[4] = "ring";
            P(1).arrayItemContainSkills[4] = 5;
            P(1).dic_EquipSkills[EquipPositionType.Ring_2] = 5;

            Assert.Equal("", data.GetAddStrById("charmless", 1, 0, EquipPositionType.None));
            // Player id 0 names nobody whose bag could be searched, so only the bonuses appear.
            // With player 1 the skill comes from slot 4, or, when the slot is -1, from the worn
            // position; Ring_1 holds none.
            Assert.Equal(bonus, data.GetAddStrById("ring", 0, 4, EquipPositionType.None));
            Assert.Equal(bonus + ", " + skill, data.GetAddStrById("ring", 1, 4, EquipPositionType.None));
            Assert.Equal(bonus + ", " + skill, data.GetAddStrById("ring", 1, -1, EquipPositionType.Ring_2));
            Assert.Equal(bonus, data.GetAddStrById("ring", 1, -1, EquipPositionType.Ring_1));
            // An item that only carries a skill starts with it.
            P(1).arrayItemContainSkills[0] = 5;
            Assert.Equal(skill, data.GetAddStrById("charmless", 1, 0, EquipPositionType.None));
        }
        finally
        {
            if (shipped != null)
                skills.dicSkill[5] = shipped;
            else
                skills.dicSkill.Remove(5);
        }
    }

    /// <summary>
    /// A repeated id replaces the map entry but not the earlier row in the list, so "a" can be
    /// drawn through either of its rows while a lookup by id finds the second.
    /// </summary>
    [Fact]
    public void The_table_keeps_repeated_rows_among_the_candidates_and_the_later_one_in_the_map()
    {
        // The fifth column is the weight and the last the quality; an empty icon column gives
        // "icon_" and the id. An equip row holds the id, the type and the bonuses.
        var table = ItemScope.Table(
            ["a,3,2,Use,2,,1", "b,0,0,Equip,0,icon_x,5", "a,4,0,Pickup,3,,2", "c,0,0,None,-1,,1"],
            ["b,2,1|5|7"]);
        var data = new ItemData();
        data.Enter(table);

        Assert.Equal(["a", "b", "a", "c"], data.listItem.Select(r => r.id));
        Assert.Equal(2, data.listItemRefreshOnGround.Count);
        Assert.Equal((ItemUseType.Pickup, 2, "Prefabs/Items/4", "icon_a"), (data.dicItem["a"].itemUseType, data.dicItem["a"].quality, data.dicItem["a"].templateId, data.dicItem["a"].iconName));
        Assert.Equal((TechnologyType.Item, 0, 0, 1), (data.dicItem["a"].technologyType, data.dicItem["a"].costGold, data.dicItem["a"].buildOrResearchFrameCount, data.dicItem["a"].maxLevel));
        Assert.Equal("icon_x", data.dicItem["b"].iconName);
        // The total is 2 + 0 + 3 - 1 = 4: the negative weight of c is part of the sum, although
        // only the two rows of a are ground candidates.
        Assert.Equal(4, data.totalWeight);
        Assert.Equal(EquipType.Ring, data.GetEquipInfo("b")!.type);
        // The 7 at the end has no value after it and is dropped, which leaves the one complete
        // pair.
        Assert.Equal([1, 5], data.GetEquipInfo("b")!.infoList);
        Assert.Null(data.GetEquipInfo("a"));
    }

    /// <summary>
    /// The weights are 2, 0 and 3. A draw of 1 becomes -1 at a; a draw of 2 becomes exactly 0
    /// there, which is not enough, and goes on to c. A draw of 5 ends at 0 after c and falls back
    /// to the last candidate. With no table loaded the answer is null.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "a")]
    [InlineData(2, "c")]
    [InlineData(4, "c")]
    [InlineData(5, "c")]
    public void A_weight_falls_on_the_first_candidate_that_takes_it_below_zero_else_the_last(int weight, string id)
    {
        var data = new ItemData();
        data.Enter(ItemScope.Table(["a,0,0,Use,2,,1", "b,0,0,Use,0,,1", "c,0,0,Use,3,,1"], []));
        Assert.Equal(id, data.GetItemByWeight(weight)!.id);
        Assert.Null(new ItemData().GetItemByWeight(0));
    }

    [Fact]
    public void The_free_item_stands_for_its_definition_marked_and_a_copy_leaves_the_shared_one_alone()
    {
        using var scope = new ItemScope(stage: 1);
        var shop = ShopItemManager.GetInstance();
        // With a single entry in the random list, "RandomItem" can only stand for tiliyao,
        // whatever the draw.
        shop.Init(ShopTable.Parse([], [["tiliyao", "tiliyao", "1", "0", "0", "1"]]));
        var data = ItemData.GetInstance();

        var copy = data.GetItem("RandomItem", true)!;
        Assert.Equal(("tiliyao", ShopItemType.Random), (copy.id, copy.shopItemType));
        // Checked before the lookup without a copy further down, so it shows what the copying call
        // alone left on the shared definition.
        Assert.Equal(ShopItemType.Normal, data.GetItem("tiliyao", false)!.shopItemType);
        Assert.NotSame(copy, data.GetItem("tiliyao", false));
        Assert.Equal(ShopItemType.Random, data.GetItem("RandomItem", false)!.shopItemType);
        Assert.Null(data.GetItem("nothing", false));
    }
}
