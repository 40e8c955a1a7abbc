/*
 * Pairs each stage picture with a callback that paints it onto the canvas it is handed. The five
 * square scenes all pass through Scene, which runs one scene painter and then covers whatever lies
 * outside the rounded card; the frame and the lock paint straight onto canvases of their own.
 * Painters work from back to front, sky first, because later fills cover earlier ones. Trees,
 * tents and turrets come from small helpers placed by the point where they stand on the ground. No
 * state passes from one picture to the next.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The stage chooser's cards: one small picture per stage (a forest camp to survive, a road and a canyon to defend,
/// a desert camp, a fortress to take), the gold frame of the chosen card and the lock of a locked one.
/// </summary>
public sealed class StageCards : IArtFamily
{
    private const int Size = 180;

    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/StageCard_1", Size, Size, c => Scene(c, Forest));
        yield return new ArtAsset("UI/UILayer/StageCard_2", Size, Size, c => Scene(c, Road));
        yield return new ArtAsset("UI/UILayer/StageCard_3", Size, Size, c => Scene(c, Canyon));
        yield return new ArtAsset("UI/UILayer/StageCard_4", Size, Size, c => Scene(c, Desert));
        yield return new ArtAsset("UI/UILayer/StageCard_5", Size, Size, c => Scene(c, Fortress));
        yield return new ArtAsset("UI/UILayer/StageFrame", 196, 300, Frame);
        yield return new ArtAsset("UI/UILayer/Lock", 64, 64, Lock);
    }

    // Every card: rounded, its scene clipped to it, a rim.
    private static void Scene(Picture c, Action<Picture> draw)
    {
        // The scene goes first because its sky fills the whole square and its hills run past the
        // edges; painted later, it would hide the cover and the rim.
        draw(c);
        // The card spans 1 to 179. The cover starts 4 pixels outside the canvas, so no edge pixel
        // is missed, and it is opaque: the corners end up dark blue, not transparent.
        var card = new RoundedRect(1, 1, Size - 2, Size - 2, 14);
        // Clear the corners outside the rounded card.
        c.Fill(new RoundedRect(-4, -4, Size + 8, Size + 8).Subtract(card), Rgba.Hex("#141a26"));
        c.Stroke(card, 2, Rgba.White.WithAlpha(0.25));
    }

    /// <summary>
    /// Covers the full square, so a scene must call it before anything else. The gradient runs only
    /// from y = 0 to 120, since the ground hides most of what lies lower.
    /// </summary>
    private static void Sky(Picture c, Rgba top, Rgba bottom) =>
        c.Fill(new RoundedRect(0, 0, Size, Size), LinearGradient.Vertical(0, 120, top, bottom));

    /// <summary>
    /// Two overlapping triangles in one colour, sized as fractions of the height. With ground 130
    /// and size 60 the tip is at y = 70, the upper tier ends at 118, and the lower one runs from 85
    /// to 130, 60 wide.
    /// </summary>
    private static void Tree(Picture c, double x, double ground, double size, Rgba colour)
    {
        c.Fill(new Polygon((x, ground - size), (x + size * 0.4, ground - size * 0.2), (x - size * 0.4, ground - size * 0.2)), colour);
        c.Fill(new Polygon((x, ground - size * 0.75), (x + size * 0.5, ground), (x - size * 0.5, ground)), colour);
    }

    /// <summary>
    /// The dark opening shares the tent's apex and baseline and is painted second, so it shows as a
    /// 14 pixel slit in the 52 pixel front.
    /// </summary>
    private static void Tent(Picture c, double x, double ground, Rgba colour)
    {
        c.Fill(new Polygon((x, ground - 30), (x + 26, ground), (x - 26, ground)), colour);
        c.Fill(new Polygon((x, ground - 30), (x + 7, ground), (x - 7, ground)), colour.Darker(0.45));
    }

    private static void Forest(Picture c)
    {
        Sky(c, Rgba.Hex("#20365c"), Rgba.Hex("#7fa3c4"));
        c.Fill(new Ellipse(90, 190, 140, 70), Rgba.Hex("#3f7a3a"));
        foreach (var (x, g, s) in new[] { (20.0, 130.0, 60.0), (48.0, 126.0, 46.0), (150.0, 128.0, 62.0), (170.0, 134.0, 44.0) })
            Tree(c, x, g, s, Rgba.Hex("#1f4a2a"));
        Tent(c, 92, 150, Rgba.Hex("#c9a36a"));
        // The camp fire.
        c.Shadow(new Circle(122, 152, 6), 0, 0, 10, Rgba.Hex("#ffb040").WithAlpha(0.6));
        c.Fill(new Polygon((122, 140), (128, 154), (116, 154)), Rgba.Hex("#ffcf50"));
    }

    private static void Road(Picture c)
    {
        Sky(c, Rgba.Hex("#3a6fb0"), Rgba.Hex("#b9d9ee"));
        c.Fill(new RoundedRect(0, 96, Size, 90), Rgba.Hex("#5d9a46"));
        // The road widens from 40 pixels at the horizon (y = 96, where the grass starts) to 120 at
        // the bottom edge, which gives the depth.
        c.Fill(new Polygon((70, 96), (110, 96), (150, 180), (30, 180)), Rgba.Hex("#c7a46c"));
        c.Stroke(new Segment(90, 100, 90, 178, 1), 2, Rgba.Hex("#efe0b8").WithAlpha(0.7));
        Turret(c, 36, 128);
        Turret(c, 148, 122);
    }

    /// <summary>
    /// Here x is the centre line and ground the foot. The cap reaches 2 pixels down over the body
    /// so no gap shows, and the barrel is painted last, pointing up and to the right for every
    /// turret.
    /// </summary>
    private static void Turret(Picture c, double x, double ground)
    {
        c.Fill(new RoundedRect(x - 11, ground - 30, 22, 30, 3), Rgba.Hex("#7d8796"));
        c.Fill(new RoundedRect(x - 14, ground - 38, 28, 10, 2), Rgba.Hex("#9aa4b2"));
        c.Fill(new Segment(x, ground - 34, x + 16, ground - 44, 4), Rgba.Hex("#3b4250"));
    }

    private static void Canyon(Picture c)
    {
        Sky(c, Rgba.Hex("#d07a4a"), Rgba.Hex("#f6c98a"));
        c.Fill(new Polygon((0, 40), (46, 58), (60, 180), (0, 180)), Rgba.Hex("#8a4a2e"));
        c.Fill(new Polygon((180, 30), (132, 62), (120, 180), (180, 180)), Rgba.Hex("#7a3e26"));
        // The path's lower corners meet the feet of both walls at x = 60 and 120. It is still
        // about 27 pixels wide at y = 110, enough for the 22 pixel turret body standing there.
        c.Fill(new Polygon((60, 180), (80, 96), (100, 96), (120, 180)), Rgba.Hex("#c98a52"));
        c.Fill(new Polygon((14, 80), (40, 72), (44, 96), (18, 104)), Rgba.Hex("#a05a36"));
        Turret(c, 90, 110);
    }

    private static void Desert(Picture c)
    {
        Sky(c, Rgba.Hex("#2a5fa0"), Rgba.Hex("#f0d9a0"));
        // A shadow with no offset and a light colour acts as a glow; the smaller sun disc then
        // covers its middle.
        c.Shadow(new Circle(140, 40, 14), 0, 0, 14, Rgba.Hex("#fff0a0").WithAlpha(0.7));
        c.Fill(new Circle(140, 40, 12), Rgba.Hex("#fff6c8"));
        c.Fill(new Ellipse(50, 170, 120, 58), Rgba.Hex("#e2b56a"));
        c.Fill(new Ellipse(160, 180, 110, 60), Rgba.Hex("#d09d52"));
        Tent(c, 70, 140, Rgba.Hex("#9a3d2e"));
        // A cactus.
        var cactus = new RoundedRect(134, 100, 10, 46, 5).Union(new RoundedRect(122, 112, 8, 18, 4)).Union(new RoundedRect(148, 106, 8, 16, 4));
        c.Fill(cactus, Rgba.Hex("#3e7a3a"));
    }

    private static void Fortress(Picture c)
    {
        Sky(c, Rgba.Hex("#1a1a34"), Rgba.Hex("#5a4a7a"));
        c.Fill(new Ellipse(90, 200, 150, 70), Rgba.Hex("#2a2438"));
        var stone = Rgba.Hex("#4a4660");
        c.Fill(new RoundedRect(36, 96, 108, 60), stone);
        // Blocks 12 wide every 19 pixels: the last spans 131 to 143, just inside the wall's right
        // end at 144. They dip 2 pixels into the wall to avoid a seam.
        for (int i = 0; i < 6; i++)
            c.Fill(new RoundedRect(36 + i * 19, 88, 12, 10), stone);
        // Painted after the battlements, the keep hides the two middle blocks, at 74 and 93,
        // behind its own span of 74 to 106.
        c.Fill(new RoundedRect(74, 60, 32, 96), stone.Lighter(0.1));
        c.Fill(new Polygon((70, 60), (90, 34), (110, 60)), Rgba.Hex("#8a2e3a"));
        c.Fill(new RoundedRect(82, 124, 16, 32, 8), Rgba.Hex("#141222"));
        c.Fill(new RoundedRect(86, 78, 8, 12, 4), Rgba.Hex("#ffcf6a"));
        foreach (var (x, y) in new[] { (50.0, 110.0), (124.0, 110.0) })
            c.Fill(new RoundedRect(x, y, 6, 9, 3), Rgba.Hex("#ffb850").WithAlpha(0.9));
    }

    // Drawn at its size on screen: only the border band is painted.
    private static void Frame(Picture c)
    {
        var outer = new RoundedRect(3, 3, 190, 294, 16);
        // Subtracting the same shape shrunk by 6 leaves a ring 6 pixels wide, so the middle gets
        // no fill and the card can show through.
        var band = outer.Subtract(outer.Grow(-6));
        c.Shadow(band, 0, 0, 4, Rgba.Hex("#ffd870").WithAlpha(0.65));
        c.Fill(band, new LinearGradient(0, 0, 196, 300, Rgba.Hex("#fff0b0"), Palette.Gold, Palette.GoldDeep));
        c.Stroke(outer.Grow(-6), 1.2, Rgba.Hex("#6a4208"));
    }

    private static void Lock(Picture c)
    {
        // The hole ends at y = 44, below the outer shape's 42, so the shackle stays open at the
        // bottom as two 6 pixel legs. The body, painted afterwards from y = 28, hides their ends.
        var shackle = new RoundedRect(20, 8, 24, 34, 12).Subtract(new RoundedRect(26, 14, 12, 30, 6));
        c.Shadow(shackle, 0, 2, 2, Palette.Shade);
        c.Fill(shackle, LinearGradient.Vertical(8, 40, Rgba.Hex("#e6ebf2"), Rgba.Hex("#8e98a8")));
        var body = new RoundedRect(12, 28, 40, 30, 6);
        c.Shadow(body, 0, 3, 3, Palette.Shade);
        c.Fill(body, LinearGradient.Vertical(28, 58, Rgba.Hex("#ffd86a"), Rgba.Hex("#c08a1a")));
        c.Stroke(body, 2, Rgba.Hex("#7a5208"));
        c.Fill(new Circle(32, 40, 4).Union(new RoundedRect(30, 40, 4, 10, 2)), Rgba.Hex("#5a3a06"));
    }
}
