using System.Net.Sockets;

namespace MyNetWork;

/// <summary>
/// One TCP connection's reading into its receive ring and its ordered writing. The reading runs on
/// a thread of the connection's own; it only appends to the ring under the ring lock and reports
/// the end once. A write finishes on the sender's thread while the system has room for it.
/// </summary>
/// <remarks>
/// When the ring is full the pipe stops reading and parks a resume on the ring; the drain runs it
/// on the main thread once there is room, so the stream never loses a byte and the sender is
/// slowed by TCP itself.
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
    private readonly Queue<byte[]> sendQueue = new();
    private bool sending;
    private int queuedBytes;
    private readonly object gate = new();
    private bool resumed;
    private int pendingOffset;
    private int pendingCount;
    private int ended;

    /// <param name="onEnd">Called once when the connection ends: true when the peer closed it (zero bytes), false on a failure.</param>
    public SocketPipe(Socket socket, int bufferSize, Action<SocketPipe, bool> onEnd)
    {
        this.socket = socket;
        Buffer = new byte[bufferSize];
        this.onEnd = onEnd;
        resume = Resume;
    }

    public bool IsEnded => Volatile.Read(ref ended) != 0;

    /// <summary>Starts reading into <see cref="ring"/>, on a thread of the connection's own.</summary>
    public void StartReceiving() =>
        new Thread(ReceiveLoop, 256 * 1024) { IsBackground = true, Name = "net receive" }.Start();

    // Reads on a thread of the connection's own, which sleeps in the system's poll until bytes
    // come and then takes what is there. Reads completed on the thread pool left its workers
    // spinning for more work after every few bytes, at several times the cost of the read itself;
    // a read that had to wait would go through the same machinery, hence the poll first.
    private void ReceiveLoop()
    {
        try
        {
            while (!IsEnded)
            {
                socket.Poll(-1, SelectMode.SelectRead);
                int n = socket.Receive(Buffer, SocketFlags.None);
                if (n == 0)
                {
                    End(true);
                    return;
                }
                Interlocked.Add(ref bytesReceived, n);
                pendingOffset = 0;
                pendingCount = n;
                // Full: wait for the drain, which calls Resume.
                while (!Feed())
                {
                    lock (gate)
                    {
                        while (!resumed && !IsEnded) Monitor.Wait(gate);
                        resumed = false;
                    }
                    if (IsEnded) return;
                }
            }
        }
        catch (Exception)
        {
            End(false);
        }
    }

    // Appends the pending bytes that fit; true when all were taken, else the resume is parked.
    private bool Feed()
    {
        lock (MessageHandler.msglock)
        {
            var r = ring;
            if (r is null) return true; // ring dropped: the connection is going away
            int taken = r.Append(Buffer, pendingOffset, pendingCount);
            pendingOffset += taken;
            pendingCount -= taken;
            if (pendingCount == 0) return true;
            r.Stalled = resume;
            return false;
        }
    }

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
        get { lock (sendQueue) return queuedBytes; }
    }

    /// <summary>True once a send found <see cref="MaxQueuedBytes"/> already waiting.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>
    /// Queues bytes for sending in order; false when the connection is already broken, or when the
    /// queue would pass <see cref="MaxQueuedBytes"/> (nothing is queued then, nor ever again).
    /// </summary>
    public bool Send(byte[] bytes)
    {
        if (IsEnded) return false;
        lock (sendQueue)
        {
            if (Overflowed) return false;
            if (queuedBytes + bytes.Length > MaxQueuedBytes)
            {
                Overflowed = true;
                return false;
            }
            queuedBytes += bytes.Length;
            Interlocked.Add(ref bytesSent, bytes.Length);
            sendQueue.Enqueue(bytes);
            if (sending) return true;
            sending = true;
        }
        _ = SendLoop();
        return true;
    }

    private async Task SendLoop()
    {
        try
        {
            while (true)
            {
                byte[] next;
                lock (sendQueue)
                {
                    if (sendQueue.Count == 0 || IsEnded)
                    {
                        sending = false;
                        sendQueue.Clear();
                        queuedBytes = 0;
                        return;
                    }
                    next = sendQueue.Peek();
                }
                int at = 0;
                while (at < next.Length)
                    at += await socket.SendAsync(next.AsMemory(at), SocketFlags.None).ConfigureAwait(false);
                lock (sendQueue)
                {
                    sendQueue.Dequeue();
                    queuedBytes -= next.Length;
                }
            }
        }
        catch (Exception)
        {
            // A broken connection is reported by its receive side.
            lock (sendQueue)
            {
                sending = false;
                sendQueue.Clear();
                queuedBytes = 0;
            }
        }
    }

    private void End(bool peerClosed)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0) return;
        onEnd(this, peerClosed);
    }

    /// <summary>Closes the socket without reporting the end.</summary>
    public void Close()
    {
        Interlocked.Exchange(ref ended, 1);
        lock (gate) Monitor.Pulse(gate);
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
