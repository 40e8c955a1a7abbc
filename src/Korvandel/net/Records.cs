// Byte layouts of every record exchanged between peers. Offsets count from the start of the
// single message; bytes 0 to 9 are the header. Keep these in step with the peers: they are the protocol.
using GameEvent;

namespace MyNetWork;

/// <summary>Host to peers: the room's four slots (0 = free, slot 0 the host). 22 bytes.</summary>
public struct RefreshRoomInfo : IMessageRecord<RefreshRoomInfo>
{
    public static int Size => 22;
    public static ushort Code => OperationCodeDefine.REFRESH_ROOM_INFO;

    public SingleHeader header;
    public ushort PlayerId_0;
    public ushort PlayerId_1;
    public ushort PlayerId_2;
    public ushort PlayerId_3;
    public bool myIsJoinner;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, PlayerId_0);
        Wire.U16(b, 12, PlayerId_1);
        Wire.U16(b, 14, PlayerId_2);
        Wire.U16(b, 16, PlayerId_3);
        Wire.B32(b, 18, myIsJoinner);
    }

    public static RefreshRoomInfo Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        PlayerId_0 = Wire.U16(b, 10),
        PlayerId_1 = Wire.U16(b, 12),
        PlayerId_2 = Wire.U16(b, 14),
        PlayerId_3 = Wire.U16(b, 16),
        myIsJoinner = Wire.B32(b, 18),
    };
}

/// <summary>Host to all: load the stage. 18 bytes.</summary>
public struct GotoBattleScene : IMessageRecord<GotoBattleScene>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.GOTO_BATTLE_SCENE;

    public SingleHeader header;
    public int stage;
    public int bloodPersent;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, stage);
        Wire.I32(b, 14, bloodPersent);
    }

    public static GotoBattleScene Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        stage = Wire.I32(b, 10),
        bloodPersent = Wire.I32(b, 14),
    };
}

/// <summary>Peer to host: stage loaded, with the prize item carried into the battle. 42 bytes.</summary>
public struct BattleReady : IMessageRecord<BattleReady>
{
    public static int Size => 42;
    public static ushort Code => OperationCodeDefine.BATTLE_READY;

    public SingleHeader header;
    public string? extraItemid;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.Txt(b, 10, 32, extraItemid);
    }

    public static BattleReady Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        extraItemid = Wire.Txt(b, 10, 32),
    };
}

/// <summary>Host to all: seed, the four slots' players (-1 empty), character assets and prize items. 166 bytes.</summary>
public struct StartBattle : IMessageRecord<StartBattle>
{
    public static int Size => 166;
    public static ushort Code => OperationCodeDefine.START_BATTLE;

    public SingleHeader header;
    public uint randomSeed;
    public int id0;
    public int id1;
    public int id2;
    public int id3;
    public ushort characterAssetId0;
    public ushort characterAssetId1;
    public ushort characterAssetId2;
    public ushort characterAssetId3;
    public string? extraItemid0;
    public string? extraItemid1;
    public string? extraItemid2;
    public string? extraItemid3;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, randomSeed);
        Wire.I32(b, 14, id0);
        Wire.I32(b, 18, id1);
        Wire.I32(b, 22, id2);
        Wire.I32(b, 26, id3);
        Wire.U16(b, 30, characterAssetId0);
        Wire.U16(b, 32, characterAssetId1);
        Wire.U16(b, 34, characterAssetId2);
        Wire.U16(b, 36, characterAssetId3);
        Wire.Txt(b, 38, 32, extraItemid0);
        Wire.Txt(b, 70, 32, extraItemid1);
        Wire.Txt(b, 102, 32, extraItemid2);
        Wire.Txt(b, 134, 32, extraItemid3);
    }

    public static StartBattle Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        randomSeed = Wire.U32(b, 10),
        id0 = Wire.I32(b, 14),
        id1 = Wire.I32(b, 18),
        id2 = Wire.I32(b, 22),
        id3 = Wire.I32(b, 26),
        characterAssetId0 = Wire.U16(b, 30),
        characterAssetId1 = Wire.U16(b, 32),
        characterAssetId2 = Wire.U16(b, 34),
        characterAssetId3 = Wire.U16(b, 36),
        extraItemid0 = Wire.Txt(b, 38, 32),
        extraItemid1 = Wire.Txt(b, 70, 32),
        extraItemid2 = Wire.Txt(b, 102, 32),
        extraItemid3 = Wire.Txt(b, 134, 32),
    };
}

/// <summary>Pause request (true) or release (false); relayed by the host to all. 14 bytes.</summary>
public struct PauseGame : IMessageRecord<PauseGame>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.PAUSE_GAME;

    public SingleHeader header;
    public bool isPause;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.B32(b, 10, isPause);
    }

    public static PauseGame Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        isPause = Wire.B32(b, 10),
    };
}

/// <summary>Digest of the world state at the header's logic frame. 43 bytes.</summary>
public struct CheckMD5 : IMessageRecord<CheckMD5>
{
    public static int Size => 43;
    public static ushort Code => OperationCodeDefine.CHECK_MD5;

    public SingleHeader header;
    public string? md5;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.Txt(b, 10, 33, md5);
    }

    public static CheckMD5 Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        md5 = Wire.Txt(b, 10, 33),
    };
}

/// <summary>A logic frame in which nobody acted. 10 bytes.</summary>
public struct EmptyFrame : IMessageRecord<EmptyFrame>
{
    public static int Size => 10;
    public static ushort Code => OperationCodeDefine.NOACTION;

    public SingleHeader header;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
    }

    public static EmptyFrame Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
    };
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
    public uint characterAssetId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, x);
        Wire.I32(b, 14, y);
        Wire.I32(b, 18, z);
        Wire.U32(b, 22, characterAssetId);
    }

    public static NewPlayerCharacter Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        x = Wire.I32(b, 10),
        y = Wire.I32(b, 14),
        z = Wire.I32(b, 18),
        characterAssetId = Wire.U32(b, 22),
    };
}

/// <summary>Move by a 2D direction in thousandths. 18 bytes.</summary>
public struct MoveBy2DDir : IMessageRecord<MoveBy2DDir>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.MOVE;

    public SingleHeader header;
    public int x;
    public int y;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, x);
        Wire.I32(b, 14, y);
    }

    public static MoveBy2DDir Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        x = Wire.I32(b, 10),
        y = Wire.I32(b, 14),
    };
}

/// <summary>Attack. 16 bytes.</summary>
public struct Attack : IMessageRecord<Attack>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.ATTACK;

    public SingleHeader header;
    public uint characterId;
    public ushort type;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
        Wire.U16(b, 14, type);
    }

    public static Attack Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
        type = Wire.U16(b, 14),
    };
}

/// <summary>Build or research. 56 bytes.</summary>
public struct BuildOrResearch : IMessageRecord<BuildOrResearch>
{
    public static int Size => 56;
    public static ushort Code => OperationCodeDefine.BUILD_OR_RESEARCH;

    public SingleHeader header;
    public int x;
    public int z;
    public uint researchCharacterId;
    public ushort buildState;
    public string? id;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, x);
        Wire.I32(b, 14, z);
        Wire.U32(b, 18, researchCharacterId);
        Wire.U16(b, 22, buildState);
        Wire.Txt(b, 24, 32, id);
    }

    public static BuildOrResearch Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        x = Wire.I32(b, 10),
        z = Wire.I32(b, 14),
        researchCharacterId = Wire.U32(b, 18),
        buildState = Wire.U16(b, 22),
        id = Wire.Txt(b, 24, 32),
    };
}

/// <summary>Stop working on a construction. 14 bytes.</summary>
public struct BreakBuild : IMessageRecord<BreakBuild>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.BREAK_BUILD;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static BreakBuild Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Resume working on a construction. 14 bytes.</summary>
public struct ContinueBuild : IMessageRecord<ContinueBuild>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CONTINUE_BUILD;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static ContinueBuild Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Repair a building. 14 bytes.</summary>
public struct FixBuilding : IMessageRecord<FixBuilding>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.FIX_BUILDING;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static FixBuilding Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Sell a building. 14 bytes.</summary>
public struct SellBuilding : IMessageRecord<SellBuilding>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.SELL_BUILDING;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static SellBuilding Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Cancel a construction or research. 14 bytes.</summary>
public struct CancelBuildOrResearch : IMessageRecord<CancelBuildOrResearch>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CANCEL_BUILD_OR_RESEARCH;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static CancelBuildOrResearch Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Place a building from a bag item. 20 bytes.</summary>
public struct CreateBuildingOnGroundByItem : IMessageRecord<CreateBuildingOnGroundByItem>
{
    public static int Size => 20;
    public static ushort Code => OperationCodeDefine.CREATE_BUILDING_ON_GROUND_BY_ITEM;

    public SingleHeader header;
    public int x;
    public int z;
    public ushort bagIndex;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, x);
        Wire.I32(b, 14, z);
        Wire.U16(b, 18, bagIndex);
    }

    public static CreateBuildingOnGroundByItem Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        x = Wire.I32(b, 10),
        z = Wire.I32(b, 14),
        bagIndex = Wire.U16(b, 18),
    };
}

/// <summary>Pick up a ground item. 14 bytes.</summary>
public struct PickUpItem : IMessageRecord<PickUpItem>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.PICK_UP_ITEM;

    public SingleHeader header;
    public uint itemId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, itemId);
    }

    public static PickUpItem Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        itemId = Wire.U32(b, 10),
    };
}

/// <summary>Drop a bag item. 12 bytes.</summary>
public struct DropItem : IMessageRecord<DropItem>
{
    public static int Size => 12;
    public static ushort Code => OperationCodeDefine.DROP_ITEM;

    public SingleHeader header;
    public ushort bagIndex;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, bagIndex);
    }

    public static DropItem Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        bagIndex = Wire.U16(b, 10),
    };
}

/// <summary>Use a bag item. 12 bytes.</summary>
public struct UseItem : IMessageRecord<UseItem>
{
    public static int Size => 12;
    public static ushort Code => OperationCodeDefine.USE_ITEM;

    public SingleHeader header;
    public ushort bagIndex;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, bagIndex);
    }

    public static UseItem Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        bagIndex = Wire.U16(b, 10),
    };
}

/// <summary>Dig. 16 bytes.</summary>
public struct Dig : IMessageRecord<Dig>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.DIG;

    public SingleHeader header;
    public ushort tag;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, tag);
        Wire.U32(b, 12, characterId);
    }

    public static Dig Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        tag = Wire.U16(b, 10),
        characterId = Wire.U32(b, 12),
    };
}

/// <summary>Stop digging. 14 bytes.</summary>
public struct CancelDig : IMessageRecord<CancelDig>
{
    public static int Size => 14;
    public static ushort Code => OperationCodeDefine.CANCEL_DIG;

    public SingleHeader header;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
    }

    public static CancelDig Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
    };
}

/// <summary>Speed up. 18 bytes.</summary>
public struct SpeedUp : IMessageRecord<SpeedUp>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.SPEED_IP;

    public SingleHeader header;
    public uint characterId;
    public bool isSpeedUp;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
        Wire.B32(b, 14, isSpeedUp);
    }

    public static SpeedUp Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
        isSpeedUp = Wire.B32(b, 14),
    };
}

/// <summary>One character enters another. 18 bytes.</summary>
public struct EnterIn : IMessageRecord<EnterIn>
{
    public static int Size => 18;
    public static ushort Code => OperationCodeDefine.ENTER_IN;

    public SingleHeader header;
    public uint characterId;
    public uint enterInCharacterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
        Wire.U32(b, 14, enterInCharacterId);
    }

    public static EnterIn Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
        enterInCharacterId = Wire.U32(b, 14),
    };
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

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, characterId);
        Wire.U16(b, 14, tag);
        Wire.I32(b, 16, freeShopTag);
        Wire.B32(b, 20, isFree);
        Wire.Txt(b, 24, 32, itemid);
    }

    public static Shop Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        characterId = Wire.U32(b, 10),
        tag = Wire.U16(b, 14),
        freeShopTag = Wire.I32(b, 16),
        isFree = Wire.B32(b, 20),
        itemid = Wire.Txt(b, 24, 32),
    };
}

/// <summary>Give gold to team-mates. 24 bytes.</summary>
public struct Traid : IMessageRecord<Traid>
{
    public static int Size => 24;
    public static ushort Code => OperationCodeDefine.TRAID;

    public SingleHeader header;
    public ushort playId;
    public ushort playrId_1;
    public ushort playrId_2;
    public ushort playrId_3;
    public ushort count_1;
    public ushort count_2;
    public ushort count_3;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, playId);
        Wire.U16(b, 12, playrId_1);
        Wire.U16(b, 14, playrId_2);
        Wire.U16(b, 16, playrId_3);
        Wire.U16(b, 18, count_1);
        Wire.U16(b, 20, count_2);
        Wire.U16(b, 22, count_3);
    }

    public static Traid Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        playId = Wire.U16(b, 10),
        playrId_1 = Wire.U16(b, 12),
        playrId_2 = Wire.U16(b, 14),
        playrId_3 = Wire.U16(b, 16),
        count_1 = Wire.U16(b, 18),
        count_2 = Wire.U16(b, 20),
        count_3 = Wire.U16(b, 22),
    };
}

/// <summary>Use a skill. 28 bytes.</summary>
public struct Skill : IMessageRecord<Skill>
{
    public static int Size => 28;
    public static ushort Code => OperationCodeDefine.SKILL;

    public SingleHeader header;
    public uint targetId;
    public ushort skillId;
    public int x;
    public int y;
    public int z;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U32(b, 10, targetId);
        Wire.U16(b, 14, skillId);
        Wire.I32(b, 16, x);
        Wire.I32(b, 20, y);
        Wire.I32(b, 24, z);
    }

    public static Skill Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        targetId = Wire.U32(b, 10),
        skillId = Wire.U16(b, 14),
        x = Wire.I32(b, 16),
        y = Wire.I32(b, 20),
        z = Wire.I32(b, 24),
    };
}

/// <summary>Take off equipment. Bytes 10 and 11 are padding, written as 0 and ignored. 16 bytes.</summary>
public struct UnEquip : IMessageRecord<UnEquip>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.UNEQUIP;

    public SingleHeader header;
    public int equipPositionType;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 12, equipPositionType);
        b[10] = 0;
        b[11] = 0;
    }

    public static UnEquip Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        equipPositionType = Wire.I32(b, 12),
    };
}

/// <summary>Open or close a door. 16 bytes.</summary>
public struct WallHandle : IMessageRecord<WallHandle>
{
    public static int Size => 16;
    public static ushort Code => OperationCodeDefine.WALL_HANDLE;

    public SingleHeader header;
    public ushort tag;
    public uint characterId;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.U16(b, 10, tag);
        Wire.U32(b, 12, characterId);
    }

    public static WallHandle Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        tag = Wire.U16(b, 10),
        characterId = Wire.U32(b, 12),
    };
}

/// <summary>The LAN room advert: every header field but the code is 0. 48 bytes.</summary>
public struct HostBrocast : IMessageRecord<HostBrocast>
{
    public static int Size => 48;
    public static ushort Code => OperationCodeDefine.HOST_BRODCAST_ROOM;

    public SingleHeader header;
    public int port;
    public ushort personCount;
    public string? hostName;

    public readonly void Write(Span<byte> b)
    {
        header.Write(b);
        Wire.I32(b, 10, port);
        Wire.U16(b, 14, personCount);
        Wire.Txt(b, 16, 32, hostName);
    }

    public static HostBrocast Read(ReadOnlySpan<byte> b) => new()
    {
        header = SingleHeader.Read(b),
        port = Wire.I32(b, 10),
        personCount = Wire.U16(b, 14),
        hostName = Wire.Txt(b, 16, 32),
    };
}
