namespace MyNetWork;

/// <summary>A record with a fixed byte layout.</summary>
public interface IWireRecord<TSelf> where TSelf : struct, IWireRecord<TSelf>
{
    /// <summary>The record's fixed size in bytes, header included.</summary>
    static abstract int Size { get; }

    /// <summary>The record's fields at their offsets, for <see cref="WireMap"/> to write or read.</summary>
    void Map<W>(ref W w) where W : IWireMap, allows ref struct;

    /// <summary>Writes the whole record into the first <see cref="Size"/> bytes.</summary>
    void Write(Span<byte> b);

    /// <summary>Reads the record from the first <see cref="Size"/> bytes.</summary>
    static abstract TSelf Read(ReadOnlySpan<byte> b);
}

/// <summary>A single message's record: a header followed by the fields of one operation code.</summary>
public interface IMessageRecord<TSelf> : IWireRecord<TSelf> where TSelf : struct, IMessageRecord<TSelf>
{
    /// <summary>The operation code written in the header.</summary>
    static abstract ushort Code { get; }
}

/// <summary>Header of every single message, 10 bytes.</summary>
public struct SingleHeader : IWireRecord<SingleHeader>
{
    public static int Size => 10;

    /// <summary>Length of this single message, header included.</summary>
    public ushort MsgLen;
    /// <summary>Player id of the sender.</summary>
    public ushort PlayerId;
    public ushort OperationCode;
    /// <summary>Logic frame the message belongs to.</summary>
    public uint GameFrame;

    public SingleHeader(ushort msgLen, ushort playerId, ushort operationCode, uint gameFrame)
    {
        MsgLen = msgLen;
        PlayerId = playerId;
        OperationCode = operationCode;
        GameFrame = gameFrame;
    }

    /// <summary>The header of a record of type T: its fixed size and code, with the given sender and frame.</summary>
    public static SingleHeader For<T>(ushort playerId, uint gameFrame) where T : struct, IMessageRecord<T> =>
        new((ushort)T.Size, playerId, T.Code, gameFrame);

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        w.U16(0, ref MsgLen);
        w.U16(2, ref PlayerId);
        w.U16(4, ref OperationCode);
        w.U32(6, ref GameFrame);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static SingleHeader Read(ReadOnlySpan<byte> b) => WireMap.Read<SingleHeader>(b);
}

/// <summary>Header of a pack, 6 bytes, used in both directions.</summary>
public struct S2C_MessagePackHeader : IWireRecord<S2C_MessagePackHeader>
{
    public static int Size => 6;

    /// <summary>Length of the whole pack, this header included.</summary>
    public ushort MsgLen;
    /// <summary>Always written as 1; never checked.</summary>
    public uint VerificationCode;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        w.U16(0, ref MsgLen);
        w.U32(2, ref VerificationCode);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static S2C_MessagePackHeader Read(ReadOnlySpan<byte> b) => WireMap.Read<S2C_MessagePackHeader>(b);
}

/// <summary>
/// The joiner-to-host name of the same 6-byte pack header. Both directions write their packs with
/// <see cref="S2C_MessagePackHeader"/>, so nothing uses this twin; kept so that each direction has its layout.
/// </summary>
public struct C2S_MessagePackHeader : IWireRecord<C2S_MessagePackHeader>
{
    public static int Size => 6;

    public ushort MsgLen;
    public uint VerificationCode;

    public void Map<W>(ref W w) where W : IWireMap, allows ref struct
    {
        w.U16(0, ref MsgLen);
        w.U32(2, ref VerificationCode);
    }

    public readonly void Write(Span<byte> b) => WireMap.Write(this, b);

    public static C2S_MessagePackHeader Read(ReadOnlySpan<byte> b) => WireMap.Read<C2S_MessagePackHeader>(b);
}
