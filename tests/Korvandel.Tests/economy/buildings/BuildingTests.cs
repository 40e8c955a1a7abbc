/*
 * Checks timed work, regeneration and repair of buildings one logic frame at a time. BuildingScope
 * builds a technology table from hand-made rows and places buildings in it, and its Frame runs the
 * building updates, then the queued state events, then the recycling and the frame counter. The
 * tests open a scope first, add a player, place a building, set health, gold or debt directly, and
 * compare exact numbers after a known count of frames. Managers are reached through GetInstance
 * and shared between tests, so the scope has to be disposed when a test ends.
 */
using System.Numerics;
using GameEvent;
using Korvandel.Tests.core.events;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>A battle with one table, players and buildings registered as the state events register them.</summary>
internal sealed class BuildingScope : IDisposable
{
    private readonly TreeScope tree;
    /// <summary>
    /// A field initializer runs ahead of the constructor body, so the event scope exists before the
    /// table is built. Dispose also takes it down first.
    /// </summary>
    private readonly EventTestScope events = new();

    public BuildingScope(params List<string>[] rows)
    {
        tree = new TreeScope(rows);
    }

    /// <summary>
    /// Fills column 0 with the id, column 3 with the type and column 30 with "0", then appends the
    /// columns of the test. As the tests below use them, column 2 is the duration in frames, 12 the
    /// full health, 13 the regeneration in thousandths of a point a frame, and 28 the gold price of
    /// a full repair in thousandths.
    /// </summary>
    public static List<string> Row(string id, string type, params (int, string)[] changes) =>
        TechnologyTableTests.Row([(0, id), (3, type), (30, "0"), .. changes]);

    /// <summary>A building of a kind for an owner on a build cell, with a model to scale.</summary>
    public static Character Place<T>(string technologyId, ushort owner, int cell = 20100) where T : Building, new()
    {
        var go = UnitsWorld.MakeObject<CharacterState>(technologyId);
        var building = go.AddComponent<T>();
        // Upgrade work rescales this model. Starting from 2 instead of 1 lets a test tell a return
        // to the model's own scale from a plain reset to 1.
        building.buildingModel = new GameObject("model", go.Transform);
        building.buildingModel.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local player's buildings go on side My and those of all other owners on Friend, so a
        // second owner here is an ally.
        var side = owner == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        return CharacterManager.GetInstance().AddCharacter(side, go, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), "", owner, technologyId);
    }

    public static Character Place(string technologyId, ushort owner, int cell = 20100) => Place<Building>(technologyId, owner, cell);

    /// <summary>One logic frame of the building and then the state-event pass.</summary>
    public static void Frame(params Character[] buildings)
    {
        // Updates come first because work that runs out queues its finish as a state event, which
        // the pass below then applies in the same frame. The counter moves last, so updates and
        // events see the same frame number.
        foreach (var c in buildings)
            c.building!.OnLogicUpdate();
        StateEventManager.GetInstance().ParseStateEvent();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        GameLogic.GameLogicFrame++;
    }

    /// <summary>
    /// Applies an event without updating a building or advancing the frame counter. Events already
    /// waiting in the queue go through the same pass.
    /// </summary>
    public static void Run(StateEventBase e)
    {
        StateEventManager.GetInstance().Add(e);
        StateEventManager.GetInstance().ParseStateEvent();
    }

    public static T Event<T>() where T : StateEventBase, new() => StateEventManager.GetInstance().pool.Get<T>();

    public void Dispose()
    {
        events.Dispose();
        tree.Dispose();
    }
}

public class BuildingTests
{
    private static List<string> Row(string id, string type, params (int, string)[] changes) => BuildingScope.Row(id, type, changes);

    /// <summary>
    /// The bonus divides the duration by one plus itself: 120 / (1 + 1/2) = 80, 120 / (1 + 1/3) =
    /// 90, and a zero bonus leaves 120. The duration comes from the row of the target "shop2", not
    /// from the building that does the work.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 80)]
    [InlineData(0, 1000, 120)]
    [InlineData(1, 3, 90)]
    public void A_build_speed_bonus_shortens_the_work_rounded_half_away(long nom, long den, int frames)
    {
        using var scope = new BuildingScope(Row("shop", "Building"), Row("shop2", "Building", (2, "120")));
        var p = TreeScope.AddPlayer(1);
        p.globalCharacterStateUp.buildSpeed_up_persent = new VFactor(nom, den);
        var shop = BuildingScope.Place("shop", 1);

        shop.building!.InitBuildOrResearch_Logic(BuildState.Building, false, "shop2");

        Assert.Equal(frames, shop.building.totalCount_BuildorResearchingFrame);
        // An upgrade shows the model at half its own scale until it ends.
        Assert.Equal(new Vector3(1, 1, 1), shop.building.buildingModel!.Transform.LocalScale);
        // A cancel has to undo all that the start changed: the scale, the state, the technology id
        // and the flag that lets a building state be bound.
        shop.building.CancelBuildOrResearch_Logic();
        Assert.Equal(new Vector3(2, 2, 2), shop.building.buildingModel.Transform.LocalScale);
        Assert.Equal((BuildState.None, "", true), (shop.building.buildingState, shop.building.BuildingOrResearchTechnologyId, shop.building.canBeBindBuildingState));
    }

    [Fact]
    public void A_research_of_one_frame_finishes_in_the_first_frame_and_leaves_the_building_idle()
    {
        using var scope = new BuildingScope(Row("lab", "Building"), Row("shenfa", "Technology", (2, "1")));
        var p = TreeScope.AddPlayer(1);
        var lab = BuildingScope.Place("lab", 1);
        lab.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");

        // The single update uses up the one frame and queues the finish, and the event pass of the
        // same Frame grants the level.
        BuildingScope.Frame(lab);

        Assert.Equal(1, p.GetTechnologyCountOrLevel("shenfa"));
        Assert.Equal((BuildState.None, true), (lab.building.buildingState, lab.building.canBuildOrResearchProgressUpdate));
    }

    [Fact]
    public void Finishing_an_idle_building_does_nothing_at_all()
    {
        using var scope = new BuildingScope(Row("lab", "Building"));
        TreeScope.AddPlayer(1);
        var lab = BuildingScope.Place("lab", 1);

        // With no work under way the finish must neither queue an event nor lower the two flags,
        // or the building could be left blocked with nothing to release it.
        lab.building!.OnBuildOrResearchFinish_Logic();

        Assert.Equal((true, true), (lab.building.canBuildOrResearchProgressUpdate, lab.building.canBeBindBuildingState));
        Assert.Empty(StateEventManager.GetInstance().stateList);
    }

    [Fact]
    public void Work_cancelled_in_its_finishing_frame_is_not_finished_and_the_next_work_counts()
    {
        using var scope = new BuildingScope(Row("lab", "Building"), Row("shenfa", "Technology", (2, "3")));
        var p = TreeScope.AddPlayer(1);
        var lab = BuildingScope.Place("lab", 1);
        lab.building!.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");
        // Two of the three frames pass here, so the next update is the one that queues the finish.
        BuildingScope.Frame(lab);
        BuildingScope.Frame(lab);

        // The cancel is applied ahead of the finish the building queues in that frame.
        var cancel = BuildingScope.Event<StateEvent_CancelBuildOrResearch>();
        cancel.Set(1, lab.id);
        StateEventManager.GetInstance().Add(cancel);
        BuildingScope.Frame(lab);
        // The finish was queued behind the cancel and met an idle building, so no level is
        // granted.
        Assert.Equal(0, p.GetTechnologyCountOrLevel("shenfa"));

        // A full three frames are needed again: the cancelled work leaves no progress behind, and
        // its ignored finish must not stop the new count.
        lab.building.InitBuildOrResearch_Logic(BuildState.Researching, false, "shenfa");
        for (int i = 0; i < 3; i++)
            BuildingScope.Frame(lab);
        Assert.Equal(1, p.GetTechnologyCountOrLevel("shenfa"));
    }

    [Fact]
    public void Regeneration_adds_whole_points_only_past_1000()
    {
        using var scope = new BuildingScope(Row("wall", "Building", (12, "100"), (13, "250")));
        TreeScope.AddPlayer(1);
        var wall = BuildingScope.Place("wall", 1);
        var b = wall.characterState!.characterStateBase;
        b.blood = 50;

        // Four frames of 250 make exactly 1000, which does not yet give a point. The fifth makes
        // 1250: one point is added and 250 stays for later frames.
        for (int i = 0; i < 4; i++)
            BuildingScope.Frame(wall);
        Assert.Equal((50, 1000), (b.blood, wall.building!.bloodRecover.i));
        BuildingScope.Frame(wall);
        Assert.Equal((51, 250), (b.blood, wall.building.bloodRecover.i));
    }

    /// <summary>
    /// Gold and health are each divided by the repair frames and cut to whole numbers. Over 60
    /// frames 1000 / 60 gives 16 and 600 / 60 gives 10; over 300 frames the results are 3 and 2;
    /// over 150 they are 6 and 4.
    /// </summary>
    [Theory]
    [InlineData("100", 16, 10)]  // 50 frames clamped up to 60
    [InlineData("1000", 3, 2)]   // 500 clamped down to 300
    [InlineData("300", 6, 4)]    // 150
    public void A_full_repair_takes_half_the_duration_within_60_and_300_frames(string duration, int perFrame, int healthPerFrame)
    {
        // Zero in column 13 switches regeneration off, so the health gained comes from the repair
        // alone.
        using var scope = new BuildingScope(Row("wall", "Building", (2, duration), (12, "600"), (13, "0"), (28, "1000"), (29, "0")));
        TreeScope.AddPlayer(1);
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 10;
        Assert.True(wall.building!.StartFixByPlayer_Logic());

        BuildingScope.Frame(wall);

        Assert.Equal(perFrame, wall.building.fixCostGold.i);
        Assert.Equal(10 + healthPerFrame, wall.characterState.characterStateBase.blood);
    }

    [Fact]
    public void Repair_gold_is_paid_in_the_frame_the_thousandths_pass_1000()
    {
        // Too little health to gain a point a frame: the repair runs on.
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "59"), (13, "0"), (28, "1000"), (29, "0")));
        var p = TreeScope.AddPlayer(1);
        p.Gold = 50;
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 1;
        wall.building!.StartFixByPlayer_Logic();

        // Each frame adds 1000 / 60 = 16 thousandths, so 62 frames reach 992 and nothing is paid.
        // The 63rd reaches 1008: one gold is taken and 8 stays owed.
        for (int i = 0; i < 62; i++)
            BuildingScope.Frame(wall);
        Assert.Equal((50, 992), (p.Gold, wall.building.fixCostGold.i));
        BuildingScope.Frame(wall);
        Assert.Equal((49, 8), (p.Gold, wall.building.fixCostGold.i));
    }

    [Theory]
    [InlineData(false, 50, 45)] // 5 each frame
    [InlineData(true, 50, 46)]  // "xiaoguanjia" bills 4 of each 5, and owes nothing for the rest
    public void The_repair_discount_is_billed_as_discounted(bool discount, int gold, int afterOneFrame)
    {
        // A price of 300000 over 60 frames is 5000 thousandths, exactly 5 gold a frame, so an
        // undiscounted bill leaves no remainder. Full health of 6000 gains 100 a frame, which
        // keeps the repair running through both frames.
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "6000"), (13, "0"), (28, "300000"), (29, "0")), Row("xiaoguanjia", "Technology"));
        var p = TreeScope.AddPlayer(1);
        if (discount)
            p.AddTechnologyCountOrLevel("xiaoguanjia", 1);
        p.Gold = gold;
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 1;
        wall.building!.StartFixByPlayer_Logic();

        BuildingScope.Frame(wall);
        Assert.Equal((afterOneFrame, 0), (p.Gold, wall.building.fixCostGold.i));
        // The second frame must cost the same as the first. If the gold saved by the discount
        // stayed owed, it would show up in this bill.
        BuildingScope.Frame(wall);
        Assert.Equal(afterOneFrame - (gold - afterOneFrame), p.Gold);
    }

    [Fact]
    public void An_owner_short_of_gold_pays_what_is_left_owes_the_rest_and_the_repair_stops()
    {
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "600"), (13, "0"), (28, "0"), (29, "0")));
        var p = TreeScope.AddPlayer(1);
        p.Gold = 3;
        var wall = BuildingScope.Place("wall", 1);
        var b = wall.characterState!.characterStateBase;
        b.blood = 100;
        // The debt is set by hand and column 28 is zero, so the frame adds no cost and the whole
        // bill is these 5 gold.
        wall.building!.fixCostGold = 5000;
        wall.building.StartFixByPlayer_Logic();

        BuildingScope.Frame(wall);
        // The frame's health still comes; then the repair ends.
        Assert.Equal((0, 2000, 110, false), (p.Gold, wall.building.fixCostGold.i, b.blood, wall.building.isFixingByPlayer));

        // The unpaid 2000 survives the stop and is billed when the repair starts again: 10 - 2 =
        // 8.
        p.Gold = 10;
        wall.building.StartFixByPlayer_Logic();
        BuildingScope.Frame(wall);
        Assert.Equal((8, 0), (p.Gold, wall.building.fixCostGold.i));
    }

    [Fact]
    public void A_discounted_repair_split_by_a_short_purse_costs_the_discounted_price_in_total()
    {
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "600"), (13, "0"), (28, "0"), (29, "0")), Row("xiaoguanjia", "Technology"));
        var p = TreeScope.AddPlayer(1);
        p.AddTechnologyCountOrLevel("xiaoguanjia", 1);
        p.Gold = 3;
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 100;
        // 5 gold undiscounted, 4 discounted: 3 now, and 3 gold are worth 3529 undiscounted thousandths.
        wall.building!.fixCostGold = 5000;
        wall.building.StartFixByPlayer_Logic();

        BuildingScope.Frame(wall);
        Assert.Equal((0, 1471, false), (p.Gold, wall.building.fixCostGold.i, wall.building.isFixingByPlayer));

        // The 1471 left holds one whole gold. It costs 1 and leaves 471, so both payments add up
        // to 3 + 1 = 4, the discounted price of 5.
        p.Gold = 10;
        wall.building.StartFixByPlayer_Logic();
        BuildingScope.Frame(wall);
        Assert.Equal((9, 471), (p.Gold, wall.building.fixCostGold.i));
    }

    /// <summary>
    /// The debt is fully cleared, yet the repair still ends, because the purse is empty after
    /// paying. With the discount 4 gold settle the same 5000.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 4)]
    public void An_owner_with_exactly_the_gold_due_ends_with_none_and_the_repair_stops(bool discount, int gold)
    {
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "600"), (13, "0"), (28, "0"), (29, "0")), Row("xiaoguanjia", "Technology"));
        var p = TreeScope.AddPlayer(1);
        if (discount)
            p.AddTechnologyCountOrLevel("xiaoguanjia", 1);
        p.Gold = gold;
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 100;
        wall.building!.fixCostGold = 5000;
        wall.building.StartFixByPlayer_Logic();

        BuildingScope.Frame(wall);

        Assert.Equal((0, 0, false), (p.Gold, wall.building.fixCostGold.i, wall.building.isFixingByPlayer));
    }

    /// <summary>
    /// Both ends of the range are refused: zero health, and health equal to the 600 of column 12.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(600)]
    public void A_repair_of_a_ruin_or_of_a_whole_building_is_refused(int health)
    {
        using var scope = new BuildingScope(Row("wall", "Building", (12, "600")));
        TreeScope.AddPlayer(1);
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = health;
        Assert.False(wall.building!.StartFixByPlayer_Logic());
    }

    [Fact]
    public void A_repair_that_reaches_full_health_stops_in_the_next_frame()
    {
        using var scope = new BuildingScope(Row("wall", "Building", (2, "100"), (12, "600"), (13, "0"), (28, "0"), (29, "0")));
        var p = TreeScope.AddPlayer(1);
        var wall = BuildingScope.Place("wall", 1);
        wall.characterState!.characterStateBase.blood = 595;
        wall.building!.StartFixByPlayer_Logic();

        // A frame is worth 600 / 60 = 10 points, but 595 rises only to the limit of 600. The
        // repair flag stays up until the next update finds the health full.
        BuildingScope.Frame(wall);
        Assert.Equal((600, true), (wall.characterState.characterStateBase.blood, wall.building.isFixingByPlayer));
        BuildingScope.Frame(wall);
        Assert.False(wall.building.isFixingByPlayer);
    }
}
