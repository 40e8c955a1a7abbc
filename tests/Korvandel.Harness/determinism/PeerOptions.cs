using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>
/// What every peer of a run is given; crosses the context boundary as text. A stage run names
/// its stage and, when it plays from a copy of the content, the copy's folder; with
/// <see cref="Towers"/> the players put up towers by the enemies' starts; with <see cref="Fight"/>
/// the heroes fight with their players' own inputs instead of building. <see cref="Frames"/> is
/// the length of the run, set by the harness.
/// </summary>
public sealed record PeerOptions(int Players, uint Seed, int InjectPeer = -1, int InjectFrame = -1, string InjectKind = "", int Stage = 1, string ContentRoot = "",
    bool Towers = false, bool Fight = false, int Frames = 0)
{
    public string ToText() => string.Join(';', Players, Seed, InjectPeer, InjectFrame, InjectKind, Stage, ContentRoot, Towers, Fight, Frames);

    public static PeerOptions FromText(string text)
    {
        var p = text.Split(';');
        return new PeerOptions(int.Parse(p[0], CultureInfo.InvariantCulture), uint.Parse(p[1], CultureInfo.InvariantCulture),
            int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture), p[4],
            int.Parse(p[5], CultureInfo.InvariantCulture), p[6], bool.Parse(p[7]), bool.Parse(p[8]), int.Parse(p[9], CultureInfo.InvariantCulture));
    }
}
