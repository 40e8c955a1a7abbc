namespace Korvandel.Tests.determinism;

/// <summary>
/// What the players do in each frame, the same text wherever it is asked: a player may give no
/// input, and otherwise walks in some direction and maybe attacks.
/// </summary>
public sealed class ScriptedInputs(int players, uint seed)
{
    private readonly Dictionary<int, string> frames = new();
    private ulong state = seed | 1UL << 40;
    private int next = 1;

    public string Of(int frame)
    {
        while (next <= frame)
        {
            var parts = new List<string>();
            for (ushort p = 1; p <= players; p++)
            {
                if (Draw(4) == 0)
                    continue;
                parts.Add(new ScriptedInput(p, Draw(2001) - 1000, Draw(2001) - 1000, Draw(3) != 0).ToString());
            }
            frames[next++] = string.Join('|', parts);
        }
        return frames[frame];
    }

    private int Draw(int max)
    {
        state = state * 6364136223846793005UL + 1442695040888963407UL;
        return (int)((state >> 33) % (ulong)max);
    }
}
