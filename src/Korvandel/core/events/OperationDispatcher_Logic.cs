/*
 * Turns the raw bytes of one battle message into a pooled operation event for the current frame.
 * The constructor fills two tables keyed by message code, one with decoders and one with record
 * lengths. DispatchOperation runs the decoder of a code, which parses the record, takes an event
 * from the pool of OperationEventManager, fills it with Set and adds it to the manager's list.
 * Nothing is applied here: the events wait until ParseOperationEvent calls their DoEvent in the
 * order they were added.
 */
using GameEvent;

namespace MyNetWork.NetOperation;

/// <summary>
/// Decodes the battle messages of the logic frame being run into operation events of their
/// senders. Every peer decodes the same messages in the same order.
/// </summary>
public sealed class OperationDispatcher_Logic : Global.Singleton<OperationDispatcher_Logic>
{
    /// <summary>Decodes one single message, header included.</summary>
    public delegate void operationFuncDelegate(ReadOnlySpan<byte> buf);

    /// <summary>
    /// Filled through Decodes, which also stores the record length. An entry put here directly
    /// would be dispatched, but RecordSize would still return 0 for it.
    /// </summary>
    public readonly Dictionary<ushort, operationFuncDelegate> opfuncs = new();

    // Each decoded code's record length, taken from the record the decoder reads.
    private readonly Dictionary<ushort, int> recordSizes = new();

    /// <summary>
    /// A new message needs a line here, or DispatchOperation ignores its code. The order of the
    /// lines does not matter as long as the codes differ.
    /// </summary>
    public OperationDispatcher_Logic()
    {
        // Registered although its decoder does nothing, so that RecordSize returns the empty
        // frame's length instead of the 0 that marks an unknown code.
        Decodes<MyNetWork.EmptyFrame>(OperationNoAction);
        Decodes<MyNetWork.NewPlayerCharacter>(NewPlayerCharacter);
        Decodes<MyNetWork.MoveBy2DDir>(OperationMove);
        Decodes<MyNetWork.Attack>(OperationAttack);
        Decodes<MyNetWork.BuildOrResearch>(OperationBuild);
        Decodes<MyNetWork.BreakBuild>(OperationBreakBuild);
        Decodes<MyNetWork.ContinueBuild>(OperationContinueBuild);
        Decodes<MyNetWork.FixBuilding>(OperationFixBuilding);
        Decodes<MyNetWork.SellBuilding>(OperationSellBuilding);
        Decodes<MyNetWork.CancelBuildOrResearch>(OperationCancelBuildOrResearch);
        Decodes<MyNetWork.CreateBuildingOnGroundByItem>(OperationCreateBuildingOnGroundByItem);
        Decodes<MyNetWork.PickUpItem>(OperationPickUpItem);
        Decodes<MyNetWork.DropItem>(OperationDropItem);
        Decodes<MyNetWork.UseItem>(OperationUseItem);
        Decodes<MyNetWork.Dig>(OperationDig);
        Decodes<MyNetWork.CancelDig>(OperationCancelDig);
        Decodes<MyNetWork.SpeedUp>(OperationSpeedUp);
        Decodes<MyNetWork.EnterIn>(OperationEnterIn);
        Decodes<MyNetWork.Shop>(OperationShop);
        Decodes<MyNetWork.Traid>(OperationTraid);
        Decodes<MyNetWork.Skill>(OperationSkill);
        Decodes<MyNetWork.UnEquip>(OperationUnEquip);
        Decodes<MyNetWork.WallHandle>(OperationWallHandle);
    }

    /// <summary>
    /// Reads code and length from static members of the record type, so both tables get the same
    /// key. The compiler does not check that the decoder parses the same T: keep each pair in the
    /// constructor matched, or RecordSize would report the length of another record than the one
    /// read.
    /// </summary>
    private void Decodes<T>(operationFuncDelegate decoder) where T : struct, IMessageRecord<T>
    {
        // The indexer overwrites, so a second record with the same code would replace the first
        // one's decoder and length without an error, where Add would throw.
        opfuncs[T.Code] = decoder;
        recordSizes[T.Code] = T.Size;
    }

    /// <summary>The length of the record a code's decoder reads, header included; 0 for a code without a decoder.</summary>
    public int RecordSize(ushort code) => recordSizes.GetValueOrDefault(code);

    /// <summary>Runs the decoder of the code; a code without one is ignored.</summary>
    public void DispatchOperation(ushort operationCode, ReadOnlySpan<byte> buf)
    {
        if (opfuncs.TryGetValue(operationCode, out var decoder))
            decoder(buf);
    }

    /// <summary>
    /// Fetched anew on each use because the manager's Reset replaces its list and pool; a cached
    /// pool would be the old one after a battle has ended.
    /// </summary>
    private static OperationEventManager Manager => OperationEventManager.GetInstance();

    /// <summary>
    /// A pooled event may still hold the values of an earlier order, so the decoders call Set on it
    /// before they add it.
    /// </summary>
    private static T Take<T>() where T : OperationEventBase, new() => Manager.pool.Get<T>();

    // Positions travel without their height: every peer puts the same ground height back.
    private static VInt3 Ground(int x, int z) => new VInt3(x, GameData.baseMapHeight, z);

    // The empty frame's marker decodes into nothing.
    private static void OperationNoAction(ReadOnlySpan<byte> buf)
    {
    }

    private static void NewPlayerCharacter(ReadOnlySpan<byte> buf)
    {
        // Parsing comes before Take, so a failed record neither draws an event from the pool nor
        // leaves a half-filled one in the list. The decoders below keep this order.
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.NewPlayerCharacter r))
            return;
        var e = Take<Operation_NewCharacter>();
        // The side given here does not last: DoEvent picks it again from the sender's id.
        e.Set(r.header.PlayerId, r.characterAssetId, Ground(r.x, r.z), CharacterSide.Friend, false);
        Manager.Add(e);
    }

    private static void OperationMove(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MoveBy2DDir r))
            return;
        var e = Take<Operation_MoveByDir>();
        // The event gets only the sender and a direction; which character moves is looked up from
        // the sender when the event is applied.
        e.Set(r.header.PlayerId, new VInt2(r.x, r.y));
        Manager.Add(e);
    }

    private static void OperationAttack(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.Attack r))
            return;
        var e = Take<Operation_Attack>();
        e.Set(r.header.PlayerId, r.characterId, r.type);
        Manager.Add(e);
    }

    private static void OperationBuild(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.BuildOrResearch r))
            return;
        var e = Take<Operation_BuildOrResearch>();
        // A null id becomes an empty string, so the event's technologyId is not null. The state is
        // cast by its number: 2 becomes BuildState.Building and 3 Researching.
        e.Set(r.header.PlayerId, r.id ?? string.Empty, Ground(r.x, r.z), r.researchCharacterId, (BuildState)r.buildState);
        Manager.Add(e);
    }

    private static void OperationBreakBuild(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.BreakBuild r))
            AddOrder<Operation_BreakBuild>(r.header, r.characterId);
    }

    private static void OperationContinueBuild(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.ContinueBuild r))
            AddOrder<Operation_ContinueBuild>(r.header, r.characterId);
    }

    private static void OperationFixBuilding(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.FixBuilding r))
            AddOrder<Operation_FixBuilding>(r.header, r.characterId);
    }

    private static void OperationSellBuilding(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.SellBuilding r))
            AddOrder<Operation_SellBuilding>(r.header, r.characterId);
    }

    private static void OperationCancelBuildOrResearch(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.CancelBuildOrResearch r))
            AddOrder<Operation_CancelBuildOrResearch>(r.header, r.characterId);
    }

    /// <summary>
    /// The cancel order hands on no tag, unlike the dig order itself, so it goes through AddOrder
    /// and not AddTaggedOrder.
    /// </summary>
    private static void OperationCancelDig(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.CancelDig r))
            AddOrder<Operation_CancelDig>(r.header, r.characterId);
    }

    /// <summary>
    /// The type argument decides what the order does: these events hold the same two values and
    /// differ only in the state event their DoEvent queues.
    /// </summary>
    private static void AddOrder<T>(SingleHeader header, uint characterId) where T : Operation_CharacterOrder, new()
    {
        var e = Take<T>();
        e.Set(header.PlayerId, characterId);
        Manager.Add(e);
    }

    private static void OperationCreateBuildingOnGroundByItem(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.CreateBuildingOnGroundByItem r))
            return;
        var e = Take<Operation_CreateBuildingOnGroundByItem>();
        // The event gets a bag slot instead of a building id. The ground point is rebuilt from two
        // coordinates: x 1500 and z 200 give (1500, baseMapHeight, 200).
        e.Set(r.header.PlayerId, r.bagIndex, Ground(r.x, r.z));
        Manager.Add(e);
    }

    private static void OperationPickUpItem(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.PickUpItem r))
            return;
        var e = Take<Operation_PickUpItem>();
        e.Set(r.header.PlayerId, r.itemId);
        Manager.Add(e);
    }

    private static void OperationDropItem(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.DropItem r))
            AddBagOrder<Operation_DropItem>(r.header, r.bagIndex);
    }

    private static void OperationUseItem(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.UseItem r))
            AddBagOrder<Operation_UseItem>(r.header, r.bagIndex);
    }

    /// <summary>
    /// Sender and slot are both ushort, so swapped arguments would compile; Set takes the sender
    /// first.
    /// </summary>
    private static void AddBagOrder<T>(SingleHeader header, ushort bagIndex) where T : Operation_BagOrder, new()
    {
        var e = Take<T>();
        e.Set(header.PlayerId, bagIndex);
        Manager.Add(e);
    }

    private static void OperationDig(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.Dig r))
            AddTaggedOrder<Operation_Dig>(r.header, r.tag, r.characterId);
    }

    private static void OperationWallHandle(ReadOnlySpan<byte> buf)
    {
        if (OperationParser.TryBytesToStruct(buf, out MyNetWork.WallHandle r))
            AddTaggedOrder<Operation_WallHandle>(r.header, r.tag, r.characterId);
    }

    /// <summary>
    /// Serves digging and wall gates, whose events both take a tag and an entity id. The tag is
    /// passed through without being looked at.
    /// </summary>
    private static void AddTaggedOrder<T>(SingleHeader header, ushort tag, uint characterId) where T : Operation_TaggedOrder, new()
    {
        var e = Take<T>();
        e.Set(header.PlayerId, tag, characterId);
        Manager.Add(e);
    }

    private static void OperationSpeedUp(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.SpeedUp r))
            return;
        var e = Take<Operation_SpeedUp>();
        e.Set(r.header.PlayerId, r.characterId, r.isSpeedUp);
        Manager.Add(e);
    }

    private static void OperationEnterIn(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.EnterIn r))
            return;
        var e = Take<Operation_EnterIn>();
        e.Set(r.header.PlayerId, r.characterId, r.enterInCharacterId);
        Manager.Add(e);
    }

    private static void OperationShop(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.Shop r))
            return;
        var e = Take<Operation_Shop>();
        // A null item id is replaced as in the build order. The free shop tag stays a number until
        // DoEvent casts it.
        e.Set(r.header.PlayerId, r.tag, r.characterId, r.itemid ?? string.Empty, r.isFree, r.freeShopTag);
        Manager.Add(e);
    }

    // The record's own giver field is not read: the giver is always the sender.
    private static void OperationTraid(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.Traid r))
            return;
        var e = Take<Operation_Traid>();
        // The three ids come first and the three counts after them, all ushort, so a mix-up would
        // compile. The suffix links them: count_2 belongs to playrId_2.
        e.Set(r.header.PlayerId, r.playrId_1, r.playrId_2, r.playrId_3, r.count_1, r.count_2, r.count_3);
        Manager.Add(e);
    }

    private static void OperationSkill(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.Skill r))
            return;
        var e = Take<Operation_Skill>();
        // The coordinates pass through unchanged, y included, unlike the build and placement
        // orders, where Ground sets the height.
        e.Set(r.header.PlayerId, r.targetId, r.skillId, r.x, r.y, r.z);
        Manager.Add(e);
    }

    private static void OperationUnEquip(ReadOnlySpan<byte> buf)
    {
        if (!OperationParser.TryBytesToStruct(buf, out MyNetWork.UnEquip r))
            return;
        var e = Take<Operation_UnEquip>();
        e.Set(r.header.PlayerId, r.equipPositionType);
        Manager.Add(e);
    }
}
