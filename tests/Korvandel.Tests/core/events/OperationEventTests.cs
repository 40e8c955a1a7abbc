/*
 * Feeds encoded messages through the two queues that turn a player's choice into a change of
 * state, and checks what comes out of each. DispatchOperation decodes the bytes into an operation
 * on operationList, and ParseOperationEvent then runs that list, which leaves state events on
 * stateList. The state events are read there and not run, so no characters or items are needed.
 * Both managers are reached through GetInstance and shared between tests, so each test opens an
 * EventTestScope before it touches them.
 */
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.core.events;

public class OperationEventTests
{
    /// <summary>
    /// The rows put this id in the header and expect it back as playerId. It must not be the local
    /// player's id, since the NewPlayerCharacter row expects the side Friend, and it differs from
    /// the playId of 9 in the Traid row, so that a mix-up of the two would show.
    /// </summary>
    private const ushort Sender = 3;

    /// <summary>
    /// Only the type argument says which message the header is for, so it has to be the same type
    /// as the record that carries it. A mismatch would send the bytes to another decoder, because
    /// the theory reads the code back out of the header.
    /// </summary>
    private static SingleHeader H<T>() where T : struct, IMessageRecord<T> => SingleHeader.For<T>(Sender, 7);

    // One row per decoded code: the message, and the state event its operation must queue.
    public static TheoryData<string, byte[], Action<StateEventBase>> Messages => new()
    {
        { "NewPlayerCharacter", OperationParser.StructToBytes(new NewPlayerCharacter { header = H<NewPlayerCharacter>(), x = 10, y = 555, z = 30, characterAssetId = 4 }),
            s => { var e = Assert.IsType<StateEvent_NewCharacter>(s); Assert.Equal((4u, new VInt3(10, 0, 30), CharacterSide.Friend, false, Sender), (e.templateId, e.toPosition, e.characterSide, e.calledByGameStart, e.playerId)); } },
        { "Attack", OperationParser.StructToBytes(new MyNetWork.Attack { header = H<MyNetWork.Attack>(), characterId = 21, type = 2 }),
            s => { var e = Assert.IsType<StateEvent_Attack>(s); Assert.Equal((Sender, 21u, (ushort)2), (e.playerId, e.characterId, e.type)); } },
        { "BuildOrResearch", OperationParser.StructToBytes(new MyNetWork.BuildOrResearch { header = H<MyNetWork.BuildOrResearch>(), x = 3000, z = 5000, researchCharacterId = 8, buildState = 2, id = "jianta" }),
            s => { var e = Assert.IsType<StateEvent_BuildOrResearch>(s); Assert.Equal(("jianta", new VInt3(3000, 0, 5000), Sender, 8u, BuildState.Building), (e.technologyId, e.toPosition, e.playerId, e.researchCharacterId, e.buildState)); } },
        { "BreakBuild", OperationParser.StructToBytes(new MyNetWork.BreakBuild { header = H<MyNetWork.BreakBuild>(), characterId = 31 }), Order<StateEvent_BreakBuild>(31) },
        { "ContinueBuild", OperationParser.StructToBytes(new MyNetWork.ContinueBuild { header = H<MyNetWork.ContinueBuild>(), characterId = 32 }), Order<StateEvent_ContinueBuild>(32) },
        { "FixBuilding", OperationParser.StructToBytes(new MyNetWork.FixBuilding { header = H<MyNetWork.FixBuilding>(), characterId = 33 }), Order<StateEvent_FixBuilding>(33) },
        { "SellBuilding", OperationParser.StructToBytes(new MyNetWork.SellBuilding { header = H<MyNetWork.SellBuilding>(), characterId = 34 }), Order<StateEvent_SellBuilding>(34) },
        { "CancelBuildOrResearch", OperationParser.StructToBytes(new MyNetWork.CancelBuildOrResearch { header = H<MyNetWork.CancelBuildOrResearch>(), characterId = 35 }), Order<StateEvent_CancelBuildOrResearch>(35) },
        { "CancelDig", OperationParser.StructToBytes(new MyNetWork.CancelDig { header = H<MyNetWork.CancelDig>(), characterId = 36 }), Order<StateEvent_CancelDig>(36) },
        { "CreateBuildingOnGroundByItem", OperationParser.StructToBytes(new MyNetWork.CreateBuildingOnGroundByItem { header = H<MyNetWork.CreateBuildingOnGroundByItem>(), x = 1000, z = 9000, bagIndex = 4 }),
            s => { var e = Assert.IsType<StateEvent_CreateBuildingOnGroundByItem>(s); Assert.Equal(((ushort)4, Sender, new VInt3(1000, 0, 9000)), (e.bagIndex, e.playerId, e.toPosition)); } },
        { "PickUpItem", OperationParser.StructToBytes(new MyNetWork.PickUpItem { header = H<MyNetWork.PickUpItem>(), itemId = 77 }),
            s => { var e = Assert.IsType<StateEvent_PickUpItem>(s); Assert.Equal((Sender, 77u), (e.playerId, e.itemId)); } },
        { "DropItem", OperationParser.StructToBytes(new MyNetWork.DropItem { header = H<MyNetWork.DropItem>(), bagIndex = 2 }), Bag<StateEvent_DropItem>(2) },
        { "UseItem", OperationParser.StructToBytes(new MyNetWork.UseItem { header = H<MyNetWork.UseItem>(), bagIndex = 5 }), Bag<StateEvent_UseItem>(5) },
        { "Dig", OperationParser.StructToBytes(new MyNetWork.Dig { header = H<MyNetWork.Dig>(), tag = 2, characterId = 37 }), Tagged<StateEvent_Dig>(2, 37) },
        { "WallHandle", OperationParser.StructToBytes(new MyNetWork.WallHandle { header = H<MyNetWork.WallHandle>(), tag = 1, characterId = 38 }), Tagged<StateEvent_WallHandle>(1, 38) },
        { "SpeedUp", OperationParser.StructToBytes(new MyNetWork.SpeedUp { header = H<MyNetWork.SpeedUp>(), characterId = 39, isSpeedUp = true }),
            s => { var e = Assert.IsType<StateEvent_SpeedUp>(s); Assert.Equal((Sender, 39u, true), (e.playerId, e.characterId, e.isSpeedUp)); } },
        { "EnterIn", OperationParser.StructToBytes(new MyNetWork.EnterIn { header = H<MyNetWork.EnterIn>(), characterId = 40, enterInCharacterId = 41 }),
            s => { var e = Assert.IsType<StateEvent_EnterIn>(s); Assert.Equal((Sender, 40u, 41u), (e.playerId, e.characterId, e.enterInCharacterId)); } },
        { "Shop", OperationParser.StructToBytes(new MyNetWork.Shop { header = H<MyNetWork.Shop>(), characterId = 42, tag = 1, freeShopTag = 4, isFree = true, itemid = "Iron-80" }),
            s => { var e = Assert.IsType<StateEvent_Shop>(s); Assert.Equal((Sender, (ushort)1, 42u, "Iron-80", true, FreeShopTag.SuccSeeAdd), (e.playerId, e.tag, e.characterId, e.itemid, e.isFree, e.freeShopTag)); } },
        // The record's own giver field is ignored: the giver is the sender.
        { "Traid", OperationParser.StructToBytes(new MyNetWork.Traid { header = H<MyNetWork.Traid>(), playId = 9, playrId_1 = 1, playrId_2 = 2, playrId_3 = 4, count_1 = 10, count_2 = 20, count_3 = 30 }),
            s => { var e = Assert.IsType<StateEvent_Traid>(s); Assert.Equal((Sender, (ushort)1, (ushort)10, (ushort)2, (ushort)20, (ushort)4, (ushort)30), (e.playerId, e.playrId_1, e.count_1, e.playrId_2, e.count_2, e.playrId_3, e.count_3)); } },
        { "Skill", OperationParser.StructToBytes(new MyNetWork.Skill { header = H<MyNetWork.Skill>(), targetId = 43, skillId = 6, x = -1, y = 2, z = -3 }),
            s => { var e = Assert.IsType<StateEvent_Skill>(s); Assert.Equal((Sender, (ushort)6, 43u, -1, 2, -3), (e.playerId, e.skillId, e.targetId, e.x, e.y, e.z)); } },
        { "UnEquip", OperationParser.StructToBytes(new MyNetWork.UnEquip { header = H<MyNetWork.UnEquip>(), equipPositionType = 3 }),
            s => { var e = Assert.IsType<StateEvent_UnEquip>(s); Assert.Equal((Sender, 3), (e.playerId, e.equipPositionType)); } },
    };

    /// <summary>
    /// Builds the check for orders that carry nothing but a character. IsType accepts the exact
    /// type only, so a sibling that also derives from StateEvent_CharacterOrder fails. The
    /// BreakBuild row, for example, must give (3, 31).
    /// </summary>
    private static Action<StateEventBase> Order<T>(uint id) where T : StateEvent_CharacterOrder =>
        s => { var e = Assert.IsType<T>(s); Assert.Equal((Sender, id), (e.playerId, e.characterId)); };

    /// <summary>
    /// The same check for orders that name a bag slot: the DropItem row sends bagIndex 2 and must
    /// give (3, 2).
    /// </summary>
    private static Action<StateEventBase> Bag<T>(ushort bag) where T : StateEvent_BagOrder =>
        s => { var e = Assert.IsType<T>(s); Assert.Equal((Sender, bag), (e.playerId, e.bagIndex)); };

    /// <summary>
    /// Compares tag and character together, so swapped arguments are caught: the Dig row must give
    /// (3, 2, 37), not (3, 37, 2).
    /// </summary>
    private static Action<StateEventBase> Tagged<T>(ushort tag, uint id) where T : StateEvent_TaggedOrder =>
        s => { var e = Assert.IsType<T>(s); Assert.Equal((Sender, tag, id), (e.playerId, e.tag, e.characterId)); };

    /// <summary>
    /// Takes one row through both steps, looking at the operation before and after it runs, and
    /// leaves the comparison of the payload to the row's own delegate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_becomes_an_operation_of_its_sender_that_queues_its_state_event(
        string name, byte[] message, Action<StateEventBase> check)
    {
        // Has to come before the first GetInstance call below, and is disposed when the method
        // ends, also when an assertion throws.
        using var scope = new EventTestScope();
        // The code is the two bytes at offset 4 of the encoded message. Reading it from there
        // spares each row a separate code and ties the test to the header layout: moving that
        // field breaks every row.
        var code = BitConverter.ToUInt16(message, 4);

        // Dispatching only queues. The operation has to be picked up from the list now, because
        // the walk below empties it.
        OperationDispatcher_Logic.GetInstance().DispatchOperation(code, message);
        var operations = OperationEventManager.GetInstance();
        var operation = Assert.Single(operations.operationList);
        Assert.Equal(Sender, operation.playerId);
        // The row's name is passed as the failure text, so a failing row can be told from the
        // others.
        Assert.True(operation.isInited, name);

        // Runs the queued operation, whose DoEvent puts its state event on stateList.
        operations.ParseOperationEvent();

        Assert.Empty(operations.operationList);
        // The reference taken before the walk still points to the same object, which shows that a
        // finished operation is marked as unset and not merely taken off the list.
        Assert.False(operation.isInited);
        // Single fails on no event as well as on two. The delegate then compares the fields: the
        // NewPlayerCharacter row sends y = 555 and expects VInt3(10, 0, 30), so the height in the
        // message must not get through.
        check(Assert.Single(StateEventManager.GetInstance().stateList));
    }

    /// <summary>
    /// Each of the four calls has to return without throwing and without queuing; one list check at
    /// the end covers them together.
    /// </summary>
    [Fact]
    public void Empty_frames_unknown_codes_and_short_messages_decode_into_nothing()
    {
        using var scope = new EventTestScope();
        var dispatcher = OperationDispatcher_Logic.GetInstance();

        // This message is complete and well formed, so it is the code alone that keeps it from
        // becoming an operation.
        dispatcher.DispatchOperation(OperationCodeDefine.NOACTION, OperationParser.StructToBytes(new EmptyFrame { header = H<EmptyFrame>() }));
        dispatcher.DispatchOperation(18, new byte[14]);
        dispatcher.DispatchOperation(OperationCodeDefine.PAUSE_GAME, new byte[14]);
        // A whole Shop message does yield an operation in the rows above. This array of 20 zero
        // bytes must be turned down rather than read past its end.
        dispatcher.DispatchOperation(OperationCodeDefine.SHOP, new byte[20]);

        Assert.Empty(OperationEventManager.GetInstance().operationList);
    }

    /// <summary>
    /// Uses three different kinds of operation from players 2, 2 and 1. Grouping by kind or sorting
    /// by player id would change the result, so only plain arrival order passes.
    /// </summary>
    [Fact]
    public void Operations_run_in_message_order_and_their_state_events_keep_it()
    {
        using var scope = new EventTestScope();
        var dispatcher = OperationDispatcher_Logic.GetInstance();
        dispatcher.DispatchOperation(OperationCodeDefine.DROP_ITEM, OperationParser.StructToBytes(new MyNetWork.DropItem { header = SingleHeader.For<MyNetWork.DropItem>(2, 7), bagIndex = 1 }));
        dispatcher.DispatchOperation(OperationCodeDefine.BUILD_OR_RESEARCH, OperationParser.StructToBytes(new MyNetWork.BuildOrResearch { header = SingleHeader.For<MyNetWork.BuildOrResearch>(2, 7), id = "a" }));
        dispatcher.DispatchOperation(OperationCodeDefine.TRAID, OperationParser.StructToBytes(new MyNetWork.Traid { header = SingleHeader.For<MyNetWork.Traid>(1, 7) }));

        OperationEventManager.GetInstance().ParseOperationEvent();

        var queued = StateEventManager.GetInstance().stateList;
        // Collection wants exactly three events and applies the checks by position, so a missing,
        // extra or swapped event fails.
        Assert.Collection(queued,
            e => Assert.Equal((ushort)2, Assert.IsType<StateEvent_DropItem>(e).playerId),
            e => Assert.Equal((ushort)2, Assert.IsType<StateEvent_BuildOrResearch>(e).playerId),
            e => Assert.Equal((ushort)1, Assert.IsType<StateEvent_Traid>(e).playerId));
    }

    /// <summary>
    /// In both halves the side passed to Set is the opposite of the one expected: the local id with
    /// Friend ends as My, and player 4 with My ends as Friend. The side therefore has to follow
    /// from the player id, not from the argument.
    /// </summary>
    [Fact]
    public void A_new_character_is_the_local_hero_only_for_the_local_sender_also_from_a_reused_event()
    {
        using var scope = new EventTestScope();
        var operations = OperationEventManager.GetInstance();

        var local = operations.pool.Get<Operation_NewCharacter>();
        local.Set(EventTestScope.LocalId, 1, VInt3.zero, CharacterSide.Friend, true);
        operations.Add(local);
        operations.ParseOperationEvent();

        // The walk gave the first operation back, so the pool hands out the same object, still
        // holding My from its last use. A Set that assigned the side only for the local player
        // would leak that value into the second event.
        var reused = operations.pool.Get<Operation_NewCharacter>();
        Assert.Same(local, reused);
        Assert.Equal(CharacterSide.My, reused.characterSide);
        reused.Set(4, 2, VInt3.zero, CharacterSide.My, true);
        operations.Add(reused);
        operations.ParseOperationEvent();

        // Only operations were run, so both state events are still queued, in the order of the two
        // walks.
        Assert.Collection(StateEventManager.GetInstance().stateList,
            e => Assert.Equal(CharacterSide.My, Assert.IsType<StateEvent_NewCharacter>(e).characterSide),
            e => Assert.Equal(CharacterSide.Friend, Assert.IsType<StateEvent_NewCharacter>(e).characterSide));
    }

    /// <summary>
    /// The first probe adds the second while the list is being walked. A walk that fixed its length
    /// at the start would run 1 and leave 2 behind for the next call.
    /// </summary>
    [Fact]
    public void An_operation_queued_during_the_walk_runs_in_the_same_walk()
    {
        using var scope = new EventTestScope();
        var operations = OperationEventManager.GetInstance();
        var ran = new List<int>();
        operations.Add(new Probe(ran, 1, () => operations.Add(new Probe(ran, 2, null))));

        operations.ParseOperationEvent();

        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.Empty(operations.operationList);
    }

    /// <summary>
    /// Stands in for a real operation and notes its number in the list it was given, so the order
    /// of runs can be read afterwards.
    /// </summary>
    private sealed class Probe(List<int> ran, int n, Action? then) : OperationEventBase
    {
        public override void DoEvent()
        {
            // The number is noted before the follow-up action, so whatever that action queues can
            // only appear later in the list.
            ran.Add(n);
            then?.Invoke();
        }
    }
}
