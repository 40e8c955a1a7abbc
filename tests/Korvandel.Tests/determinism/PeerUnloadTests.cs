using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvandel.Tests.determinism;

/// <summary>A disposed peer lets its whole game go: otherwise every isolated game of a run stays in memory.</summary>
[Collection(IsolatedGames.Name)]
public class PeerUnloadTests
{
    [Fact]
    public void ADisposedPeersGameIsCollected()
    {
        // Played on a thread of its own that has ended before the collections, as a lane's game is
        // once its lane's thread ends (see Unloaded).
        WeakReference? gone = null;
        var player = new Thread(() => gone = PlayAndDispose());
        player.Start();
        player.Join();
        // A context goes only once the runtime has let go of its code too (the background compiler and
        // queued work may hold some for minutes on a starved machine), so collections go on for long:
        // a game that is really held stays held however long they go on.
        var waited = Stopwatch.StartNew();
        while (gone!.IsAlive && waited.Elapsed < TimeSpan.FromMinutes(10))
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (gone.IsAlive)
                Thread.Sleep(100);
        }
        Assert.False(gone.IsAlive, "the disposed peer's load context is still held after ten minutes of collections");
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
