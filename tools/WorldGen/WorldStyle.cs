namespace WorldGen;

/// <summary>A colour as the world file writes it.</summary>
public readonly record struct Rgb(int R, int G, int B)
{
    public static Rgb Hex(string hex) => new(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    /// <summary>Lighter (t above 0) or darker (below 0) by the fraction t.</summary>
    public Rgb Shade(double t) => t >= 0
        ? new(Lerp(R, 255, t), Lerp(G, 255, t), Lerp(B, 255, t))
        : new(Lerp(R, 0, -t), Lerp(G, 0, -t), Lerp(B, 0, -t));

    private static int Lerp(int a, int b, double t) => (int)Math.Round(a + (b - a) * t);

    /// <summary>The stage's sun and ambient light together brighten a lit surface about 1.4 times by day; the palettes
    /// give the colours as seen, and this is the colour to write for them.</summary>
    public Rgb Unlit => new(Lerp(0, R, 0.7), Lerp(0, G, 0.7), Lerp(0, B, 0.7));

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}";
}

/// <summary>What lies beyond a stage's walls: what stops a hero.</summary>
public enum Edge { Forest, Hedge, Canyon, Dunes, Fortress }

/// <summary>How a circle collider is dressed.</summary>
public enum Mound { TreeClump, Mesa, Tower }

/// <summary>The look of one stage, after its card in the chooser.</summary>
public sealed record WorldStyle(
    Edge Edge, Mound Mound,
    Rgb Ground, Rgb GroundDark, Rgb GroundLight, Rgb Under,
    Rgb Road, Rgb RoadEdge, Rgb Stone, Rgb StoneDark, Rgb Leaf, Rgb LeafDark, Rgb Trunk,
    Rgb Wall, Rgb Mark, Rgb Den, Rgb Tuft, int Seed)
{
    public static WorldStyle Of(int stage) => stage switch
    {
        // A forest camp: grass, pines all round, grey rocks.
        1 => new(Edge.Forest, Mound.TreeClump,
            Rgb.Hex("#5d7a3a"), Rgb.Hex("#4c6a30"), Rgb.Hex("#6f8a45"), Rgb.Hex("#24331b"),
            Rgb.Hex("#8a7350"), Rgb.Hex("#6e5a3c"), Rgb.Hex("#7d7a72"), Rgb.Hex("#5c5a55"), Rgb.Hex("#2f5a2a"), Rgb.Hex("#22461f"), Rgb.Hex("#5a3f28"),
            Rgb.Hex("#3b4d2a"), Rgb.Hex("#c8402e"), Rgb.Hex("#2a2119"), Rgb.Hex("#7f9c4c"), 101),
        // The king's road: meadow, a paved road between hedges and a keep at its end.
        2 => new(Edge.Hedge, Mound.TreeClump,
            Rgb.Hex("#7a8a45"), Rgb.Hex("#6a7a3a"), Rgb.Hex("#8d9a55"), Rgb.Hex("#34421f"),
            Rgb.Hex("#b0a48a"), Rgb.Hex("#7c7462"), Rgb.Hex("#8b8478"), Rgb.Hex("#66615a"), Rgb.Hex("#3d6a2e"), Rgb.Hex("#2c5222"), Rgb.Hex("#5e4630"),
            Rgb.Hex("#9a9080"), Rgb.Hex("#2f56c8"), Rgb.Hex("#2a2119"), Rgb.Hex("#9aab5c"), 202),
        // The red canyon: red-brown earth between cliffs.
        3 => new(Edge.Canyon, Mound.Mesa,
            Rgb.Hex("#a0603c"), Rgb.Hex("#8c5032"), Rgb.Hex("#b0704a"), Rgb.Hex("#4a2416"),
            Rgb.Hex("#c09062"), Rgb.Hex("#6e4028"), Rgb.Hex("#9a4a2c"), Rgb.Hex("#6e3420"), Rgb.Hex("#6a7a3a"), Rgb.Hex("#4e5e2a"), Rgb.Hex("#5a3a22"),
            Rgb.Hex("#8a3e24"), Rgb.Hex("#3a6ad0"), Rgb.Hex("#2a140c"), Rgb.Hex("#c08458"), 303),
        // The desert camp: sand, dunes and cacti.
        4 => new(Edge.Dunes, Mound.Mesa,
            Rgb.Hex("#c4a870"), Rgb.Hex("#b39660"), Rgb.Hex("#cdb27a"), Rgb.Hex("#a88a56"),
            Rgb.Hex("#a88a58"), Rgb.Hex("#8e7248"), Rgb.Hex("#c49a62"), Rgb.Hex("#9a7548"), Rgb.Hex("#4f8a3a"), Rgb.Hex("#3c6e2c"), Rgb.Hex("#7a5a36"),
            Rgb.Hex("#c8a46a"), Rgb.Hex("#c8402e"), Rgb.Hex("#5a4024"), Rgb.Hex("#b8a070"), 404),
        // The dark fortress: ash and dark stone inside black walls.
        _ => new(Edge.Fortress, Mound.Tower,
            Rgb.Hex("#55604a"), Rgb.Hex("#474f3e"), Rgb.Hex("#636c56"), Rgb.Hex("#1c1e22"),
            Rgb.Hex("#6e6a62"), Rgb.Hex("#4a4742"), Rgb.Hex("#4a4a52"), Rgb.Hex("#33333a"), Rgb.Hex("#3c4a30"), Rgb.Hex("#2c3624"), Rgb.Hex("#3a2e26"),
            Rgb.Hex("#2e2e36"), Rgb.Hex("#b02828"), Rgb.Hex("#1a1410"), Rgb.Hex("#6a7456"), 505),
    };
}
