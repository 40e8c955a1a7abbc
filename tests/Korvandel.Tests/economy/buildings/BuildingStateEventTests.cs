/*
 * Runs player orders for buildings through the state event queue and checks what they do to gold,
 * iron, counts, the map and the hero. An order is made by Order or On, queued and parsed by Run,
 * and the work then advances by Frames until it finishes. Two counts matter: the player's own,
 * which rises when work finishes, and the world count, which a site or a player's research takes
 * as soon as it is ordered. The constructor lays a small technology table over the shipped
 * templates, and Dispose resets the shared updater and event bus and puts the content root back.
 */
using GameEvent;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>The building orders and finishes, on the shipped building templates.</summary>
public sealed class BuildingStateEventTests : IDisposable
{
    private const int Cell = 20100;
    private readonly BuildingScope scope;
    private readonly string root = Resources.ContentRoot;
    private readonly List<(GlobalEventKey, uint)> raised = new();

    private static List<string> Row(string id, string type, params (int, string)[] changes) => BuildingScope.Row(id, type, changes);

    /// <summary>
    /// Columns used by the sums below: 1 is the template, 2 the frames of work, 5 and 6 the gold
    /// and iron cost, 10 what the building offers, 11 the building it is upgraded from, 26 and 27
    /// the gold and iron a sale is reckoned from. Column 30 limits shenfa to one on the map, and
    /// False in column 8 marks sharp as a research kept by its building.
    /// </summary>
    public BuildingStateEventTests()
    {
        scope = new BuildingScope(
            Row("tower", "Building", (1, "4001"), (2, "3"), (5, "100"), (6, "55"), (10, "tower2|sharp"), (26, "15"), (27, "0")),
            Row("tower2", "Building", (1, "4002"), (2, "2"), (5, "40"), (6, "20"), (11, "tower"), (12, "300"), (26, "25"), (27, "4")),
            Row("shenfa", "Technology", (2, "2"), (5, "100"), (6, "55"), (30, "1")),
            Row("sharp", "Technology", (2, "2"), (4, "3"), (5, "10"), (6, "0"), (8, "False")),
            Row("gemtower", "Building", (1, "4001"), (2, "3"), (9, "gem|1|True")),
            Row("silo", "Building", (1, "71"), (2, "1")),
            Row("xiaoguanjia", "Technology"),
            Row("gaiya", "Building", (1, "61")),
            Row("slowtower", "Building", (1, "4001"), (2, "20")),
            Row("xibaofushexue", "Technology"));
        Resources.ContentRoot = Resources.DefaultRoot;
        LogicFrameUpdater.GetInstance().Reset();
        TreeScope.AddPlayer(1);
        TreeScope.AddPlayer(2);
        foreach (var key in new[] { GlobalEventKey.BuildFinish, GlobalEventKey.ResearchFinish })
        {
            var k = key;
            GlobalEventManager.GetInstance().Bind(this, k, p => raised.Add((k, p.P_UInt32_1)));
        }
    }

    public void Dispose()
    {
        LogicFrameUpdater.GetInstance().Reset();
        GlobalEventManager.GetInstance().Reset();
        Resources.ContentRoot = root;
        scope.Dispose();
    }

    private static Player P(ushort id) => PlayersData.GetInstance().GetPlayer(id)!;

    private static int World(string id) => Technology.GetInstance().GetWorldCount(id);

    /// <summary>
    /// Building 0 asks for a new site on the cell. With a building id the same event is an upgrade
    /// of that building or a research in it.
    /// </summary>
    private static StateEvent_BuildOrResearch Order(ushort player, string id, BuildState state, uint building = 0, int cell = Cell)
    {
        var e = BuildingScope.Event<StateEvent_BuildOrResearch>();
        e.Set(id, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), player, building, state);
        return e;
    }

    private static T On<T>(ushort player, uint building) where T : StateEvent_CharacterOrder, new()
    {
        var e = BuildingScope.Event<T>();
        e.Set(player, building);
        return e;
    }

    /// <summary>
    /// The events are queued first and parsed in one pass, so several orders in one call meet as
    /// orders of the same frame. Separate calls are parsed one after the other.
    /// </summary>
    private static void Run(params StateEventBase[] events)
    {
        foreach (var e in events)
            StateEventManager.GetInstance().Add(e);
        StateEventManager.GetInstance().ParseStateEvent();
    }

    private static Character? Site(int cell = Cell) => CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);

    // A finished building of player 1, as a finished construction leaves it.
    private static Character Tower(ushort owner = 1, int cell = Cell)
    {
        // Registering skips the order, so nothing is charged and no frames are needed. It does not
        // raise the owner's count, which has to be added by hand for a later sale or upgrade to
        // lower.
        var c = BuildingEvents.Register("Prefabs/LoadBuilding/4001", CommonFunc.BuildBlockIndexToPosition_VInt3(cell), owner, "tower")!;
        BuildingEvents.FillHealth(c);
        P(owner).AddTechnologyCountOrLevel("tower", 1);
        return c;
    }

    /// <summary>
    /// Events queued by the update are parsed in the same round, so a finish takes effect in the
    /// frame that completes the work. Removed characters are recycled after that, and the frame
    /// number moves on last.
    /// </summary>
    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            LogicFrameUpdater.GetInstance().UpdateLogic();
            StateEventManager.GetInstance().ParseStateEvent();
            CharacterManager.GetInstance().RecycleCachedCharacter();
            GameLogic.GameLogicFrame++;
        }
    }

    [Fact]
    public void A_site_is_put_up_charged_counted_and_built_by_hand_into_its_building()
    {
        P(1).Gold = 150;
        P(1).Iron = 60;
        // The cost is taken as the order is parsed: 150 - 100 = 50 gold and 60 - 55 = 5 iron. The
        // world count is 1 from here on and must not rise again at the finish, while the player's
        // own count comes with the finished building.
        Run(Order(1, "tower", BuildState.Building));

        var site = Site()!;
        Assert.IsType<BuildingOnBuild>(site.building);
        Assert.Equal(("buildingOnBuild", 50, 5, 1), (site.building.my_technologyId, P(1).Gold, P(1).Iron, World("tower")));
        Assert.True(site.building.isBuildingByPlayer);

        Frames(3);

        var built = Site()!;
        // The finished tower is a new character with a new id, so code that holds the site's id
        // must look the building up again.
        Assert.NotEqual(site.id, built.id);
        Assert.Equal(("tower", 1, 1), (built.building!.my_technologyId, P(1).GetTechnologyCountOrLevel("tower"), World("tower")));
        Assert.Equal(200, HeroWorld.Health(built));
        Assert.Contains((GlobalEventKey.BuildFinish, 1u), raised);
        Assert.Null(CharacterManager.GetInstance().GetCharacter(site.id));
    }

    [Fact]
    public void A_site_left_by_the_hero_waits_and_with_the_assistant_builds_by_itself()
    {
        Run(Order(1, "tower", BuildState.Building));
        var site = Site()!;
        // Breaking off stops the frame count but keeps the site. It is still at 0 after five
        // frames, so the three frames after the continue order are the whole work.
        Run(On<StateEvent_BreakBuild>(1, site.id));
        Frames(5);
        Assert.Same(site, Site());
        Assert.Equal(0, site.building!.count_BuildorResearchingFrame);

        Run(On<StateEvent_ContinueBuild>(1, site.id));
        Frames(3);
        Assert.Equal("tower", Site()!.building!.my_technologyId);

        P(2).AddTechnologyCountOrLevel("gaiya", 1);
        Run(Order(2, "tower", BuildState.Building, cell: Cell + 2));
        Assert.False(Site(Cell + 2)!.building!.isBuildingByPlayer);
        Frames(3);
        Assert.Equal("tower", Site(Cell + 2)!.building!.my_technologyId);
    }

    [Fact]
    public void A_site_stops_its_dust_without_the_hero_and_once_the_owner_has_the_assistant_builds_on_without_it()
    {
        // slowtower needs 20 frames, so the 9 counted here leave it unfinished and the same site
        // can be watched throughout. The count reads 2, stays 2 while broken off, then goes to 3,
        // 4 and 9.
        var hero = HeroWorld.Hero(1, 40000, 40000);
        var markers = UIWorldState.GetInstance().Dic_AutoBuild;
        Run(Order(1, "slowtower", BuildState.Building));
        var site = Site()!;
        var work = (BuildingOnBuild)site.building!;
        Frames(2);
        Assert.True(hero.isBuilding);
        Assert.Equal((2, true), (work.count_BuildorResearchingFrame, work.buildOrResearchParticle!.IsPlaying));

        Run(On<StateEvent_BreakBuild>(1, site.id));
        Frames(3);
        Assert.Equal((2, false), (work.count_BuildorResearchingFrame, work.buildOrResearchParticle.IsPlaying));

        Run(On<StateEvent_ContinueBuild>(1, site.id));
        Frames(1);
        Assert.Equal((3, true), (work.count_BuildorResearchingFrame, hero.isBuilding));

        // The assistant arrives mid-build: its marker goes up once and the hero is let go.
        P(1).AddTechnologyCountOrLevel("gaiya", 1);
        Frames(1);
        Assert.Equal((4, false, true), (work.count_BuildorResearchingFrame, hero.isBuilding, work.gaiyaBinded));
        Assert.Equal([site.id], markers.Keys);
        Frames(5);
        Assert.Equal((9, false, true), (work.count_BuildorResearchingFrame, hero.isBuilding, work.buildOrResearchParticle.IsPlaying));
        Assert.Equal([site.id], markers.Keys);
    }

    [Fact]
    public void Two_sites_on_one_cell_both_stand_and_cancelling_one_refunds_it_and_leaves_the_other()
    {
        P(1).Gold = 500;
        P(1).Iron = 500;
        // Both orders take effect although they name the same cell: 500 - 2 * 100 = 300 gold and
        // 500 - 2 * 55 = 390 iron. The cell lookup gives the later site, so the earlier one is
        // taken from the list.
        Run(Order(1, "tower", BuildState.Building), Order(1, "tower", BuildState.Building));
        var second = Site()!;
        var first = CharacterManager.GetInstance().list_Buildings[0];
        Assert.NotSame(first, second);
        Assert.Equal((300, 390, 2), (P(1).Gold, P(1).Iron, World("tower")));

        Run(On<StateEvent_CancelBuildOrResearch>(1, first.id));

        Assert.Null(CharacterManager.GetInstance().GetCharacter(first.id));
        Assert.Same(second, Site());
        Assert.Equal((400, 445, 1), (P(1).Gold, P(1).Iron, World("tower")));
    }

    [Fact]
    public void A_research_is_charged_at_the_discount_and_refunded_at_it()
    {
        var lab = Tower();
        // xiaoguanjia lowers prices by 15 percent: 100 becomes 85, and 55 becomes 46.75, charged
        // as 47. The refund has to use the same rounded amounts for both to return to exactly 200.
        P(1).AddTechnologyCountOrLevel("xiaoguanjia", 1);
        P(1).Gold = 200;
        P(1).Iron = 200;

        Run(Order(1, "shenfa", BuildState.Researching, lab.id));
        Assert.Equal((115, 153, 1, lab.id), (P(1).Gold, P(1).Iron, World("shenfa"), Technology.GetInstance().GetResearchingBuilding(1, "shenfa")));

        Run(On<StateEvent_CancelBuildOrResearch>(1, lab.id));
        Assert.Equal((200, 200, 0, 0u), (P(1).Gold, P(1).Iron, World("shenfa"), Technology.GetInstance().GetResearchingBuilding(1, "shenfa")));
        Assert.Equal(BuildState.None, lab.building!.buildingState);
    }

    [Fact]
    public void A_research_finishes_for_the_player_and_a_strengthen_research_for_its_building()
    {
        var lab = Tower();
        Run(Order(1, "shenfa", BuildState.Researching, lab.id));
        Frames(2);
        Assert.Equal((1, 1, BuildState.None), (P(1).GetTechnologyCountOrLevel("shenfa"), World("shenfa"), lab.building!.buildingState));
        Assert.Contains((GlobalEventKey.ResearchFinish, 1u), raised);

        // sharp goes to the building's strengthen level. It touches neither the world count nor
        // the player's own, unlike shenfa above.
        Run(Order(1, "sharp", BuildState.Researching, lab.id));
        Assert.Equal(0, World("sharp"));
        Frames(2);
        Assert.Equal((0, 1), (P(1).GetTechnologyCountOrLevel("sharp"), lab.characterState!.GetStrengthenTechnologyLevel("sharp")));
    }

    [Fact]
    public void Work_that_ends_unfinished_gives_its_world_count_back_once()
    {
        // A research limited to one on the map, its building destroyed: it can be ordered again.
        var lab = Tower();
        Run(Order(1, "shenfa", BuildState.Researching, lab.id));
        // The result is 1 while the limit is reached and 2 once the work can be ordered. Asking
        // for player 2 shows that the limit counts over the whole map and not by player.
        Assert.Equal(1, CommonFunc.CheckTechnologyOK(TreeScope.Record("shenfa"), P(2), true, 0));
        var remove = BuildingScope.Event<StateEvent_RemoveCharacter>();
        remove.Set(lab.id);
        Run(remove);
        Assert.Equal((0, 2), (World("shenfa"), CommonFunc.CheckTechnologyOK(TreeScope.Record("shenfa"), P(2), true, 0)));

        // A cancelled strengthen research was never counted and leaves no count behind.
        var tower = Tower(cell: Cell + 4);
        Run(Order(1, "sharp", BuildState.Researching, tower.id));
        Run(On<StateEvent_CancelBuildOrResearch>(1, tower.id));
        Assert.Equal(0, World("sharp"));

        // A site destroyed while it is built gives back the count of what it was becoming.
        Assert.Equal(2, World("tower")); // the two towers standing
        Run(Order(1, "tower", BuildState.Building, cell: Cell + 6));
        Assert.Equal(3, World("tower"));
        CharacterManager.GetInstance().RemoveCharacter(Site(Cell + 6)!.id, 0);
        Assert.Equal(2, World("tower"));
    }

    [Fact]
    public void Selling_refunds_600_per_mille_and_lowers_the_count_by_exactly_one()
    {
        var small = Tower();
        Run(On<StateEvent_SellBuilding>(1, small.id));
        // 15 is the gold the player starts with, and 600 per mille of the 15 in column 26 adds 9.
        Assert.Equal((15 + 9, 0, 0), (P(1).Gold, P(1).GetTechnologyCountOrLevel("tower"), World("tower")));
        Assert.Null(Site());

        var big = BuildingEvents.Register("Prefabs/LoadBuilding/4002", CommonFunc.BuildBlockIndexToPosition_VInt3(Cell), 1, "tower2")!;
        P(1).AddTechnologyCountOrLevel("tower2", 1);
        // Started without an order, so nothing is paid, and the cancel below pays nothing back:
        // gold stays at 24 until the sale.
        big.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "sharp");
        Run(On<StateEvent_SellBuilding>(1, big.id));
        Assert.NotNull(Site()); // a busy building is not sold
        big.building.CancelBuildOrResearch_Logic();
        Run(On<StateEvent_SellBuilding>(1, big.id));
        // 25 * 600 / 1000 = 15 gold, and 4 * 600 / 1000 = 2.4 is cut to 2 iron.
        Assert.Equal((24 + 15, 15 + 2), (P(1).Gold, P(1).Iron));
    }

    [Fact]
    public void An_upgrade_keeps_the_share_of_health_and_replaces_the_lower_building()
    {
        var tower = Tower();
        tower.characterState!.characterStateBase.blood = 100; // half of 200
        Run(Order(1, "tower2", BuildState.Building, tower.id));
        Assert.Equal((1, 1), (World("tower2"), P(1).GetTechnologyCountOrLevel("tower")));
        Frames(2);

        var up = Site()!;
        Assert.Equal(("tower2", 150), (up.building!.my_technologyId, HeroWorld.Health(up)));
        // The lower building is no longer owned; the upgrade counts as it.
        Assert.Equal((0, 1, 1), (P(1).dicTechnology["tower"], P(1).GetTechnologyCountOrLevel("tower2"), World("tower2")));
        // The stored count of tower is 0, but tower2 names it in column 11 and the getter counts
        // upgrades in, so a check through the getter still finds a tower.
        Assert.Equal(1, P(1).GetTechnologyCountOrLevel("tower"));
    }

    /// <summary>
    /// The last case, continue, falls to the default arm of the switch below, so a new name added
    /// here needs its own arm or it would silently repeat continue.
    /// </summary>
    public static TheoryData<string> OthersOrders => new() { "research", "upgrade", "sell", "cancel", "fix", "break", "continue" };

    [Theory]
    [MemberData(nameof(OthersOrders))]
    public void An_order_naming_another_players_building_does_nothing(string order)
    {
        var tower = Tower(owner: 2);
        // Lowered health gives the repair order something to do, and the work started below does
        // so for cancel, break and continue. Otherwise these orders might change nothing, whoever
        // sent them.
        tower.characterState!.characterStateBase.blood = 50;
        if (order is "cancel" or "break" or "continue")
            tower.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "sharp");
        string before = Snapshot(tower);

        Run(order switch
        {
            "research" => Order(1, "shenfa", BuildState.Researching, tower.id),
            "upgrade" => Order(1, "tower2", BuildState.Building, tower.id),
            "sell" => On<StateEvent_SellBuilding>(1, tower.id),
            "cancel" => On<StateEvent_CancelBuildOrResearch>(1, tower.id),
            "fix" => On<StateEvent_FixBuilding>(1, tower.id),
            "break" => On<StateEvent_BreakBuild>(1, tower.id),
            _ => On<StateEvent_ContinueBuild>(1, tower.id),
        });

        Assert.Equal(before, Snapshot(tower));
    }

    /// <summary>
    /// Holds values an order could change, as text that can be compared. An effect missing from it
    /// cannot fail the theory above, so a new effect needs its value added here.
    /// </summary>
    private static string Snapshot(Character c)
    {
        var b = c.building!;
        return $"{P(1).Gold},{P(1).Iron},{P(2).Gold},{b.buildingState},{b.isFixingByPlayer},{b.isBuildingByPlayer},{World("shenfa")},{World("tower2")},{CharacterManager.GetInstance().GetCharacter(c.id) != null}";
    }

    [Fact]
    public void Orders_that_cannot_act_charge_nothing()
    {
        P(1).Gold = 200;
        P(1).Iron = 200;
        var tower = Tower();
        // Two orders for one building in one frame: only the first starts and is charged.
        Run(Order(1, "shenfa", BuildState.Researching, tower.id), Order(1, "tower2", BuildState.Building, tower.id));
        // 200 - 100 = 100 gold and 200 - 55 = 145 iron is the price of shenfa alone; the refused
        // upgrade leaves no world count either.
        Assert.Equal((100, 145, 1, 0), (P(1).Gold, P(1).Iron, World("shenfa"), World("tower2")));

        // A destroyed building, an unknown id, an item that left the bag.
        uint gone = Tower(cell: Cell + 2).id;
        CharacterManager.GetInstance().RemoveCharacter(gone, 0);
        P(1).arrayItems[0] = "gem";
        P(1).arrayItems[0] = string.Empty;
        Run(Order(1, "tower2", BuildState.Building, gone), Order(1, "nope", BuildState.Building, cell: Cell + 4), Order(1, "gemtower", BuildState.Building, cell: Cell + 6));
        Assert.Equal((100, 145, 0), (P(1).Gold, P(1).Iron, World("tower2")));
        Assert.Null(Site(Cell + 4));
        Assert.Null(Site(Cell + 6));
    }

    [Fact]
    public void Only_a_placeable_item_is_put_down_and_a_silo_takes_its_share_from_the_research()
    {
        ItemData.GetInstance().dicItem["silo"] = new ItemTreeBlock { id = "silo", itemUseType = ItemUseType.Build };
        ItemData.GetInstance().dicItem["apple"] = new ItemTreeBlock { id = "apple", itemUseType = ItemUseType.Use };
        try
        {
            P(1).AddTechnologyCountOrLevel("xibaofushexue", 2);
            P(1).arrayItems[3] = "apple";
            P(1).arrayItems[4] = "silo";
            var at = CommonFunc.BuildBlockIndexToPosition_VInt3(Cell);
            var potion = BuildingScope.Event<StateEvent_CreateBuildingOnGroundByItem>();
            potion.Set(3, 1, at);
            var silo = BuildingScope.Event<StateEvent_CreateBuildingOnGroundByItem>();
            silo.Set(4, 1, at);

            // The apple is in the table but its use type is not Build, so the order leaves it in
            // its slot. The silo leaves the bag and stands finished at once, without a site or
            // frames of work.
            Run(potion);
            Assert.Null(Site());
            Assert.Equal("apple", P(1).arrayItems[3]);
            Run(silo);

            var c = Site()!;
            Assert.IsType<TowerHedan>(c.building);
            // Level 2 of xibaofushexue, held before the silo is put down, gives it 40 / 1000.
            Assert.Equal((40L, 1000L), (c.characterState!.characterStateUp.damageByMaxBloodPersent.nom, c.characterState.characterStateUp.damageByMaxBloodPersent.den));
            Assert.Equal(("", 1), (P(1).arrayItems[4], P(1).GetTechnologyCountOrLevel("silo")));
            Assert.Contains((GlobalEventKey.BuildFinish, 1u), raised);
        }
        finally
        {
            ItemData.GetInstance().dicItem.Clear();
        }
    }

    [Fact]
    public void A_gate_opens_and_closes_without_piling_up_block_entries()
    {
        var wall = BuildingEvents.Register("Prefabs/LoadBuilding/51", CommonFunc.BuildBlockIndexToPosition_VInt3(Cell), 1, "qiang")!;
        var gate = wall.sceneObject!.GetComponent<BuildingWall>()!;
        var collider = wall.sceneObject.GetComponent<VCollider>()!;
        int entries = collider.list_BuildingOnBlockIndex.Count;
        Assert.True(entries > 0);

        // Tag 1 closes the gate and 0 opens it. The gate starts closed, so the first two orders
        // repeat a state it already has and must not register its cells again.
        StateEvent_WallHandle Handle(ushort tag)
        {
            var e = BuildingScope.Event<StateEvent_WallHandle>();
            e.Set(1, tag, wall.id);
            return e;
        }

        Run(Handle(1), Handle(1));
        Assert.Equal(entries, collider.list_BuildingOnBlockIndex.Count);
        Run(Handle(0));
        Assert.Equal((0, false, -1f), (collider.list_BuildingOnBlockIndex.Count, collider.isStopOther, gate.wallTransform!.LocalPosition.Y));
        // The map keeps its own lists of colliders by block, so an empty list on the collider
        // alone would not show that the way is free.
        Assert.DoesNotContain(MapDataHelper.GetInstance().blocks_collider, list => list.Contains(collider));
        Run(Handle(1));
        Assert.Equal((entries, true, 0f), (collider.list_BuildingOnBlockIndex.Count, collider.isStopOther, gate.wallTransform.LocalPosition.Y));
    }

    [Fact]
    public void Digging_starts_and_stops_only_at_the_senders_mine()
    {
        var mine = BuildingEvents.Register("Prefabs/LoadBuilding/13", CommonFunc.BuildBlockIndexToPosition_VInt3(Cell), 1, "kuangjing3")!;
        var dig = mine.sceneObject!.GetComponent<BuildingKuangjing>()!;
        // Player 2 names a mine of player 1, so the order is dropped; the same order from the
        // owner starts the digging.
        var other = BuildingScope.Event<StateEvent_Dig>();
        other.Set(2, 0, mine.id);
        Run(other);
        Assert.False(dig.isDigging);
        var e = BuildingScope.Event<StateEvent_Dig>();
        e.Set(1, 0, mine.id);
        Run(e);
        Assert.True(dig.isDigging);
        Run(On<StateEvent_CancelDig>(1, mine.id));
        Assert.False(dig.isDigging);
    }

    [Fact]
    public void The_hero_turns_to_a_site_it_builds_by_hand_and_not_to_one_the_assistant_builds()
    {
        var hero = HeroWorld.Hero(1, 40000, 40000);
        var other = HeroWorld.Hero(2, 40000, 40000);
        var mine = hero.baseObject!.nowDir;
        var theirs = other.baseObject!.nowDir;
        // Must come before the orders, because the hero turns, or does not, when the site is put
        // up.
        P(2).AddTechnologyCountOrLevel("gaiya", 1);

        Run(Order(1, "tower", BuildState.Building), Order(2, "tower", BuildState.Building, cell: Cell + 2));

        var toSite = Site()!.baseObject!.logicPosition - hero.baseObject.logicPosition;
        toSite.Normalize();
        Assert.Equal(toSite, hero.baseObject.nowDir);
        // Guards against a hero that faced the site from the start, which would let the check
        // above pass without a turn.
        Assert.NotEqual(mine, hero.baseObject.nowDir);
        Assert.Equal(theirs, other.baseObject.nowDir);
    }

    [Fact]
    public void A_repair_goes_on_on_the_upgraded_building_and_stops_when_the_hero_walks_away()
    {
        var hero = HeroWorld.Hero(1, 40000, 40000);
        P(1).Gold = 500;
        P(1).Iron = 500;
        var tower = Tower();
        tower.characterState!.characterStateBase.blood = 100;
        Run(On<StateEvent_FixBuilding>(1, tower.id));
        Assert.True(tower.building!.isFixingByPlayer);

        // The upgrade ends with a new building in place of the one being repaired, so the repair
        // mark has to be carried over to it.
        Run(Order(1, "tower2", BuildState.Building, tower.id));
        Frames(2);
        var up = Site()!;
        Assert.NotEqual(tower.id, up.id);
        Assert.True(up.building!.isFixingByPlayer);

        // No order is sent to stop the repair. The next frame notices that the hero has moved and
        // ends it.
        HeroWorld.Move(hero, 1000, 0);
        Frames(1);
        Assert.False(up.building.isFixingByPlayer);
    }

    // The same order again (a second tap on the widget): the work goes on and no break-off is sent.
    [Theory]
    [InlineData("build")]
    [InlineData("fix")]
    [InlineData("dig")]
    public void An_order_for_the_work_the_hero_already_does_keeps_it_going(string work)
    {
        GameLogic.isBattleStart = true; // a break-off input is taken only in a battle
        var hero = HeroWorld.Hero(1, 40000, 40000);
        P(1).Gold = 500;
        P(1).Iron = 500;
        // Each case puts the hero to work and leaves two delegates: order asks for that same work
        // again, and working reads the mark on the hero and the one on the building, which have to
        // agree.
        Action order;
        Func<bool> working;
        switch (work)
        {
            case "build":
                Run(Order(1, "tower", BuildState.Building));
                var site = Site()!;
                order = () => Run(On<StateEvent_ContinueBuild>(1, site.id));
                working = () => hero.isBuilding && site.building!.isBuildingByPlayer;
                break;
            case "fix":
                var tower = Tower();
                tower.characterState!.characterStateBase.blood = 100;
                order = () => Run(On<StateEvent_FixBuilding>(1, tower.id));
                order();
                working = () => hero.isFixing && tower.building!.isFixingByPlayer;
                break;
            default:
                var mine = BuildingEvents.Register("Prefabs/LoadBuilding/13", CommonFunc.BuildBlockIndexToPosition_VInt3(Cell), 1, "kuangjing3")!;
                order = () =>
                {
                    var e = BuildingScope.Event<StateEvent_Dig>();
                    e.Set(1, 0, mine.id);
                    Run(e);
                };
                order();
                working = () => hero.isDigging && mine.sceneObject!.GetComponent<BuildingKuangjing>()!.isDigging;
                break;
        }
        Assert.True(working());

        order();

        Assert.True(working());
        Assert.True(hero.Harmmer!.ActiveSelf);
        // A break-off would wait here as a pending input, so 0 shows that the repeated order did
        // not send one.
        Assert.Equal(0, InputEventManager.GetInstance().PendingCount);
    }

    [Fact]
    public void A_building_of_plain_colours_shows_its_owners_colour_on_its_painted_part()
    {
        var mine = Tower(owner: 1);
        var theirs = Tower(owner: 2, cell: Cell + 2);
        var paint = (Character c) => c.building!.hueRenderer!.color;
        // The colour index is the owner's player id less one: 0 for player 1 and 1 for player 2.
        Assert.Equal((mine.building!._color[0], theirs.building!._color[1]), (paint(mine), paint(theirs)));
        Assert.NotEqual(paint(mine), paint(theirs));
    }
}
