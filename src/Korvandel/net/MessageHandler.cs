using System.Security.Cryptography;

namespace MyNetWork;

/// <summary>
/// The receive rings of this peer's connections and their once-per-engine-frame drain: a
/// joiner has one (its connection to the host), the host one per client connection.
/// </summary>
public sealed class MessageHandler : Global.Singleton<MessageHandler>
{
    public const int BUFFER_SIZE = ReceiveBuffer.BUFFER_SIZE;
    public const int COUNT_SIZE = ReceiveBuffer.COUNT_SIZE;

    /// <summary>Guards every receive ring. First in the lock order.</summary>
    public static readonly object msglock = new();

    // In the order the connections were accepted.
    private readonly List<ReceiveBuffer> buffers = new();
    private readonly List<Action> resumes = new();
    private readonly List<(SocketPipe pipe, bool peerClosed)> ended = new();

    /// <summary>
    /// While a battle runs the drain reads every connection itself, on the main thread, instead of
    /// the connections' own threads: a relayed frame then wakes no thread on any peer. Under
    /// <see cref="msglock"/>.
    /// </summary>
    internal static bool ReadsOnMainThread { get; private set; }
    private readonly ReceiveBuffer.MessageSink handOver;
    private readonly Action<Exception> onHandOverFailed;

    public MessageHandler()
    {
        handOver = HandOver;
        onHandOverFailed = e => Log.Error("PraseData: " + e.Message);
    }

    /// <summary>Creates a connection's empty ring.</summary>
    public ReceiveBuffer CreateBuffer(ushort playerId = 0)
    {
        var ring = new ReceiveBuffer(playerId);
        lock (msglock) buffers.Add(ring);
        return ring;
    }

    /// <summary>Drops a connection's ring with whatever it still holds.</summary>
    public void DropBuffer(ReceiveBuffer? ring)
    {
        if (ring is null) return;
        lock (msglock)
        {
            buffers.Remove(ring);
            ring.Stalled = null;
            ring.Clear();
        }
    }

    public int BufferCount
    {
        get { lock (msglock) return buffers.Count; }
    }

    /// <summary>Appends received bytes; false when they did not all fit; what fits is taken and nothing is dropped.</summary>
    public bool AppendBuffer(ReceiveBuffer ring, byte[] fromBuffer, int len)
    {
        lock (msglock) return ring.Append(fromBuffer, 0, len) == len;
    }

    /// <summary>The length of the complete pack at a ring's read position, or 0.</summary>
    public int HasMsg(ReceiveBuffer ring)
    {
        lock (msglock) return ring.HasMsg();
    }

    /// <summary>
    /// The drain, once per engine frame on the main thread: every complete pack of every ring is
    /// split into single messages and handed to this peer's receive side. While a battle runs it
    /// reads the connections first, unless <paramref name="readConnections"/> leaves their bytes
    /// with the system until a later drain.
    /// </summary>
    public void PraseData(bool readConnections = true)
    {
        lock (msglock)
        {
            // By index: a consumer may drop a ring (a failed send removes its connection).
            for (int i = 0; i < buffers.Count; i++)
            {
                var ring = buffers[i];
                if (readConnections && ring.Reader is { ReadsOnMain: true } pipe && !pipe.ReadFromDrain(out bool peerClosed))
                    ended.Add((pipe, peerClosed));
                ring.DrainInPlace(handOver, onHandOverFailed);
            }
            CollectResumes();
        }
        RunResumes();
        // What came before a connection's end has been handed over; now the end, outside the lock.
        for (int i = 0; i < ended.Count; i++)
            ended[i].pipe.EndFromDrain(ended[i].peerClosed);
        ended.Clear();
    }

    /// <summary>
    /// A battle starts (true) or ends (false): from now on the drain reads the connections on the
    /// main thread, or they read on their own threads again.
    /// </summary>
    public void ReadOnMainThread(bool on)
    {
        lock (msglock)
        {
            ReadsOnMainThread = on;
            foreach (var ring in buffers)
                if (ring.Reader is { } pipe) pipe.ReadsOnMain = on;
        }
    }

    /// <summary>Empties every ring (battle end); the connections read on their own threads again.</summary>
    public void Reset()
    {
        ReadOnMainThread(false);
        lock (msglock)
        {
            foreach (var ring in buffers) ring.Clear();
            CollectResumes();
        }
        RunResumes();
    }

    private void CollectResumes()
    {
        foreach (var ring in buffers)
        {
            if (ring.Stalled is { } resume && ring.GetWritableLen() > 0)
            {
                ring.Stalled = null;
                resumes.Add(resume);
            }
        }
    }

    // Outside the lock: a resume appends (taking the lock itself) and starts the next receive.
    private void RunResumes()
    {
        for (int i = 0; i < resumes.Count; i++)
        {
            try
            {
                resumes[i]();
            }
            catch (Exception e)
            {
                Log.Error("receive resume: " + e.Message);
            }
        }
        resumes.Clear();
    }

    private static void HandOver(ReceiveBuffer ring, Span<byte> msg)
    {
        if (GameData.connect_type == GameData.ConnectType.Client)
        {
            MessageDispatcher.GetInstance().DispatchRecvMessage((ReadOnlySpan<byte>)msg);
            return;
        }
        // Every message counts as sent by the player of the connection it came in on.
        Wire.U16(msg, 2, ring.playerId);
        ServerMessageManager.GetInstance().AddMsg((ReadOnlySpan<byte>)msg);
    }

    /// <summary>MD5 digest of the bytes as 32 lowercase hexadecimal digits.</summary>
    public static string GetMD5Hash(byte[] bytes)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(bytes));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("GetMD5Hash: " + e.Message, e);
        }
    }
}
