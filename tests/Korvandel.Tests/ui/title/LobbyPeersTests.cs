using Korvandel.Tests.determinism;
using Tests.Shared;

namespace Korvandel.Tests.ui.title;

/// <summary>
/// Two games side by side, each in its own load context, meeting through the lobby's own panels over
/// loopback: the room advert on a loopback discovery port, the room on the host's first free port from
/// 4950 (the lobby hosts only there).
/// </summary>
[Collection(FixedPortCollection.Name)]
public sealed class LobbyPeersTests
{
    // Below the system's ephemeral ports (32768 and up), so no socket of another program is handed it.
    private const int DiscoveryPort = 29160;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static void StepUntil(IsolatedPeer[] peers, Func<bool> done, string what)
    {
        var end = DateTime.UtcNow + Limit;
        while (!done())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited for " + what);
            foreach (var peer in peers)
                peer.Call(nameof(TitlePeer.Step));
            Thread.Sleep(2);
        }
    }

    // Room tables travel through sockets and cards take a moment to turn: the view settles on what is expected.
    private static void AssertView(IsolatedPeer[] peers, IsolatedPeer peer, string expected)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (peer.Call<string>(nameof(TitlePeer.RoomView)) != expected && DateTime.UtcNow < end)
        {
            foreach (var p in peers)
                p.Call(nameof(TitlePeer.Step));
            Thread.Sleep(2);
        }
        Assert.Equal(expected, peer.Call<string>(nameof(TitlePeer.RoomView)));
    }

    [Fact]
    public void ARoomIsFoundJoinedLeftAndJoinedAgainAndTheHostStartsStageOneForBoth()
    {
        Assert.True(FixedPorts.WaitForUdp(DiscoveryPort), $"UDP port {DiscoveryPort} stayed taken");
        Assert.True(FixedPorts.WaitForTcp(4950), "TCP port 4950 stayed taken");
        using var host = new IsolatedPeer(typeof(TitlePeer), 0, DiscoveryPort);
        using var joiner = new IsolatedPeer(typeof(TitlePeer), 1, DiscoveryPort);
        IsolatedPeer[] both = [host, joiner];

        // A room name from another device is plain text: its tag shows as typed.
        const string Name = "<color=red>Ada</color>'s room";
        host.Call(nameof(TitlePeer.OpenRoomList));
        Assert.True(host.Call<bool>(nameof(TitlePeer.HostRoom), Name));
        AssertView(both, host, "*--- start,close,stages,health");
        joiner.Call(nameof(TitlePeer.OpenRoomList));
        StepUntil(both, () => joiner.Call<string>(nameof(TitlePeer.RoomNames)) == Name, "the room in the joiner's list");

        Assert.True(joiner.Call<bool>(nameof(TitlePeer.Choose), 0));
        Assert.True(joiner.Call<bool>(nameof(TitlePeer.Join)));
        StepUntil(both, () => host.Call<int>(nameof(TitlePeer.RoomCount)) == 2 && joiner.Call<int>(nameof(TitlePeer.MyId)) != 0, "the join");
        AssertView(both, host, "*o-- start,close,stages,health");
        AssertView(both, joiner, "o*-- leave");
        // Both see which room they are in, titled with its advertised name.
        Assert.Equal(Name, host.Call<string>(nameof(TitlePeer.RoomTitle)));
        Assert.Equal(Name, joiner.Call<string>(nameof(TitlePeer.RoomTitle)));

        Assert.True(joiner.Call<bool>(nameof(TitlePeer.Leave)));
        Assert.True(joiner.Call<bool>(nameof(TitlePeer.InRoomList)));
        StepUntil(both, () => host.Call<int>(nameof(TitlePeer.RoomCount)) == 1, "the host to see the joiner go");
        AssertView(both, host, "*--- start,close,stages,health");

        // The joiner last continued a saved stage on its own: in the host's room it plays the host's battle.
        joiner.Call(nameof(TitlePeer.LeaveAStageRecordChosen), 1, "777;5;;;;;;;0;0;0;0;0;0;;;;;0;0;0;0;100000;0;100000;-1;0;");
        StepUntil(both, () => joiner.Call<string>(nameof(TitlePeer.RoomNames)) == Name, "the room listed again");
        Assert.True(joiner.Call<bool>(nameof(TitlePeer.Choose), 0));
        Assert.True(joiner.Call<bool>(nameof(TitlePeer.Join)));
        StepUntil(both, () => host.Call<int>(nameof(TitlePeer.RoomCount)) == 2 && joiner.Call<bool>(nameof(TitlePeer.InRoom)), "the second join");
        AssertView(both, joiner, "o*-- leave");

        Assert.True(host.Call<bool>(nameof(TitlePeer.StartBattle), 1));
        StepUntil(both, () => both.All(p => p.Call<bool>(nameof(TitlePeer.BattleStarted))), "the battle on both");
        foreach (var peer in both)
        {
            Assert.Equal("Stage1", peer.Call<string>(nameof(TitlePeer.ActiveScene)));
            Assert.Equal(2, peer.Call<int>(nameof(TitlePeer.PlayerCount)));
        }
        StepUntil(both, () => joiner.Call<int>(nameof(TitlePeer.Gold), joiner.Call<int>(nameof(TitlePeer.MyId))) >= 0, "the joiner's player");
        int myId = joiner.Call<int>(nameof(TitlePeer.MyId));
        for (int i = 0; i < 10; i++)
            foreach (var peer in both)
                peer.Call(nameof(TitlePeer.Step));
        Assert.NotEqual(777, joiner.Call<int>(nameof(TitlePeer.Gold), myId));
        Assert.Equal(host.Call<int>(nameof(TitlePeer.Gold), myId), joiner.Call<int>(nameof(TitlePeer.Gold), myId));
    }
}
