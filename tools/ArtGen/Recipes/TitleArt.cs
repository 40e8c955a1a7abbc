/*
 * Paints the title screen's three pictures, each through a callback held by its asset. The
 * backdrop is laid out in 384 x 216 units and goes through Plan, which wraps every shape and paint
 * so that the picture's own pixel coordinates are mapped back to plan units; the emblem and the
 * button are written directly in pixels. Stars supplies repeatable positions from a seed and keeps
 * nothing between calls. Layers are painted from far to near, so the order of the fills is the
 * order of depth.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The title screen: the backdrop (a walled town on a hill under a dusk sky), the emblem over the game's name and
/// the main menu button, drawn at the size it is shown (340 x 72) so it is never stretched.
/// </summary>
public sealed class TitleArt : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/TitleBackdrop", 640, 360, Backdrop) { Supersample = 2 };
        yield return new ArtAsset("UI/UILayer/TitleEmblem", 160, 160, Emblem);
        yield return new ArtAsset("UI/UILayer/TitleButton", 340, 72, Button);
    }

    /// <summary>Stars at fixed places: a small integer hash, the same on every machine.</summary>
    internal static IEnumerable<(double X, double Y, double R)> Stars(int count, int width, int height, uint seed)
    {
        // Each star takes three steps of the generator, for x, y and radius in that order; adding
        // or swapping a step moves the stars that follow. The product is meant to wrap at 32 bits.
        uint s = seed;
        for (int i = 0; i < count; i++)
        {
            s = s * 1664525u + 1013904223u;
            // The shift drops the low bits, which repeat in very short cycles in this kind of
            // generator. Seed 7 gives 1025555898 after one step, and with width 384 that makes x =
            // 189. A width or height of zero would throw once a star is requested.
            double x = (s >> 8) % (uint)width;
            s = s * 1664525u + 1013904223u;
            double y = (s >> 8) % (uint)height;
            s = s * 1664525u + 1013904223u;
            // The remainder is 0 to 99, so the radius runs from 0.35 to about 1.06.
            double r = 0.35 + ((s >> 8) % 100) / 140.0;
            yield return (x, y, r);
        }
    }

    // Drawn on a 384 x 216 plan and scaled to the picture's size.
    private static void Backdrop(Picture picture)
    {
        const int w = 384, h = 216;
        // One factor, taken from the width, serves both axes: 640 / 384 is 5/3, and so is 360 /
        // 216. A picture size with another ratio would leave a strip bare or cut the plan off.
        var c = new Plan(picture, picture.Width / (double)w);
        c.Fill(new RoundedRect(0, 0, w, h), LinearGradient.Vertical(0, h,
            Rgba.Hex("#0b1630"), Rgba.Hex("#23305e"), Rgba.Hex("#6a3d6b"), Rgba.Hex("#e08a4e")));
        // Stars stay above y = 110, and the mountains painted later cover those that fall behind
        // the peaks. Larger stars are also more opaque, from about 0.49 to 0.77.
        foreach (var (x, y, r) in Stars(70, w, 110, 7))
            c.Fill(new Circle(x, y, r), Rgba.White.WithAlpha(0.35 + r * 0.4));
        // The moon with its halo.
        c.Shadow(new Circle(300, 46, 16), 0, 0, 18, Rgba.Hex("#fff2c8").WithAlpha(0.35));
        c.Fill(new Circle(300, 46, 14), Rgba.Hex("#fff6dc"));

        // Far mountains, then near ridges, cooler and darker toward the front.
        c.Fill(new Polygon((0, 150), (40, 112), (78, 132), (130, 92), (176, 128), (214, 104), (262, 136), (310, 98),
            (352, 126), (384, 110), (384, 216), (0, 216)), Rgba.Hex("#4a3a66"));
        c.Fill(new Polygon((0, 170), (58, 140), (104, 160), (150, 138), (204, 164), (250, 146), (300, 168), (348, 144),
            (384, 160), (384, 216), (0, 216)), Rgba.Hex("#2c2a4a"));

        // The hill with the walled town.
        var hill = new Ellipse(150, 228, 170, 64);
        c.Fill(hill, Rgba.Hex("#1b1d33"));
        var town = Rgba.Hex("#121427");
        c.Fill(new RoundedRect(62, 168, 176, 20), town);
        for (int i = 0; i < 9; i++)
            c.Fill(new RoundedRect(62 + i * 20, 163, 10, 6), town);
        // Height is 190 - top, so each tower ends at y = 190 however tall it is, and the roof and
        // window follow from x, top and width.
        foreach (var (x, top, width) in new[] { (70.0, 128.0, 22.0), (132.0, 108.0, 28.0), (206.0, 134.0, 22.0) })
        {
            c.Fill(new RoundedRect(x, top, width, 190 - top), town);
            c.Fill(new Polygon((x - 4, top), (x + width / 2, top - 22), (x + width + 4, top)), town);
            c.Fill(new RoundedRect(x + width / 2 - 2.5, top + 12, 5, 8, 2), Rgba.Hex("#ffcf6a"));
        }
        // The pole starts at the middle tower's roof tip: x = 132 + 28 / 2 = 146, y = 108 - 22 =
        // 86. Moving that tower means moving the pole and flag by hand.
        c.Fill(new Segment(146, 86, 146, 72, 1.2), town);
        c.Fill(new Polygon((146, 72), (160, 76), (146, 80)), Rgba.Hex("#c8443a"));
        foreach (var (x, y) in new[] { (96.0, 176.0), (112.0, 174.0), (176.0, 176.0), (190.0, 173.0) })
            c.Fill(new RoundedRect(x, y, 4, 5, 1), Rgba.Hex("#ffc260").WithAlpha(0.9));

        // Foreground: a dark ridge and pines framing the view.
        c.Fill(new Polygon((0, 196), (70, 186), (160, 200), (250, 188), (330, 198), (384, 190), (384, 216), (0, 216)), Rgba.Hex("#0b0c18"));
        foreach (var (x, size) in new[] { (12.0, 34.0), (30.0, 26.0), (352.0, 38.0), (372.0, 28.0), (330.0, 22.0) })
            Pine(c, x, 206, size);
        // This darkening of the top and bottom must come last to tint all layers, the foreground
        // included.
        c.Fill(new RoundedRect(0, 0, w, h), LinearGradient.Vertical(0, h, Rgba.Black.WithAlpha(0.25), Rgba.Transparent, Rgba.Black.WithAlpha(0.35)));
    }

    /// <summary>
    /// Three overlapping tiers, each starting 0.22 of the size lower and spreading wider. For size
    /// 34 on ground 206 the tips are at about 172, 179.5 and 187, and the lowest tier ends near
    /// 201. The trunk starts at 200, so it meets the foliage; a size above about 42 would open a
    /// gap.
    /// </summary>
    private static void Pine(Plan c, double x, double ground, double size)
    {
        var dark = Rgba.Hex("#080912");
        for (int k = 0; k < 3; k++)
        {
            double top = ground - size + k * size * 0.22;
            double half = size * (0.22 + k * 0.08);
            c.Fill(new Polygon((x, top), (x + half, top + size * 0.42), (x - half, top + size * 0.42)), dark);
        }
        c.Fill(new RoundedRect(x - 1.5, ground - 6, 3, 8), dark);
    }

    /// <summary>A picture drawn on a smaller plan: shapes, paints and shadows scaled by one factor.</summary>
    private sealed class Plan(Picture picture, double k)
    {
        public void Fill(Shape shape, Paint paint) => picture.Fill(new Scaled(shape, k), new ScaledPaint(paint, k));

        /// <summary>
        /// Offsets and softness are lengths too, so they need the same factor as the shape. The
        /// colour is flat and needs no mapping.
        /// </summary>
        public void Shadow(Shape shape, double dx, double dy, double softness, Rgba color) =>
            picture.Shadow(new Scaled(shape, k), dx * k, dy * k, softness * k, color);
    }

    private sealed class Scaled(Shape inner, double k) : Shape
    {
        /// <summary>
        /// The point is divided by k to reach plan units and the distance multiplied by k to return
        /// to pixels. At 5/3, pixel (500, 110) becomes (300, 66), 6 units from the edge of the
        /// moon's disc, and the result is 10 pixels.
        /// </summary>
        public override double Distance(double x, double y) => inner.Distance(x / k, y / k) * k;

        public override (double X0, double Y0, double X1, double Y1) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = inner.Bounds;
                return (x0 * k, y0 * k, x1 * k, y1 * k);
            }
        }
    }

    private sealed class ScaledPaint(Paint inner, double k) : Paint
    {
        /// <summary>
        /// Only the position is mapped, so a gradient written for 0 to 216 spans the full 360
        /// pixels.
        /// </summary>
        public override Rgba At(double x, double y) => inner.At(x / k, y / k);
    }

    private static void Emblem(Picture c)
    {
        var shield = new Polygon((80, 10), (140, 30), (134, 96), (80, 150), (26, 96), (20, 30));
        // Two swords crossed behind the shield.
        foreach (var (x0, x1) in new[] { (16.0, 144.0), (144.0, 16.0) })
        {
            var blade = new Segment(x0, 14, x1, 146, 7);
            c.Shadow(blade, 0, 2, 2, Palette.Shade);
            c.Fill(blade, new LinearGradient(x0, 14, x1, 146, Rgba.Hex("#f0f4fa"), Rgba.Hex("#8d98a8")));
        }
        c.Shadow(shield, 0, 4, 4, Palette.Shade);
        c.Fill(shield, new LinearGradient(80, 10, 80, 150, Rgba.Hex("#34507e"), Rgba.Hex("#1b2a48")));
        c.Stroke(shield, 5, new LinearGradient(20, 10, 140, 150, Rgba.Hex("#ffe8a0"), Palette.Gold, Palette.GoldDeep));
        // A tower on the shield.
        var tower = new RoundedRect(62, 58, 36, 56, 2).Union(new RoundedRect(56, 46, 48, 16, 2));
        // Blocks at 56, 74 and 92, each 12 wide, end flush with the ledge at 104. Joining them
        // into one shape lets a single gradient run over the whole tower.
        for (int i = 0; i < 3; i++)
            tower = tower.Union(new RoundedRect(56 + i * 18, 38, 12, 10, 1));
        c.Fill(tower, new LinearGradient(60, 38, 100, 114, Rgba.Hex("#fff1c2"), Palette.Gold));
        c.Fill(new RoundedRect(74, 92, 12, 22, 6), Rgba.Hex("#1b2a48"));
        c.Fill(new RoundedRect(77, 66, 6, 12, 3), Rgba.Hex("#1b2a48"));
    }

    private static void Button(Picture c)
    {
        // The body ends at y = 66 of 72, which leaves room below for the shadow, shifted down by
        // 3.
        var body = new RoundedRect(4, 3, 332, 63, 16);
        c.Shadow(body, 0, 3, 3, Palette.Shade);
        c.Fill(body, LinearGradient.Vertical(3, 66, Rgba.Hex("#3d4c68"), Rgba.Hex("#27324a"), Rgba.Hex("#1b2333")));
        c.Fill(new RoundedRect(10, 7, 320, 24, 11), Rgba.White.WithAlpha(0.07));
        c.Stroke(body.Grow(-3), 1.5, Rgba.White.WithAlpha(0.12));
        c.Stroke(body, 3, new LinearGradient(0, 0, 340, 72, Rgba.Hex("#ffe7a0"), Palette.Gold, Palette.GoldDeep));
        foreach (double x in new[] { 26.0, 314.0 })
        {
            var gem = Polygon.Regular(x, 34.5, 7, 4);
            c.Fill(gem, new LinearGradient(x - 7, 28, x + 7, 42, Rgba.Hex("#ffe7a0"), Palette.GoldDeep));
        }
    }
}
