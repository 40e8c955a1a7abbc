namespace Korvandel.Tests.determinism;

/// <summary>
/// Presentation never writes the simulation: the digest taken after a logic frame must still
/// hold after every engine frame until the next logic frame (drawing, the interface and the
/// world widgets all ran in them). A failure names the engine frame and the field. Each engine
/// frame compares the <see cref="DigestHash"/> of the state (which allocates nothing) with the
/// logic frame's; the texts are compared only to name what changed.
/// </summary>
public sealed class PresentationCheck(int peer)
{
    private string digest = "";
    private ulong hash;
    private int logicFrame;

    /// <summary>Engine frames stepped so far by this peer.</summary>
    public int EngineFrames { get; private set; }

    /// <summary>The state as the logic frame left it.</summary>
    public void AfterLogicFrame(int frame, string frameDigest)
    {
        logicFrame = frame;
        digest = frameDigest;
        hash = DigestHash.Take();
    }

    /// <summary>Counts the engine frame and, once a logic frame ran, checks the state is as it left it.</summary>
    public void AfterEngineFrame()
    {
        EngineFrames++;
        if (digest.Length == 0 || DigestHash.Take() == hash)
            return;
        var d = DeterminismHarness.FirstDifference(logicFrame, peer, digest, peer, StateDigest.Take());
        throw new InvalidOperationException(
            $"peer {peer}: engine frame {EngineFrames}, after logic frame {logicFrame}, changed {d.Field} from {d.ValueA} to {d.ValueB}. " +
            "Drawing and the interface only read the simulation; a player's choice reaches it as an input event made by InputEventMaker.");
    }
}

/// <summary>
/// One peer's engine frame lengths: seeded jitter around the peer's own frame rate, and now and
/// then a long frame, so that anything in the simulation that depends on frame time shows.
/// </summary>
public sealed class EngineFrameClock(int peer, uint seed)
{
    private static readonly float[] Rates = [60f, 41f, 29f, 23f];
    private readonly Random random = new(unchecked((int)seed * 7919 + peer));
    private readonly float mean = 1f / Rates[peer % Rates.Length];

    public float Next() => random.Next(40) == 0 ? 0.12f + 0.1f * random.NextSingle() : mean * (0.5f + random.NextSingle());
}
