/*
 * Checks the buildings with behaviour of their own: mines that pay, the laboratory, the shop
 * badge, the assistant, and the two pooled markers bound to a building. ItemScope supplies the
 * battle and the players. Mines and research advance by logic frames through ItemScope.Frames,
 * while markers and the assistant's introduction advance by engine time through scope.Host.Step,
 * so a test must drive the right clock. Effects are read from gold, iron, animator parameters, or
 * the events that MusicLog records.
 */
namespace Korvandel.Tests.economy;

public class SpecialBuildingTests
{
    private static Player P(ushort id) => ItemScope.P(id);

    // Frames from now to each of the next payments, and what each paid.
    private static List<(int Frame, int Gold, int Iron)> Payments(Player p, int count, int limit = 200)
    {
        // Frame numbers count from this call, not from the previous payment, so a steady mine
        // gives 24 and then 48. If the limit comes first the list is shorter than asked, which is
        // how a test shows that nothing is paid.
        var paid = new List<(int, int, int)>();
        int gold = p.Gold, iron = p.Iron;
        for (int f = 1; f <= limit && paid.Count < count; f++)
        {
            ItemScope.Frames(1);
            if (p.Gold != gold || p.Iron != iron)
            {
                paid.Add((f, p.Gold - gold, p.Iron - iron));
                gold = p.Gold;
                iron = p.Iron;
            }
        }
        return paid;
    }

    /// <summary>
    /// Yield and interval change together: where the yield steps up, at levels 2 and 5, the
    /// interval goes back to 31 frames. Compare both numbers before changing either.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 24)]
    [InlineData(1, 1, 19)]
    [InlineData(2, 2, 31)]
    [InlineData(3, 2, 24)]
    [InlineData(4, 2, 19)]
    [InlineData(5, 3, 31)]
    public void A_dug_mine_pays_by_its_deep_mining_level(int level, int yield, int every)
    {
        using var scope = new ItemScope(stage: 1);
        var mine = ItemScope.Build("11", 1, "kuangjing1").building as BuildingKuangjing;
        mine!.UpdateDataByShendukaicai_Logic(level);
        mine.StartDig_Logic();

        // The second payment at twice the interval shows that the count restarts from zero after
        // each payment.
        Assert.Equal([(every, yield, 0), (2 * every, yield, 0)], Payments(P(1), 2));
    }

    [Fact]
    public void A_self_digging_mine_pays_faster_while_dug_and_a_mine_of_every_other_tag_pays_iron()
    {
        using var scope = new ItemScope(stage: 1);
        var mine = (BuildingKuangjing)ItemScope.Build("14", 1, "kuangjing4").building!;
        // With the tag All this mine pays iron, and it does so undug every 61 frames. Digging
        // shortens that to 31.
        mine.mineTag = MineTag.All;
        Assert.Equal([(61, 0, 1)], Payments(P(1), 1));
        mine.StartDig_Logic();
        Assert.Equal([(31, 0, 1)], Payments(P(1), 1));
        mine.CancelDig_Logic();

        // The second mine belongs to player 2 because the first still pays player 1 by itself and
        // would blur the result. This kind pays only while dug, so 100 frames bring nothing.
        var idle = (BuildingKuangjing)ItemScope.Build("11", 2, "kuangjing1", cell: 20104).building!;
        Assert.Empty(Payments(P(2), 1, limit: 100));
        Assert.False(idle.isDigging);
    }

    [Fact]
    public void A_mine_at_work_on_a_research_pays_nothing_and_keeps_its_count()
    {
        using var scope = new ItemScope(stage: 1);
        Technology.GetInstance().Enter(TechnologyTable.Parse([TechnologyTableTests.Row([(0, "shendukaicai"), (3, "Technology"), (2, "40"), (8, "False")])], []));
        var mine = (BuildingKuangjing)ItemScope.Build("11", 1, "kuangjing1").building!;
        mine.StartDig_Logic();
        ItemScope.Frames(10);
        mine.InitBuildOrResearch_Logic(BuildState.Researching, false, "shendukaicai");
        // The research lasts 40 frames, so it is still running after 20. The mine's count stays at
        // the 10 reached before it began.
        ItemScope.Frames(20);
        Assert.Equal((15, 10), (P(1).Gold, mine.addFrame));
        mine.CancelBuildOrResearch_Logic();
        // At level 0 a payment takes 24 frames. Ten were counted before the research, so 24 - 10 =
        // 14 remain.
        Assert.Equal([(14, 1, 0)], Payments(P(1), 1));
    }

    [Fact]
    public void The_laboratory_works_while_it_researches()
    {
        using var scope = new ItemScope(stage: 1);
        Technology.GetInstance().Enter(TechnologyTable.Parse([TechnologyTableTests.Row([(0, "shenfa"), (3, "Technology"), (2, "3")])], []));
        var lab = (BuildingLaborary)ItemScope.Build("31", 1, "shiyanshi").building!;
        var animator = lab.animator!;
        Assert.Same(lab.buildingModel!.GetComponent<Animator>(), animator);

        lab.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");
        Assert.Equal(1, animator.GetInteger(BuildingLaborary.StateParameter));
        lab.CancelBuildOrResearch_Logic();
        Assert.Equal(0, animator.GetInteger(BuildingLaborary.StateParameter));
        // Both ways out of research must return the animator to 0: the cancel above, and here the
        // finish after three frames, which also grants the level.
        lab.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");
        ItemScope.Frames(4);
        Assert.Equal((0, 1), (animator.GetInteger(BuildingLaborary.StateParameter), P(1).GetTechnologyCountOrLevel("shenfa")));
    }

    [Fact]
    public void The_shop_shows_its_badge_while_the_free_item_can_be_taken()
    {
        using var scope = new ItemScope(stage: 1);
        var manager = ShopItemManager.GetInstance();
        manager.Init(ShopTable.Parse([], [["tiliyao", "tiliyao", "1", "0", "0", "1"]]));
        // Where no advert can be watched the free item is not offered: no badge.
        Assert.False(((BuildingShop)ItemScope.Build("41", 1, "shangdian", cell: 20104).building!).FreeIcon!.ActiveSelf);
        Sdk.Adverts = new ScriptedAdvertSdk();
        var shop = (BuildingShop)ItemScope.Build("41", 1, "shangdian").building!;
        var badge = shop.FreeIcon!;
        Assert.True(badge.ActiveSelf);

        // The purchase is made through the manager, not the shop, so the badge has to follow the
        // manager's state. The new day's event then brings it back without rebuilding the shop.
        manager.state = FreeShopState.CanBuy;
        manager.OnBuyRandomItem();
        Assert.False(badge.ActiveSelf);
        GlobalEventManager.GetInstance().Call(GlobalEventKey.NewDayCome);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_box_fails_at_once_when_its_building_goes_and_lingers_after_a_finished_upgrade()
    {
        using var scope = new ItemScope(stage: 1);
        var creator = ObjectCreator.GetInstance();
        var tower = ItemScope.Build("4001", 1, "4001");
        var obj = creator.Create(BuildingShengji.TemplatePath)!;
        var box = obj.GetComponent<BuildingShengji>()!;
        Assert.False(box.Bind(null));
        Assert.True(box.Bind(tower));
        var state = box.shengjiBox!.GetComponent<Animator>()!;

        CharacterManager.GetInstance().RemoveCharacter(tower.id, 0);
        // Ten steps make 0.2 seconds, and the box has not yet noticed that its building is gone.
        // It lets go within the next two steps, by 0.24 seconds.
        scope.Host.Step(10, 0.02f);
        Assert.Equal((BuildingShengji.Bound, 0), (box.state, state.GetInteger(BuildingShengji.StateParameter)));
        scope.Host.Step(2, 0.02f);
        Assert.Equal((BuildingShengji.Free, 1, 0u), (box.state, state.GetInteger(BuildingShengji.StateParameter), box.bindedCharacterId));
        // Getting the same object back shows that the box returned itself to the creator's pool.
        // This call also takes it out again, which is why it can be bound below.
        Assert.Same(obj, creator.Create(BuildingShengji.TemplatePath));

        var other = ItemScope.Build("4001", 1, "4001", cell: 20104);
        Assert.True(box.Bind(other));
        // A finished upgrade drops the building at once but keeps the box busy. After 1.2 seconds
        // the third sound has played and the box is still Finishing; by 4.2 seconds it is free and
        // back in the pool.
        box.ShengjiFinish();
        Assert.Equal((BuildingShengji.Finishing, null), (box.state, box.bindedCharacter));
        scope.Host.Step(60, 0.02f);
        Assert.True(box.audio3Played);
        Assert.Equal(BuildingShengji.Finishing, box.state);
        scope.Host.Step(150, 0.02f);
        Assert.Equal(BuildingShengji.Free, box.state);
        Assert.Same(obj, creator.Create(BuildingShengji.TemplatePath));
    }

    [Fact]
    public void An_auto_build_marker_lets_go_once_its_site_is_gone()
    {
        using var scope = new ItemScope(stage: 1);
        var creator = ObjectCreator.GetInstance();
        var site = ItemScope.Build("100", 1, BuildingOnBuild.TechnologyId);
        var obj = creator.Create(BuildAuto.TemplatePath)!;
        var marker = obj.GetComponent<BuildAuto>()!;
        // An id with no character behind it is refused, and the marker can still be bound
        // afterwards.
        Assert.False(marker.Bind(9999));
        Assert.True(marker.Bind(site.id));

        scope.Host.Step(20, 0.02f);
        Assert.True(marker.inited);
        CharacterManager.GetInstance().RemoveCharacter(site.id, 0);
        // The marker drops its site within 0.22 seconds, clears the id to 0 and goes back to the
        // pool.
        scope.Host.Step(11, 0.02f);
        Assert.Equal((false, 0u), (marker.inited, marker.bindedCharacterId));
        Assert.Same(obj, creator.Create(BuildAuto.TemplatePath));
    }

    /// <summary>
    /// Records the two music events in the order they are raised. Both handlers are bound under
    /// this object, so one UnBind removes them; without it the shared event manager would keep
    /// calling them in later tests.
    /// </summary>
    private sealed class MusicLog : IDisposable
    {
        public readonly List<string> Raised = new();

        public MusicLog()
        {
            var bus = GlobalEventManager.GetInstance();
            bus.Bind(this, GlobalEventKey.MusicChangeBySpecial, p => Raised.Add("music " + p.P_String_1));
            bus.Bind(this, GlobalEventKey.GaiyaRemoveWhenNotPrepareFinish, _ => Raised.Add("removed"));
        }

        public void Dispose() => GlobalEventManager.GetInstance().UnBind(this);
    }

    [Fact]
    public void The_local_assistant_introduces_itself_and_an_interrupted_introduction_gives_the_music_back()
    {
        using var scope = new ItemScope(stage: 1);
        using var log = new MusicLog();
        var gaiya = (Building_Gaiya)ItemScope.Build("61", 1, Building_Gaiya.TechnologyId).building!;
        Assert.Equal(["music Gaiya"], log.Raised);
        // The event parameter is shared, so it is read before another event can overwrite it. The
        // special music is asked for the length of the clip plus 10 seconds.
        Assert.Equal(GlobalEventManager.GetInstance().eventParam.P_Float, gaiya.gaiyaClip!.Length + 10f, 3);
        // The introduction is still playing after 17 seconds and is over by 18.
        scope.Host.Step(170, 0.1f);
        Assert.True(gaiya.par!.IsPlaying);
        Assert.False(gaiya.prepareFinished);
        scope.Host.Step(10, 0.1f);
        Assert.True(gaiya.prepareFinished);

        var second = ItemScope.Build("61", 1, Building_Gaiya.TechnologyId, cell: 20104);
        scope.Host.Step(20, 0.1f);
        // The second assistant goes after 2 seconds, in the middle of its introduction, and that
        // raises "removed". The first had finished and adds no such entry.
        CharacterManager.GetInstance().RemoveCharacter(second.id, 0);
        scope.Host.Step(2, 0.1f);
        Assert.Equal(["music Gaiya", "music Gaiya", "removed"], log.Raised);
    }

    [Fact]
    public void An_assistant_of_a_player_with_two_already_or_of_another_player_leaves_the_music_alone()
    {
        using var scope = new ItemScope(stage: 1);
        using var log = new MusicLog();
        // The count is set before building, so this assistant is one too many for the music. It
        // still plays its introduction, while that of player 2 does not play at all.
        P(1).AddTechnologyCountOrLevel(Building_Gaiya.TechnologyId, 2);
        var third = ItemScope.Build("61", 1, Building_Gaiya.TechnologyId);
        var gaiya = (Building_Gaiya)third.building!;
        Assert.True(gaiya.par!.IsPlaying);
        var theirs = ItemScope.Build("61", 2, Building_Gaiya.TechnologyId, cell: 20104);
        Assert.False(((Building_Gaiya)theirs.building!).par!.IsPlaying);

        GlobalEventManager.GetInstance().eventParam.P_Bool_1 = false;
        GlobalEventManager.GetInstance().Call(GlobalEventKey.TimeHandle);
        scope.Host.Step(30, 0.1f);
        CharacterManager.GetInstance().RemoveCharacter(third.id, 0);
        CharacterManager.GetInstance().RemoveCharacter(theirs.id, 0);
        scope.Host.Step(2, 0.1f);
        Assert.Empty(log.Raised);
        // The introduction was unfinished when the building went, so the empty log does not come
        // from an introduction that had already ended.
        Assert.False(gaiya.prepareFinished);
    }

    /// <summary>
    /// Both Chinese variants share the plain line name, while Japanese gets the one with the "en_"
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData(LanguageTyoe.Chinese, "dub_gaiya04")]
    [InlineData(LanguageTyoe.Chinese_Traditional, "dub_gaiya04")]
    [InlineData(LanguageTyoe.Japanese, "en_dub_gaiya04")]
    public void The_assistant_speaks_in_the_voice_of_the_language(LanguageTyoe language, string line)
    {
        Assert.Equal(line, Building_Gaiya.VoiceLine("04", language));
    }
}
