namespace MyNetWork;

/// <summary>
/// The receive ring of one connection: reassembles packs from the byte stream. Not thread-safe by
/// itself; every access is made under <c>MessageHandler.msglock</c>.
/// </summary>
/// <remarks>
/// A full ring never drops stream bytes: <see cref="Append"/> takes what fits and the connection
/// stops reading until the next drain frees room (it parks a resume callback in
/// <see cref="Stalled"/>). A lost byte of a relayed frame would leave the peer waiting for that
/// frame for good.
/// </remarks>
public sealed class ReceiveBuffer
{
    /// <summary>Takes one single message during a drain; the bytes are the drain's own and are reused after.</summary>
    public delegate void MessageSink(ReceiveBuffer ring, Span<byte> msg);

    public const int BUFFER_SIZE = 8192;
    /// <summary>Width of the length prefix that begins every pack and every single message.</summary>
    public const int COUNT_SIZE = 2;
    public const int PackHeaderLen = 6;
    public const int SingleHeaderLen = 10;

    public readonly byte[] buffer = new byte[BUFFER_SIZE];
    // One single message at a time, whole even where it wraps round the ring.
    private readonly byte[] single = new byte[BUFFER_SIZE];
    /// <summary>Read position, 0..8191.</summary>
    public int startPosition;
    /// <summary>Write position, 0..8191.</summary>
    public int addPosition;
    /// <summary>Buffered bytes, 0..8192, so that a full ring and an empty ring differ.</summary>
    public int count;
    /// <summary>On the host, the player id of the connection this ring belongs to.</summary>
    public ushort playerId;

    /// <summary>
    /// Set by a connection whose received bytes did not all fit: called once, on the main thread
    /// after the drain, to append the rest and read on.
    /// </summary>
    public Action? Stalled;

    /// <summary>The connection that fills this ring, if it is a socket's.</summary>
    public SocketPipe? Reader;

    public ReceiveBuffer(ushort playerId = 0) => this.playerId = playerId;

    /// <summary>Free space in bytes.</summary>
    public int GetWritableLen() => BUFFER_SIZE - count;

    /// <summary>Buffered byte count.</summary>
    public int Distance() => count;

    /// <summary>Empties the ring.</summary>
    public void Clear()
    {
        startPosition = 0;
        addPosition = 0;
        count = 0;
    }

    /// <summary>Copies bytes into the ring at the write position, wrapping; the caller checked the room.</summary>
    public void CopyBuffer(ReadOnlySpan<byte> from)
    {
        int first = Math.Min(from.Length, BUFFER_SIZE - addPosition);
        from[..first].CopyTo(buffer.AsSpan(addPosition));
        from[first..].CopyTo(buffer);
        addPosition = (addPosition + from.Length) % BUFFER_SIZE;
        count += from.Length;
    }

    /// <summary>
    /// Appends as many of the bytes as fit and answers how many were taken. Taking fewer than
    /// offered means the ring is full: the caller keeps the rest until the drain frees room.
    /// </summary>
    public int Append(byte[] from, int offset, int len)
    {
        int take = Math.Min(len, GetWritableLen());
        if (take > 0) CopyBuffer(from.AsSpan(offset, take));
        return take;
    }

    /// <summary>Little-endian integer of <paramref name="n"/> bytes at a ring position, wrapping. The caller checked that they are buffered.</summary>
    public int CaculateInt(int position, int n)
    {
        int value = 0;
        for (int i = 0; i < n; i++)
            value |= buffer[(position + i) % BUFFER_SIZE] << (8 * i);
        return value;
    }

    /// <summary>The length prefix at the read position; the caller checked that two bytes are buffered.</summary>
    public int GetNextMsglen() => CaculateInt(startPosition, COUNT_SIZE);

    /// <summary>Drops bytes at the read position.</summary>
    public void Skip(int n)
    {
        startPosition = (startPosition + n) % BUFFER_SIZE;
        count -= n;
    }

    /// <summary>Removes one single message of <paramref name="len"/> bytes at the read position into a new array.</summary>
    public byte[] PopNextOpMsg_Single(int len)
    {
        var msg = new byte[len];
        PopNextOpMsg_Single(len, msg);
        return msg;
    }

    // Removes one single message into the start of to.
    private Span<byte> PopNextOpMsg_Single(int len, Span<byte> to)
    {
        int first = Math.Min(len, BUFFER_SIZE - startPosition);
        buffer.AsSpan(startPosition, first).CopyTo(to);
        buffer.AsSpan(0, len - first).CopyTo(to[first..]);
        Skip(len);
        return to[..len];
    }

    /// <summary>
    /// The length of the complete pack at the read position, or 0. An impossible pack length
    /// (below 6 or above 8192) empties the ring.
    /// </summary>
    public int HasMsg()
    {
        if (count < COUNT_SIZE) return 0;
        int len = GetNextMsglen();
        if (len < PackHeaderLen || len > BUFFER_SIZE)
        {
            Clear();
            return 0;
        }
        return count < len ? 0 : len;
    }

    /// <summary>
    /// Splits every complete pack into single messages and hands each to <paramref name="handOver"/>.
    /// A malformed single (shorter than its header or running past its pack) or a failing
    /// consumer empties the ring and ends its drain for this engine frame.
    /// </summary>
    public void Drain(Action<ReceiveBuffer, byte[]> handOver, Action<Exception>? onFailure = null) =>
        DrainInPlace((ring, msg) => handOver(ring, msg.ToArray()), onFailure);

    /// <summary>
    /// As <see cref="Drain"/>, each single message handed over in a buffer of the ring's own that the next
    /// message reuses: draining allocates nothing.
    /// </summary>
    public void DrainInPlace(MessageSink handOver, Action<Exception>? onFailure = null)
    {
        int packLen;
        while ((packLen = HasMsg()) > 0)
        {
            Skip(PackHeaderLen);
            int remaining = packLen - PackHeaderLen;
            while (remaining > 0)
            {
                int len = remaining < SingleHeaderLen ? 0 : GetNextMsglen();
                if (len < SingleHeaderLen || len > remaining)
                {
                    Clear();
                    return;
                }
                var msg = PopNextOpMsg_Single(len, single);
                remaining -= len;
                try
                {
                    handOver(this, msg);
                }
                catch (Exception e)
                {
                    onFailure?.Invoke(e);
                    Clear();
                    return;
                }
            }
        }
    }
}
