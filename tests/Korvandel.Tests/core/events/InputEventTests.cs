/*
 * Tests the path of a local input from the InputEventMaker call through the pending queue to the
 * bytes of a pack. The queue holds one input per type, and priority decides whether a new input
 * replaces the one held there. MakePack then encodes what is pending, behind a 6-byte pack header.
 * Tests use the singleton manager inside an EventTestScope, which empties the queues and pool
 * before and after. The pause request is the exception: it returns its bytes at once and does not
 * pass through the queue.
 */
using System.Buffers.Binary;
using System.Text;
using GameEvent;

namespace Korvandel.Tests.core.events;

/// <summary>
/// In the table below, offsets count from the start of the message, not of the pack. The first 10
/// bytes are the common header, and each row's fields fill the rest up to its size.
/// CreateBuildingOnGroundByItem, for example, has 10 + 4 + 4 + 2 = 20 bytes, which leaves no room
/// for the height of 900: only 5000 and 7000 are sent.
/// </summary>
public class InputEventTests
{
    // One row per facade operation: the call with distinct argument values, and the bytes the
    // peers must see (offset, width in bytes, value; width 32 is a 32-byte text).
    public static TheoryData<string, Action, ushort, int, (int Offset, int Width, object Value)[]> Kinds => new()
    {
        { "Move", () => InputEventMaker.Move(new VInt2(-600, 800)), 12, 18, new (int, int, object)[] { (10, 4, -600), (14, 4, 800) } },
        { "BuildOrResearch", () => InputEventMaker.BuildOrResearch(201, 77, "jianta", BuildState.Researching), 14, 56,
            new (int, int, object)[] { (10, 4, 3000), (14, 4, 3000), (18, 4, 77), (22, 2, 3), (24, 32, "jianta") } },
        { "BreakBuild", () => InputEventMaker.BreakBuild(41), 15, 14, new (int, int, object)[] { (10, 4, 41) } },
        { "ContinueBuild", () => InputEventMaker.ContinueBuild(42), 16, 14, new (int, int, object)[] { (10, 4, 42) } },
        { "FixBuilding", () => InputEventMaker.FixBuilding(43), 17, 14, new (int, int, object)[] { (10, 4, 43) } },
        { "SellBuilding", () => InputEventMaker.SellBuilding(44), 19, 14, new (int, int, object)[] { (10, 4, 44) } },
        { "CancelBuildOrResearch", () => InputEventMaker.CancelBuildOrResearch(45), 20, 14, new (int, int, object)[] { (10, 4, 45) } },
        { "CreateBuildingOnGroundByItem", () => InputEventMaker.CreateBuildingOnGroundByItem(4, new VInt3(5000, 900, 7000)), 21, 20,
            new (int, int, object)[] { (10, 4, 5000), (14, 4, 7000), (18, 2, 4) } },
        { "PickUpItem", () => InputEventMaker.PickUpItem(46), 22, 14, new (int, int, object)[] { (10, 4, 46) } },
        { "DropItem", () => InputEventMaker.DropItem(3), 23, 12, new (int, int, object)[] { (10, 2, 3) } },
        { "UseItem", () => InputEventMaker.UseItem(5), 24, 12, new (int, int, object)[] { (10, 2, 5) } },
        { "UnEquip", () => InputEventMaker.UnEquip(4), 32, 16, new (int, int, object)[] { (10, 2, 0), (12, 4, 4) } },
        { "Dig", () => InputEventMaker.Dig(2, 47), 25, 16, new (int, int, object)[] { (10, 2, 2), (12, 4, 47) } },
        { "OpenOrCloseDoor", () => InputEventMaker.OpenOrCloseDoor(1, 48), 33, 16, new (int, int, object)[] { (10, 2, 1), (12, 4, 48) } },
        { "CancelDig", () => InputEventMaker.CancelDig(49), 26, 14, new (int, int, object)[] { (10, 4, 49) } },
        { "SpeedUp", () => InputEventMaker.SpeedUp(50, true), 27, 18, new (int, int, object)[] { (10, 4, 50), (14, 4, 1) } },
        { "InputAttack", () => InputEventMaker.InputAttack(51, 2), 13, 16, new (int, int, object)[] { (10, 4, 51), (14, 2, 2) } },
        { "EnterIn", () => InputEventMaker.EnterIn(52, 53), 28, 18, new (int, int, object)[] { (10, 4, 52), (14, 4, 53) } },
        { "Shop", () => InputEventMaker.Shop(1, 54, "Gold-40", true, FreeShopTag.Buy), 29, 56,
            new (int, int, object)[] { (10, 4, 54), (14, 2, 1), (16, 4, 5), (20, 4, 1), (24, 32, "Gold-40") } },
        { "Traid", () => InputEventMaker.Traid(1, 2, 10, 3, 20, 4, 30), 30, 24,
            new (int, int, object)[] { (10, 2, 1), (12, 2, 2), (14, 2, 3), (16, 2, 4), (18, 2, 10), (20, 2, 20), (22, 2, 30) } },
        { "Skill", () => InputEventMaker.Skill(9, 3, 55, -1, 2, -3), 31, 28,
            new (int, int, object)[] { (10, 4, 55), (14, 2, 9), (16, 4, -1), (20, 4, 2), (24, 4, -3) } },
    };

    /// <summary>
    /// The name serves only to identify the row in a failure message; the action makes the call
    /// under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_leaves_as_its_record_with_the_local_sender_and_the_next_frame(
        string name, Action make, ushort code, int size, (int Offset, int Width, object Value)[] fields)
    {
        using var scope = new EventTestScope();
        // The input is made at frame 7 and encoded at frame 8. Expecting 8 in the record shows
        // that the frame is stamped on encoding, not when the input is created.
        make();
        GameLogic.GameLogicFrame = 8; // advanced after the frame ran, before the upload encodes

        var pack = InputEventManager.GetInstance().MakePack();

        Assert.NotNull(pack);
        Assert.Equal(6 + size, pack!.Length);
        // Skips the pack header. The message header follows in little-endian order: size at 0,
        // sender at 2, operation code at 4 and frame at 6.
        var msg = pack.AsSpan(6);
        Assert.Equal(size, BinaryPrimitives.ReadUInt16LittleEndian(msg));
        Assert.Equal(EventTestScope.LocalId, BinaryPrimitives.ReadUInt16LittleEndian(msg[2..]));
        Assert.Equal(code, BinaryPrimitives.ReadUInt16LittleEndian(msg[4..]));
        Assert.Equal(8u, BinaryPrimitives.ReadUInt32LittleEndian(msg[6..]));
        foreach (var (offset, width, value) in fields)
        {
            // The 2-byte case is cast to int because the table holds boxed ints, and Equals
            // between a boxed ushort and a boxed int is false even for the same number. Texts are
            // padded with zero bytes to 32, which are trimmed before comparing.
            object actual = width switch
            {
                2 => (int)BinaryPrimitives.ReadUInt16LittleEndian(msg[offset..]),
                4 => BinaryPrimitives.ReadInt32LittleEndian(msg[offset..]),
                _ => Encoding.UTF8.GetString(msg.Slice(offset, width)).TrimEnd('\0'),
            };
            Assert.True(Equals(value, actual), $"{name} at {offset}: expected {value}, got {actual}");
        }
    }

    [Fact]
    public void A_priority_action_displaces_a_pending_move_and_a_move_never_displaces_it()
    {
        using var scope = new EventTestScope();
        var manager = InputEventManager.GetInstance();

        InputEventMaker.Move(new VInt2(1000, 0));
        InputEventMaker.BreakBuild(9);
        Assert.IsType<InputBreakBuild>(manager.GetPending(InputTypeCodeDefine.CharacterAction));

        // Offered after the break order, this move has the lower priority and is refused. Both
        // share the CharacterAction slot, so the count stays at 1.
        InputEventMaker.Move(new VInt2(0, 1000));
        Assert.IsType<InputBreakBuild>(manager.GetPending(InputTypeCodeDefine.CharacterAction));
        Assert.Equal(1, manager.PendingCount);
    }

    [Fact]
    public void Of_two_inputs_of_equal_priority_and_type_the_later_one_stays()
    {
        using var scope = new EventTestScope();
        var manager = InputEventManager.GetInstance();

        InputEventMaker.Move(new VInt2(1000, 0));
        InputEventMaker.Move(new VInt2(0, -1000));

        var move = Assert.IsType<InputMove>(manager.GetPending(InputTypeCodeDefine.CharacterAction));
        Assert.Equal(new VInt2(0, -1000), move.dir);
    }

    [Fact]
    public void Inputs_of_the_two_types_leave_together_in_the_order_their_types_were_first_filled()
    {
        using var scope = new EventTestScope();
        InputEventMaker.Traid(1, 2, 10, 0, 0, 0, 0);
        InputEventMaker.InputAttack(5, 1);
        // Replaces the first trade but keeps its place in the queue, so the trade still leaves
        // ahead of the attack.
        InputEventMaker.Traid(1, 2, 15, 0, 0, 0, 0);

        var pack = InputEventManager.GetInstance().MakePack()!;

        // The parts are the pack header, a 24-byte trade and a 16-byte attack, 46 bytes in all.
        // The pack's own length field counts its header too.
        Assert.Equal(6 + 24 + 16, pack.Length);
        Assert.Equal(6 + 24 + 16, BinaryPrimitives.ReadUInt16LittleEndian(pack));
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(pack.AsSpan(2)));
        Assert.Equal(OperationCodeDefine.TRAID, BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(6 + 4)));
        // Offset 18 in the trade record is the first amount. It reads 15, so the second trade was
        // sent and the 10 of the first is gone.
        Assert.Equal(15, BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(6 + 18)));
        // The second record begins where the trade ends, at 6 + 24, and its code lies 4 bytes in.
        Assert.Equal(OperationCodeDefine.ATTACK, BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(6 + 24 + 4)));
    }

    [Fact]
    public void Nothing_is_accepted_before_the_battle_starts_and_an_empty_frame_makes_no_pack()
    {
        using var scope = new EventTestScope(battleStarted: false);
        InputEventMaker.Move(new VInt2(1000, 0));
        InputEventMaker.Shop(1, 2, "x", false, FreeShopTag.None);

        Assert.Equal(0, InputEventManager.GetInstance().PendingCount);
        // With nothing pending the result is null and not a pack holding only a header, so callers
        // must check before sending.
        Assert.Null(InputEventManager.GetInstance().MakePack());
    }

    [Fact]
    public void Clearing_returns_the_pending_inputs_to_the_pool_for_reuse()
    {
        using var scope = new EventTestScope();
        var manager = InputEventManager.GetInstance();
        InputEventMaker.DropItem(1);
        var first = manager.GetPending(InputTypeCodeDefine.UseItem);

        manager.Clear();
        Assert.Equal(0, manager.PendingCount);
        // Returning to the pool clears this flag on the object itself, which the test can still
        // see through its old reference.
        Assert.False(first!.isInited);

        InputEventMaker.DropItem(2);
        // The pool hands out the very same object for the next drop. A reference kept after
        // clearing may therefore come to describe a different input.
        Assert.Same(first, manager.GetPending(InputTypeCodeDefine.UseItem));
    }

    [Fact]
    public void Displaced_and_refused_inputs_go_back_to_the_pool()
    {
        using var scope = new EventTestScope();
        var manager = InputEventManager.GetInstance();
        InputEventMaker.Move(new VInt2(1000, 0));
        var displaced = manager.GetPending(InputTypeCodeDefine.CharacterAction);
        // Displaces the first move, which returns to the pool and is free for the next call to
        // take.
        InputEventMaker.Move(new VInt2(0, 1000));
        var kept = manager.GetPending(InputTypeCodeDefine.CharacterAction);

        // The displaced move is reused for the next move, which displaces the kept one in turn.
        InputEventMaker.Move(new VInt2(-1000, 0));
        // Three moves need only two objects: the third call reuses the first object while the
        // second still occupies the slot.
        Assert.Same(displaced, manager.GetPending(InputTypeCodeDefine.CharacterAction));
        Assert.NotSame(displaced, kept);
    }

    [Fact]
    public void The_pause_request_is_a_room_message_of_the_local_player_made_while_paused_too()
    {
        // The battle is marked as not started, the condition under which queued inputs are
        // refused, to show that the pause message is still made.
        using var scope = new EventTestScope(battleStarted: false);

        var pack = InputEventMaker.MakePauseMessage(true);

        // The message is the 10-byte header plus one 4-byte value, which is 1 for a pause request
        // made with true.
        Assert.Equal(6 + 14, pack.Length);
        var msg = pack.AsSpan(6);
        Assert.Equal(EventTestScope.LocalId, BinaryPrimitives.ReadUInt16LittleEndian(msg[2..]));
        Assert.Equal(OperationCodeDefine.PAUSE_GAME, BinaryPrimitives.ReadUInt16LittleEndian(msg[4..]));
        // The frame is still 7 here, since the message is encoded inside the call and not at a
        // later upload.
        Assert.Equal((uint)EventTestScope.Frame, BinaryPrimitives.ReadUInt32LittleEndian(msg[6..]));
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(msg[10..]));
    }
}
