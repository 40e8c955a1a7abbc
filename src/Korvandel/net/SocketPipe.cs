using System.Net.Sockets;

namespace MyNetWork;

/// <summary>
/// One TCP connection's reading into its receive ring and its ordered writing. The reading runs on
/// a thread of the connection's own; it only appends to the ring under the ring lock and reports
/// the end once. A write finishes on the sender's thread while the system has room for it; the rest
/// waits in a ring that a thread of the connection's own sends on.
/// </summary>
/// <remarks>
/// When the ring is full the pipe stops reading and parks a resume on the ring; the drain runs it
/// on the main thread once there is room, so the stream never loses a byte and the sender is
/// slowed by TCP itself. While a battle runs the drain itself reads the connection, and the
/// connection's thread sleeps until the battle ends.
/// </remarks>
public sealed class SocketPipe
{
    public readonly Socket socket;
    /// <summary>Receive buffer of the connection.</summary>
    public readonly byte[] Buffer;
    public ReceiveBuffer? ring;

    /// <summary>
    /// Most bytes waiting to be sent on one connection: several seconds of full frames. A peer that
    /// does not read past it is dropped rather than let the host's memory grow without end.
    /// </summary>
    public const int MaxQueuedBytes = 1 << 20;

    /// <summary>
    /// Seconds a connection may go without a word from the other side (its data unacknowledged, or
    /// no answer to the system's probes of a quiet link) before the system ends it. Without this a
    /// joiner whose host let it go during a cut link waits for frames for ever, and the host keeps
    /// a cut joiner for a quarter of an hour.
    /// </summary>
    public const int LinkLostSeconds = 30;

    /// <summary>Has the system probe a quiet connection and end one whose other side stays silent for <see cref="LinkLostSeconds"/>.</summary>
    public static void WatchLink(Socket socket)
    {
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, LinkLostSeconds / 3);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 2);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, LinkLostSeconds / 3);
            // Linux also bounds the wait for data sent and never acknowledged.
            if (OperatingSystem.IsLinux())
                socket.SetRawSocketOption(IpProtoTcp, TcpUserTimeout, BitConverter.GetBytes(LinkLostSeconds * 1000));
        }
        catch (Exception e) when (e is SocketException or PlatformNotSupportedException)
        {
            // A system without these options keeps its own limits.
        }
    }

    internal const int IpProtoTcp = 6;
    internal const int TcpUserTimeout = 18;

    private static long bytesSent;
    private static long bytesReceived;

    /// <summary>Bytes every connection of this process queued for sending, since it started: what play costs the network.</summary>
    public static long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>Bytes every connection of this process read, since it started.</summary>
    public static long BytesReceived => Interlocked.Read(ref bytesReceived);

    private readonly Action<SocketPipe, bool> onEnd;
    private readonly Action resume;
    private readonly object gate = new();
    private bool resumed;
    private int ended;

    // Bytes the system has not taken yet, in order: a ring that grows (up to MaxQueuedBytes) only
    // while a peer is slow to read. Guarded by sendLock.
    private readonly object sendLock = new();
    private byte[] sendRing = new byte[4096];
    private int sendStart;
    private int queuedBytes;
    private bool sendBroken;
    private Thread? flusher;

    /// <param name="onEnd">Called once when the connection ends: true when the peer closed it (zero bytes), false on a failure.</param>
    public SocketPipe(Socket socket, int bufferSize, Action<SocketPipe, bool> onEnd)
    {
        this.socket = socket;
        // Writes must never hold up the main thread; reads wait in the system's poll.
        socket.Blocking = false;
        Buffer = new byte[bufferSize];
        this.onEnd = onEnd;
        resume = Resume;
    }

    public bool IsEnded => Volatile.Read(ref ended) != 0;

    /// <summary>Starts reading into <see cref="ring"/>, on a thread of the connection's own.</summary>
    public void StartReceiving()
    {
        lock (MessageHandler.msglock)
        {
            if (ring is { } r) r.Reader = this;
            readsOnMain = MessageHandler.ReadsOnMainThread;
        }
        new Thread(ReceiveLoop, 256 * 1024) { IsBackground = true, Name = "net receive" }.Start();
    }

    private enum ReadResult { Read, Full, Closed, Failed }

    // Set while a battle runs (under the ring lock): the drain reads this connection on the main
    // thread and this connection's own thread sleeps, so a packet wakes no thread.
    private bool readsOnMain;

    /// <summary>Whether the drain reads this connection (a battle runs); under <c>MessageHandler.msglock</c>.</summary>
    internal bool ReadsOnMain
    {
        get => readsOnMain;
        set
        {
            readsOnMain = value;
            // The connection's own thread goes back to reading.
            if (!value) Resume();
        }
    }

    // Reads on a thread of the connection's own, which sleeps in the system's poll until bytes
    // come and then takes what fits into the ring. The socket is never handed to the runtime's
    // asynchronous machinery: that would wake one of its threads for every packet and
    // acknowledgement as well. While the drain reads instead, or the ring is full, the thread
    // waits for the drain to let it go on.
    private void ReceiveLoop()
    {
        try
        {
            while (!IsEnded)
            {
                socket.Poll(-1, SelectMode.SelectRead);
                ReadResult result;
                lock (MessageHandler.msglock)
                {
                    if (readsOnMain)
                    {
                        result = ReadResult.Full;
                    }
                    else
                    {
                        result = ReadLocked(untilEmpty: false);
                        // Full: the drain calls Resume once it has made room.
                        if (result == ReadResult.Full && ring is { } r) r.Stalled = resume;
                    }
                }
                if (result is ReadResult.Closed or ReadResult.Failed)
                {
                    End(result == ReadResult.Closed);
                    return;
                }
                if (result != ReadResult.Full) continue;
                lock (gate)
                {
                    while (!resumed && !IsEnded) Monitor.Wait(gate);
                    resumed = false;
                }
            }
        }
        catch (Exception)
        {
            End(false);
        }
    }

    // Under the ring lock: reads what the ring has room for, without waiting; once, or until the
    // system holds no more (a read that did not fill its room took everything there was). Bytes
    // for a dropped ring (the connection is going away) are let go.
    private ReadResult ReadLocked(bool untilEmpty)
    {
        while (true)
        {
            var r = ring;
            int room = r is null ? Buffer.Length : Math.Min(Buffer.Length, r.GetWritableLen());
            if (room == 0) return ReadResult.Full;
            int n = socket.Receive(Buffer, 0, room, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock) return ReadResult.Read;
            if (error != SocketError.Success) return ReadResult.Failed;
            if (n == 0) return ReadResult.Closed;
            Interlocked.Add(ref bytesReceived, n);
            r?.Append(Buffer, 0, n);
            if (!untilEmpty || n < room) return ReadResult.Read;
        }
    }

    /// <summary>
    /// The drain's read, on the main thread under the ring lock, while a battle runs: all the system
    /// holds that fits into the ring. False when the connection has ended; the caller reports that
    /// (<see cref="EndFromDrain"/>) once the ring lock is released and the ring drained.
    /// </summary>
    internal bool ReadFromDrain(out bool peerClosed)
    {
        peerClosed = false;
        if (IsEnded) return true;
        ReadResult result;
        try
        {
            result = ReadLocked(untilEmpty: true);
        }
        catch (Exception)
        {
            result = ReadResult.Failed;
        }
        peerClosed = result == ReadResult.Closed;
        return result is ReadResult.Read or ReadResult.Full;
    }

    /// <summary>Reports the end the drain found, as the connection's own thread would have.</summary>
    internal void EndFromDrain(bool peerClosed) => End(peerClosed);

    // Main thread, after a drain freed room in the ring: the reading thread goes on.
    private void Resume()
    {
        lock (gate)
        {
            resumed = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Bytes queued and not yet taken by the system.</summary>
    public int QueuedBytes
    {
        get { lock (sendLock) return queuedBytes; }
    }

    /// <summary>True once a send found <see cref="MaxQueuedBytes"/> already waiting.</summary>
    public bool Overflowed { get; private set; }

    /// <inheritdoc cref="Send(ReadOnlySpan{byte})"/>
    public bool Send(byte[] bytes) => Send((ReadOnlySpan<byte>)bytes);

    /// <summary>
    /// Sends bytes in order: what the system takes at once goes now, on the caller's thread; the rest
    /// is copied and sent by a thread of the connection's own as the peer reads. False when the
    /// connection is already broken, or when the waiting bytes would pass <see cref="MaxQueuedBytes"/>
    /// (nothing is queued then, nor ever again). The caller may reuse the bytes at once.
    /// </summary>
    public bool Send(ReadOnlySpan<byte> bytes)
    {
        if (IsEnded) return false;
        lock (sendLock)
        {
            if (Overflowed) return false;
            if (queuedBytes + bytes.Length > MaxQueuedBytes)
            {
                Overflowed = true;
                return false;
            }
            Interlocked.Add(ref bytesSent, bytes.Length);
            // A broken connection is reported by its receive side.
            if (sendBroken) return true;
            if (queuedBytes == 0)
            {
                int sent = SendNow(bytes);
                if (sent < 0) return true;
                bytes = bytes[sent..];
                if (bytes.IsEmpty) return true;
            }
            Enqueue(bytes);
            if (flusher is null)
            {
                flusher = new Thread(FlushLoop) { IsBackground = true, Name = "net send" };
                flusher.Start();
            }
            else
            {
                Monitor.Pulse(sendLock);
            }
        }
        return true;
    }

    // One write that never waits; what the system took, or -1 when the connection broke (the
    // queue is dropped then). Under sendLock.
    private int SendNow(ReadOnlySpan<byte> bytes)
    {
        int n;
        SocketError error;
        try
        {
            n = socket.Send(bytes, SocketFlags.None, out error);
        }
        catch (Exception)
        {
            error = SocketError.NotConnected;
            n = 0;
        }
        if (error is SocketError.Success or SocketError.WouldBlock) return n;
        sendBroken = true;
        DropQueue();
        return -1;
    }

    // Under sendLock; the caller checked MaxQueuedBytes.
    private void Enqueue(ReadOnlySpan<byte> bytes)
    {
        if (queuedBytes + bytes.Length > sendRing.Length)
        {
            var grown = new byte[Math.Min(MaxQueuedBytes, Math.Max(sendRing.Length * 2, queuedBytes + bytes.Length))];
            CopyQueued(grown);
            sendRing = grown;
            sendStart = 0;
        }
        int end = (sendStart + queuedBytes) % sendRing.Length;
        int first = Math.Min(bytes.Length, sendRing.Length - end);
        bytes[..first].CopyTo(sendRing.AsSpan(end));
        bytes[first..].CopyTo(sendRing);
        queuedBytes += bytes.Length;
    }

    private void CopyQueued(Span<byte> to)
    {
        int first = Math.Min(queuedBytes, sendRing.Length - sendStart);
        sendRing.AsSpan(sendStart, first).CopyTo(to);
        sendRing.AsSpan(0, queuedBytes - first).CopyTo(to[first..]);
    }

    private void DropQueue()
    {
        sendStart = 0;
        queuedBytes = 0;
    }

    // Sends what waits whenever the system has room again, until the connection ends.
    private void FlushLoop()
    {
        try
        {
            while (true)
            {
                lock (sendLock)
                {
                    while (queuedBytes == 0 && !IsEnded) Monitor.Wait(sendLock);
                    if (IsEnded)
                    {
                        DropQueue();
                        return;
                    }
                }
                socket.Poll(200_000, SelectMode.SelectWrite);
                lock (sendLock)
                {
                    while (queuedBytes > 0 && !IsEnded)
                    {
                        int n = SendNow(sendRing.AsSpan(sendStart, Math.Min(queuedBytes, sendRing.Length - sendStart)));
                        if (n <= 0) break;
                        sendStart = (sendStart + n) % sendRing.Length;
                        queuedBytes -= n;
                    }
                }
            }
        }
        catch (Exception)
        {
            // A broken connection is reported by its receive side.
            lock (sendLock)
            {
                sendBroken = true;
                DropQueue();
            }
        }
    }

    private void End(bool peerClosed)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0) return;
        lock (gate) Monitor.Pulse(gate);
        lock (sendLock) Monitor.Pulse(sendLock);
        onEnd(this, peerClosed);
    }

    /// <summary>Closes the socket without reporting the end.</summary>
    public void Close()
    {
        Interlocked.Exchange(ref ended, 1);
        lock (gate) Monitor.Pulse(gate);
        lock (sendLock) Monitor.Pulse(sendLock);
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Already closed or never connected.
        }
        try
        {
            socket.Close();
        }
        catch (Exception)
        {
            // Errors while closing are ignored.
        }
    }
}
