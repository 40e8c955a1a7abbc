using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvandel.Tests.determinism;

/// <summary>A disposed peer lets its whole game go: otherwise every isolated game of a run stays in memory.</summary>
[Collection(IsolatedGames.Name)]
public class PeerUnloadTests
{
    // Once the thread that played it has ended nothing holds an unloaded game: the runtime lets it go
    // over three to seven full collections, a finaliser pass apart, even on four starved cores beside
    // the isolated games. A game that is really held stays held however many run, so thirty, and at
    // least thirty seconds of them, tell a leak from a slow machine.
    private const int Collections = 30;
    private static readonly TimeSpan AtLeast = TimeSpan.FromSeconds(30);

    [Fact]
    public void ADisposedPeersGameIsCollected()
    {
        // Played on a thread of its own that has ended before the collections, as a lane's game is
        // once its lane's thread ends (see Unloaded).
        WeakReference? gone = null;
        var player = new Thread(() => gone = PlayAndDispose());
        player.Start();
        player.Join();
        int collections = 0;
        var waited = Stopwatch.StartNew();
        while (gone!.IsAlive && (collections < Collections || waited.Elapsed < AtLeast))
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            collections++;
            if (gone.IsAlive)
                Thread.Sleep(100);
        }
        Assert.False(gone.IsAlive, $"the disposed peer's load context is still held after {collections} full collections in {waited.Elapsed.TotalSeconds:F0} s");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndDispose()
    {
        using var peer = new IsolatedPeer(0, new PeerOptions(2, 1));
        for (int i = 0; i < 5; i++)
            peer.RunFrame("");
        return peer.LoadContext;
    }
}
