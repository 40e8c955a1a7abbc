using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>What every peer of a run is given; crosses the context boundary as text.</summary>
/// <param name="Fight">The heroes fight with their players' own inputs instead of building.</param>
public sealed record PeerOptions(int Players, uint Seed, int InjectPeer = -1, int InjectFrame = -1, string InjectKind = "", bool Fight = false)
{
    public string ToText() => string.Join(';', Players, Seed, InjectPeer, InjectFrame, InjectKind, Fight ? 1 : 0);

    public static PeerOptions FromText(string text)
    {
        var p = text.Split(';');
        return new PeerOptions(int.Parse(p[0], CultureInfo.InvariantCulture), uint.Parse(p[1], CultureInfo.InvariantCulture),
            int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture), p[4], p[5] == "1");
    }
}
