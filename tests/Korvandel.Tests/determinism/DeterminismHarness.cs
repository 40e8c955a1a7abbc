/*
 * Runs several isolated peers in step on identical input text and stops at the first logic frame
 * where a peer's digest differs from peer 0's. Digests are lines of field=value, so the differing
 * texts can be narrowed down to one named field.
 */
namespace Korvandel.Tests.determinism;

/// <summary>Where two peers first disagree.</summary>
public sealed record Divergence(int Frame, int PeerA, int PeerB, string Field, string ValueA, string ValueB)
{
    public override string ToString() =>
        $"peer {PeerB} parts from peer {PeerA} at logic frame {Frame}: {Field} is {ValueB} there and {ValueA} on peer {PeerA}";
}

/// <summary>
/// Runs isolated peers side by side on the same relayed inputs and compares their state digests
/// after every logic frame.
/// </summary>
public static class DeterminismHarness
{
    /// <summary>
    /// A null Divergence means the peers agreed. FramesRun counts the frame that diverged, and
    /// LastDigest is peer 0's.
    /// </summary>
    public sealed record Result(Divergence? Divergence, int FramesRun, string LastDigest);

    /// <summary>
    /// Needs at least one peer, since peer 0's digest is read for the result.
    /// </summary>
    public static Result Run(int peerCount, int frames, PeerOptions options, Func<int, string> inputsOfFrame)
    {
        // Filled inside the try, so peers already created are disposed even if a later one fails
        // to start.
        var peers = new List<IsolatedPeer>();
        try
        {
            for (int i = 0; i < peerCount; i++)
                peers.Add(new IsolatedPeer(i, options));
            var digests = new string[peerCount];
            for (int frame = 1; frame <= frames; frame++)
            {
                // Asked once per frame and shared, so the peers cannot receive different text.
                string inputs = inputsOfFrame(frame);
                for (int i = 0; i < peerCount; i++)
                    digests[i] = peers[i].RunFrame(inputs);
                // Compares only after all peers have run the frame; the lowest-numbered one that
                // differs is reported.
                for (int i = 1; i < peerCount; i++)
                {
                    if (digests[i] != digests[0])
                        return new Result(FirstDifference(frame, 0, digests[0], i, digests[i]), frame, digests[0]);
                }
            }
            return new Result(null, frames, digests[0]);
        }
        finally
        {
            foreach (var peer in peers)
                peer.Dispose();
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
            // Past the end of the shorter digest the line counts as empty, giving an empty field
            // name.
            var (fieldA, valueA) = Split(i < linesA.Length ? linesA[i] : "");
            var (fieldB, valueB) = Split(i < linesB.Length ? linesB[i] : "");
            // The lines no longer pair up. With "entity[3].aliveId=1" against an empty line, the
            // field is entity[3].aliveId, "present" on A and "absent" on B.
            if (fieldA != fieldB)
                return new Divergence(frame, peerA, peerB, fieldA.Length > 0 ? fieldA : fieldB, fieldA.Length > 0 ? "present" : "absent", fieldB == fieldA ? valueB : fieldB.Length > 0 ? "present (" + fieldB + ")" : "absent");
            if (valueA != valueB)
                return new Divergence(frame, peerA, peerB, fieldA, valueA, valueB);
        }
        // Reached only when every line matches, so callers must pass digests that differ.
        throw new ArgumentException("the digests are equal");
    }

    private static (string Field, string Value) Split(string line)
    {
        // Cuts at the first '=', so a value may itself contain one; a line without any is all
        // field name.
        int eq = line.IndexOf('=');
        return eq < 0 ? (line, "") : (line[..eq], line[(eq + 1)..]);
    }

    /// <summary>Scripted inputs as a host would relay them: the same text for every peer.</summary>
    public static Func<int, string> ScriptedInputs(int players, int seed) => new ScriptedInputs(players, (uint)seed).Of;
}
