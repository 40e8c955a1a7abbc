/*
 * Checks which adverts MyNetWorkDiscovery lists as rooms, when it forgets them, and how hosting
 * and listening follow each other. Most tests hand text built by Advert straight to
 * OnReceivedBroadcast; the loopback test sends real UDP between two components from Make. Engine
 * time moves when a test calls engine.Step, so expiry and delayed starts are driven from the test
 * itself.
 */
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;
using Tests.Shared;

namespace Korvandel.Tests.net;

// Two of these listen on a loopback discovery port.
[Collection(FixedPortCollection.Name)]
public class DiscoveryTests : IDisposable
{
    private readonly HeadlessHost engine = new();
    // Below the system's ephemeral ports (32768 and up), so no socket of another program is handed one.
    private static int nextPort = 29100;
    /// <summary>
    /// Each case has its own instance and so its own port, the first being 29101, since Increment
    /// returns the raised value. Adverts of one case therefore don't reach the listener of another.
    /// </summary>
    private readonly int port = Interlocked.Increment(ref nextPort);

    public DiscoveryTests() => Assert.True(FixedPorts.WaitForUdp(port), $"UDP port {port} stayed taken");

    public void Dispose() => engine.Dispose();

    private MyNetWorkDiscovery Make()
    {
        var d = new GameObject("discovery").AddComponent<MyNetWorkDiscovery>();
        d.broadcastPort = port;
        d.broadcastAddress = "127.0.0.1";
        d.broadcastInterval = 50;
        return d;
    }

    /// <summary>
    /// The defaults make an advert that gets listed, so a test changes just the field it wants
    /// refused.
    /// </summary>
    private static string Advert(int port = 4950, string name = "abc", ushort code = OperationCodeDefine.HOST_BRODCAST_ROOM) =>
        MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
        {
            header = new SingleHeader(0, 0, code, 0), port = port, personCount = 1, hostName = name,
        }));

    [Fact]
    public void AdvertsAreListedByPlainAddressInTheOrderFirstHeard()
    {
        var d = Make();
        // This is the IPv4 address mapped into IPv6, and it must count as the same sender as the
        // plain form below. The third advert is then a repeat: it adds no entry, and the room
        // keeps "one" and 4950.
        d.OnReceivedBroadcast("::ffff:192.168.1.7", Advert(4950, "one"));
        d.OnReceivedBroadcast("192.168.1.9", Advert(4951, "two"));
        d.OnReceivedBroadcast("192.168.1.7", Advert(4999, "renamed"));
        Assert.Equal(["192.168.1.7", "192.168.1.9"], d.list_HostBrocast.Select(r => r.ip));
        Assert.Equal(("one", 4950, (ushort)1), (d.list_HostBrocast[0].hostBrocast.hostName, d.list_HostBrocast[0].hostBrocast.port, d.list_HostBrocast[0].hostBrocast.personCount));
    }

    [Theory]
    [InlineData(70000, OperationCodeDefine.HOST_BRODCAST_ROOM)]
    [InlineData(22, OperationCodeDefine.HOST_BRODCAST_ROOM)]
    [InlineData(4950, OperationCodeDefine.START_BATTLE)]
    public void AdvertsThatNameOtherPortsOrCodesAreNotOffered(int advertPort, ushort code)
    {
        var d = Make();
        // The two bad adverts come from different addresses, so a listed room would show which was
        // let through. The second is a good advert cut to 23 characters, too short for its record.
        d.OnReceivedBroadcast("10.0.0.1", Advert(advertPort, "x", code));
        d.OnReceivedBroadcast("10.0.0.2", Advert()[..23]);
        Assert.Empty(d.list_HostBrocast);
    }

    /// <summary>
    /// The refused addresses are the last of 10/8, 172.16/12, 192.168/16, 169.254/16 and 127/8. The
    /// address just below each is an ordinary host and must stay listed.
    /// </summary>
    [Theory]
    [InlineData("10.255.255.255", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("192.168.255.255", false)]
    [InlineData("169.254.255.255", false)]
    [InlineData("127.255.255.255", false)]
    [InlineData("10.255.255.254", true)]
    [InlineData("172.31.255.254", true)]
    [InlineData("192.168.255.254", true)]
    [InlineData("169.254.255.254", true)]
    [InlineData("127.255.255.254", true)]
    public void APrivateRangesBroadcastAddressIsNoRoom(string sender, bool listed)
    {
        var d = Make();
        d.OnReceivedBroadcast(sender, Advert());
        Assert.Equal(listed, d.list_HostBrocast.Count == 1);
    }

    [Fact]
    public void NoneOfThisMachinesNetworksBroadcastAddressesIsARoom()
    {
        // Prefixes 31 and 32 are left out because such networks have no broadcast address.
        var broadcasts = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(nic => nic.GetIPProperties().UnicastAddresses)
            .Where(u => u.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && u.PrefixLength is > 0 and <= 30)
            .Select(u => Broadcast(u.Address, u.PrefixLength)).Distinct().ToArray();
        // Loopback's 127.255.255.255 at least.
        Assert.NotEmpty(broadcasts);
        var d = Make();
        foreach (var b in broadcasts)
            d.OnReceivedBroadcast(b, Advert());
        Assert.Empty(d.list_HostBrocast.Select(r => r.ip));
    }

    private static string Broadcast(System.Net.IPAddress address, int prefix)
    {
        var b = address.GetAddressBytes();
        uint a = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]) | (uint.MaxValue >> prefix);
        return $"{a >> 24}.{(a >> 16) & 255}.{(a >> 8) & 255}.{a & 255}";
    }

    // Networks a machine may be on: a private one, a public one, a point-to-point pair and a lone address.
    private static readonly (uint, uint)[] OwnNetworks =
        [(0xC0A80100, 0xFFFFFF00), (0xCB007100, 0xFFFFFF00), (0xC6120000, 0xFFFFFFFE), (0x64400001, 0xFFFFFFFF)];

    [Theory]
    [InlineData("192.168.1.255", false)]
    [InlineData("192.168.1.254", true)]
    [InlineData("203.0.113.255", false)]
    [InlineData("203.0.113.7", true)]
    [InlineData("198.18.0.0", true)]
    [InlineData("198.18.0.1", true)]
    [InlineData("100.64.0.1", true)]
    [InlineData("100.64.0.2", false)]
    [InlineData("198.51.100.7", false)]
    [InlineData("172.16.255.255", true)]
    public void AnOwnNetworksBroadcastAddressIsNoSenderButItsHostsAre(string sender, bool taken) =>
        Assert.Equal(taken, MyNetWorkDiscovery.IsLanSender(sender, OwnNetworks));

    [Fact]
    public void RoomNameCutInsideACharacterKeepsItsWholeCharacters()
    {
        // The name starts at byte 16, after 10 bytes of header, 4 of port and 2 of personCount.
        // Its characters take three UTF-8 bytes each, so a zero at offset 4 leaves one whole
        // character and a lone lead byte, which must be dropped.
        var bytes = OperationParser.StructToBytes(new HostBrocast { header = new SingleHeader(0, 0, 1004, 0), port = 4950, hostName = "房间" });
        bytes[16 + 4] = 0; // cuts the second character after one of its three bytes
        var d = Make();
        d.OnReceivedBroadcast("10.0.0.3", MyNetWorkDiscovery.ToPayload(bytes));
        Assert.Equal("房", d.list_HostBrocast[0].hostBrocast.hostName);
    }

    [Fact]
    public void SilentRoomsExpireAndHeardOnesStay()
    {
        var d = Make();
        d.OnReceivedBroadcast("10.0.0.1", Advert());
        d.OnReceivedBroadcast("10.0.0.2", Advert());
        for (int second = 0; second < 6; second++)
        {
            d.OnReceivedBroadcast("10.0.0.2", Advert());
            engine.Step(10, 0.1f);
            d.RemoveUnusedHostBrocast();
            if (second < 3) Assert.Equal(2, d.list_HostBrocast.Count);
        }
        Assert.Equal(["10.0.0.2"], d.list_HostBrocast.Select(r => r.ip));
        // The silent room's counter has to go along with its list entry.
        Assert.False(d.dic_HostRecoverCount.ContainsKey("10.0.0.1"));
    }

    /// <summary>
    /// The sleep gives real sockets time to deliver, while the step moves engine time by delta. The
    /// limit of 30 seconds is real time, and running out returns false for the caller to assert on.
    /// </summary>
    private bool WaitFor(Func<bool> condition, float delta = 1f / 60f)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(5);
            engine.Step(delta);
        }
        return true;
    }

    [Fact]
    public void ARoomAdvertisedOnLoopbackIsFoundAndForgottenWhenItStops()
    {
        var hostSide = Make();
        hostSide.Init("Loop room", 4951);
        hostSide.BroadcastRoom();
        Assert.True(hostSide.isServer);

        var joinerSide = Make();
        joinerSide.AcceptBrocast();
        // Listening does not begin inside AcceptBrocast; it comes up during the engine steps that
        // WaitFor makes.
        Assert.False(joinerSide.isClient);
        Assert.True(WaitFor(() => joinerSide.list_HostBrocast.Count == 1));
        var room = joinerSide.list_HostBrocast[0];
        Assert.Equal(("127.0.0.1", 4951, "Loop room"), (room.ip, room.hostBrocast.port, room.hostBrocast.hostName));

        hostSide.StopDiscovery();
        // The larger delta makes the silence pass quickly in engine time, and the condition itself
        // runs the clean-up that drops the room.
        Assert.True(WaitFor(() =>
        {
            joinerSide.RemoveUnusedHostBrocast();
            return joinerSide.list_HostBrocast.Count == 0;
        }, 0.1f));
        joinerSide.StopDiscovery();
        Assert.Empty(joinerSide.list_HostBrocast);
    }

    [Fact]
    public void HostingSoonAfterListeningNeverListens()
    {
        var d = Make();
        d.AcceptBrocast();
        // Only a quarter of a second passes before hosting starts, so the listen asked for above
        // is still pending. The full second stepped after BroadcastRoom would reveal it if hosting
        // had not cancelled it.
        engine.Step(5, 0.05f);
        d.Init("room", 4950);
        d.BroadcastRoom();
        engine.Step(20, 0.05f);
        Assert.True(d.isServer);
        Assert.False(d.isClient);

        // StopDiscovery must cancel a pending listen too, or it would start during the second that
        // follows.
        d.AcceptBrocast();
        d.StopDiscovery();
        engine.Step(20, 0.05f);
        Assert.False(d.IsRunning);
    }
}
