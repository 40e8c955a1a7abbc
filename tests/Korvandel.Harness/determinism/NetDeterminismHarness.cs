namespace Korvandel.Tests.determinism;

/// <summary>
/// Runs a room of isolated peers over loopback TCP: one hosts, the others join, the host starts
/// the stage, and every peer's driver runs the battle as the relayed frames arrive. Each peer
/// keeps a digest of every logic frame that ran; the digests are compared frame by frame as they
/// arrive (by hash, the text only where they differ), and dropped once compared. Peers live in
/// load contexts of this process, or with <c>separateProcesses</c> each in a process of its own.
/// </summary>
public static class NetDeterminismHarness
{
    // Before the battle no logic frame runs anywhere: the room fills and the stage loads within this.
    private static readonly TimeSpan BeforeTheBattle = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The run; <paramref name="driver"/> is the peer's class (the scripted stage of
    /// <see cref="NetPeerDriver"/> by default), and <paramref name="hostReport"/> a method of the
    /// driver answering text, asked of the host at the end. A run is limited by its progress, not by
    /// its length: a peer that holds relayed frames and runs none while it steps <paramref name="stallLimit"/>
    /// of its own engine time, as the others play on, fails it, and so does a room where no peer runs one
    /// while they step a minute or the stall limit, whichever is longer.
    /// </summary>
    /// <remarks>
    /// With <paramref name="kill"/> the peer of that index (a process of its own) is killed once it
    /// has run the given logic frame; the others play on and are compared among themselves.
    /// <paramref name="reportPeer"/> is the peer asked for the report (the host by default). With
    /// <paramref name="threads"/> each peer steps on a thread of its own; <paramref name="until"/> is
    /// a property of the driver by which the host names the run's last frame once it knows it.
    /// </remarks>
    public static DeterminismHarness.Result Run(int peerCount, int frames, PeerOptions options, TimeSpan? stallLimit = null, bool separateProcesses = false,
        Type? driver = null, string? hostReport = null, (int Peer, int Frame)? kill = null, int reportPeer = 0, bool threads = false,
        string? until = null)
    {
        var driverType = driver ?? typeof(NetPeerDriver);
        options = options with { Frames = frames };
        var peers = new List<IPeer>();
        PeerThreads? rounds = null;
        Exception? failure = null;
        try
        {
            for (int i = 0; i < peerCount; i++)
            {
                peers.Add(separateProcesses
                    ? new ProcessPeer(driverType, i, options.ToText())
                    : new IsolatedPeer(driverType, i, options.ToText()));
            }
            var processes = peers.Select(p => p.Call<int>(nameof(NetPeerDriver.ProcessId))).Append(Environment.ProcessId).Distinct().Count();
            if (separateProcesses && processes != peerCount + 1)
                throw new InvalidOperationException($"{peerCount} peers ran in {processes - 1} processes of their own");
            rounds = threads ? new PeerThreads(peers) : null;
            var watch = new Progress(peers, stallLimit ?? TimeSpan.FromSeconds(10), kill, rounds);
            var host = peers[0];
            int port = host.Call<int>(nameof(NetPeerDriver.HostRoom));
            if (port < 0)
                throw new InvalidOperationException("no port could be bound");
            for (int i = 1; i < peerCount; i++)
            {
                if (!peers[i].Call<bool>(nameof(NetPeerDriver.Join), port))
                    throw new InvalidOperationException($"peer {i} could not join");
            }
            watch.StepUntil(() => host.Call<int>(nameof(NetPeerDriver.RoomCount)) == peerCount &&
                                  peers.All(p => p.Call<int>(nameof(NetPeerDriver.MyId)) != 0), "the room to fill");
            host.Call(nameof(NetPeerDriver.StartStage));
            watch.StepUntil(() => peers.All(p => p.Call<bool>(nameof(NetPeerDriver.BattleStarted))), "the battle to start");

            var compare = new Comparison(watch.Living, frames, until);
            watch.StepUntil(compare.Arrived, $"{frames} frames on every peer");
            if (compare.Divergence != null)
                return new DeterminismHarness.Result(compare.Divergence, compare.Frame, compare.Last);
            foreach (var peer in compare.Peers)
            {
                if (peer.Call<int>(nameof(NetPeerDriver.FramesWithInputs)) == 0)
                    throw new InvalidOperationException($"no player input reached peer {peer.Index}");
            }
            string report = hostReport == null ? "" : peers[reportPeer].Call<string>(hostReport);
            return new DeterminismHarness.Result(null, compare.Frame, compare.Last, report);
        }
        catch (Exception e) when (Teardown.Keep(e, ref failure))
        {
            throw;
        }
        finally
        {
            // Joiners hang up first, so the closing waits stay on their side and the host's
            // port is free again at once for whatever binds it next.
            var steps = new List<Action> { () => rounds?.Dispose() };
            for (int i = peers.Count - 1; i >= 0; i--)
            {
                var (peer, joiner) = (peers[i], i > 0);
                steps.Add(() =>
                {
                    peer.Dispose();
                    if (joiner)
                        Thread.Sleep(20);
                });
            }
            Teardown.Run(failure, [.. steps]);
        }
    }

    /// <summary>
    /// Compares each frame once every peer has run it, until the run's last frame or a divergence;
    /// with <paramref name="until"/> the host may name an earlier last frame (0 until it does).
    /// </summary>
    private sealed class Comparison(List<IPeer> peers, int frames, string? until)
    {
        public List<IPeer> Peers => peers;

        public int Frame;
        public string Last = "";
        public Divergence? Divergence;

        // The first frame whose hashes differed, while the run goes on to a frame whose text was kept.
        private int partedAt;

        public bool Arrived()
        {
            if (until != null && peers[0].Call<int>(until) is > 0 and var end && end < frames)
                frames = Math.Max(end, Frame);
            int common = peers.Min(p => p.Call<int>(nameof(NetPeerDriver.LastFrame)));
            while (Frame < Math.Min(common, frames))
            {
                int frame = Frame + 1;
                var first = peers[0].Call<string>(nameof(NetPeerDriver.ReportHash), frame);
                for (int i = 1; i < peers.Count; i++)
                {
                    if (partedAt == 0 && peers[i].Call<string>(nameof(NetPeerDriver.ReportHash), frame) == first)
                        continue;
                    partedAt = partedAt == 0 ? frame : partedAt;
                    // A peer that reports by hash keeps the text of some frames only: name the field at the next of them.
                    var a = peers[0].Call<string>(nameof(NetPeerDriver.Report), frame);
                    var b = peers[i].Call<string>(nameof(NetPeerDriver.Report), frame);
                    if (a.Length == 0 || b.Length == 0 || a == b)
                        continue;
                    Divergence = DeterminismHarness.FirstDifference(frame, peers[0].Index, a, peers[i].Index, b) with { Frame = partedAt, NamedAt = frame };
                    Frame = frame;
                    return true;
                }
                if (frame == frames)
                    Last = peers[0].Call<string>(nameof(NetPeerDriver.Report), frame);
                foreach (var peer in peers)
                    peer.Call(nameof(NetPeerDriver.Forget), frame);
                Frame = frame;
            }
            if (Frame == frames && partedAt != 0)
                throw new InvalidOperationException($"the peers' hashes parted at logic frame {partedAt}, but their digests agree to the end");
            return Frame == frames;
        }
    }

    /// <summary>A peer's side of the watch, in one call: the newest frame it ran, the newest relayed frame it holds and the engine time it stepped, in milliseconds.</summary>
    internal static string Standing(int lastFrame, double played) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{lastFrame} {GameLogic.NetLogicFrame} {(long)(played * 1000)}");

    /// <summary>
    /// Steps every peer's engine frames in turn (sockets deliver in between) and watches each
    /// peer's logic frames: a peer that stops is named with its last frame, not left to a bare timeout.
    /// </summary>
    /// <remarks>
    /// With <paramref name="rounds"/> each round steps the peers side by side, one thread each, a few
    /// engine frames each. A wait fails for want of progress, counted in the peers' own engine time
    /// (the frames they were stepped), never for time alone, so a slow or busy machine never fails
    /// it: a peer stalls when it holds relayed frames it does not run while it steps the stall limit
    /// of its own engine time, or runs and receives nothing for the room limit (a minute, or the stall limit,
    /// if longer) while the others play on; the room stalls when no peer runs a frame while they step the room
    /// limit, or, before the battle, when the room has not filled and started within two minutes of the host's.
    /// Each limit also has to pass on the wall clock, so a machine that steps fast is given its time as well.
    /// </remarks>
    private sealed class Progress(List<IPeer> peers, TimeSpan stallLimit, (int Peer, int Frame)? kill, PeerThreads? rounds)
    {
        // Engine frames each peer steps in a round of threads: a round waits for its slowest peer and
        // wakes every thread, so a few frames a round spread one peer's slow frame over its others.
        // The joiners still hear the host's frames as they are sent, within the round.
        private const int StepsPerRound = 4;

        private int lastLead;

        private readonly long stallMs = (long)stallLimit.TotalMilliseconds;
        private readonly long roomMs = (long)Math.Max(stallLimit.TotalMilliseconds, TimeSpan.FromMinutes(1).TotalMilliseconds);
        private readonly DateTime start = DateTime.UtcNow;
        private readonly int[] last = new int[peers.Count];
        private readonly int[] arrived = new int[peers.Count];
        private readonly long[] played = new long[peers.Count];
        // Per peer, its engine time and the wall clock when it last ran or received a frame, and when it was
        // first seen holding frames it did not run (-1 while it holds none).
        private readonly long[] movedAt = new long[peers.Count];
        private readonly DateTime[] movedSince = Enumerable.Repeat(DateTime.UtcNow, peers.Count).ToArray();
        private readonly long[] heldAt = Enumerable.Repeat(-1L, peers.Count).ToArray();
        private readonly DateTime[] heldSince = new DateTime[peers.Count];
        // The room's last logic frame anywhere: the host's engine time and the wall clock then.
        private long leadAt;
        private DateTime leadSince = DateTime.UtcNow;

        /// <summary>The peers still playing: all of them, but for one that was killed.</summary>
        public readonly List<IPeer> Living = peers.ToList();

        public void StepUntil(Func<bool> done, string what)
        {
            while (!done())
            {
                if (rounds != null)
                    rounds.Round(nameof(NetPeerDriver.Step), StepsPerRound);
                else
                {
                    foreach (var peer in Living)
                        peer.Call(nameof(NetPeerDriver.Step));
                }
                int lead = Watch(what);
                // A round that ran frames took its time already; one that ran none waits for the sockets.
                if (rounds == null || lead == lastLead)
                    Thread.Sleep(1);
                lastLead = lead;
            }
        }

        // Answers the furthest logic frame any peer ran.
        private int Watch(string what)
        {
            var now = DateTime.UtcNow;
            int lead = 0;
            bool ranAny = false;
            foreach (var peer in Living)
            {
                int i = peer.Index;
                var standing = peer.Call<string>(nameof(NetPeerDriver.Standing)).Split(' ');
                int frame = int.Parse(standing[0], System.Globalization.CultureInfo.InvariantCulture);
                int got = int.Parse(standing[1], System.Globalization.CultureInfo.InvariantCulture);
                played[i] = long.Parse(standing[2], System.Globalization.CultureInfo.InvariantCulture);
                bool ran = frame != last[i];
                if (ran)
                    (last[i], heldAt[i]) = (frame, -1);
                if (ran || got != arrived[i])
                    (arrived[i], movedAt[i], movedSince[i]) = (got, played[i], now);
                ranAny |= ran;
                // Two frames in hand and none run: more than a frame's wait for its turn.
                if (frame > 0 && got >= frame + 2 && heldAt[i] < 0)
                    (heldAt[i], heldSince[i]) = (played[i], now);
                lead = Math.Max(lead, frame);
            }
            int host = Living.Min(p => p.Index);
            if (ranAny)
                (leadAt, leadSince) = (played[host], now);
            if (kill is var (victim, at) && Living.FirstOrDefault(p => p.Index == victim) is ProcessPeer doomed && last[victim] >= at)
            {
                doomed.Kill();
                Living.Remove(doomed);
                rounds?.Drop(doomed);
            }
            // The one that stopped: of the peers the others left behind, the furthest behind.
            foreach (var peer in Living.Where(p => last[p.Index] < lead).OrderBy(p => last[p.Index]))
            {
                int i = peer.Index;
                bool held = heldAt[i] >= 0 && played[i] - heldAt[i] >= stallMs && now - heldSince[i] >= stallLimit;
                bool lost = played[i] - movedAt[i] >= roomMs && (now - movedSince[i]).TotalMilliseconds >= roomMs;
                if (held || lost)
                {
                    string why = held
                        ? $"it held the frames to {arrived[i]} and ran none for {(played[i] - heldAt[i]) / 1000.0:0.0} s of its engine time, {(now - heldSince[i]).TotalSeconds:0.0} s"
                        : $"nothing ran or came for {(played[i] - movedAt[i]) / 1000.0:0.0} s of its engine time, {(now - movedSince[i]).TotalSeconds:0.0} s";
                    throw new TimeoutException($"while waiting for {what}: peer {i} stopped at logic frame {last[i]} ({why}); {Frames()}");
                }
            }
            bool roomStalled = lead > 0
                ? played[host] - leadAt >= roomMs && (now - leadSince).TotalMilliseconds >= roomMs
                : played[host] >= BeforeTheBattle.TotalMilliseconds && now - start >= BeforeTheBattle;
            if (roomStalled)
                throw new TimeoutException($"waited for {what}: no peer ran a logic frame for {(played[host] - (lead > 0 ? leadAt : 0)) / 1000.0:0} s of the host's engine time " +
                                           $"({(now - (lead > 0 ? leadSince : start)).TotalSeconds:0} s); {Frames()}");
            return lead;
        }

        private string Frames() => string.Join(", ", Living.Select(p => $"peer {p.Index} at logic frame {last[p.Index]}"));
    }
}
