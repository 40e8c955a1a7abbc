using Engine.Net;
using Tests.Shared;

namespace Engine.Tests.Net;

public class Catcher : LanBroadcastDiscovery
{
    public readonly List<(string from, string data)> Heard = new();
    public override void OnReceivedBroadcast(string fromAddress, string data) => Heard.Add((fromAddress, data));
}

// A host without a route for its broadcast: the first sends fail as the system says then.
public class NoRouteAtFirst : Catcher
{
    public int FailFirst;
    public int Sent;
    // The send of this number waits for Go, so a test sees the failures before it counted.
    public int HoldAt;
    public readonly ManualResetEventSlim Go = new();

    protected override void SendDatagram(System.Net.Sockets.Socket s, byte[] datagram, System.Net.IPEndPoint target)
    {
        int n = Interlocked.Increment(ref Sent);
        if (n == HoldAt) Go.Wait(TimeSpan.FromSeconds(30));
        if (n <= FailFirst)
            throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.NetworkUnreachable);
        base.SendDatagram(s, datagram, target);
    }
}

[Collection(FixedPortCollection.Name)]
public class LanBroadcastDiscoveryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    // Below the system's ephemeral ports (32768 and up), so no socket of another program is handed one.
    private static int nextPort = 29900;
    private readonly int port = Interlocked.Increment(ref nextPort);

    public LanBroadcastDiscoveryTests() => Assert.True(FixedPorts.WaitForUdp(port), $"UDP port {port} stayed taken");

    public void Dispose() => host.Dispose();

    private T Make<T>(string address = "127.0.0.1") where T : LanBroadcastDiscovery, new()
    {
        var c = new GameObject("discovery").AddComponent<T>();
        c.broadcastPort = port;
        c.broadcastAddress = address;
        c.broadcastInterval = 50;
        return c;
    }

    // Real time passes for the sockets while frames drain what arrived.
    private bool WaitFor(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(5);
            host.Step();
        }
        return true;
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.255.255.255")]
    public void PayloadArrivesUnitForUnitOnTheMainThread(string address)
    {
        var listener = Make<Catcher>(address);
        Assert.True(listener.StartAsClient());
        var sender = Make<Catcher>(address);
        // NULs and an unpaired surrogate must survive.
        sender.broadcastData = "a\0b\uD801\0";
        Assert.True(sender.StartAsServer());
        Assert.True(sender.isServer);

        int mainThread = Environment.CurrentManagedThreadId;
        int deliveredOn = -1;
        listener.Heard.Clear();
        Assert.True(WaitFor(() =>
        {
            if (listener.Heard.Count > 0 && deliveredOn < 0) deliveredOn = Environment.CurrentManagedThreadId;
            return listener.Heard.Count > 1;
        }));
        Assert.Equal(mainThread, deliveredOn);
        Assert.Equal("a\0b\uD801\0", listener.Heard[0].data);
        Assert.Equal("127.0.0.1", listener.Heard[0].from);
    }

    [Fact]
    public void OtherKeyOrVersionIsDroppedAndStopEndsDelivery()
    {
        var listener = Make<Catcher>();
        Assert.True(listener.StartAsClient());
        var stranger = Make<Catcher>();
        stranger.broadcastKey = 1;
        stranger.StartAsServer();
        var friend = Make<Catcher>();
        friend.broadcastSubVersion = 2;
        friend.StartAsServer();
        var real = Make<Catcher>();
        real.broadcastData = "ok";
        real.StartAsServer();
        Assert.True(WaitFor(() => listener.Heard.Count >= 3));
        Assert.All(listener.Heard, h => Assert.Equal("ok", h.data));

        listener.StopBroadcast();
        Assert.False(listener.IsRunning);
        int count = listener.Heard.Count;
        Thread.Sleep(200);
        host.Step(3);
        Assert.Equal(count, listener.Heard.Count);
    }

    [Fact]
    public void DecodeRefusesTruncatedDatagrams()
    {
        var c = Make<Catcher>();
        var d = c.Encode("hello");
        Assert.Equal("hello", c.Decode(d));
        Assert.Null(c.Decode(d.AsSpan(0, d.Length - 1)));
        Assert.Null(c.Decode(d.AsSpan(0, 5)));
    }

    [Fact]
    public void AWorldThrownAwayClosesItsListenerAndItsPortIsFreeAgain()
    {
        Assert.True(Make<Catcher>().StartAsClient());
        Assert.False(CanBind(port));
        FrameLoop.Reset();
        Assert.True(CanBind(port));
    }

    private static bool CanBind(int port)
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        try
        {
            probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Any, port));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void SendFailuresAreLoggedOnceThenCountedAndTheCountIsReadable()
    {
        using var log = Log.Capture(quiet: true);
        var listener = Make<Catcher>();
        Assert.True(listener.StartAsClient());
        var sender = Make<NoRouteAtFirst>();
        sender.broadcastInterval = 10;
        sender.FailFirst = 30;
        // The failures go by in a third of a second, and are cleared at the first send that works: the
        // sixth waits until the count of five has been read.
        sender.HoldAt = 6;
        sender.broadcastData = "back";
        Assert.True(sender.StartAsServer());
        Assert.True(WaitFor(() => sender.SendFailures >= 5), $"{sender.SendFailures} failures counted");
        sender.Go.Set();
        Assert.True(WaitFor(() => listener.Heard.Count > 0));
        // The count is cleared just after the send that the listener may already have heard.
        Assert.True(WaitFor(() => sender.SendFailures == 0), $"still {sender.SendFailures} failures counted");
        var lines = log.Entries.Where(e => e.Message.Contains("send failed")).Select(e => e.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("Network is unreachable", lines[0]);
        Assert.Contains("send failed 30 times in a row", lines[1]);

        // Failing when it stops: the count is said at the stop, and a stopped broadcaster reports none.
        var quitter = Make<NoRouteAtFirst>();
        quitter.broadcastInterval = 10;
        quitter.FailFirst = int.MaxValue;
        Assert.True(quitter.StartAsServer());
        Assert.True(WaitFor(() => quitter.SendFailures >= 3));
        quitter.StopBroadcast();
        Assert.Equal(0, quitter.SendFailures);
        Assert.True(WaitFor(() => log.Entries.Any(e => e.Message.Contains("until it stopped"))));
        Assert.Equal(4, log.Entries.Count(e => e.Message.Contains("send failed")));
    }

    [Fact]
    public void BadSettingsAreRefused()
    {
        var c = Make<Catcher>("not an address");
        Assert.False(c.StartAsClient());
        Assert.False(c.IsRunning);
    }
}
