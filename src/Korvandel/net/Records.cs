// Byte layouts of every record exchanged between peers. Offsets count from the start of the
// single message; bytes 0 to 9 are the header. Each record lists its layout once, in Map, and
// writes and reads through it (WireMap). Keep these in step with the peers: they are the protocol.
using GameEvent;

namespace MyNetWork;

/// <summary>Host to peers: the room's four slots (0 = free, slot 0 the host). 22 bytes.</summary>
public struct RefreshRoomInfo : IMessageRecord<RefreshRoomInfo>
{
    /// <summary>
    /// The end of the last field in Map: myIsJoinner starts at 18 and takes 4 bytes, so 18 + 4 =
    /// 22. Nothing in the struct derives this from Map, so a field added, widened or moved there
    /// means a new number here.
    /// </summary>
    public static int Size => 22;
    /// <summary>
    /// Static, so generic code can ask the type with no record in hand: SingleHeader.For&lt;T&gt;
    /// is passed a player id and a frame but no code.
    /// </summary>
    public static ushort Code => OperationCodeDefine.REFRESH_ROOM_INFO;

    public SingleHeader header;
    /// <summary>
    /// ServerManager.MakeRoomInfoLocked fills the four ids from its slot list and uses 0 where the
    /// list is shorter, so once hosting has ended the table is all zeros. A player who leaves frees
    /// the slot without moving the others: 1, 2, 3, 0 becomes 1, 0, 3, 0, and the next joiner takes
    /// the first 0.
    /// </summary>
    public ushort PlayerId_0;
    public ushort PlayerId_1;
    public ushort PlayerId_2;
    public ushort PlayerId_3;
    /// <summary>
    /// True only in the copy the host queues for the connection it has just admitted, where the
    /// header's player id is that peer's own new id. The other peers get false with the same id,
    /// and the table sent after someone leaves is false with the leaver's id.
    /// </summary>
    public bool myIsJoinner;

    /// <summary>
    /// One method serves both directions, so the fields go by ref: a writing mapper takes their
    /// values and a reading one can assign them. The constraint lets W be a ref struct, which may
    /// hold a span. Because fields are handed out by ref, Map cannot be readonly.
    /// </summary>
    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U16(10, ref PlayerId_0);
        w.U16(12, ref PlayerId_1);
        w.U16(14, ref PlayerId_2);
        w.U16(16, ref PlayerId_3);
        // A bool is four bytes wide on the wire, here 18 to 21, not one. Mapping it narrower would
        // shift or cut the record for a peer using the old layout.
        w.B32(18, ref myIsJoinner);
    }

    /// <summary>
    /// Readonly, so it can be called through an in parameter, such as the one of
    /// ServerLogic.SendToAll, without the compiler copying the struct first. Map is not called
    /// directly because it is not readonly.
    /// </summary>
    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static RefreshRoomInfo Read(ReadOnlySpan<byte> b) => WireMap.Read<RefreshRoomInfo>(b);
}

/// <summary>Host to all: load the stage. 18 bytes.</summary>
public struct GotoBattleScene : IMessageRecord<GotoBattleScene>
{
    public static int Size => 18;
    /// <summary>
    /// BrocastStartBattle marks the room closed before it sends this, so a connection handled
    /// afterwards is refused and cannot join a room whose stage is already loading.
    /// </summary>
    public static ushort Code => OperationCodeDefine.GOTO_BATTLE_SCENE;

    public SingleHeader header;
    public int stage;
    /// <summary>
    /// Copied from the argument of BrocastStartBattle with no range check on the way, so a caller
    /// must pass a value the receivers can use.
    /// </summary>
    public int bloodPersent;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref stage);
        w.I32(14, ref bloodPersent);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static GotoBattleScene Read(ReadOnlySpan<byte> b) => WireMap.Read<GotoBattleScene>(b);
}

/// <summary>Peer to host: stage loaded, with the prize item carried into the battle. 42 bytes.</summary>
public struct BattleReady : IMessageRecord<BattleReady>
{
    public static int Size => 42;
    public static ushort Code => OperationCodeDefine.BATTLE_READY;

    /// <summary>
    /// The player id here picks the member the host marks as ready. An id not in the member table
    /// marks nobody, and any ready that comes after the start-battle message went out is dropped.
    /// </summary>
    public SingleHeader header;
    /// <summary>
    /// The host stores null as an empty string, keeps the text with the member, and copies it into
    /// that member's slot of StartBattle once everybody is ready.
    /// </summary>
    public string? extraItemid;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.Txt(10, 32, ref extraItemid);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static BattleReady Read(ReadOnlySpan<byte> b) => WireMap.Read<BattleReady>(b);
}

/// <summary>Host to all: seed, the four slots' players (-1 empty), character assets and prize items. 166 bytes.</summary>
public struct StartBattle : IMessageRecord<StartBattle>
{
    /// <summary>
    /// Header 10, seed 4, four ids of 4, four asset ids of 2 and four texts of 32: 10 + 4 + 16 + 8
    /// + 128 = 166.
    /// </summary>
    public static int Size => 166;
    public static ushort Code => OperationCodeDefine.START_BATTLE;

    public SingleHeader header;
    /// <summary>
    /// Drawn once by the host, when the last member becomes ready, and sent in the same record to
    /// every peer and to the host itself, so all of them start from one seed.
    /// </summary>
    public uint randomSeed;
    /// <summary>
    /// Int, although player ids are ushort, so that -1 can mark an empty slot without clashing with
    /// an id. The order is the walk order of ServerLogic.dic_players, not the slots of
    /// RefreshRoomInfo: if members 1, 2, 3 lose 2 and then gain 5, the record carries 1, 5, 3, -1.
    /// </summary>
    public int id0;
    public int id1;
    public int id2;
    public int id3;
    /// <summary>
    /// The host gives slot k the asset k + 1, so the four slots get 1 to 4 by position and not by
    /// player id. An empty slot keeps the struct default, 0.
    /// </summary>
    public ushort characterAssetId0;
    public ushort characterAssetId1;
    public ushort characterAssetId2;
    public ushort characterAssetId3;
    /// <summary>
    /// Never null for a filled slot, since the host keeps an empty string for a member without an
    /// item. For an empty slot the host leaves it null.
    /// </summary>
    public string? extraItemid0;
    public string? extraItemid1;
    public string? extraItemid2;
    public string? extraItemid3;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref randomSeed);
        w.I32(14, ref id0);
        w.I32(18, ref id1);
        w.I32(22, ref id2);
        w.I32(26, ref id3);
        w.U16(30, ref characterAssetId0);
        w.U16(32, ref characterAssetId1);
        w.U16(34, ref characterAssetId2);
        w.U16(36, ref characterAssetId3);
        // The four texts lie back to back at 38, 70, 102 and 134, each starting 32 bytes after the
        // one before. Widening one moves all that follow and the record's size.
        w.Txt(38, 32, ref extraItemid0);
        w.Txt(70, 32, ref extraItemid1);
        w.Txt(102, 32, ref extraItemid2);
        w.Txt(134, 32, ref extraItemid3);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static StartBattle Read(ReadOnlySpan<byte> b) => WireMap.Read<StartBattle>(b);
}

/// <summary>Pause request (true) or release (false); relayed by the host to all. 14 bytes.</summary>
public struct PauseGame : IMessageRecord<PauseGame>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.PAUSE_GAME;

    /// <summary>
    /// The host does not forward the incoming header. It builds a new one that keeps the sender's
    /// player id and sets the frame to 0, so receivers cannot read the pause's frame from it.
    /// </summary>
    public SingleHeader header;
    /// <summary>
    /// The host counts requests per member and relays the outermost pair: true, true, false, false
    /// from one member goes out as the first true and the last false. A release with no request in
    /// force is still relayed, and a sender outside the member table is relayed uncounted.
    /// </summary>
    public bool isPause;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.B32(10, ref isPause);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static PauseGame Read(ReadOnlySpan<byte> b) => WireMap.Read<PauseGame>(b);
}

/// <summary>Digest of the world state at the header's logic frame. 43 bytes.</summary>
public struct CheckMD5 : IMessageRecord<CheckMD5>
{
    public static int Size => 43;
    public static ushort Code => OperationCodeDefine.CHECK_MD5;

    /// <summary>
    /// The frame here says which digest this is. Frames count from 1, so the host files frame 5 at
    /// index 4 and fills missing earlier entries with empty strings. Frame 0 and frames the host
    /// has not reached are dropped.
    /// </summary>
    public SingleHeader header;
    /// <summary>
    /// Null or empty counts as not arrived. The host compares a frame only when every member has a
    /// digest for it, and then by exact string equality, so peers must agree on letter case too.
    /// </summary>
    public string? md5;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        // One byte wider than the 32 of the other text fields, which makes the record an odd 43
        // bytes long. Nothing pads it, so a message that follows in a pack may start at an odd
        // offset.
        w.Txt(10, 33, ref md5);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static CheckMD5 Read(ReadOnlySpan<byte> b) => WireMap.Read<CheckMD5>(b);
}

/// <summary>A logic frame in which nobody acted. 10 bytes.</summary>
public struct EmptyFrame : IMessageRecord<EmptyFrame>
{
    /// <summary>
    /// Just the header, and so the shortest message that frames: ServerManager.NextSingle treats a
    /// length below the header's size as the end of the pack.
    /// </summary>
    public static int Size => 10;
    public static ushort Code => OperationCodeDefine.NOACTION;

    public SingleHeader header;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static EmptyFrame Read(ReadOnlySpan<byte> b) => WireMap.Read<EmptyFrame>(b);
}

/// <summary>A character for a player. 26 bytes.</summary>
public struct NewPlayerCharacter : IMessageRecord<NewPlayerCharacter>
{
    public static int Size => 26;
    public static ushort Code => OperationCodeDefine.NEW_PLAYER_CHARACTER;

    public SingleHeader header;
    public int x;
    public int y;
    public int z;
    /// <summary>
    /// Four bytes here, while StartBattle carries its asset ids in two. The mapper call must match
    /// the width, so U16 cannot be carried over from there.
    /// </summary>
    public uint characterAssetId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref x);
        w.I32(14, ref y);
        w.I32(18, ref z);
        w.U32(22, ref characterAssetId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static NewPlayerCharacter Read(ReadOnlySpan<byte> b) => WireMap.Read<NewPlayerCharacter>(b);
}

/// <summary>Move by a 2D direction in thousandths. 18 bytes.</summary>
public struct MoveBy2DDir : IMessageRecord<MoveBy2DDir>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.MOVE;

    /// <summary>
    /// The body names no character, so the header's player id is all the record holds to tell whose
    /// move this is.
    /// </summary>
    public SingleHeader header;
    /// <summary>
    /// A signed integer, so a direction of (0.6, -0.8) travels as 600 and -800 and no
    /// floating-point bytes cross the wire. Anything finer than a thousandth is lost.
    /// </summary>
    public int x;
    public int y;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref x);
        w.I32(14, ref y);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static MoveBy2DDir Read(ReadOnlySpan<byte> b) => WireMap.Read<MoveBy2DDir>(b);
}

/// <summary>Attack. 16 bytes.</summary>
public struct Attack : IMessageRecord<Attack>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.ATTACK;

    public SingleHeader header;
    public uint characterId;
    public ushort type;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        // The id comes before the two-byte field here, but after it in Dig and WallHandle. All
        // three are 16 bytes long, so swapping the layouts would not show in the length.
        w.U32(10, ref characterId);
        w.U16(14, ref type);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static Attack Read(ReadOnlySpan<byte> b) => WireMap.Read<Attack>(b);
}

/// <summary>Build or research. 56 bytes.</summary>
public struct BuildOrResearch : IMessageRecord<BuildOrResearch>
{
    public static int Size => 56;
    public static ushort Code => OperationCodeDefine.BUILD_OR_RESEARCH;

    public SingleHeader header;
    /// <summary>
    /// The position has x and z only. A receiver that needs a height must get it elsewhere, as in
    /// CreateBuildingOnGroundByItem.
    /// </summary>
    public int x;
    public int z;
    public uint researchCharacterId;
    public ushort buildState;
    public string? id;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref x);
        w.I32(14, ref z);
        w.U32(18, ref researchCharacterId);
        w.U16(22, ref buildState);
        // Starts straight after buildState, which fills 22 and 23, and ends at 24 + 32 = 56. Shop
        // has the same length with other fields, so a length of 56 does not identify the record.
        w.Txt(24, 32, ref id);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static BuildOrResearch Read(ReadOnlySpan<byte> b) => WireMap.Read<BuildOrResearch>(b);
}

/// <summary>Stop working on a construction. 14 bytes.</summary>
public struct BreakBuild : IMessageRecord<BreakBuild>
{
    public static int Size => 14;
    /// <summary>
    /// This code is what sets the record apart. ContinueBuild, FixBuilding, SellBuilding,
    /// CancelBuildOrResearch, PickUpItem and CancelDig also map a single U32 at 10 into 14 bytes,
    /// so bytes read as the wrong one of these still give a plausible id.
    /// </summary>
    public static ushort Code => OperationCodeDefine.BREAK_BUILD;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static BreakBuild Read(ReadOnlySpan<byte> b) => WireMap.Read<BreakBuild>(b);
}

/// <summary>Resume working on a construction. 14 bytes.</summary>
public struct ContinueBuild : IMessageRecord<ContinueBuild>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CONTINUE_BUILD;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static ContinueBuild Read(ReadOnlySpan<byte> b) => WireMap.Read<ContinueBuild>(b);
}

/// <summary>Repair a building. 14 bytes.</summary>
public struct FixBuilding : IMessageRecord<FixBuilding>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.FIX_BUILDING;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static FixBuilding Read(ReadOnlySpan<byte> b) => WireMap.Read<FixBuilding>(b);
}

/// <summary>Sell a building. 14 bytes.</summary>
public struct SellBuilding : IMessageRecord<SellBuilding>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.SELL_BUILDING;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static SellBuilding Read(ReadOnlySpan<byte> b) => WireMap.Read<SellBuilding>(b);
}

/// <summary>Cancel a construction or research. 14 bytes.</summary>
public struct CancelBuildOrResearch : IMessageRecord<CancelBuildOrResearch>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CANCEL_BUILD_OR_RESEARCH;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static CancelBuildOrResearch Read(ReadOnlySpan<byte> b) => WireMap.Read<CancelBuildOrResearch>(b);
}

/// <summary>Place a building from a bag item. 20 bytes.</summary>
public struct CreateBuildingOnGroundByItem : IMessageRecord<CreateBuildingOnGroundByItem>
{
    public static int Size => 20;
    public static ushort Code => OperationCodeDefine.CREATE_BUILDING_ON_GROUND_BY_ITEM;

    public SingleHeader header;
    public int x;
    public int z;
    /// <summary>
    /// Unsigned, so there is no negative value for "no item".
    /// </summary>
    public ushort bagIndex;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref x);
        w.I32(14, ref z);
        w.U16(18, ref bagIndex);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static CreateBuildingOnGroundByItem Read(ReadOnlySpan<byte> b) => WireMap.Read<CreateBuildingOnGroundByItem>(b);
}

/// <summary>Pick up a ground item. 14 bytes.</summary>
public struct PickUpItem : IMessageRecord<PickUpItem>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.PICK_UP_ITEM;

    public SingleHeader header;
    /// <summary>
    /// A number, unlike the text item ids in BattleReady and Shop, so the two kinds cannot be
    /// compared or swapped.
    /// </summary>
    public uint itemId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref itemId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static PickUpItem Read(ReadOnlySpan<byte> b) => WireMap.Read<PickUpItem>(b);
}

/// <summary>Drop a bag item. 12 bytes.</summary>
public struct DropItem : IMessageRecord<DropItem>
{
    public static int Size => 12;
    public static ushort Code => OperationCodeDefine.DROP_ITEM;

    public SingleHeader header;
    public ushort bagIndex;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U16(10, ref bagIndex);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static DropItem Read(ReadOnlySpan<byte> b) => WireMap.Read<DropItem>(b);
}

/// <summary>Use a bag item. 12 bytes.</summary>
public struct UseItem : IMessageRecord<UseItem>
{
    public static int Size => 12;
    /// <summary>
    /// DropItem has the same 12 bytes with the same field at 10. The code alone decides whether the
    /// item at that index is used or dropped.
    /// </summary>
    public static ushort Code => OperationCodeDefine.USE_ITEM;

    public SingleHeader header;
    public ushort bagIndex;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U16(10, ref bagIndex);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static UseItem Read(ReadOnlySpan<byte> b) => WireMap.Read<UseItem>(b);
}

/// <summary>Dig. 16 bytes.</summary>
public struct Dig : IMessageRecord<Dig>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.DIG;

    public SingleHeader header;
    public ushort tag;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        // The two-byte tag comes first and pushes characterId to 12, while CancelDig holds it at
        // 10. A helper that reads the id at one fixed offset would fail on one of the pair.
        w.U16(10, ref tag);
        w.U32(12, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static Dig Read(ReadOnlySpan<byte> b) => WireMap.Read<Dig>(b);
}

/// <summary>Stop digging. 14 bytes.</summary>
public struct CancelDig : IMessageRecord<CancelDig>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CANCEL_DIG;

    public SingleHeader header;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static CancelDig Read(ReadOnlySpan<byte> b) => WireMap.Read<CancelDig>(b);
}

/// <summary>Speed up. 18 bytes.</summary>
public struct SpeedUp : IMessageRecord<SpeedUp>
{
    public static int Size => 18;
    /// <summary>
    /// The constant is spelled SPEED_IP, so a search for the record's name does not find it.
    /// </summary>
    public static ushort Code => OperationCodeDefine.SPEED_IP;

    public SingleHeader header;
    public uint characterId;
    public bool isSpeedUp;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
        w.B32(14, ref isSpeedUp);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static SpeedUp Read(ReadOnlySpan<byte> b) => WireMap.Read<SpeedUp>(b);
}

/// <summary>One character enters another. 18 bytes.</summary>
public struct EnterIn : IMessageRecord<EnterIn>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.ENTER_IN;

    public SingleHeader header;
    public uint characterId;
    /// <summary>
    /// Both ids are plain uints side by side, and only the order tells them apart: the character
    /// that enters is at 10, the one it enters at 14. Swapping them would still read without error.
    /// </summary>
    public uint enterInCharacterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
        w.U32(14, ref enterInCharacterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static EnterIn Read(ReadOnlySpan<byte> b) => WireMap.Read<EnterIn>(b);
}

/// <summary>Shop purchase. 56 bytes.</summary>
public struct Shop : IMessageRecord<Shop>
{
    public static int Size => 56;
    public static ushort Code => OperationCodeDefine.SHOP;

    public SingleHeader header;
    public uint characterId;
    public ushort tag;
    public int freeShopTag;
    public bool isFree;
    public string? itemid;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref characterId);
        w.U16(14, ref tag);
        w.I32(16, ref freeShopTag);
        // Four bytes, 20 to 23, which is why the text begins at 24 and not at 21.
        w.B32(20, ref isFree);
        w.Txt(24, 32, ref itemid);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static Shop Read(ReadOnlySpan<byte> b) => WireMap.Read<Shop>(b);
}

/// <summary>Give gold to team-mates. 24 bytes.</summary>
public struct Traid : IMessageRecord<Traid>
{
    public static int Size => 24;
    public static ushort Code => OperationCodeDefine.TRAID;

    public SingleHeader header;
    public ushort playId;
    /// <summary>
    /// The three ids come first and the three counts after them, so the count with the same suffix
    /// lies 6 bytes further on: 12 and 18, 14 and 20, 16 and 22.
    /// </summary>
    public ushort playrId_1;
    public ushort playrId_2;
    public ushort playrId_3;
    /// <summary>
    /// Unsigned and two bytes wide, so one message carries at most 65535 per entry and cannot
    /// express a negative amount.
    /// </summary>
    public ushort count_1;
    public ushort count_2;
    public ushort count_3;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U16(10, ref playId);
        w.U16(12, ref playrId_1);
        w.U16(14, ref playrId_2);
        w.U16(16, ref playrId_3);
        w.U16(18, ref count_1);
        w.U16(20, ref count_2);
        w.U16(22, ref count_3);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static Traid Read(ReadOnlySpan<byte> b) => WireMap.Read<Traid>(b);
}

/// <summary>Use a skill. 28 bytes.</summary>
public struct Skill : IMessageRecord<Skill>
{
    public static int Size => 28;
    public static ushort Code => OperationCodeDefine.SKILL;

    public SingleHeader header;
    /// <summary>
    /// The target and the position are both sent every time, and no flag in the layout says which
    /// of them applies. A receiver has to decide that from something else, such as skillId.
    /// </summary>
    public uint targetId;
    public ushort skillId;
    public int x;
    public int y;
    public int z;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U32(10, ref targetId);
        w.U16(14, ref skillId);
        w.I32(16, ref x);
        w.I32(20, ref y);
        w.I32(24, ref z);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static Skill Read(ReadOnlySpan<byte> b) => WireMap.Read<Skill>(b);
}

/// <summary>Take off equipment. Bytes 10 and 11 are padding, written as 0 and ignored. 16 bytes.</summary>
public struct UnEquip : IMessageRecord<UnEquip>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.UNEQUIP;

    public SingleHeader header;
    public int equipPositionType;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        // Mapped rather than skipped, so that these two bytes are set when writing and a reused
        // buffer cannot leak old content into them. This is the only gap in these layouts:
        // elsewhere a four-byte field may start at 10, so it is no alignment rule to copy.
        w.Zero(10, 2);
        w.I32(12, ref equipPositionType);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static UnEquip Read(ReadOnlySpan<byte> b) => WireMap.Read<UnEquip>(b);
}

/// <summary>Open or close a door. 16 bytes.</summary>
public struct WallHandle : IMessageRecord<WallHandle>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.WALL_HANDLE;

    public SingleHeader header;
    public ushort tag;
    public uint characterId;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.U16(10, ref tag);
        // Starts at 12, after the tag, exactly as in Dig. The two records differ on the wire only
        // in their code, so a change to one layout does not call for the same change in the other.
        w.U32(12, ref characterId);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static WallHandle Read(ReadOnlySpan<byte> b) => WireMap.Read<WallHandle>(b);
}

/// <summary>The LAN room advert: every header field but the code is 0. 48 bytes.</summary>
public struct HostBrocast : IMessageRecord<HostBrocast>
{
    public static int Size => 48;
    public static ushort Code => OperationCodeDefine.HOST_BRODCAST_ROOM;

    /// <summary>
    /// The length is among the zero fields, and ServerManager.NextSingle reads a message's length
    /// from its first two bytes. Inside a pack the advert would therefore look like the end of it,
    /// so it has to be read on its own and not through that walk.
    /// </summary>
    public SingleHeader header;
    /// <summary>
    /// Four bytes although a TCP port needs two. A reader should expect 0 to 65535 but can receive
    /// any int, negative ones included.
    /// </summary>
    public int port;
    public ushort personCount;
    public string? hostName;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        header.Map(ref w);
        w.I32(10, ref port);
        w.U16(14, ref personCount);
        // The name fills 16 to 47, which gives the 48 bytes of the record. It comes last, so
        // changing its width would move no other field, only the size.
        w.Txt(16, 32, ref hostName);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static HostBrocast Read(ReadOnlySpan<byte> b) => WireMap.Read<HostBrocast>(b);
}
