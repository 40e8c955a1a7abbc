/*
 * Holds the relayed player orders of a logic frame between decoding and applying, with one class
 * per kind of order. A decoder fills a pooled event through Set and adds it to
 * OperationEventManager. ParseOperationEvent then calls DoEvent, which takes a state event from
 * the pool of StateEventManager, hands it the stored values and queues it. Set has to run before
 * DoEvent. Once the frame's orders are applied the objects go back to their pool, so no reference
 * to one may be kept.
 */
namespace GameEvent;

public sealed class Operation_NewCharacter : OperationEventBase
{
    [SimState] public uint templateId;
    [SimState] public VInt3 toPosition;
    [SimState] public CharacterSide characterSide = CharacterSide.Friend;
    [SimState] public bool calledByGameStart;

    /// <summary>
    /// Assigns all five values, since a reused pool object may hold those of an earlier order. A
    /// field added to this class has to be set here as well.
    /// </summary>
    public void Set(ushort playerId, uint templateId, VInt3 toPosition, CharacterSide characterSide, bool calledByGameStart)
    {
        this.playerId = playerId;
        this.templateId = templateId;
        this.toPosition = toPosition;
        this.characterSide = characterSide;
        this.calledByGameStart = calledByGameStart;
        base.Set();
    }

    /// <summary>
    /// Replaces the side given to Set with the one seen from this machine: for sender 2, the peer
    /// whose MyId is 2 gets My, and a peer whose MyId is 1 gets Friend.
    /// </summary>
    public override void DoEvent()
    {
        // Decided here every time: a reused pool object must not carry a side over.
        characterSide = playerId == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        var e = TakeState<StateEvent_NewCharacter>();
        e.Set(templateId, toPosition, characterSide, calledByGameStart, playerId);
        Queue(e);
    }
}

public sealed class Operation_MoveByDir : OperationEventBase
{
    [SimState] public VInt2 dir;

    public void Set(ushort playerId, VInt2 dir)
    {
        this.playerId = playerId;
        this.dir = dir;
        base.Set();
    }

    public override void DoEvent()
    {
        // Looked up when the order is applied, not when it is decoded, so it reaches the character
        // the sender has at that moment.
        uint characterId = CharacterManager.GetInstance().GetCharacterIdByPlayerId(playerId);
        // Id 0 means the sender has no character. The order is then dropped, or a move for
        // character 0 would be queued.
        if (characterId == 0)
            return;
        var e = TakeState<StateEvent_MoveByDir>();
        e.Set(characterId, dir, true);
        Queue(e);
    }
}

public sealed class Operation_BuildOrResearch : OperationEventBase
{
    /// <summary>
    /// Starts as an empty string so that the field is not null before the first Set.
    /// </summary>
    [SimState] public string technologyId = string.Empty;
    [SimState] public VInt3 toPosition;
    [SimState] public uint researchCharacterId;
    [SimState] public BuildState buildState;

    public void Set(ushort playerId, string technologyId, VInt3 toPosition, uint researchCharacterId, BuildState buildState)
    {
        this.playerId = playerId;
        this.technologyId = technologyId;
        this.toPosition = toPosition;
        this.researchCharacterId = researchCharacterId;
        this.buildState = buildState;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_BuildOrResearch>();
        // The state event takes what and where before who, while Set above takes the sender first.
        e.Set(technologyId, toPosition, playerId, researchCharacterId, buildState);
        Queue(e);
    }
}

/// <summary>An order naming one entity of the sender's: a building, or for digging the mine.</summary>
public abstract class Operation_CharacterOrder : OperationEventBase
{
    [SimState] public uint characterId;

    /// <summary>
    /// The orders below inherit this one Set, which lets AddOrder in the dispatcher fill them
    /// through their shared base type.
    /// </summary>
    public void Set(ushort playerId, uint characterId)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        base.Set();
    }

    /// <summary>
    /// Hands the two values to whichever state event the subclass names. The constraint ensures
    /// that T has the matching Set, and TakeState needs its parameterless constructor.
    /// </summary>
    protected void QueueOrder<T>() where T : StateEvent_CharacterOrder, new()
    {
        var e = TakeState<T>();
        e.Set(playerId, characterId);
        Queue(e);
    }
}

/// <summary>
/// Has no data of its own; the state event it names is the whole difference from its siblings.
/// Another order on a single entity needs a class like this, a record, a decoder and a line in the
/// dispatcher's constructor.
/// </summary>
public sealed class Operation_BreakBuild : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_BreakBuild>();
}

public sealed class Operation_ContinueBuild : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_ContinueBuild>();
}

public sealed class Operation_FixBuilding : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_FixBuilding>();
}

public sealed class Operation_SellBuilding : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_SellBuilding>();
}

public sealed class Operation_CancelBuildOrResearch : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_CancelBuildOrResearch>();
}

public sealed class Operation_CancelDig : Operation_CharacterOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_CancelDig>();
}

public sealed class Operation_CreateBuildingOnGroundByItem : OperationEventBase
{
    [SimState] public ushort bagIndex;
    [SimState] public VInt3 toPosition;

    public void Set(ushort playerId, ushort bagIndex, VInt3 toPosition)
    {
        this.playerId = playerId;
        this.bagIndex = bagIndex;
        this.toPosition = toPosition;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_CreateBuildingOnGroundByItem>();
        // The slot goes before the sender here, the reverse of Set above. Both fields are ushort,
        // so their types give no hint of a swap.
        e.Set(bagIndex, playerId, toPosition);
        Queue(e);
    }
}

public sealed class Operation_PickUpItem : OperationEventBase
{
    /// <summary>
    /// The item's own id, 32 bits wide, whereas the bag orders below hold a 16-bit slot index.
    /// </summary>
    [SimState] public uint itemId;

    public void Set(ushort playerId, uint itemId)
    {
        this.playerId = playerId;
        this.itemId = itemId;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_PickUpItem>();
        e.Set(playerId, itemId);
        Queue(e);
    }
}

/// <summary>An order naming one bag slot of the sender's.</summary>
public abstract class Operation_BagOrder : OperationEventBase
{
    [SimState] public ushort bagIndex;

    public void Set(ushort playerId, ushort bagIndex)
    {
        this.playerId = playerId;
        this.bagIndex = bagIndex;
        base.Set();
    }

    /// <summary>
    /// Kept apart from the helper of the character orders because these state events have another
    /// base type, whose Set takes a slot instead of an entity id.
    /// </summary>
    protected void QueueOrder<T>() where T : StateEvent_BagOrder, new()
    {
        var e = TakeState<T>();
        e.Set(playerId, bagIndex);
        Queue(e);
    }
}

public sealed class Operation_DropItem : Operation_BagOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_DropItem>();
}

public sealed class Operation_UseItem : Operation_BagOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_UseItem>();
}

public sealed class Operation_UnEquip : OperationEventBase
{
    /// <summary>
    /// Stays a plain number from the record to the state event; no step here turns it into an enum.
    /// </summary>
    [SimState] public int equipPositionType;

    public void Set(ushort playerId, int equipPositionType)
    {
        this.playerId = playerId;
        this.equipPositionType = equipPositionType;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_UnEquip>();
        e.Set(playerId, equipPositionType);
        Queue(e);
    }
}

/// <summary>A tagged order naming one entity: a mine to dig or a wall gate to open or close.</summary>
public abstract class Operation_TaggedOrder : OperationEventBase
{
    [SimState] public ushort tag;
    [SimState] public uint characterId;

    public void Set(ushort playerId, ushort tag, uint characterId)
    {
        this.playerId = playerId;
        this.tag = tag;
        this.characterId = characterId;
        base.Set();
    }

    /// <summary>
    /// Passes sender, tag and entity id in the same order as Set. Both orders below rely on it, so
    /// a change reaches digging and wall gates alike.
    /// </summary>
    protected void QueueOrder<T>() where T : StateEvent_TaggedOrder, new()
    {
        var e = TakeState<T>();
        e.Set(playerId, tag, characterId);
        Queue(e);
    }
}

public sealed class Operation_Dig : Operation_TaggedOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_Dig>();
}

public sealed class Operation_WallHandle : Operation_TaggedOrder
{
    public override void DoEvent() => QueueOrder<StateEvent_WallHandle>();
}

public sealed class Operation_SpeedUp : OperationEventBase
{
    [SimState] public uint characterId;
    /// <summary>
    /// Travels with the order, so both values share one event type and no earlier order has to be
    /// remembered here.
    /// </summary>
    [SimState] public bool isSpeedUp;

    public void Set(ushort playerId, uint characterId, bool isSpeedUp)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.isSpeedUp = isSpeedUp;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_SpeedUp>();
        e.Set(playerId, characterId, isSpeedUp);
        Queue(e);
    }
}

public sealed class Operation_EnterIn : OperationEventBase
{
    [SimState] public uint characterId;
    [SimState] public uint enterInCharacterId;

    /// <summary>
    /// Both entity ids are uint, so swapped arguments would compile; characterId comes first here
    /// and in DoEvent.
    /// </summary>
    public void Set(ushort playerId, uint characterId, uint enterInCharacterId)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.enterInCharacterId = enterInCharacterId;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_EnterIn>();
        e.Set(playerId, characterId, enterInCharacterId);
        Queue(e);
    }
}

public sealed class Operation_Shop : OperationEventBase
{
    [SimState] public ushort bagIndex;
    [SimState] public ushort tag;
    [SimState] public uint characterId;
    [SimState] public string itemid = string.Empty;
    [SimState] public bool isFree;
    [SimState] public int freeShopTag;

    public void Set(ushort playerId, ushort tag, uint characterId, string itemid, bool isFree, int freeShopTag)
    {
        this.playerId = playerId;
        this.tag = tag;
        this.characterId = characterId;
        this.itemid = itemid;
        this.isFree = isFree;
        this.freeShopTag = freeShopTag;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_Shop>();
        // The cast goes by number: 1 becomes FreeShopTag.None and 5 becomes Buy. As None is 1, a 0
        // matches no named value.
        e.Set(playerId, tag, characterId, itemid, isFree, (FreeShopTag)freeShopTag);
        Queue(e);
    }
}

public sealed class Operation_Traid : OperationEventBase
{
    [SimState] public ushort playrId_1;
    [SimState] public ushort playrId_2;
    [SimState] public ushort playrId_3;
    [SimState] public ushort count_1;
    [SimState] public ushort count_2;
    [SimState] public ushort count_3;

    public void Set(ushort playerId, ushort playrId_1, ushort playrId_2, ushort playrId_3,
        ushort count_1, ushort count_2, ushort count_3)
    {
        this.playerId = playerId;
        this.playrId_1 = playrId_1;
        this.playrId_2 = playrId_2;
        this.playrId_3 = playrId_3;
        this.count_1 = count_1;
        this.count_2 = count_2;
        this.count_3 = count_3;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_Traid>();
        // Regroups three ids followed by three counts into pairs: ids 2, 3, 4 with counts 10, 20,
        // 30 go out as 2, 10, 3, 20, 4, 30. Keeping the layout of Set here would hand over a
        // player id where a count belongs.
        e.Set(playerId, playrId_1, count_1, playrId_2, count_2, playrId_3, count_3);
        Queue(e);
    }
}

public sealed class Operation_Attack : OperationEventBase
{
    [SimState] public uint characterId;
    [SimState] public ushort type;

    public void Set(ushort playerId, uint characterId, ushort type)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.type = type;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_Attack>();
        // The attacking character is named by the order itself, so unlike a move this needs no
        // lookup by player and no early return.
        e.Set(playerId, characterId, type);
        Queue(e);
    }
}

public sealed class Operation_Skill : OperationEventBase
{
    [SimState] public uint targetId;
    [SimState] public ushort skillId;
    /// <summary>
    /// Kept as three separate ints instead of a VInt3, because the state event takes them one by
    /// one.
    /// </summary>
    [SimState] public int x;
    [SimState] public int y;
    [SimState] public int z;

    public void Set(ushort playerId, uint targetId, ushort skillId, int x, int y, int z)
    {
        this.playerId = playerId;
        this.targetId = targetId;
        this.skillId = skillId;
        this.x = x;
        this.y = y;
        this.z = z;
        base.Set();
    }

    public override void DoEvent()
    {
        var e = TakeState<StateEvent_Skill>();
        // The skill id goes before the target id here, the reverse of Set above, so the two calls
        // cannot be copied from each other.
        e.Set(playerId, skillId, targetId, x, y, z);
        Queue(e);
    }
}
