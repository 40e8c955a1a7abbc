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
        var gone = PlayedOnAnEndedThread();
        int collections = 0;
        var waited = Stopwatch.StartNew();
        while (gone.IsAlive && (collections < Collections || waited.Elapsed < AtLeast))
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            collections++;
            if (gone.IsAlive)
                Thread.Sleep(100);
        }
        Assert.False(gone.IsAlive, $"the disposed peer's load context is still held after {collections} full collections in {waited.Elapsed.TotalSeconds:F0} s");
    }

    [Fact]
    public void ALastGameWithNoUnloadAfterItIsCollectedAllTheSame()
    {
        // The parallel lanes' last games are unloaded while their threads still run and no later unload
        // comes to count them; left to the collector they would stay through the serial tests that end
        // the run. Nothing here collects: the harness must do it once unloads go quiet.
        var gone = PlayedOnAnEndedThread();
        var waited = Stopwatch.StartNew();
        while (gone.IsAlive && waited.Elapsed < TimeSpan.FromMinutes(2))
            Thread.Sleep(200);
        Assert.False(gone.IsAlive, $"the last disposed peer's load context is still held {waited.Elapsed.TotalSeconds:F0} s after its thread ended");
    }

    // Played on a thread of its own that has ended before the collections, as a lane's game is once
    // its lane's thread ends (see Unloaded).
    private static WeakReference PlayedOnAnEndedThread()
    {
        WeakReference? gone = null;
        var player = new Thread(() => gone = PlayAndDispose());
        player.Start();
        player.Join();
        return gone!;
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
