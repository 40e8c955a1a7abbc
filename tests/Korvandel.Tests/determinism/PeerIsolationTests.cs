using System.Runtime.Loader;

namespace Korvandel.Tests.determinism;

/// <summary>The isolation every parallel game test rests on; it writes the test's own game statics, so it runs serially.</summary>
public class PeerIsolationTests
{
    [Fact]
    public void PeersDoNotShareTheGamesSingletons()
    {
        GameLogic.GameLogicFrame = 77;
        using var a = new IsolatedPeer(0, new PeerOptions(2, 1));
        using var b = new IsolatedPeer(1, new PeerOptions(2, 1, InjectPeer: 1, InjectFrame: 1, InjectKind: "random"));
        // Only b draws once more; if the generator were shared, both would see the extra draw.
        Assert.NotEqual(a.RunFrame(""), b.RunFrame(""));
        Assert.Equal(77, GameLogic.GameLogicFrame); // the test's own copy never moved
        GameLogic.GameLogicFrame = 1;
    }

    [Fact]
    public void APeerLoadsItsOwnGameEngineHarnessAndJsonLibraryButNotTheTests()
    {
        using var peer = new IsolatedPeer(0, new PeerOptions(2, 1));
        peer.RunFrame("");
        var own = ((AssemblyLoadContext)peer.LoadContext.Target!).Assemblies.Select(a => a.GetName().Name).ToHashSet();
        Assert.Superset(new HashSet<string?> { "Korvandel", "Engine", "Korvandel.Harness", "System.Text.Json" }, own);
        // The tests stay in the default context: a copy a peer would carry the whole test assembly.
        Assert.DoesNotContain(typeof(PeerIsolationTests).Assembly.GetName().Name, own);
    }
}
