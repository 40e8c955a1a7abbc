/*
 * Drives the lobby of the title scene through its own buttons: listing heard rooms, choosing and
 * joining one, and opening a room as host. Most tests start from OpenList, hand adverts built by
 * Advert straight to OnReceivedBroadcast, step the title so the panel takes them up, then compare
 * the panel with the discovery's list. The failed-join and hosting tests also use real loopback
 * sockets, where StepUntil lets wall-clock time pass between frames. Those change static settings
 * such as Server.BindAddress and Client.ConnectTimeoutMs, and put them back in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;
using Tests.Shared;

namespace Korvandel.Tests.ui.title;

// A host whose network is down until told otherwise; it never puts a datagram on the wire.
public sealed class NoNetworkDiscovery : MyNetWorkDiscovery
{
    /// <summary>
    /// Volatile, so a change made by the test is seen even if the sending runs on another thread.
    /// It starts true, so the first send already fails.
    /// </summary>
    public volatile bool Down = true;

    /// <summary>
    /// With Down set, the caller gets the same exception a socket gives for an unreachable network.
    /// With it cleared, the method returns normally and so counts as a successful send, though
    /// nothing leaves the machine.
    /// </summary>
    protected override void SendDatagram(Socket s, byte[] datagram, IPEndPoint target)
    {
        if (Down)
            throw new SocketException((int)SocketError.NetworkUnreachable);
    }
}

/// <summary>The lobby's room list and room panel on the shipped title scene.</summary>
[Collection(FixedPortCollection.Name)]
public sealed class LobbyTests
{
    /// <summary>
    /// Packs the room into the payload text that OnReceivedBroadcast takes, so a test can play any
    /// sender without a socket. The sender's address is not part of it: the test passes that beside
    /// the payload, while the port here is the one a joiner will dial.
    /// </summary>
    private static string Advert(int port, string name, ushort persons = 1) =>
        MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0), port = port, personCount = persons, hostName = name,
        }));

    /// <summary>
    /// Leaves the room list open with its discovery in place, one frame after the click. The caller
    /// owns the fixture and must dispose it.
    /// </summary>
    private static TitleFixture OpenList()
    {
        var title = new TitleFixture();
        TitleFixture.Click(title.Start.Button_LocalNet);
        title.Step();
        return title;
    }

    [Fact]
    public void HeardRoomsAreListedAsPlainTextAndOneThatGoesQuietLeavesTheListAndTheChoice()
    {
        using var title = OpenList();
        var list = title.Rooms;
        var discovery = list.myNetWorkDiscovery!;
        Assert.True(list.EmptyHint!.ActiveInHierarchy);
        Assert.False(list.Button_Join!.interactable);

        discovery.OnReceivedBroadcast("10.0.0.5", Advert(4950, "<color=red>Ada</color>", 2));
        discovery.OnReceivedBroadcast("10.0.0.6", Advert(4951, "Bob\u0007's"));
        // 60 frames of 0.02 s are 1.2 s of game time, enough to pass the list's refresh, which
        // comes once a second.
        title.Step(60, 0.02f);
        var entries = list.Entries();
        Assert.Equal(["<color=red>Ada</color>", "Bob's"], entries.Select(e => e.Text_Name!.Shown));
        Assert.Equal(["2", "1"], entries.Select(e => e.Text_PersonCount!.content));
        Assert.False(list.EmptyHint.ActiveInHierarchy);

        TitleFixture.Click(entries[0].GetComponent<Button>());
        // The choice is the discovery's own room object, not a copy, so Assert.Same and not
        // Assert.Equal.
        Assert.Same(discovery.list_HostBrocast[0], list.chosedHost);
        Assert.True(list.Button_Join.interactable);

        // Bob's room goes on advertising; Ada's falls silent and is gone within a few seconds, choice and all.
        for (int s = 0; s < 6; s++)
        {
            // Each round is one advert and 50 frames of 0.02 s, so Bob is heard once a second for
            // 6 s while Ada stays silent throughout.
            discovery.OnReceivedBroadcast("10.0.0.6", Advert(4951, "Bob's"));
            title.Step(50, 0.02f);
        }
        Assert.Equal(["Bob's"], list.Entries().Select(e => e.Text_Name!.Shown));
        Assert.Null(list.chosedHost);
        // Click reports false for a button that cannot be pressed; the list staying open shows
        // that no join began.
        Assert.False(TitleFixture.Click(list.Button_Join));
        Assert.True(list.GameObject.ActiveInHierarchy);

        TitleFixture.Click(list.Button_Back);
        // Going back must also end the listening and empty the entries, or old rooms would still
        // be there when the list is opened again.
        Assert.Empty(list.Entries());
        Assert.False(discovery.IsRunning);
        Assert.True(title.Start.UIStartLayerButtons!.ActiveInHierarchy);
    }

    [Fact]
    public void AFloodOfAdvertsListsOnlyTheFiftyRoomsHeardLast()
    {
        using var title = OpenList();
        var list = title.Rooms;
        var discovery = list.myNetWorkDiscovery!;
        // This room is heard and chosen before the flood, so the test can tell whether being
        // chosen protects a room from being pushed out. The room named "first" is the counterpart
        // that is never heard again.
        discovery.OnReceivedBroadcast("10.1.0.1", Advert(4950, "kept"));
        title.Step(60, 0.02f);
        TitleFixture.Click(list.Entries()[0].GetComponent<Button>());
        discovery.OnReceivedBroadcast("10.2.0.1", Advert(4950, "first"));
        title.Step(60, 0.02f);
        Assert.NotNull(list.chosedHost);

        for (int i = 0; i < 2000; i++)
        {
            discovery.OnReceivedBroadcast($"10.3.{i / 250}.{i % 250}", Advert(4950, "r" + i));
            // The chosen room is let go under the flood, then heard again late; the other first one falls silent.
            if (i == 1990)
                discovery.OnReceivedBroadcast("10.1.0.1", Advert(4950, "kept"));
        }
        title.Step(60, 0.02f);

        Assert.Equal(MyNetWorkDiscovery.MaxRooms, discovery.list_HostBrocast.Count);
        var names = list.Entries().Select(e => e.Text_Name!.Shown).ToList();
        Assert.Equal(MyNetWorkDiscovery.MaxRooms, names.Count);
        Assert.Contains("kept", names);
        Assert.DoesNotContain("first", names);
        // "kept" is heard again just after r1990 and takes one of the 50 places. The other 49 go
        // to the latest of the flood, r1951 to r1999. Both sides are sorted because the order on
        // screen is not what is tested here.
        Assert.Equal(Enumerable.Range(1951, 49).Select(i => "r" + i).Order(), names.Where(n => n != "kept").Order());
        // Let go, the room lost its place and its choice; heard again it is listed anew.
        Assert.Null(list.chosedHost);
        Assert.False(list.Button_Join!.interactable);
        // The rooms let go are handed on through this list, and one refresh has to drain it, or it
        // would grow with the flood.
        Assert.Empty(discovery.list_Dropped);
    }

    [Fact]
    public void UnderTwoThousandNewAddressesASecondARoomAdvertisingAtItsIntervalStaysListed()
    {
        using var title = OpenList();
        var list = title.Rooms;
        var discovery = list.myNetWorkDiscovery!;
        const float Frame = 0.02f;
        const int PerFrame = 40; // 2,000 a second at 50 frames a second
        int next = 0;
        int listed = 0, frames = 0;
        // Ten seconds of flood; the real room was first heard just before it began, and again every second.
        for (int f = 0; f < 600; f++)
        {
            // Frames 0, 50, 100 and so on: one advert a second at 0.02 s a frame. The second one,
            // at frame 50, arrives just as the flood begins.
            if (f % 50 == 0)
                discovery.OnReceivedBroadcast("192.168.1.20", Advert(4950, "Ada's room", 2));
            if (f >= 50)
            {
                for (int a = 0; a < PerFrame; a++, next++)
                    discovery.OnReceivedBroadcast($"10.{next / 62500 % 250}.{next / 250 % 250}.{next % 250 + 1}", Advert(4950, "flood"));
            }
            title.Step(1, Frame);
            // The second advert comes at frame 50 and the list refreshes once a second, so frames
            // before 100 are not judged.
            if (f < 100)
                continue;
            frames++;
            var names = list.Entries().Select(e => e.Text_Name!.Shown).ToList();
            Assert.True(names.Count <= MyNetWorkDiscovery.MaxRooms);
            if (names.Contains("Ada's room"))
                listed++;
        }
        Assert.True(discovery.list_HostBrocast.Count <= MyNetWorkDiscovery.MaxRooms);
        // Of the 500 judged frames, 475 must show the room. The slack of 25 frames allows for a
        // short gap without letting the room blink for a whole refresh.
        Assert.True(listed >= frames * 95 / 100, $"listed in {listed} of {frames} frames");
    }

    [Fact]
    public void ARoomStartingUnderAFloodIsListedFromItsSecondAdvertOn()
    {
        using var title = OpenList();
        var list = title.Rooms;
        var discovery = list.myNetWorkDiscovery!;
        int next = 0;
        int firstListed = -1;
        for (int f = 0; f < 400; f++)
        {
            // The flood runs from the first frame, so the list is already full of rooms heard once
            // when Bob's first advert arrives at frame 50. 400 frames of 40 give 16,000 different
            // addresses.
            for (int a = 0; a < 40; a++, next++)
                discovery.OnReceivedBroadcast($"10.9.{next / 250 % 250}.{next % 250 + 1}", Advert(4951, "flood"));
            if (f >= 50 && f % 50 == 0)
                discovery.OnReceivedBroadcast("192.168.1.21", Advert(4951, "Bob's room"));
            title.Step(1, 0.02f);
            bool shown = list.Entries().Any(e => e.Text_Name!.Shown == "Bob's room");
            if (shown && firstListed < 0)
                firstListed = f;
            // Once heard twice it keeps its place against every address heard once.
            if (firstListed >= 0)
                Assert.True(shown, $"gone again at frame {f}");
        }
        // Heard at frame 50 and 100, shown at the next refresh of the list (once a second).
        Assert.InRange(firstListed, 100, 160);
    }

    [Theory]
    [InlineData("0.0.0.0", 1, false)]
    [InlineData("198.51.100.7", 1, false)]
    [InlineData("8.8.4.4", 1, false)]
    [InlineData("255.255.255.255", 1, false)]
    [InlineData("224.0.0.251", 1, false)]
    [InlineData("not an address", 1, false)]
    [InlineData("::1", 1, false)]
    [InlineData("127.0.0.1", 1, true)]
    [InlineData("::ffff:172.16.4.4", 4, true)]
    [InlineData("169.254.10.3", 1, true)]
    [InlineData("192.168.1.7", 5, false)]
    [InlineData("192.168.1.7", 65535, false)]
    public void OnlyAdvertsFromAnAddressOfThisNetworkWithAtMostFourPlayersAreListed(string sender, int persons, bool listed)
    {
        // The title scene is not needed: the filter sits in the discovery component, which runs
        // here alone on a bare engine.
        using var engine = new HeadlessHost();
        var discovery = new GameObject("discovery").AddComponent<MyNetWorkDiscovery>();
        discovery.OnReceivedBroadcast(sender, Advert(4950, "room", (ushort)persons));
        Assert.Equal(listed, discovery.list_HostBrocast.Count == 1);
    }

    /// <summary>
    /// Characters that turn the text direction could make a name read as something else, and
    /// invisible ones could make two names look alike. The row for "Gus" uses characters beyond 16
    /// bits, which a char-by-char filter would miss as they are surrogate pairs. The last row
    /// guards the other side: accents, Chinese and an emoji, itself a surrogate pair, must come
    /// through whole.
    /// </summary>
    [Theory]
    [InlineData("Ada\u202Egnp.exe", "Adagnp.exe")]
    [InlineData("\u2066B\u2067o\u2068b\u2069\u202A\u202B\u202C\u202D", "Bob")]
    [InlineData("\uFEFFCa\u200Brl\u200C\u200D\u200E\u200F", "Carl")]
    [InlineData("Di\u2028a\u2029na\u0007", "Diana")]
    [InlineData("E\u2060v\u180Ea\u3164", "Eva")]
    [InlineData("\u115F\u1160\uFFA0F\u00ADr\u034Fa\u061Cn\uFE0Fk\u17B4", "Frank")]
    [InlineData("G\U000E0041\U000E007Fu\U000E0100s\U0001BCA0\U0001D173", "Gus")]
    [InlineData("Édith 龙\uD83D\uDE00", "Édith 龙\uD83D\uDE00")]
    public void ARoomNameLosesDirectionOverridesAndInvisibleCharacters(string advertised, string shown) =>
        Assert.Equal(shown, UIHostListItem.PlainName(advertised));

    /// <summary>
    /// The limit is 31 bytes of UTF-8, not a number of characters. "Ümlaut" takes 7 bytes, so four
    /// of them with three hyphens fill exactly 31 and the next hyphen is cut. Each 龙 takes 3, so
    /// ten make 30 and an eleventh would need 33; the cut falls before it and not inside it. Blank
    /// text gives the placeholder.
    /// </summary>
    [Theory]
    [InlineData("", "Korvandel Room")]
    [InlineData("   ", "Korvandel Room")]
    [InlineData("Ümlaut-Ümlaut-Ümlaut-Ümlaut-Ümlaut", "Ümlaut-Ümlaut-Ümlaut-Ümlaut")]
    [InlineData("龙龙龙龙龙龙龙龙龙龙龙龙", "龙龙龙龙龙龙龙龙龙龙")]
    public void TheRoomNameIsTheTypedTextCutAtACharacterOrThePlaceholder(string typed, string advertised)
    {
        using var title = OpenList();
        var confirm = title.HostConfirm;
        TitleFixture.Click(title.Rooms.Button_Host);
        title.Step();
        confirm.inputField!.Text = typed;
        Assert.Equal(advertised, confirm.RoomName());
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(confirm.RoomName()) <= 31);
    }

    // Real time passes for the sockets while the title's frames run.
    private static void StepUntil(TitleFixture title, Func<bool> done, string what)
    {
        // A wall-clock limit, since the condition hangs on sockets and not on game time; a
        // condition that never comes true fails the test and does not hang the run.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "waited for " + what);
            Thread.Sleep(5);
            title.Step();
        }
    }

    [Fact]
    public void JoiningARoomThatDoesNotAnswerKeepsTheWindowGoingAndEndsWithTheFailedJoinMessage()
    {
        // A listener on one of the game's ports whose one-place queue is taken: handshakes go unanswered.
        const int Port = 5931;
        Assert.True(FixedPorts.WaitForTcp(Port), $"TCP port {Port} stayed taken");
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, Port));
        full.Listen(0);
        using var first = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        first.Connect(new IPEndPoint(IPAddress.Loopback, Port));
        int old = Client.ConnectTimeoutMs;
        // A short limit keeps the test quick. The setting is static and would leak into other
        // tests, hence the finally.
        Client.ConnectTimeoutMs = 400;
        try
        {
            using var title = OpenList();
            var list = title.Rooms;
            // Loopback is an accepted sender, so the advert leads the join to the blocked listener
            // above.
            list.myNetWorkDiscovery!.OnReceivedBroadcast("127.0.0.1", Advert(Port, "Silent"));
            title.Step(60, 0.02f);
            Assert.True(TitleFixture.Click(list.Entries()[0].GetComponent<Button>()));
            Assert.True(TitleFixture.Click(list.Button_Join));

            // The click came back at once: frames go on while the room is dialled, and Join waits.
            Assert.True(list.IsJoining);
            Assert.False(list.Button_Join!.interactable);
            int frames = 0;
            StepUntil(title, () =>
            {
                frames++;
                return !list.IsJoining;
            }, "the join to give up");
            // The frames are counted between the click and the end of the dialling. Had the
            // dialling blocked the game's thread, hardly a frame would have run in that time.
            Assert.True(frames > 5, $"only {frames} frames while joining");
            Assert.Equal(LanguageHelper.GetInstance().Get(UIHostOrClient.JoinFailedKey), TitleFixture.Tip());
            // If the lookup merely gave back the key, the line before would still pass; this one
            // demands a real text.
            Assert.NotEqual(UIHostOrClient.JoinFailedKey, TitleFixture.Tip());
            Assert.True(list.GameObject.ActiveInHierarchy);
            Assert.False(title.Room.GameObject.ActiveInHierarchy);
            // A join that failed must leave no half-open client behind, and Join has to be usable
            // again for another try.
            Assert.Null(ClientManager.GetInstance().client);
            Assert.True(list.Button_Join.interactable);
        }
        finally
        {
            Client.ConnectTimeoutMs = old;
        }
    }

    [Fact]
    public void WhileTheAdvertCannotBeSentTheRoomSaysTheNetworkCannotBeReached()
    {
        Assert.True(FixedPorts.WaitForUdp(29191), "UDP port 29191 stayed taken");
        var oldBind = Server.BindAddress;
        Server.BindAddress = IPAddress.Loopback;
        try
        {
            using var title = OpenList();
            var room = title.Room;
            // The scene's own discovery is stopped before it is replaced, so it does not go on
            // running beside the substitute.
            room.myNetWorkDiscovery!.StopDiscovery();
            var failing = new GameObject("no network").AddComponent<NoNetworkDiscovery>();
            // The address, port and interval are set before the room opens, because OK starts the
            // advertising with what it finds here.
            failing.broadcastAddress = "127.0.0.1";
            failing.broadcastPort = 29191;
            failing.broadcastInterval = 20;
            room.myNetWorkDiscovery = failing;
            TitleFixture.Click(title.Rooms.Button_Host);
            title.Step();
            Assert.True(TitleFixture.Click(title.HostConfirm.Button_OK));
            Assert.True(failing.isServer);

            var tip = room.TextTip!;
            StepUntil(title, () => tip.ActiveInHierarchy, "the room to say the network cannot be reached");
            Assert.Equal(LanguageHelper.GetInstance().Get(UIRoom.UnreachableKey), tip.GetComponent<Text>()!.content);
            // The room itself is up and only its advert fails, so the host keeps the Start button.
            Assert.True(room.ButtonStart!.GameObject.ActiveInHierarchy);

            failing.Down = false;
            StepUntil(title, () => !tip.ActiveInHierarchy, "the line to go once the advert goes out");
            // The next send that succeeds has to clear the failure count as well as the line on
            // screen.
            Assert.Equal(0, failing.SendFailures);
            Assert.True(TitleFixture.Click(room.ButtonCancel));
        }
        finally
        {
            Server.BindAddress = oldBind;
        }
    }

    [Fact]
    public void WhenNoPortIsFreeTheRoomSaysSoAndItsCancelGoesBackToTheList()
    {
        var blockers = new List<Socket>();
        var oldBind = Server.BindAddress;
        try
        {
            // Both ends belong to the range. One port left open would let the room start and the
            // test would prove nothing.
            for (int port = NetWorkManager.FirstPort; port <= NetWorkManager.LastPort; port++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    s.Bind(new IPEndPoint(IPAddress.Loopback, port));
                    s.Listen(1);
                }
                catch (SocketException)
                {
                    // Held by something else already: it is not free either.
                }
                // Added even when the bind failed, so that the finally block disposes this socket
                // too.
                blockers.Add(s);
            }
            // The server must try the same loopback address that the blockers hold, so that its
            // binds collide with theirs.
            Server.BindAddress = IPAddress.Loopback;
            using var title = OpenList();
            TitleFixture.Click(title.Rooms.Button_Host);
            title.Step();
            Assert.True(TitleFixture.Click(title.HostConfirm.Button_OK));
            title.Step();

            var room = title.Room;
            Assert.True(room.GameObject.ActiveInHierarchy);
            Assert.True(room.TextTip!.ActiveInHierarchy);
            Assert.Equal(LanguageHelper.GetInstance().Get("MEIYOUKONGXIANDUANKOU"), TitleFixture.Tip());
            // Without a port there is no room to start or to leave as a guest: Cancel is the one
            // way out, and nothing may be advertised.
            Assert.True(room.ButtonCancel!.GameObject.ActiveInHierarchy);
            Assert.False(room.ButtonStart!.GameObject.ActiveInHierarchy);
            Assert.False(room.ButtonOut!.GameObject.ActiveInHierarchy);
            Assert.False(room.myNetWorkDiscovery!.isServer);

            Assert.True(TitleFixture.Click(room.ButtonCancel));
            Assert.False(room.GameObject.ActiveInHierarchy);
            Assert.True(title.Rooms.GameObject.ActiveInHierarchy);
            // Cancel also has to take back the host role; otherwise the game would go on counting
            // itself as a server.
            Assert.False(RoomData.GetInstance().isAsServerInRoom);
        }
        finally
        {
            Server.BindAddress = oldBind;
            foreach (var s in blockers)
                s.Dispose();
        }
    }
}
