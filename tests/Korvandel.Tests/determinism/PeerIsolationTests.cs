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
}
