/*
 * Draws a set of research icons from a table. A row of Researches names an id, a plate colour
 * pair, a function that builds the white mark and an optional badge; Assets turns each row into a
 * 96 by 96 asset whose delegate calls Draw. Draw stacks the plate, the mark and then the badge
 * from DrawBadge. The mark functions take no input and return a Shape in picture coordinates, so
 * adding a research means adding a row and, if needed, one such function.
 */
using ArtGen.Drawing;
using GenKit;

namespace ArtGen.Recipes;

/// <summary>
/// The research icons "UI/UIIcon/icon_" + the research id: a hexagonal plate whose colour says whom the research
/// helps (orange the hero, blue every unit, green the economy and building, purple one tower or the silo) with a
/// white mark of what it changes, like the skill icons' marks. A small badge tells a rise (regeneration arrows,
/// a plus for a larger maximum, speed lines for faster attacks).
/// </summary>
public sealed class ResearchIcons : IArtFamily
{
    private const int Size = 96;
    private const double C = 48;

    /// <summary>
    /// These four pairs must stay above Researches. Static fields are initialised in the order they
    /// are written, and the rows copy the pairs, so a pair declared further down would still hold
    /// nulls when copied and Draw would get no colour text.
    /// </summary>
    private static readonly (string Light, string Deep) Hero = ("#ffc880", "#b8621a");
    private static readonly (string Light, string Deep) Units = ("#a8d0ff", "#2a5aa8");
    private static readonly (string Light, string Deep) Economy = ("#b8f0a0", "#2a7a38");
    private static readonly (string Light, string Deep) Special = ("#e0b8ff", "#6a3aa8");

    /// <summary>
    /// None has no case in DrawBadge, so a row without a badge gets no disc either.
    /// </summary>
    private enum Badge { None, Regen, Plus, Fast, Down }

    /// <summary>
    /// Mark is a function and not a finished Shape, so the table holds no geometry and a mark is
    /// built when its icon is drawn.
    /// </summary>
    private sealed record Research(string Id, (string Light, string Deep) Plate, Func<Shape> Mark, Badge Badge = Badge.None);

    private static readonly Research[] Researches =
    [
        // The hero.
        new("xibaoxue", Hero, Heart, Badge.Plus),
        new("xibaohuoxing", Hero, Heart, Badge.Regen),
        new("xibaoqianghua", Hero, Sword, Badge.Plus),
        new("tiebushan", Hero, Vest, Badge.Plus),
        new("shenfa", Hero, Sword, Badge.Fast),
        new("gongfu", Hero, Fist),
        new("qianlijihuo", Hero, Stamina, Badge.Plus),
        new("danbaihuoxing", Hero, Stamina, Badge.Regen),
        new("duochonggongji", Hero, Slashes),
        new("yingyangxishou", Hero, FoodToStrength),
        new("beihuazhishu", Hero, Giant),
        new("luanchuifengbao", Hero, HammerSpin),
        // Every unit.
        new("chaorenxingcailiao", Units, Heart, Badge.Plus),
        new("zizhuxiufu", Units, Repair, Badge.Regen),
        new("chaoqiangducailiao", Units, Shield, Badge.Plus),
        new("ruodianjisuan", Units, CrackedTarget),
        new("naigaowenyanjiu", Units, Thermometer, Badge.Fast),
        new("dulikongzhihexin", Units, Chip, Badge.Fast),
        new("jingquedajijisuan", Units, Crosshair),
        new("yujisuan", Units, CritBurst),
        new("dandaojisuan", Units, Trajectory),
        new("luxifa", Units, Overload),
        new("miehuoyanjiu", Units, BrokenHeart, Badge.Down),
        // Economy and building.
        new("beiyongdianchi", Economy, Battery),
        new("jianzaojiasu", Economy, Hammer, Badge.Fast),
        new("xiaoguanjia", Economy, Coin, Badge.Down),
        new("ziyuanhuishou", Economy, SkullCoin),
        new("tuanduihezuo", Economy, Team),
        new("shendukaicai", Economy, DeepDig),
        new("zhinengtance", Economy, Radar),
        // One tower, or the silo.
        new("nengliangjieshou", Special, Absorb),
        new("xibaofushexue", Special, () => Trefoil(C, 46, 26)),
    ];

    public IEnumerable<ArtAsset> Assets()
    {
        // The loop variable of a foreach is new in every round, so each delegate keeps its own row
        // even when it runs after the loop has ended.
        foreach (var r in Researches)
            yield return new ArtAsset("UI/UIIcon/icon_" + r.Id, Size, Size, c => Draw(c, r));
    }

    private static void Draw(Picture c, Research r)
    {
        var (light, deep) = (Rgba.Hex(r.Plate.Light), Rgba.Hex(r.Plate.Deep));
        // The 12.0 matters: 1 / 12 in integers would be 0 and leave the hexagon unturned. The
        // inner line below passes the same turn with radius 38 in place of 44, which keeps it
        // parallel to the edge.
        var plate = Polygon.Regular(C, C, 44, 6, 0, 1 / 12.0);
        c.Shadow(plate, 0, 3, 3, Palette.Shade);
        c.Fill(plate, new RadialGradient(40, 34, 62, light, deep));
        c.Stroke(plate, 3, Palette.SlateDeep);
        c.Stroke(Polygon.Regular(C, C, 38, 6, 0, 1 / 12.0), 1.5, light.WithAlpha(0.6));
        // Built once and used for shadow, fill and outline, so the three match. Holes cut in a
        // mark let the plate's colour show through the white.
        var mark = r.Mark();
        c.Shadow(mark, 0, 2, 2, Palette.Shade);
        c.Fill(mark, Rgba.White);
        c.Stroke(mark, 1.5, deep.Darker(0.35));
        // Goes last: the badge's disc, radius 13 around (74, 74), covers whatever part of the mark
        // reaches into the lower right corner.
        DrawBadge(c, r.Badge);
    }

    private static void DrawBadge(Picture c, Badge badge)
    {
        const double x = 74, y = 74;
        switch (badge)
        {
            case Badge.Plus:
                Disc(c, x, y, Rgba.Hex("#4cbf56"));
                c.Fill(Symbols.Plus(x, y, 16, 5), Rgba.White);
                break;
            case Badge.Regen:
                Disc(c, x, y, Rgba.Hex("#4cbf56"));
                // The triangle takes out the part of the ring between straight right and 45
                // degrees up. The small arrow at (81, 72), pointing down, then sits at that gap,
                // so the ring reads as a clockwise turn.
                var ring = new Circle(x, y, 8).Subtract(new Circle(x, y, 4.5)).Subtract(new Polygon((x, y), (x + 12, y - 12), (x + 12, y)));
                c.Fill(ring.Union(Symbols.Arrow(x + 7, y - 2, 9, 0.5)), Rgba.White);
                break;
            case Badge.Fast:
                Disc(c, x, y, Rgba.Hex("#f2a623"));
                c.Fill(Symbols.Chevron(x - 3, y, 12, 3.5, 0.25).Union(Symbols.Chevron(x + 4, y, 12, 3.5, 0.25)), Rgba.White);
                break;
            case Badge.Down:
                Disc(c, x, y, Rgba.Hex("#d8382a"));
                c.Fill(Symbols.Arrow(x, y + 1, 16, 0.5), Rgba.White);
                break;
        }
    }

    private static void Disc(Picture c, double x, double y, Rgba colour)
    {
        var disc = new Circle(x, y, 13);
        c.Shadow(disc, 0, 1.5, 1.5, Palette.Shade);
        c.Fill(disc, new RadialGradient(x - 4, y - 4, 18, colour.Lighter(0.3), colour.Darker(0.15)));
        c.Stroke(disc, 2, Palette.SlateDeep);
    }

    // ---- Marks, centred on the plate ----

    private static Shape Heart() =>
        new Circle(C - 11, 38, 13).Union(new Circle(C + 11, 38, 13)).Union(new Polygon((C - 23, 44), (C + 23, 44), (C, 72)));

    /// <summary>
    /// The crack runs from y = 24 to 74, beyond the heart's notch at about 31 and its tip at 72, so
    /// it splits the heart into two pieces. Its left side is the right side moved 6 to 7 units over
    /// for most of the way; the two meet at the lower end.
    /// </summary>
    private static Shape BrokenHeart() =>
        Heart().Subtract(new Polygon((C - 2, 24), (C + 4, 38), (C - 4, 48), (C + 3, 60), (C, 74), (C - 4, 60), (C - 10, 48), (C - 3, 38), (C - 8, 24)));

    private static Shape Sword() =>
        new Polygon((C + 16, 16), (C + 22, 22), (C - 6, 54), (C - 12, 48))
            .Union(new Segment(C - 20, 44, C - 2, 62, 6)).Union(new Segment(C - 12, 58, C - 24, 70, 6));

    private static Shape Vest() =>
        new Polygon((30, 26), (40, 22), (C, 32), (56, 22), (66, 26), (72, 44), (64, 48), (64, 72), (32, 72), (32, 48), (24, 44))
            .Subtract(new Segment(C, 40, C, 66, 2));

    private static Shape Shield() =>
        new Polygon((C, 18), (72, 27), (69, 52), (C, 76), (27, 52), (24, 27));

    private static Shape Fist()
    {
        Shape fist = new RoundedRect(30, 36, 34, 28, 8).Union(new RoundedRect(34, 62, 22, 12, 3));
        // Four knuckles at x = 34, 43, 52 and 61. They are 9 apart and 11 wide, so they run
        // together into a bumpy top edge.
        for (int i = 0; i < 4; i++)
            fist = fist.Union(new Circle(34 + i * 9, 36, 5.5));
        var burst = Symbols.Star(66, 28, 28, 8, 0.45);
        return fist.Union(burst).Subtract(new Segment(30, 48, 50, 48, 1.2));
    }

    private static Shape Stamina() =>
        new Polygon((C + 4, 16), (C - 16, 48), (C - 2, 48), (C - 8, 78), (C + 16, 40), (C + 2, 40), (C + 10, 16));

    private static Shape Slashes() =>
        new Segment(26, 66, 56, 22, 6).Union(new Segment(38, 72, 68, 28, 6)).Union(new Segment(50, 76, 76, 38, 6));

    // An apple feeding a sword.
    private static Shape FoodToStrength() =>
        new Circle(34, 56, 13).Union(new Circle(46, 56, 13)).Union(new Segment(40, 42, 44, 32, 3))
            .Union(new Polygon((60, 18), (72, 18), (70, 54), (62, 54))).Union(new Segment(56, 56, 76, 56, 5)).Union(new Segment(66, 58, 66, 70, 5));

    private static Shape Giant() =>
        Symbols.Arrow(C, 32, 28).Union(new Circle(C, 54, 8)).Union(new RoundedRect(C - 12, 62, 24, 16, 5))
            .Union(Symbols.Arrow(26, 62, 16, 0.75)).Union(Symbols.Arrow(70, 62, 16, 0.25));

    // The skill's hammer inside its two circling arrows.
    private static Shape HammerSpin() =>
        new Segment(C - 8, 58, C + 4, 42, 5).Union(new Polygon((C - 4, 30), (C + 16, 39), (C + 10, 50), (C - 10, 41)))
            .Union(new Circle(C, C, 30).Subtract(new Circle(C, C, 24)).Subtract(new RoundedRect(C - 5, 10, 10, 76)))
            .Union(Symbols.Arrow(C + 5, 21, 16, 0.25)).Union(Symbols.Arrow(C - 5, 75, 16, 0.75));

    /// <summary>
    /// The notch is cut from the wrench's round head before the head joins the handle, so it opens
    /// the jaw and leaves the handle whole.
    /// </summary>
    private static Shape Repair() =>
        new Segment(30, 66, 52, 42, 7).Union(new Circle(56, 36, 13).Subtract(new Polygon((52, 20), (64, 20), (58, 36))))
            .Union(Symbols.Plus(32, 32, 20, 6));

    /// <summary>
    /// The crack is subtracted last, after both rings and the centre are joined, so one cut goes
    /// through all of them.
    /// </summary>
    private static Shape CrackedTarget() =>
        new Circle(C, C, 28).Subtract(new Circle(C, C, 22)).Union(new Circle(C, C, 16).Subtract(new Circle(C, C, 10)))
            .Union(new Circle(C, C, 5)).Subtract(new Polygon((C + 2, 16), (C - 4, 34), (C + 4, 46), (C - 2, 58), (C + 2, 80), (C + 4, 58), (C + 10, 46), (C + 2, 34), (C + 6, 16)));

    private static Shape Thermometer() =>
        new RoundedRect(C - 7, 18, 14, 44, 7).Union(new Circle(C, 66, 12))
            .Union(new Polygon((C + 14, 66), (C + 24, 50), (C + 20, 64), (C + 28, 62), (C + 16, 80), (C + 20, 66)));

    private static Shape Chip()
    {
        Shape chip = new RoundedRect(30, 30, 36, 36, 4);
        for (int i = 0; i < 3; i++)
        {
            // The offsets are 36, 48 and 60. Each pass adds one pin on each of the four sides,
            // using the offset as x for top and bottom and as y for left and right.
            double o = 36 + i * 12;
            chip = chip.Union(new Segment(o, 20, o, 30, 4)).Union(new Segment(o, 66, o, 76, 4))
                .Union(new Segment(20, o, 30, o, 4)).Union(new Segment(66, o, 76, o, 4));
        }
        // The hole must be cut before the core is added; the other way round it would erase the
        // core. What remains is a gap 4 wide around it.
        return chip.Subtract(new RoundedRect(38, 38, 20, 20, 2)).Union(new RoundedRect(42, 42, 12, 12, 1));
    }

    private static Shape Crosshair() =>
        new Circle(C, C, 26).Subtract(new Circle(C, C, 21))
            .Union(new Segment(C, 14, C, 32, 4)).Union(new Segment(C, 64, C, 82, 4))
            .Union(new Segment(14, C, 32, C, 4)).Union(new Segment(64, C, 82, C, 4)).Union(Symbols.Star(C, C, 22));

    private static Shape CritBurst() =>
        Symbols.Star(C, C, 62, 10, 0.55).Subtract(Symbols.Exclamation(C, C, 30, 7));

    // A shell's arc landing far off on a target.
    private static Shape Trajectory()
    {
        Shape dots = new Circle(18, 70, 5);
        for (int i = 1; i < 6; i++)
        {
            // A parabola from (18, 70) that is highest halfway: i = 3 gives t = 0.5, x = 45 and y
            // = 70 - 25 = 45. The start has its own larger dot, so i begins at 1, and t = 1, at
            // (72, 70), is left out because the target stands there.
            double t = i / 6.0, x = 18 + 54 * t, y = 70 - 100 * t * (1 - t);
            dots = dots.Union(new Circle(x, y, 4.5));
        }
        return dots.Union(new Circle(74, 68, 13).Subtract(new Circle(74, 68, 8))).Union(new Circle(74, 68, 4));
    }

    /// <summary>
    /// The bolt's corners all lie within 18 of the centre, so it stands free in the hole, white on
    /// the plate's colour.
    /// </summary>
    private static Shape Overload() =>
        Symbols.Star(C, C, 64, 12, 0.7).Subtract(new Circle(C, C, 18))
            .Union(new Polygon((C + 3, 32), (C - 9, 50), (C - 1, 50), (C - 4, 64), (C + 9, 45), (C + 1, 45), (C + 6, 32)));

    /// <summary>
    /// Here the bolt is cut out instead of added, so it shows in the plate's colour.
    /// </summary>
    private static Shape Battery() =>
        new RoundedRect(28, 24, 40, 54, 5).Union(new RoundedRect(40, 16, 16, 10, 2))
            .Subtract(new Polygon((C + 3, 32), (C - 9, 52), (C - 1, 52), (C - 4, 70), (C + 9, 47), (C + 1, 47), (C + 6, 32)));

    private static Shape Hammer() =>
        new Segment(30, 70, 54, 42, 7).Union(new Polygon((40, 20), (70, 34), (62, 50), (32, 36)));

    private static Shape Coin() =>
        new Circle(C - 4, C, 24).Subtract(new Circle(C - 4, C, 18)).Union(Symbols.Star(C - 4, C, 22));

    /// <summary>
    /// The coin joins after the eyes and teeth are cut, so those cuts cannot touch it.
    /// </summary>
    private static Shape SkullCoin() =>
        new Circle(40, 42, 18).Union(new RoundedRect(30, 50, 20, 14, 3))
            .Subtract(new Circle(33, 42, 5)).Subtract(new Circle(47, 42, 5)).Subtract(new Segment(36, 60, 36, 66, 2)).Subtract(new Segment(44, 60, 44, 66, 2))
            .Union(new Circle(66, 64, 13).Subtract(new Circle(66, 64, 8)));

    /// <summary>
    /// The two bodies meet at x = 48 and would merge into one block; the slit 3 wide, cut last,
    /// keeps two figures.
    /// </summary>
    private static Shape Team() =>
        new Circle(34, 36, 10).Union(new RoundedRect(20, 50, 28, 24, 10))
            .Union(new Circle(62, 36, 10)).Union(new RoundedRect(48, 50, 28, 24, 10))
            .Subtract(new Segment(48, 50, 48, 74, 3));

    /// <summary>
    /// Two shifted circles leave a crescent, and the rectangle keeps just its part between y = 30
    /// and 50 as the pick's head. The handle is outside that intersection and keeps its full
    /// length.
    /// </summary>
    private static Shape DeepDig() =>
        new Segment(30, 50, 56, 24, 5).Union(new Circle(44, 58, 26).Subtract(new Circle(48, 62, 23)).Intersect(new RoundedRect(20, 30, 50, 20)))
            .Union(Symbols.Arrow(66, 60, 26, 0.5)).Union(new RoundedRect(20, 74, 56, 5, 2));

    /// <summary>
    /// The triangle's outer edge lies beyond radius 26 everywhere, so the sweep ends in the
    /// circle's arc and not in a straight edge.
    /// </summary>
    private static Shape Radar() =>
        new Circle(C, C, 28).Subtract(new Circle(C, C, 24)).Union(new Circle(C, C, 14).Subtract(new Circle(C, C, 11)))
            .Union(new Circle(C, C, 26).Intersect(new Polygon((C, C), (C + 30, C - 30), (C + 36, C - 4))))
            .Union(new RoundedRect(30, 56, 10, 8, 1)).Union(new RoundedRect(56, 32, 8, 8, 1));

    /// <summary>
    /// The last argument turns an arrow in parts of a full turn: 0 is up, 0.25 right, 0.5 down and
    /// 0.75 left. All four therefore point at the middle; swapping opposite values would make them
    /// point away.
    /// </summary>
    private static Shape Absorb() =>
        new Circle(C, C, 12).Union(Symbols.Arrow(C, 22, 18, 0.5)).Union(Symbols.Arrow(C, 74, 18, 0))
            .Union(Symbols.Arrow(22, C, 18, 0.25)).Union(Symbols.Arrow(74, C, 18, 0.75));

    /// <summary>The hazard mark, shared with the silo's icon.</summary>
    internal static Shape Trefoil(double x, double y, double r)
    {
        Shape blades = new Circle(x, y, r * 0.18);
        for (int i = 0; i < 3; i++)
        {
            // A blade spans a twelfth of a turn to either side of its middle, so 60 degrees, and
            // the middles are a third of a turn apart. For i = 0 the angles are -30 and +30
            // degrees; with sine for x and minus cosine for y, angle 0 is straight up.
            double a = DetMath.Tau * (i / 3.0 - 1 / 12.0), b = DetMath.Tau * (i / 3.0 + 1 / 12.0);
            // The far corners lie at 2r, so the edge between them is 2r * cos(30°) = 1.73r away,
            // outside the circle, and the blade keeps its round end.
            var wedge = new Polygon((x, y), (x + 2 * r * DetMath.Sin(a), y - 2 * r * DetMath.Cos(a)),
                (x + 2 * r * DetMath.Sin(b), y - 2 * r * DetMath.Cos(b)));
            // The blade begins at 0.32r and the hub ends at 0.18r, which leaves a clear ring
            // between them: for r = 26, from about 4.7 to 8.3.
            blades = blades.Union(new Circle(x, y, r).Subtract(new Circle(x, y, r * 0.32)).Intersect(wedge));
        }
        return blades;
    }
}
