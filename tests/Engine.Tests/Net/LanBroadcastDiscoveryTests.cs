using Engine.Net;
using Tests.Shared;

namespace Engine.Tests.Net;

public class Catcher : LanBroadcastDiscovery
{
    public readonly List<(string from, string data)> Heard = new();
    public override void OnReceivedBroadcast(string fromAddress, string data) => Heard.Add((fromAddress, data));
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
    public void BadSettingsAreRefused()
    {
        var c = Make<Catcher>("not an address");
        Assert.False(c.StartAsClient());
        Assert.False(c.IsRunning);
    }
}
