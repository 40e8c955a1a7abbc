namespace Korvandel.Tests.determinism;

/// <summary>Where two peers first disagree.</summary>
/// <remarks>Where the state was compared by hash, the field is the first that differs at <see cref="NamedAt"/>, the next frame with text.</remarks>
public sealed record Divergence(int Frame, int PeerA, int PeerB, string Field, string ValueA, string ValueB, int NamedAt = 0)
{
    private const int Shown = 60;

    public override string ToString() =>
        $"peer {PeerB} parts from peer {PeerA} at logic frame {Frame}: {Field} is {Clip(ValueB, ValueA)} there and {Clip(ValueA, ValueB)} on peer {PeerA}" +
        (NamedAt > Frame ? $" (by logic frame {NamedAt})" : "");

    // A long value (a whole queue on one line) is shown around where the two first differ.
    private static string Clip(string value, string other)
    {
        if (value.Length <= 2 * Shown)
            return value;
        int at = 0;
        while (at < value.Length && at < other.Length && value[at] == other[at])
            at++;
        int from = Math.Max(0, at - Shown / 2);
        int to = Math.Min(value.Length, from + Shown);
        return (from > 0 ? "..." : "") + value[from..to] + (to < value.Length ? "..." : "");
    }
}

/// <summary>
/// Runs isolated peers side by side on the same relayed inputs and compares their state digests
/// after every logic frame.
/// </summary>
public static class DeterminismHarness
{
    /// <param name="HostReport">What the host peer reported at the end of the run, when asked for.</param>
    public sealed record Result(Divergence? Divergence, int FramesRun, string LastDigest, string HostReport = "");

    public static Result Run(int peerCount, int frames, PeerOptions options, Func<int, string> inputsOfFrame)
    {
        var peers = new List<IsolatedPeer>();
        Exception? failure = null;
        try
        {
            for (int i = 0; i < peerCount; i++)
                peers.Add(new IsolatedPeer(i, options));
            var digests = new string[peerCount];
            for (int frame = 1; frame <= frames; frame++)
            {
                string inputs = inputsOfFrame(frame);
                for (int i = 0; i < peerCount; i++)
                    digests[i] = peers[i].RunFrame(inputs);
                for (int i = 1; i < peerCount; i++)
                {
                    if (digests[i] != digests[0])
                        return new Result(FirstDifference(frame, 0, digests[0], i, digests[i]), frame, digests[0]);
                }
            }
            return new Result(null, frames, digests[0]);
        }
        catch (Exception e) when (Teardown.Keep(e, ref failure))
        {
            throw;
        }
        finally
        {
            Teardown.Run(failure, [.. peers.Select(peer => (Action)peer.Dispose)]);
        }
    }

    /// <summary>The first line where two digests differ, by field name.</summary>
    public static Divergence FirstDifference(int frame, int peerA, string a, int peerB, string b)
    {
        var linesA = a.Split('\n');
        var linesB = b.Split('\n');
        int n = Math.Max(linesA.Length, linesB.Length);
        for (int i = 0; i < n; i++)
        {
            var (fieldA, valueA) = Split(i < linesA.Length ? linesA[i] : "");
            var (fieldB, valueB) = Split(i < linesB.Length ? linesB[i] : "");
            if (fieldA != fieldB)
            {
                // A line one side has and the other has not: name the first side's, say what stands in its place.
                var (field, other) = fieldA.Length > 0 ? (fieldA, fieldB) : (fieldB, fieldA);
                var there = other.Length > 0 ? $"absent, {other} in its place" : "absent";
                return fieldA.Length > 0 ? new Divergence(frame, peerA, peerB, field, "present", there) : new Divergence(frame, peerA, peerB, field, there, "present");
            }
            if (valueA != valueB)
                return new Divergence(frame, peerA, peerB, fieldA, valueA, valueB);
        }
        throw new ArgumentException("the digests are equal");
    }

    private static (string Field, string Value) Split(string line)
    {
        int eq = line.IndexOf('=');
        return eq < 0 ? (line, "") : (line[..eq], line[(eq + 1)..]);
    }

    /// <summary>Scripted inputs as a host would relay them: the same text for every peer.</summary>
    public static Func<int, string> ScriptedInputs(int players, int seed) => new ScriptedInputs(players, (uint)seed).Of;
}
