/*
 * Turns the local player's battle choices into pooled objects that wait for upload and then encode
 * themselves. InputEventMaker takes an instance from the pool, fills it through Set and offers it
 * to InputEventManager, which keeps at most one per slot. At upload the manager calls MakeBytes,
 * which copies the fields into a wire record under a fresh header and leaves the result in bytes,
 * to be joined into the pack. Set therefore has to come before Add, and MakeBytes before bytes is
 * read. The base class of a kind decides which slot it fills and what it can displace.
 */
using MyNetWork;
using MyNetWork.NetOperation;

namespace GameEvent;

// Each kind keeps three orders apart: the facade's arguments, its own fields (the order its
// Set takes), and the record's fields on the wire. Only the last one is shared with peers.

/// <summary>An order for the hero naming one entity: a building, or the mine it digs.</summary>
public abstract class InputCharacterOrder : CharacterActionInputEvent
{
    [NotSimState(Local)] public uint characterId;

    public void Set(uint characterId)
    {
        // A pooled instance can still hold the id of an earlier order, so it is valid for this use
        // only once Set has overwritten it.
        this.characterId = characterId;
        base.Set();
    }
}

/// <summary>A choice naming one bag slot.</summary>
public abstract class InputBagOrder : UseItemInputEvent
{
    /// <summary>
    /// Only the index is kept, not the item lying there: if the bag changes before the order is
    /// carried out, the index does not follow the item.
    /// </summary>
    [NotSimState(Local)] public ushort bagIndex;

    public void Set(ushort bagIndex)
    {
        this.bagIndex = bagIndex;
        base.Set();
    }
}

/// <summary>
/// Derives from InputEventBase directly because it needs the hero's slot with a lower priority than
/// CharacterActionInputEvent gives.
/// </summary>
public sealed class InputMove : InputEventBase
{
    [NotSimState(Local)] public VInt2 dir;

    public override InputTypeCodeDefine inputTypeCode => InputTypeCodeDefine.CharacterAction;
    /// <summary>
    /// Add refuses an input only when the pending one ranks strictly higher. A move (1) offered
    /// over a pending attack (2) goes back to the pool, while a move over a move (1 against 1)
    /// replaces it, so the latest direction is the one sent.
    /// </summary>
    public override InputEventPriorityList priority => InputEventPriorityList.Move;

    public void Set(VInt2 dir)
    {
        this.dir = dir;
        base.Set();
    }

    public override void MakeBytes()
    {
        // The direction goes out as given, a zero vector included; nothing is normalised or
        // dropped here.
        bytes = OperationParser.StructToBytes(new MoveBy2DDir
        {
            header = Header<MoveBy2DDir>(),
            x = dir.x,
            y = dir.y,
        });
    }
}

public sealed class InputBuildOrResearch : CharacterActionInputEvent
{
    /// <summary>
    /// The maker computes this from a build block index, so the record carries a position and not
    /// the index.
    /// </summary>
    [NotSimState(Local)] public VInt3 position;
    [NotSimState(Local)] public uint researchCharacterId;
    [NotSimState(Local)] public string technologyId = string.Empty;
    [NotSimState(Local)] public BuildState buildState;

    public void Set(VInt3 position, uint researchCharacterId, string technologyId, BuildState buildState)
    {
        this.position = position;
        this.researchCharacterId = researchCharacterId;
        this.technologyId = technologyId;
        this.buildState = buildState;
        base.Set();
    }

    // The height stays behind: the receivers put the ground height back.
    public override void MakeBytes()
    {
        // The cast to ushort keeps 16 bits, so a BuildState value must lie in 0 to 65535 to arrive
        // unchanged; unchecked, 70000 would become 4464.
        bytes = OperationParser.StructToBytes(new BuildOrResearch
        {
            header = Header<BuildOrResearch>(),
            x = position.x,
            z = position.z,
            researchCharacterId = researchCharacterId,
            buildState = (ushort)buildState,
            id = technologyId,
        });
    }
}

public sealed class InputBreakBuild : InputCharacterOrder
{
    /// <summary>
    /// The type given to Header and the record being built are not tied together by the compiler,
    /// so a copied line needs both changed.
    /// </summary>
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new BreakBuild { header = Header<BreakBuild>(), characterId = characterId });
}

public sealed class InputContinueBuild : InputCharacterOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new ContinueBuild { header = Header<ContinueBuild>(), characterId = characterId });
}

public sealed class InputFixBuilding : InputCharacterOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new FixBuilding { header = Header<FixBuilding>(), characterId = characterId });
}

/// <summary>
/// Shares slot and priority with the other building orders, so of several made between two uploads
/// only the last leaves: fixing building 5 and then selling it sends just the sale.
/// </summary>
public sealed class InpuSellBuilding : InputCharacterOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new SellBuilding { header = Header<SellBuilding>(), characterId = characterId });
}

public sealed class InpuCancelBuildOrResearch : InputCharacterOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new CancelBuildOrResearch { header = Header<CancelBuildOrResearch>(), characterId = characterId });
}

/// <summary>
/// Fills the item slot and not the hero's, so it can leave in the same pack as a pending move or
/// attack.
/// </summary>
public sealed class InpuCreateBuildingOnGroundByItem : UseItemInputEvent
{
    [SimState] public ushort bagIndex;
    [SimState] public VInt3 toPosition;

    public void Set(ushort bagIndex, VInt3 toPosition)
    {
        this.bagIndex = bagIndex;
        this.toPosition = toPosition;
        base.Set();
    }

    public override void MakeBytes()
    {
        // Only x and z are copied; the y given to Set never reaches the wire.
        bytes = OperationParser.StructToBytes(new CreateBuildingOnGroundByItem
        {
            header = Header<CreateBuildingOnGroundByItem>(),
            x = toPosition.x,
            z = toPosition.z,
            bagIndex = bagIndex,
        });
    }
}

public sealed class InpuPickUpItem : UseItemInputEvent
{
    [SimState] public uint itemId;

    public void Set(uint itemId)
    {
        this.itemId = itemId;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new PickUpItem
        {
            header = Header<PickUpItem>(),
            itemId = itemId,
        });
    }
}

public sealed class InpuDropItem : InputBagOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new DropItem { header = Header<DropItem>(), bagIndex = bagIndex });
}

public sealed class InpuUseItem : InputBagOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new UseItem { header = Header<UseItem>(), bagIndex = bagIndex });
}

/// <summary>
/// Competes with item, shop, trade and skill choices for one slot at equal priority, so a later one
/// of these before the upload replaces it.
/// </summary>
public sealed class InputUnEquip : UseItemInputEvent
{
    [NotSimState(Local)] public int equipPositionType;

    public void Set(int equipPositionType)
    {
        this.equipPositionType = equipPositionType;
        base.Set();
    }

    public override void MakeBytes()
    {
        // The position type is sent as a plain int without a range check, so an out-of-range value
        // would pass through here.
        bytes = OperationParser.StructToBytes(new UnEquip
        {
            header = Header<UnEquip>(),
            equipPositionType = equipPositionType,
        });
    }
}

public sealed class InputDig : CharacterActionInputEvent
{
    [NotSimState(Local)] public ushort tag;
    [NotSimState(Local)] public uint characterId;

    public void Set(ushort tag, uint characterId)
    {
        this.tag = tag;
        this.characterId = characterId;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new Dig
        {
            header = Header<Dig>(),
            tag = tag,
            characterId = characterId,
        });
    }
}

/// <summary>
/// Names an entity yet fills the item slot, so it does not cancel a pending move; it does displace
/// a waiting item or shop choice. Its wire record is WallHandle.
/// </summary>
public sealed class InputOpenOrCloseDoor : UseItemInputEvent
{
    [NotSimState(Local)] public ushort tag;
    [NotSimState(Local)] public uint characterId;

    public void Set(ushort tag, uint characterId)
    {
        this.tag = tag;
        this.characterId = characterId;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new WallHandle
        {
            header = Header<WallHandle>(),
            tag = tag,
            characterId = characterId,
        });
    }
}

/// <summary>
/// Has the slot and priority of InputDig, so cancelling before the dig was uploaded replaces it,
/// and only the cancel is sent.
/// </summary>
public sealed class InputCancelDig : InputCharacterOrder
{
    public override void MakeBytes() =>
        bytes = OperationParser.StructToBytes(new CancelDig { header = Header<CancelDig>(), characterId = characterId });
}

/// <summary>
/// Being in the item slot, it leaves beside a hero order instead of replacing it. Two toggles
/// before one upload collapse into the later: on, then off, sends only off.
/// </summary>
public sealed class InputSpeedUp : UseItemInputEvent
{
    [NotSimState(Local)] public uint characterId;
    [NotSimState(Local)] public bool isSpeedUp;

    public void Set(uint characterId, bool isSpeedUp)
    {
        this.characterId = characterId;
        this.isSpeedUp = isSpeedUp;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new SpeedUp
        {
            header = Header<SpeedUp>(),
            characterId = characterId,
            isSpeedUp = isSpeedUp,
        });
    }
}

/// <summary>
/// InputEventMaker has a method of the same name, which is why it writes GameEvent.InputAttack to
/// reach this type.
/// </summary>
public sealed class InputAttack : CharacterActionInputEvent
{
    [NotSimState(Local)] public uint characterId;
    [NotSimState(Local)] public ushort type;

    public void Set(uint characterId, ushort type)
    {
        this.characterId = characterId;
        this.type = type;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new Attack
        {
            header = Header<Attack>(),
            characterId = characterId,
            type = type,
        });
    }
}

public sealed class InputEnterIn : CharacterActionInputEvent
{
    [NotSimState(Local)] public uint characterId;
    [NotSimState(Local)] public uint enterInCharacterId;

    /// <summary>
    /// Both ids are uint, so swapped arguments would compile; the acting entity comes first and the
    /// one to enter second.
    /// </summary>
    public void Set(uint characterId, uint enterInCharacterId)
    {
        this.characterId = characterId;
        this.enterInCharacterId = enterInCharacterId;
        base.Set();
    }

    public override void MakeBytes()
    {
        bytes = OperationParser.StructToBytes(new EnterIn
        {
            header = Header<EnterIn>(),
            characterId = characterId,
            enterInCharacterId = enterInCharacterId,
        });
    }
}

public sealed class InputShop : UseItemInputEvent
{
    [NotSimState(Local)] public ushort tag;
    [NotSimState(Local)] public uint characterId;
    [NotSimState(Local)] public string itemid = string.Empty;
    [NotSimState(Local)] public bool isFree;
    [NotSimState(Local)] public FreeShopTag freeShopTag;

    public void Set(ushort tag, uint characterId, string itemid, bool isFree, FreeShopTag freeShopTag)
    {
        this.tag = tag;
        this.characterId = characterId;
        this.itemid = itemid;
        this.isFree = isFree;
        this.freeShopTag = freeShopTag;
        base.Set();
    }

    public override void MakeBytes()
    {
        // The isFree flag and freeShopTag travel as separate fields, and neither is checked
        // against the other here. The tag is cast to int for the record.
        bytes = OperationParser.StructToBytes(new Shop
        {
            header = Header<Shop>(),
            characterId = characterId,
            tag = tag,
            freeShopTag = (int)freeShopTag,
            isFree = isFree,
            itemid = itemid,
        });
    }
}

public sealed class InputTraid : UseItemInputEvent
{
    [NotSimState(Local)] public ushort playerId;
    [NotSimState(Local)] public ushort playrId_1;
    [NotSimState(Local)] public ushort playrId_2;
    [NotSimState(Local)] public ushort playrId_3;
    [NotSimState(Local)] public ushort count_1;
    [NotSimState(Local)] public ushort count_2;
    [NotSimState(Local)] public ushort count_3;

    /// <summary>
    /// Takes the three ids first and then the three counts, whereas InputEventMaker.Traid takes
    /// them in pairs. All seven are ushort, so a mix-up compiles silently. Traid(1, 2, 10, 3, 20,
    /// 4, 30) must arrive here as Set(1, 2, 3, 4, 10, 20, 30), pairing id 2 with 10, 3 with 20 and
    /// 4 with 30.
    /// </summary>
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

    public override void MakeBytes()
    {
        // Unlike InputSkill, this record does carry playerId, in its playId field, besides the id
        // in the header.
        bytes = OperationParser.StructToBytes(new Traid
        {
            header = Header<Traid>(),
            playId = playerId,
            playrId_1 = playrId_1,
            playrId_2 = playrId_2,
            playrId_3 = playrId_3,
            count_1 = count_1,
            count_2 = count_2,
            count_3 = count_3,
        });
    }
}

public sealed class InputSkill : UseItemInputEvent
{
    [NotSimState(Local)] public ushort skillId;
    /// <summary>
    /// Stored by Set but not read by MakeBytes, so changing it has no effect on what is sent.
    /// </summary>
    [NotSimState(Local)] public ushort playerId;
    [NotSimState(Local)] public uint targetCharacterId;
    [NotSimState(Local)] public int x;
    [NotSimState(Local)] public int y;
    [NotSimState(Local)] public int z;

    public void Set(ushort skillId, ushort playerId, uint targetCharacterId, int x, int y, int z)
    {
        this.skillId = skillId;
        this.playerId = playerId;
        this.targetCharacterId = targetCharacterId;
        this.x = x;
        this.y = y;
        this.z = z;
        base.Set();
    }

    // The player id stays behind: the header names the sender.
    public override void MakeBytes()
    {
        // All three coordinates are sent, the height y included, unlike the building records,
        // which carry only x and z.
        bytes = OperationParser.StructToBytes(new Skill
        {
            header = Header<Skill>(),
            targetId = targetCharacterId,
            skillId = skillId,
            x = x,
            y = y,
            z = z,
        });
    }
}
