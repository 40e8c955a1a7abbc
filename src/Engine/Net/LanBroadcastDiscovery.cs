using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// Finds peers on the local network by UDP broadcast. As broadcaster it repeats its payload text at
/// <see cref="broadcastInterval"/>; as listener it delivers every matching datagram to
/// <see cref="OnReceivedBroadcast"/> on the main thread. Port, key, versions and interval must be
/// the same on every peer; the target address is a setting (the LAN broadcast address in the game,
/// a loopback address in tests).
/// </summary>
/// <remarks>
/// A broadcast that cannot be sent (no network, no route) is tried again at every interval: the first
/// failure of a run is logged at once, the rest are counted into one line when sending works again or
/// stops; <see cref="SendFailures"/> tells the game meanwhile.
/// Datagram: key (i32), version (i32), sub-version (i32), payload length in UTF-16 units (u16),
/// then the units as little-endian bytes. The payload travels unit for unit, so NULs and unpaired
/// surrogates survive; datagrams of another key or version are dropped.
/// </remarks>
public class LanBroadcastDiscovery : Behaviour
{
    public const int HeaderLen = 14;
    /// <summary>Longest payload in UTF-16 units.</summary>
    public const int MaxPayloadUnits = 1024;

    public int broadcastPort = 47777;
    public int broadcastKey = 2222;
    public int broadcastVersion = 1;
    public int broadcastSubVersion = 1;
    /// <summary>Milliseconds between two broadcasts.</summary>
    public int broadcastInterval = 1000;
    /// <summary>Where broadcasts go.</summary>
    public string broadcastAddress = "255.255.255.255";
    /// <summary>The text a broadcaster sends.</summary>
    public string broadcastData = "HELLO";

    // Every discovery with an open socket: a world thrown away (a host's reset) closes them, as
    // destroying their objects would have, so no port stays bound after the world that used it.
    private static readonly List<LanBroadcastDiscovery> s_open = new();

    static LanBroadcastDiscovery() => FrameLoop.OnReset(CloseAll);

    private readonly object gate = new();
    private Socket? socket;
    private CancellationTokenSource? running;
    // Deliveries posted before a stop are dropped when they reach the main thread.
    private int generation;

    // The failures of one broadcaster run: a stopped run's thread may still count into its own.
    private sealed class SendRun
    {
        public int failures;
    }

    private SendRun? sendRun;

    /// <summary>Broadcasts that failed in a row since the last one that went out; 0 while sending works or when not broadcasting.</summary>
    public int SendFailures => Volatile.Read(ref sendRun) is { } r ? Volatile.Read(ref r.failures) : 0;

    public bool isServer { get; private set; }
    public bool isClient { get; private set; }
    public bool IsRunning => isServer || isClient;

    /// <summary>Prepares the component; true when the settings are usable.</summary>
    public bool Initialize()
    {
        if (broadcastPort is <= 0 or > 65535 || !IPAddress.TryParse(broadcastAddress, out _))
        {
            Log.Error($"LanBroadcastDiscovery: unusable port {broadcastPort} or address \"{broadcastAddress}\"");
            return false;
        }
        return true;
    }

    /// <summary>Starts repeating <see cref="broadcastData"/>; false when the socket cannot be made.</summary>
    public bool StartAsServer()
    {
        StopBroadcast();
        if (!Initialize()) return false;
        var target = new IPEndPoint(IPAddress.Parse(broadcastAddress), broadcastPort);
        var datagram = Encode(broadcastData);
        try
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
            var cts = new CancellationTokenSource();
            lock (gate)
            {
                socket = s;
                running = cts;
                isServer = true;
            }
            var run = new SendRun();
            Volatile.Write(ref sendRun, run);
            var thread = new Thread(() => SendLoop(s, target, datagram, broadcastInterval, run, cts.Token))
            {
                IsBackground = true,
                Name = "LanBroadcastDiscovery send",
            };
            thread.Start();
            Opened();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("LanBroadcastDiscovery: cannot broadcast: " + e.Message);
            StopBroadcast();
            return false;
        }
    }

    /// <summary>Starts listening on <see cref="broadcastPort"/>; false when the port cannot be bound.</summary>
    public bool StartAsClient()
    {
        StopBroadcast();
        if (!Initialize()) return false;
        Socket? s = null;
        try
        {
            s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(new IPEndPoint(IPAddress.Any, broadcastPort));
        }
        catch (Exception e)
        {
            s?.Close();
            Log.Error("LanBroadcastDiscovery: cannot listen: " + e.Message);
            return false;
        }
        var cts = new CancellationTokenSource();
        int gen;
        lock (gate)
        {
            socket = s;
            running = cts;
            isClient = true;
            gen = generation;
        }
        _ = ReceiveLoop(s, gen, cts.Token);
        Opened();
        return true;
    }

    /// <summary>Stops broadcasting or listening; deliveries not yet run are dropped.</summary>
    public void StopBroadcast()
    {
        Socket? s;
        CancellationTokenSource? cts;
        lock (gate)
        {
            s = socket;
            cts = running;
            socket = null;
            running = null;
            isServer = false;
            isClient = false;
            generation++;
            sendRun = null;
        }
        lock (s_open) s_open.Remove(this);
        cts?.Cancel();
        try
        {
            s?.Close();
        }
        catch (Exception)
        {
            // Closing a socket that failed is fine.
        }
    }

    private void Opened()
    {
        lock (s_open)
            if (!s_open.Contains(this)) s_open.Add(this);
    }

    private static void CloseAll()
    {
        LanBroadcastDiscovery[] open;
        lock (s_open) open = s_open.ToArray();
        foreach (var d in open) d.StopBroadcast();
    }

    /// <summary>Called on the main thread with the sender's address text and the payload text.</summary>
    public virtual void OnReceivedBroadcast(string fromAddress, string data) { }

    protected override void OnDestroy() => StopBroadcast();

    /// <summary>Sends one broadcast; on the sending thread.</summary>
    protected virtual void SendDatagram(Socket s, byte[] datagram, IPEndPoint target) => s.SendTo(datagram, target);

    private void SendLoop(Socket s, IPEndPoint target, byte[] datagram, int intervalMs, SendRun run, CancellationToken token)
    {
        int failed = 0;
        string reason = string.Empty;
        while (!token.IsCancellationRequested)
        {
            try
            {
                SendDatagram(s, datagram, target);
                if (failed > 0)
                {
                    Log.Warning($"LanBroadcastDiscovery: send failed {failed} times in a row ({reason}); sending again");
                    failed = 0;
                    Volatile.Write(ref run.failures, 0);
                }
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // A network that is down now may be up at the next interval: said once, then counted.
                if (failed == 0)
                    Log.Warning("LanBroadcastDiscovery: send failed: " + e.Message + "; trying again every interval");
                failed++;
                reason = e.Message;
                Volatile.Write(ref run.failures, failed);
            }
            if (token.WaitHandle.WaitOne(Math.Max(intervalMs, 10))) break;
        }
        if (failed > 0)
            Log.Warning($"LanBroadcastDiscovery: send failed {failed} times in a row ({reason}) until it stopped");
    }

    private async Task ReceiveLoop(Socket s, int gen, CancellationToken token)
    {
        var buffer = new byte[HeaderLen + MaxPayloadUnits * 2];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!token.IsCancellationRequested)
        {
            SocketReceiveFromResult r;
            try
            {
                r = await s.ReceiveFromAsync(buffer, SocketFlags.None, any, token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            var payload = Decode(buffer.AsSpan(0, r.ReceivedBytes));
            if (payload is null) continue;
            var from = ((IPEndPoint)r.RemoteEndPoint).Address.ToString();
            MainThread.Post(() => Deliver(gen, from, payload));
        }
    }

    private void Deliver(int gen, string from, string payload)
    {
        lock (gate)
        {
            if (gen != generation || !isClient) return;
        }
        if (IsDestroyed) return;
        OnReceivedBroadcast(from, payload);
    }

    internal byte[] Encode(string data)
    {
        int units = Math.Min(data.Length, MaxPayloadUnits);
        var b = new byte[HeaderLen + units * 2];
        BinaryPrimitives.WriteInt32LittleEndian(b, broadcastKey);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), broadcastVersion);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), broadcastSubVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), (ushort)units);
        for (int i = 0; i < units; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(HeaderLen + 2 * i), data[i]);
        return b;
    }

    internal string? Decode(ReadOnlySpan<byte> b)
    {
        if (b.Length < HeaderLen) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(b) != broadcastKey
            || BinaryPrimitives.ReadInt32LittleEndian(b[4..]) != broadcastVersion
            || BinaryPrimitives.ReadInt32LittleEndian(b[8..]) != broadcastSubVersion)
            return null;
        int units = BinaryPrimitives.ReadUInt16LittleEndian(b[12..]);
        if (units > MaxPayloadUnits || b.Length != HeaderLen + units * 2) return null;
        var chars = new char[units];
        for (int i = 0; i < units; i++)
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(b[(HeaderLen + 2 * i)..]);
        return new string(chars);
    }
}
