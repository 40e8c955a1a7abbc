/*
 * Turns the folder of a finished lab run into a verdict: Run parses the arguments and hands them
 * to Judge, which gathers faults in one list and passes the run only when that list stays empty.
 * Read loads each peer's files into a PeerRun, and Describe with its helpers turns that record
 * into a line of figures, which inform the reader but add no fault. The checks build on one
 * another: hashes are compared by array position, so frame order is checked first. Several of the
 * texts searched for here are written by LabPeer, so the two must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Korvandel.Tests.lab;

/// <summary>
/// Reads the files the peers of a lab run wrote and judges the run: every peer ran every logic
/// frame from the first on, all peers' hashes agree on every frame they share, and each peer not
/// meant to be dropped ran as far as the host. Reports per peer the logic frames per second held,
/// the longest stall, the input delay percentiles and the round trips measured during the run.
/// </summary>
public static partial class LabReport
{
    public const string Verb = "lab-report";

    /// <summary>
    /// The three arrays run in parallel: entry i of each comes from the same line of the frames
    /// file, and in an orderly run it belongs to logic frame i + 1.
    /// </summary>
    public sealed record PeerRun(int Index, int[] Frames, ulong[] Hashes, long[] Millis, int[] Delays, string End, int Goal)
    {
        public int Last => Frames.Length == 0 ? 0 : Frames[^1];
    }

    /// <summary>"lab-report FOLDER NAME PLAYERS FRAMES [DROPPED]": FRAMES 0 for a whole stage; DROPPED the index of a peer cut for good.</summary>
    public static int Run(string[] args)
    {
        // The verb itself is args[0], so four required operands make five. Exit code 2 marks wrong
        // usage, apart from 1 for a run with faults.
        if (args.Length < 5)
        {
            Console.Error.WriteLine("usage: lab-report FOLDER NAME PLAYERS FRAMES [DROPPED]");
            return 2;
        }
        // -1 matches no peer index, so without DROPPED every peer must reach the goal and the
        // checks on a dropped peer are skipped.
        int dropped = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : -1;
        var (text, ok) = Judge(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture), dropped);
        Console.Write(text);
        File.WriteAllText(Path.Combine(args[1], "report.txt"), text);
        return ok ? 0 : 1;
    }

    /// <summary>The files every peer writes, whatever becomes of its run.</summary>
    private static readonly string[] PeerFiles = ["frames", "delays", "end"];

    public static (string Text, bool Ok) Judge(string folder, string name, int players, int framesAsked, int dropped)
    {
        var text = new StringBuilder();
        var faults = new List<string>();
        // Every player of the run is judged: one whose files are gone cannot have agreed with the others.
        for (int i = 0; i < players; i++)
        {
            var missing = PeerFiles.Where(kind => !File.Exists(Path.Combine(folder, $"peer-{i}.{kind}"))).ToList();
            if (missing.Count > 0)
                faults.Add($"peer {i} of {players} left no {string.Join(", ", missing.Select(kind => $"peer-{i}.{kind}"))}");
        }
        // Splitting "peer-12.frames" at '-' and '.' gives "peer", "12", "frames", so part 1 is the
        // index. Sorting it as a number puts peer 2 before peer 10.
        var found = Directory.GetFiles(folder, "peer-*.frames")
            .Select(f => int.Parse(Path.GetFileName(f).Split('-', '.')[1], CultureInfo.InvariantCulture)).Order().ToList();
        foreach (var i in found.Where(i => i >= players))
            faults.Add($"peer-{i}.frames, but the run had {players} players");
        var peers = found.Where(i => i < players).Select(i => Read(folder, i)).ToList();
        if (players < 1)
            faults.Add($"a run of {players} players");
        // Remembers the fault count before the order check. The hash comparison runs only if that
        // check adds nothing, so a missing file alone does not stop the remaining peers from being
        // compared.
        int unordered = faults.Count;
        foreach (var p in peers)
        {
            for (int i = 0; i < p.Frames.Length; i++)
            {
                // Array position i must hold frame i + 1: a first frame of 2, a gap or a repeat
                // all fail here. One fault per peer is enough, as everything after it is shifted.
                if (p.Frames[i] != i + 1)
                {
                    faults.Add($"peer {p.Index} ran logic frame {p.Frames[i]} after {(i == 0 ? 0 : p.Frames[i - 1])}");
                    break;
                }
            }
        }
        // This is the highest last frame of any peer, not the lowest: peers that ended earlier
        // drop out of the comparison, and those still running go on being compared.
        int common = peers.Count == 0 ? 0 : peers.Max(p => p.Last);
        // Frames run out of order leave nothing to compare frame by frame.
        for (int f = 0; f < common && faults.Count == unordered; f++)
        {
            // With the frames in order, the peer that set the upper bound always has this frame,
            // so the list is never empty and its first entry can serve as the reference.
            var have = peers.Where(p => f < p.Hashes.Length).ToList();
            if (have.Any(p => p.Hashes[f] != have[0].Hashes[f]))
            {
                faults.Add($"digest differs at logic frame {f + 1}: " + string.Join(", ", have.Select(p => $"peer {p.Index} {p.Hashes[f]:x16}")));
                break;
            }
        }
        // Null when peer 0 left no frames file. A whole stage then has goal 0, which no peer can
        // miss, but the run already fails for the missing file.
        var host = peers.FirstOrDefault(p => p.Index == 0);
        // A whole stage ends on the frame the host was to end on; it runs on a little while the others leave.
        int goal = framesAsked > 0 ? framesAsked : host?.Goal ?? 0;
        foreach (var p in peers)
        {
            if (p.Index == dropped)
                continue;
            if (p.Last < goal)
                faults.Add($"peer {p.Index} stopped at logic frame {p.Last} of {goal} ({p.End})");
        }
        if (dropped >= 0)
        {
            var d = peers.FirstOrDefault(p => p.Index == dropped);
            if (d != null && d.Last >= goal)
                faults.Add($"peer {dropped} was meant to be dropped but ran all {goal} frames");
            // The end text comes from LabPeer.Play, which returns "the host went offline" when the
            // room lets the player go. Rewording it there would break this check.
            if (d != null && !d.End.Contains("offline", StringComparison.Ordinal))
                faults.Add($"peer {dropped} was never told that the host let it go ({d.End})");
            // The words looked for are those LabPeer.Tick logs on the host when the room's player
            // count falls during the battle.
            var hostEnd = host == null ? "" : File.ReadAllText(Path.Combine(folder, "peer-0.log"));
            if (!hostEnd.Contains("left the room", StringComparison.Ordinal))
                faults.Add($"the host's log does not tell that it removed peer {dropped}");
        }

        bool ok = faults.Count == 0;
        text.AppendLine(CultureInfo.InvariantCulture, $"lan lab {name}: {peers.Count} of {players} peers, {goal} logic frames asked{(framesAsked == 0 ? " (the whole stage)" : "")}");
        foreach (var p in peers)
            text.AppendLine(Describe(p, folder));
        // The host, peer 0, is left out so that its own delays do not blend into the joiners'
        // figures.
        var allDelays = peers.Where(p => p.Index != 0).SelectMany(p => p.Delays).ToArray();
        if (allDelays.Length > 0)
            text.AppendLine("  joiners' input delay, logic frames: " + Percentiles(allDelays));
        foreach (var f in faults)
            text.AppendLine("  FAULT: " + f);
        // The range runs from the shortest peer's last frame to the longest's. The digest verdict
        // is found by the fault's first word, so the mismatch message above must keep starting
        // with "digest".
        text.AppendLine(CultureInfo.InvariantCulture, $"lan lab {name}: {(ok ? "PASS" : "FAIL")}, {(peers.Count == 0 ? 0 : peers.Min(p => p.Last))}..{common} logic frames, digests {(faults.Any(f => f.StartsWith("digest", StringComparison.Ordinal)) ? "differ" : "agree")}");
        return (text.ToString(), ok);
    }

    private static string Describe(PeerRun p, string folder)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"  peer {p.Index}: {p.Last} frames, {p.End}");
        if (p.Frames.Length > 1)
        {
            // Frames are counted by the intervals between them: 201 frames over 10 s are 200
            // intervals, or 20.00 a second. The floor of 0.001 s below avoids dividing by zero.
            double seconds = (p.Millis[^1] - p.Millis[0]) / 1000.0;
            long stall = 0;
            int stallAt = 0;
            for (int i = 1; i < p.Millis.Length; i++)
            {
                // Being strictly greater, this keeps the first of equally long stalls, and the
                // frame noted is the one that ended the wait.
                if (p.Millis[i] - p.Millis[i - 1] > stall)
                {
                    stall = p.Millis[i] - p.Millis[i - 1];
                    stallAt = p.Frames[i];
                }
            }
            s.Append(CultureInfo.InvariantCulture, $"; {(p.Frames.Length - 1) / Math.Max(seconds, 0.001):0.00} logic frames/s over {seconds:0} s, lowest over 10 s {LowestWindow(p.Millis):0.0}");
            s.Append(CultureInfo.InvariantCulture, $"; longest stall {stall} ms (before frame {stallAt})");
        }
        if (p.Delays.Length > 0)
            s.Append("; input delay ").Append(Percentiles(p.Delays));
        var ping = Path.Combine(folder, $"ping-{p.Index}.log");
        if (File.Exists(ping))
        {
            // Sorted ascending because Rank picks by position and the last element is printed as
            // the maximum.
            var rtt = RttPattern().Matches(File.ReadAllText(ping)).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Order().ToArray();
            if (rtt.Length > 0)
                s.Append(CultureInfo.InvariantCulture, $"; round trip to the host ms p50 {Rank(rtt, 50):0.0} p99 {Rank(rtt, 99):0.0} max {rtt[^1]:0.0} ({rtt.Length} answers)");
            else
                s.Append("; no ping answered");
        }
        return s.ToString();
    }

    // Logic frames per second in the slowest whole 10-second window of the run.
    private static double LowestWindow(long[] millis)
    {
        long start = millis[0];
        // Only whole windows count: a run of 25 s has two, and the frames of its last 5 s are
        // ignored, since a partly filled window would look slow. A run under 10 s gives its
        // average instead.
        int windows = (int)((millis[^1] - start) / 10_000);
        if (windows == 0)
            return (millis.Length - 1) / Math.Max((millis[^1] - start) / 1000.0, 0.001);
        var counts = new int[windows];
        foreach (var m in millis)
        {
            int w = (int)((m - start) / 10_000);
            if (w < windows)
                counts[w]++;
        }
        // Each window lasts 10 s, so 195 frames in the slowest one give 19.5 a second. A window
        // without frames gives 0.
        return counts.Min() / 10.0;
    }

    /// <summary>
    /// Needs at least one value, which both callers check first. With ten values, p50 is the 5th
    /// smallest, p90 the 9th and p99 the 10th.
    /// </summary>
    public static string Percentiles(int[] values)
    {
        var sorted = values.Order().Select(v => (double)v).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"p50 {Rank(sorted, 50):0} p90 {Rank(sorted, 90):0} p99 {Rank(sorted, 99):0} max {sorted[^1]:0} ({sorted.Length} inputs; a frame is 50 ms)");
    }

    // Nearest rank.
    private static double Rank(double[] sorted, int percent) =>
        sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Needs the frames file, while missing delays or end files get stand-by values so that a
    /// killed peer can still be reported.
    /// </summary>
    private static PeerRun Read(string folder, int index)
    {
        var frames = new List<int>();
        var hashes = new List<ulong>();
        var millis = new List<long>();
        foreach (var line in File.ReadLines(Path.Combine(folder, $"peer-{index}.frames")))
        {
            var parts = line.Split(' ');
            // A line cut short by a killed process ends the record.
            if (parts.Length != 3 || parts[1].Length != 16 || !long.TryParse(parts[2], CultureInfo.InvariantCulture, out long ms))
                break;
            frames.Add(int.Parse(parts[0], CultureInfo.InvariantCulture));
            hashes.Add(ulong.Parse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            millis.Add(ms);
        }
        var delayFile = Path.Combine(folder, $"peer-{index}.delays");
        // Blank lines and lines not ending in a digit are passed over, so a broken line does not
        // fail the parse.
        int[] delays = File.Exists(delayFile)
            ? File.ReadLines(delayFile).Where(l => l.Length > 0 && char.IsAsciiDigit(l[^1])).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray()
            : [];
        var endFile = Path.Combine(folder, $"peer-{index}.end");
        // LabPeer writes "end=" as the first line and folds an exception's line breaks into " | ",
        // so one line holds the whole reason.
        string end = File.Exists(endFile) ? File.ReadLines(endFile).First().Replace("end=", "", StringComparison.Ordinal) : "no end written (killed?)";
        var goalLine = File.Exists(endFile) ? File.ReadLines(endFile).FirstOrDefault(l => l.StartsWith("goal=", StringComparison.Ordinal)) : null;
        // LabPeer writes goal=0 when a whole stage never reached its end. That, like a missing
        // line, falls back to the number of frames read.
        int goal = goalLine != null && int.TryParse(goalLine.AsSpan(5), CultureInfo.InvariantCulture, out int g) && g > 0 ? g : frames.Count;
        return new PeerRun(index, [.. frames], [.. hashes], [.. millis], delays, end, goal);
    }

    /// <summary>
    /// Group 1 is the number alone: "time=0.42 ms" gives 0.42.
    /// </summary>
    [GeneratedRegex(@"time=([0-9.]+) ms")]
    private static partial Regex RttPattern();
}
