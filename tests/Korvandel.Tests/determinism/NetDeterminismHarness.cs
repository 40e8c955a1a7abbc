namespace Korvandel.Tests.determinism;

/// <summary>
/// Runs a room of isolated peers over loopback TCP: one hosts, the others join, the host starts
/// the stage, and every peer's driver runs the battle as the relayed frames arrive. Each peer
/// reports a digest after every logic frame; the reports are compared frame by frame.
/// </summary>
public static class NetDeterminismHarness
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static DeterminismHarness.Result Run(int peerCount, int frames, PeerOptions options)
    {
        var reports = new List<string>[peerCount];
        var peers = new List<IsolatedPeer>();
        var end = DateTime.UtcNow + Limit;
        try
        {
            for (int i = 0; i < peerCount; i++)
            {
                var list = reports[i] = new List<string>();
                int peer = i;
                Action<int, string> onDigest = (frame, digest) =>
                {
                    if (frame != list.Count + 1)
                        throw new InvalidOperationException($"peer {peer} reported frame {frame} after {list.Count}");
                    list.Add(digest);
                };
                peers.Add(new IsolatedPeer(typeof(NetPeerDriver), i, options.ToText(), onDigest));
            }
            var host = peers[0];
            int port = host.Call<int>(nameof(NetPeerDriver.HostRoom));
            if (port < 0)
                throw new InvalidOperationException("no port could be bound");
            for (int i = 1; i < peerCount; i++)
            {
                if (!peers[i].Call<bool>(nameof(NetPeerDriver.Join), port))
                    throw new InvalidOperationException($"peer {i} could not join");
            }
            StepUntil(peers, () => host.Call<int>(nameof(NetPeerDriver.RoomCount)) == peerCount &&
                                   peers.All(p => p.Call<int>(nameof(NetPeerDriver.MyId)) != 0), end, "the room to fill");
            host.Call(nameof(NetPeerDriver.StartStage));
            StepUntil(peers, () => peers.All(p => p.Call<bool>(nameof(NetPeerDriver.BattleStarted))), end, "the battle to start");
            StepUntil(peers, () => reports.All(r => r.Count >= frames), end, $"{frames} frames on every peer");
            for (int i = 0; i < peerCount; i++)
            {
                if (peers[i].Call<int>(nameof(NetPeerDriver.FramesWithInputs)) == 0)
                    throw new InvalidOperationException($"no player input reached peer {i}");
            }

            for (int frame = 1; frame <= frames; frame++)
            {
                for (int i = 1; i < peerCount; i++)
                {
                    if (reports[i][frame - 1] != reports[0][frame - 1])
                        return new DeterminismHarness.Result(DeterminismHarness.FirstDifference(frame, 0, reports[0][frame - 1], i, reports[i][frame - 1]), frame, reports[0][frame - 1]);
                }
            }
            return new DeterminismHarness.Result(null, frames, reports[0][frames - 1]);
        }
        finally
        {
            // Joiners hang up first, so the closing waits stay on their side and the host's
            // port is free again at once for whatever binds it next.
            for (int i = peers.Count - 1; i >= 0; i--)
            {
                peers[i].Dispose();
                if (i > 0)
                    Thread.Sleep(20);
            }
        }
    }

    // Every peer runs its engine frames in turn; sockets deliver in between.
    private static void StepUntil(List<IsolatedPeer> peers, Func<bool> done, DateTime end, string what)
    {
        while (!done())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited for " + what);
            foreach (var peer in peers)
                peer.Call(nameof(NetPeerDriver.Step));
            Thread.Sleep(1);
        }
    }
}
