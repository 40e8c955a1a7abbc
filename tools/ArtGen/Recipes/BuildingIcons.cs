/*
 * Draws one square icon per building from shapes given in literal coordinates, with y growing
 * downwards. Assets pairs each id with a drawing delegate; mines go through Mine, towers through
 * Tower, which runs an attack drawing and then adds upgrade marks, and the remaining buildings
 * have a method each. Every drawing paints in order onto the Picture it is given, so later calls
 * cover earlier ones and the order of lines decides what is in front. No state is kept between
 * icons; they share only the colours and small helpers such as Shaded, Gear and BoltShape.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The build list's icons "UI/UIIcon/icon_" + the technology id of every building: mines by their ore (a
/// pickaxe for the hand-dug ones, a gear for the automatic ones), towers by their attack with gold chevrons
/// for their upgrades, and the other buildings by their use. Drawn like the item icons: free-standing, shaded,
/// outlined, on no plate.
/// </summary>
public sealed class BuildingIcons : IArtFamily
{
    /// <summary>
    /// Used for both width and height. The coordinates in the drawings are literals laid out for 96
    /// and do not follow a change here.
    /// </summary>
    private const int Size = 96;

    /// <summary>
    /// The dark outline that ties the icons together; Shaded uses it for every shape it draws.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex("#232833");
    private static readonly Rgba SteelLight = Rgba.Hex("#eef2f6");
    private static readonly Rgba Steel = Rgba.Hex("#98a4b2");
    private static readonly Rgba SteelDeep = Rgba.Hex("#4e5868");
    private static readonly Rgba Wood = Rgba.Hex("#9a6a36");
    private static readonly Rgba WoodDeep = Rgba.Hex("#5e3c1a");

    /// <summary>
    /// Yields the icons lazily and passes each drawing on as a delegate, so the iterator itself
    /// paints nothing. A new building needs its own entry here, with its id spelt exactly as the
    /// game looks it up.
    /// </summary>
    public IEnumerable<ArtAsset> Assets()
    {
        // The two flags are independent: gold picks the colours and the nugget shape, auto picks
        // gear or pickaxe, which gives four icons from one method.
        yield return Icon("kuangjing1", c => Mine(c, gold: true, auto: false));
        yield return Icon("kuangjing2", c => Mine(c, gold: true, auto: true));
        yield return Icon("kuangjing3", c => Mine(c, gold: false, auto: false));
        yield return Icon("kuangjing4", c => Mine(c, gold: false, auto: true));

        // The number is the level, which adds level - 1 chevrons; the attack drawing itself does
        // not know it. Icons 1001 and 1002 therefore differ only by one chevron.
        yield return Icon("1001", c => Tower(c, 1, Piercer));
        yield return Icon("1002", c => Tower(c, 2, Piercer));
        yield return Icon("20011", c => Tower(c, 1, ArrowRain));
        yield return Icon("20021", c => Tower(c, 2, ArrowRain));
        yield return Icon("3001", c => Tower(c, 1, Cannon));
        yield return Icon("3002", c => Tower(c, 2, Cannon));
        // Guns takes a count as well, so a lambda fixes it. 4001 to 4003 vary the level with one
        // barrel, while 40011 keeps level 1 and has three barrels.
        yield return Icon("4001", c => Tower(c, 1, p => Guns(p, 1)));
        yield return Icon("4002", c => Tower(c, 2, p => Guns(p, 1)));
        yield return Icon("4003", c => Tower(c, 3, p => Guns(p, 1)));
        yield return Icon("40011", c => Tower(c, 1, p => Guns(p, 3)));
        yield return Icon("5001", c => Tower(c, 1, p => Orbs(p, 1)));
        yield return Icon("5002", c => Tower(c, 2, p => Orbs(p, 1)));
        yield return Icon("5003", c => Tower(c, 3, p => Orbs(p, 1)));
        yield return Icon("50011", c => Tower(c, 1, p => Orbs(p, 3)));
        yield return Icon("51001", c => Tower(c, 1, Stun));
        yield return Icon("52001", c => Tower(c, 1, Sweep));
        yield return Icon("53001", c => Tower(c, 1, Rail));
        yield return Icon("6001", c => Tower(c, 1, Missile));
        yield return Icon("6002", c => Tower(c, 2, Missile));
        yield return Icon("7001", c => Tower(c, 1, Frost));
        yield return Icon("7002", c => Tower(c, 2, Frost));
        yield return Icon("8001", c => Tower(c, 1, Shock));

        yield return Icon("dianchang", PowerPlant);
        yield return Icon("gaiya", Assistant);
        yield return Icon("hedan", Silo);
        yield return Icon("qiang", Wall);
        yield return Icon("shangdian", Shop);
        yield return Icon("shiyanshi", Laboratory);
    }

    private static ArtAsset Icon(string id, Action<Picture> draw) => new("UI/UIIcon/icon_" + id, Size, Size, draw);

    /// <summary>
    /// Shadow first, then fill, then outline: the fill hides the part of the shadow under the
    /// shape, and the outline stays unbroken on top. Shapes made of several touching parts should
    /// be joined before the call, or each part casts a shadow on the one before.
    /// </summary>
    private static void Shaded(Picture c, Shape shape, Paint paint, double stroke = 2)
    {
        c.Shadow(shape, 0, 3, 3, Palette.Shade);
        c.Fill(shape, paint);
        c.Stroke(shape, stroke, Ink);
    }

    // ---- Mines: a rock with its ore, and how it is worked ----

    private static void Mine(Picture c, bool gold, bool auto)
    {
        var rock = new Polygon((10, 80), (16, 52), (34, 34), (58, 30), (78, 44), (88, 80));
        // Only the tint of the rock depends on the ore; its outline and the places of the nuggets
        // are shared by all four mines.
        var (rockLight, rockDeep) = gold ? (Rgba.Hex("#a08a72"), Rgba.Hex("#4e4032")) : (Rgba.Hex("#a07a6a"), Rgba.Hex("#4e342c"));
        Shaded(c, rock, new LinearGradient(20, 34, 70, 84, rockLight, rockDeep));
        c.Fill(new Polygon((22, 54), (36, 40), (56, 36), (44, 50)), Rgba.White.WithAlpha(0.18));
        // Nuggets: gold is yellow and round, iron silver-blue and angular.
        (double X, double Y, double R)[] nuggets = [(32, 62, 9), (56, 54, 11), (70, 70, 8), (46, 74, 6)];
        // The highlight sits a third of the radius up and to the left of each centre, and all
        // sizes scale with r, so a nugget can be moved or resized by its tuple alone.
        foreach (var (x, y, r) in nuggets)
        {
            Shape n = gold ? new Circle(x, y, r) : Polygon.Regular(x, y, r * 1.15, 5, 0, 0.1);
            var paint = gold
                ? new RadialGradient(x - r / 3, y - r / 3, r * 1.6, Rgba.Hex("#fff6b0"), Rgba.Hex("#f2b52a"), Rgba.Hex("#9a5e08"))
                : new RadialGradient(x - r / 3, y - r / 3, r * 1.6, Rgba.Hex("#ffffff"), Rgba.Hex("#b8c8dc"), Rgba.Hex("#5a6a80"));
            c.Fill(n, paint);
            c.Stroke(n, 1.5, gold ? Rgba.Hex("#6a4006") : Rgba.Hex("#2e3a4c"));
        }
        // The tool is painted after the rock and nuggets, so it stands in front of them.
        if (auto)
            Gear(c, 70, 26, 20);
        else
            Pickaxe(c);
    }

    private static void Pickaxe(Picture c)
    {
        var handle = new Segment(44, 46, 80, 8, 6);
        // A crescent: the cutting circle is smaller and shifted by (4, 6), so above x = 70 the
        // metal runs from y 10 to about 19. The rectangle then keeps only what lies between y 6
        // and 32, which removes the lower ends.
        var head = new Circle(70, 40, 30).Subtract(new Circle(74, 46, 27)).Intersect(new RoundedRect(44, 6, 52, 26));
        // One shadow for both parts together, drawn before either, so that the head does not
        // darken the handle it sits on.
        c.Shadow(handle.Union(head), 0, 3, 3, Palette.Shade);
        c.Fill(handle, new LinearGradient(44, 46, 80, 8, Wood, WoodDeep));
        c.Stroke(handle, 1.5, Ink);
        c.Fill(head, new LinearGradient(44, 10, 96, 30, SteelLight, Steel, SteelDeep));
        c.Stroke(head, 1.5, Ink);
    }

    private static void Gear(Picture c, double x, double y, double r)
    {
        // The polygon is grown before the disc is added and the hole cut, so the growing rounds
        // out the teeth without narrowing the hole. With r = 20 the disc has radius 15.6 and the
        // hole 6.4.
        var gear = Polygon.Regular(x, y, r, 8, r * 0.72).Grow(1.5).Union(new Circle(x, y, r * 0.78)).Subtract(new Circle(x, y, r * 0.32));
        c.Shadow(gear, 0, 2, 2, Palette.Shade);
        c.Fill(gear, new RadialGradient(x - r / 3, y - r / 3, r * 1.6, SteelLight, Steel, SteelDeep));
        c.Stroke(gear, 1.5, Ink);
    }

    // ---- Towers: the attack, and gold chevrons counting the upgrade ----

    private static void Tower(Picture c, int level, Action<Picture> attack)
    {
        attack(c);
        for (int i = 0; i < level - 1; i++)
        {
            // Level 1 draws none; level 3 draws two, at y 86 and 77, stacking upwards from the
            // bottom.
            var chevron = Symbols.Chevron(84, 86 - i * 9, 16, 4.5);
            c.Outline(chevron, 2, Ink);
            c.Fill(chevron, Palette.Gold.Lighter(0.3));
        }
    }

    // A pointed bolt driven through a shield: it seeks the best-armoured enemy.
    private static void Piercer(Picture c)
    {
        var shield = new Polygon((18, 26), (48, 16), (78, 26), (74, 56), (48, 82), (22, 56));
        Shaded(c, shield, new LinearGradient(18, 16, 78, 82, Rgba.Hex("#c8ccd4"), Rgba.Hex("#6a7282")));
        c.Stroke(new Polygon((28, 32), (48, 25), (68, 32), (65, 54), (48, 72), (31, 54)), 2, Rgba.White.WithAlpha(0.35));
        // Three cracks running out from (48, 48), where the bolt goes through. They come before
        // the bolt so that it covers their meeting point.
        foreach (var (x0, y0, x1, y1) in new[] { (48.0, 48.0, 36.0, 36.0), (48.0, 48.0, 62.0, 40.0), (48.0, 48.0, 40.0, 62.0) })
            c.Fill(new Segment(x0, y0, x1, y1, 2), Ink);
        var bolt = new Polygon((6, 90), (44, 44), (40, 40), (60, 30), (52, 50), (48, 48), (12, 94));
        Shaded(c, bolt, new LinearGradient(10, 92, 58, 32, Rgba.Hex("#ff9a5a"), Rgba.Hex("#ffe0a0")), 1.5);
    }

    /// <summary>
    /// Builds an arrow from its tail (x0, y0) to its tip (x1, y1) as one joined shape, so the
    /// caller can shade and outline it in one go. The two points must differ, because the direction
    /// is divided by the distance between them.
    /// </summary>
    private static Shape ArrowShape(double x0, double y0, double x1, double y1, double head)
    {
        // (ux, uy) is the unit direction of flight and (-uy, ux) is square to it; tip and feathers
        // are placed with these two, so the arrow may point any way.
        double dx = x1 - x0, dy = y1 - y0, len = Math.Sqrt(dx * dx + dy * dy), ux = dx / len, uy = dy / len;
        // The shaft stops short of the tip so that its end is hidden in the head. With head 20 it
        // ends 12 before the tip, while the head reaches 20 back and is 22 wide.
        var shaft = new Segment(x0, y0, x1 - ux * head * 0.6, y1 - uy * head * 0.6, 5);
        var tip = new Polygon((x1, y1), (x1 - ux * head - uy * head * 0.55, y1 - uy * head + ux * head * 0.55),
            (x1 - ux * head + uy * head * 0.55, y1 - uy * head - ux * head * 0.55));
        // Each feather goes 6 along the flight and 6 to one side, so the pair slants at 45 degrees
        // from the tail.
        var fletch = new Segment(x0, y0, x0 - uy * 6 + ux * 6, y0 + ux * 6 + uy * 6, 4)
            .Union(new Segment(x0, y0, x0 + uy * 6 + ux * 6, y0 - ux * 6 + uy * 6, 4));
        return shaft.Union(tip).Union(fletch);
    }

    // Several arrows falling together.
    private static void ArrowRain(Picture c)
    {
        // Every arrow gets the same offset (14, 64), which keeps them parallel; only their
        // starting points differ.
        foreach (var (x, y) in new[] { (20.0, 10.0), (44.0, 18.0), (66.0, 8.0) })
        {
            var arrow = ArrowShape(x, y, x + 14, y + 64, 20);
            c.Shadow(arrow, 0, 2, 2, Palette.Shade);
            c.Fill(arrow, new LinearGradient(x, y, x + 14, y + 64, Rgba.Hex("#c08a4a"), Rgba.Hex("#e8eef4")));
            c.Stroke(arrow, 1.2, Ink);
        }
    }

    // A barrel on its wheel, firing a ball that bursts where it lands.
    private static void Cannon(Picture c)
    {
        // The burst lies under the ball, so it shows as a flash around it.
        var burst = Symbols.Star(72, 24, 40, 8, 0.5);
        c.Fill(burst, new RadialGradient(72, 24, 22, Rgba.Hex("#fff3a0"), Rgba.Hex("#ff8a2a"), Rgba.Hex("#d8401c")));
        var ball = new Circle(72, 24, 8);
        c.Fill(ball, new RadialGradient(69, 21, 10, Rgba.Hex("#6a7282"), Rgba.Hex("#1a1e26")));
        var barrel = new Polygon((14, 62), (52, 34), (60, 46), (24, 76));
        Shaded(c, barrel, new LinearGradient(14, 62, 60, 46, Rgba.Hex("#3a404c"), Rgba.Hex("#8a94a4")));
        c.Fill(new Segment(20, 64, 52, 40, 3), Rgba.White.WithAlpha(0.3));
        var wheel = new Circle(34, 72, 14);
        // The wheel is a ring with its middle cut out; the crossed spokes painted next run 12 each
        // way from the centre and so bridge the hole of radius 5.
        Shaded(c, wheel.Subtract(new Circle(34, 72, 5)), new RadialGradient(30, 68, 18, Wood.Lighter(0.3), WoodDeep));
        c.Fill(new Segment(34, 60, 34, 84, 2.5).Union(new Segment(22, 72, 46, 72, 2.5)), WoodDeep);
    }

    // One barrel, or three side by side, with its stream of bullets.
    private static void Guns(Picture c, int barrels)
    {
        double spread = barrels == 1 ? 0 : 13;
        for (int i = 0; i < barrels; i++)
        {
            // Centres the barrels on y 52: one sits at 52, three at 39, 52 and 65. Dividing by 2.0
            // keeps the half steps that an even count would need.
            double y = 52 + (i - (barrels - 1) / 2.0) * spread;
            var barrel = new RoundedRect(10, y - 5, 48, 10, 3);
            Shaded(c, barrel, LinearGradient.Vertical(y - 5, y + 5, Rgba.Hex("#b8c2d0"), Rgba.Hex("#3a404c")), 1.5);
            c.Fill(new Circle(60, y, 7), new RadialGradient(60, y, 8, Rgba.Hex("#ffffff"), Rgba.Hex("#ffd24a"), Rgba.Hex("#ff8a2a00")));
            for (int b = 0; b < 2; b++)
            {
                // Only the second bullet of a single barrel is moved, 4 upwards. With three
                // barrels the last factor is 0, so each bullet stays level with its own barrel.
                var bullet = new RoundedRect(70 + b * 12, y - 2.5 + (b == 1 ? -4 + i * 4 : 0) * (barrels == 1 ? 1 : 0), 9, 5, 2.5);
                c.Fill(bullet, Rgba.Hex("#f2c040"));
                c.Stroke(bullet, 1, Rgba.Hex("#6a4006"));
            }
        }
        // The housing grows with the spread, from 20 high for one barrel to 46 for three, and is
        // painted after the barrels to cover their rear ends.
        var body = new RoundedRect(6, 52 - spread - 10, 18, spread * 2 + 20, 4);
        Shaded(c, body, LinearGradient.Vertical(40, 76, Rgba.Hex("#6a7282"), Rgba.Hex("#2a303a")));
        // The top of the stand follows the spread too, at y 60 or 73, while its feet stay at 88.
        var stand = new Polygon((12, 60 + spread), (20, 60 + spread), (30, 88), (2, 88));
        Shaded(c, stand, LinearGradient.Vertical(60, 88, Rgba.Hex("#5a6272"), Rgba.Hex("#2a303a")), 1.5);
    }

    // Glowing energy shots that curve after their target.
    private static void Orbs(Picture c, int count)
    {
        (double X, double Y, double R)[] at = count == 1 ? [(60, 40, 18)] : [(66, 26, 12), (70, 60, 12), (36, 44, 12)];
        foreach (var (x, y, r) in at)
        {
            // The tail is a crescent left by two shifted circles, cut to a box at the orb's lower
            // left. Everything is a multiple of r, so small orbs get small tails. The box ends 0.4
            // r left of the centre, inside the orb, which is painted afterwards and hides the cut
            // end.
            var trail = new Circle(x - r * 2.2, y + r * 2.6, r * 3).Subtract(new Circle(x - r * 2.0, y + r * 2.9, r * 2.55))
                .Intersect(new RoundedRect(x - r * 5, y - r, r * 4.6, r * 5));
            c.Fill(trail, new LinearGradient(x - r * 4, y + r * 2, x, y, Rgba.Hex("#6fd0ff00"), Rgba.Hex("#6fd0ffd0")));
            var orb = new Circle(x, y, r);
            // A shadow with no offset in a light colour works as a glow around the orb.
            c.Shadow(orb, 0, 0, r * 0.6, Rgba.Hex("#6fd0ff"));
            c.Fill(orb, new RadialGradient(x - r / 3, y - r / 3, r * 1.3, Rgba.Hex("#ffffff"), Rgba.Hex("#8fe0ff"), Rgba.Hex("#2a78d8")));
            c.Stroke(orb, 1.5, Rgba.Hex("#1a4a8a"));
        }
    }

    /// <summary>
    /// A zigzag bolt around (x, y), shared by the stun, shock and power plant icons. At scale 1 it
    /// reaches 14 to each side and 30 up and down, so at 1.15 it is 69 high.
    /// </summary>
    private static Shape BoltShape(double x, double y, double scale) =>
        new Polygon((x + 6 * scale, y - 30 * scale), (x - 14 * scale, y + 4 * scale), (x - 2 * scale, y + 4 * scale),
            (x - 8 * scale, y + 30 * scale), (x + 14 * scale, y - 6 * scale), (x + 2 * scale, y - 6 * scale));

    // A bolt under circling stars: the struck enemy is stunned.
    private static void Stun(Picture c)
    {
        var bolt = BoltShape(48, 56, 1.15);
        // The glow goes down before Shaded, which lays its dark shadow over it.
        c.Shadow(bolt, 0, 0, 4, Rgba.Hex("#ffe066"));
        Shaded(c, bolt, LinearGradient.Vertical(20, 92, Rgba.Hex("#fffbe0"), Rgba.Hex("#ffd23a"), Rgba.Hex("#e09a10")));
        // The ring is centred at y 20 and 9 high each way, so the middle star at y 11 sits on its
        // top and the outer two near its ends. The stars follow it and cover the line.
        c.Stroke(new Ellipse(48, 20, 30, 9), 2.5, Rgba.Hex("#ffe066"));
        foreach (var (x, y) in new[] { (20.0, 20.0), (48.0, 11.0), (76.0, 20.0) })
        {
            var star = Symbols.Star(x, y, 16);
            c.Outline(star, 1.5, Ink);
            c.Fill(star, Rgba.Hex("#fff3a0"));
        }
    }

    // A wide crescent slash across everything in front, with its blade at the end.
    private static void Sweep(Picture c)
    {
        // The circles top out at y 18 and 38, which makes the slash 20 thick in the middle; the
        // rectangle drops everything below y 74, leaving an arch.
        var arc = new Circle(48, 92, 74).Subtract(new Circle(48, 104, 66)).Intersect(new RoundedRect(0, 0, 96, 74));
        c.Shadow(arc, 0, 0, 4, Rgba.Hex("#ff9a5a"));
        Shaded(c, arc, new LinearGradient(4, 40, 92, 40, Rgba.Hex("#ffb07a"), Rgba.Hex("#fff0d8"), Rgba.Hex("#ffffff")), 1.5);
        foreach (var (y, r) in new[] { (56.0, 48.0), (70.0, 34.0) })
        {
            var line = new Circle(48, y + 36, r).Subtract(new Circle(48, y + 40, r - 2)).Intersect(new RoundedRect(0, 0, 96, y));
            c.Fill(line, Rgba.Hex("#ffd0a0").WithAlpha(0.85));
        }
        var blade = new Polygon((74, 14), (94, 10), (88, 34));
        Shaded(c, blade, new LinearGradient(74, 10, 94, 34, SteelLight, Steel), 1.5);
    }

    // Two rails and the straight beam they throw through everything.
    private static void Rail(Picture c)
    {
        // The beam spans y 42 to 54 and the rails 30 to 38 and 58 to 66, so a gap of 4 stays open
        // on either side of it.
        var beam = new RoundedRect(30, 42, 64, 12, 6);
        c.Shadow(beam, 0, 0, 6, Rgba.Hex("#7ff0ff"));
        c.Fill(beam, LinearGradient.Vertical(42, 54, Rgba.Hex("#b8faff"), Rgba.Hex("#ffffff"), Rgba.Hex("#3ac8e8")));
        foreach (var y in new[] { 30.0, 58.0 })
        {
            var rail = new RoundedRect(4, y, 58, 8, 2);
            Shaded(c, rail, LinearGradient.Vertical(y, y + 8, SteelLight, SteelDeep), 1.5);
        }
        // Painted after the rails, so they appear to pass through the coil; its right edge at x 30
        // is where the beam begins.
        var coil = new RoundedRect(10, 24, 20, 48, 4);
        Shaded(c, coil, new LinearGradient(10, 0, 30, 0, Rgba.Hex("#4a5f86"), Rgba.Hex("#8aa8d8"), Rgba.Hex("#4a5f86")));
        for (int i = 0; i < 3; i++)
            c.Fill(new RoundedRect(10, 32 + i * 12, 20, 3), Rgba.Hex("#ffcc4a"));
    }

    // A missile with its smoke trail.
    private static void Missile(Picture c)
    {
        foreach (var (x, y, r) in new[] { (16.0, 82.0, 10.0), (28.0, 70.0, 8.0), (12.0, 66.0, 6.0) })
            c.Fill(new Circle(x, y, r), Rgba.Hex("#d8dce2").WithAlpha(0.85));
        var body = new Polygon((34, 70), (68, 36), (76, 44), (42, 78));
        // Shares the edge from (68, 36) to (76, 44) with the body, so moving one means moving the
        // other.
        var nose = new Polygon((68, 36), (88, 12), (76, 44));
        var fins = new Polygon((34, 70), (24, 66), (30, 56), (42, 58)).Union(new Polygon((42, 78), (46, 88), (56, 82), (50, 70)));
        c.Shadow(body.Union(nose).Union(fins), 0, 3, 3, Palette.Shade);
        // Fins come before the body, which then covers their inner edges; the single shadow
        // beforehand keeps the parts from shading each other.
        c.Fill(fins, Rgba.Hex("#c83a2a"));
        c.Stroke(fins, 1.5, Ink);
        c.Fill(body, new LinearGradient(34, 70, 76, 44, Rgba.Hex("#dfe4ea"), Rgba.Hex("#8a94a4")));
        c.Stroke(body, 1.5, Ink);
        c.Fill(nose, Rgba.Hex("#e8483a"));
        c.Stroke(nose, 1.5, Ink);
        c.Fill(new Polygon((36, 74), (30, 84), (26, 80)), Rgba.Hex("#ffb03a"));
    }

    // A snowflake: its shots slow what they hit.
    private static void Frost(Picture c)
    {
        Shape flake = new Circle(48, 48, 7);
        for (int i = 0; i < 6; i++)
        {
            double a = GenKit.DetMath.Tau * i / 6, s = GenKit.DetMath.Sin(a), k = GenKit.DetMath.Cos(a);
            (double X, double Y) P(double along, double across) => (48 + s * along + k * across, 48 - k * along + s * across);
            var (ex, ey) = P(38, 0);
            // Arms and twigs are all joined to the centre disc, so the flake is shaded and
            // outlined as one piece with no lines where they cross.
            flake = flake.Union(new Segment(48, 48, ex, ey, 6));
            var (bx, by) = P(24, 0);
            var (l1, l2) = P(34, -9);
            var (r1, r2) = P(34, 9);
            flake = flake.Union(new Segment(bx, by, l1, l2, 4.5)).Union(new Segment(bx, by, r1, r2, 4.5));
        }
        c.Shadow(flake, 0, 0, 4, Rgba.Hex("#8fe0ff"));
        Shaded(c, flake, new RadialGradient(40, 40, 50, Rgba.Hex("#ffffff"), Rgba.Hex("#b8ecff"), Rgba.Hex("#4aa8e0")), 1.5);
    }

    // Bolts spreading over a fan in front: a shocked area.
    private static void Shock(Picture c)
    {
        // Circle and triangle share the point (12, 84). The triangle's far side is about 90 away,
        // beyond the radius of 80, so the outer edge of the fan is a pure arc.
        var fan = new Circle(12, 84, 80).Intersect(new Polygon((12, 84), (60, 4), (96, 40)));
        c.Fill(fan, new RadialGradient(12, 84, 80, Rgba.Hex("#b890ff90"), Rgba.Hex("#7a4ad830")));
        c.Stroke(fan, 2, Rgba.Hex("#a880ff"));
        foreach (var (x, y, s) in new[] { (46.0, 42.0, 0.6), (66.0, 62.0, 0.6), (32.0, 68.0, 0.45) })
        {
            var bolt = BoltShape(x, y, s);
            c.Shadow(bolt, 0, 0, 3, Rgba.Hex("#ffe066"));
            c.Fill(bolt, Rgba.Hex("#fff6a0"));
            c.Stroke(bolt, 1.2, Ink);
        }
        // Painted last to cover the sharp point of the fan.
        var emitter = new Circle(14, 82, 11);
        Shaded(c, emitter, new RadialGradient(11, 79, 14, SteelLight, Rgba.Hex("#6a5aa8")));
    }

    // ---- The other buildings, by their use ----

    // A plant with its chimney and a bolt.
    private static void PowerPlant(Picture c)
    {
        var hall = new Polygon((8, 86), (8, 50), (28, 38), (28, 50), (48, 38), (48, 50), (68, 38), (68, 86));
        var chimney = new RoundedRect(72, 20, 14, 66, 2);
        // Hall and chimney are joined only to share one shadow pass and one gradient; a gap from x
        // 68 to 72 stays between them.
        Shaded(c, hall.Union(chimney), LinearGradient.Vertical(20, 86, Rgba.Hex("#b8c2d0"), Rgba.Hex("#5a6474")));
        c.Fill(new RoundedRect(72, 28, 14, 5).Union(new RoundedRect(72, 40, 14, 5)), Rgba.Hex("#d8483a"));
        c.Fill(new Circle(80, 12, 7).Union(new Circle(88, 8, 5)), Rgba.Hex("#e0e4ea").WithAlpha(0.8));
        var bolt = BoltShape(38, 62, 0.7);
        c.Shadow(bolt, 0, 0, 3, Rgba.Hex("#ffe066"));
        c.Fill(bolt, LinearGradient.Vertical(40, 84, Rgba.Hex("#fffbe0"), Rgba.Hex("#ffc21a")));
        c.Stroke(bolt, 1.5, Ink);
    }

    // A talking robot head.
    private static void Assistant(Picture c)
    {
        var head = new RoundedRect(14, 34, 52, 44, 12);
        Shaded(c, head, new LinearGradient(14, 34, 66, 78, Rgba.Hex("#d8f0ff"), Rgba.Hex("#6a9ac8")));
        c.Fill(new RoundedRect(22, 44, 36, 20, 8), Rgba.Hex("#1a2a3a"));
        c.Fill(new Circle(32, 54, 4.5).Union(new Circle(48, 54, 4.5)), Rgba.Hex("#7ff0ff"));
        c.Fill(new RoundedRect(32, 68, 16, 3, 1.5), Rgba.Hex("#2a3a4a"));
        c.Fill(new Segment(40, 34, 40, 22, 3), Ink);
        c.Fill(new Circle(40, 20, 5), Rgba.Hex("#ff6a4a"));
        // The tail overlaps the bubble, so the union has one outline with no line across the
        // joint.
        var bubble = new RoundedRect(58, 8, 34, 24, 10).Union(new Polygon((64, 28), (60, 40), (74, 30)));
        Shaded(c, bubble, Rgba.White, 1.5);
        // The dots are 9 apart around x 75, the middle of the bubble, which spans 58 to 92.
        foreach (var x in new[] { 66.0, 75.0, 84.0 })
            c.Fill(new Circle(x, 20, 2.8), Ink);
    }

    // A heavy missile rising from its hatch, with the hazard mark.
    private static void Silo(Picture c)
    {
        var hatch = new Ellipse(48, 80, 38, 11);
        Shaded(c, hatch, LinearGradient.Vertical(69, 91, Rgba.Hex("#6a7282"), Rgba.Hex("#2a303a")));
        // The dark opening is painted before the missile, whose foot at y 80 lies inside it, so
        // the missile seems to come out of the hatch.
        c.Fill(new Ellipse(48, 79, 28, 7), Rgba.Hex("#101318"));
        var body = new RoundedRect(34, 26, 28, 54, 4);
        var nose = new Polygon((34, 28), (48, 4), (62, 28));
        var fins = new Polygon((34, 64), (22, 80), (34, 80)).Union(new Polygon((62, 64), (74, 80), (62, 80)));
        c.Shadow(body.Union(nose).Union(fins), 0, 3, 3, Palette.Shade);
        c.Fill(fins, Rgba.Hex("#c83a2a"));
        c.Stroke(fins, 1.5, Ink);
        // The gradient runs across the body, dark, light, dark, which makes the flat rectangle
        // look round.
        c.Fill(body, new LinearGradient(34, 0, 62, 0, Rgba.Hex("#8a94a4"), Rgba.Hex("#eef2f6"), Rgba.Hex("#7a8494")));
        c.Stroke(body, 1.5, Ink);
        c.Fill(nose, Rgba.Hex("#e8483a"));
        c.Stroke(nose, 1.5, Ink);
        c.Fill(new Circle(48, 50, 11), Rgba.Hex("#ffd23a"));
        c.Fill(ResearchIcons.Trefoil(48, 50, 9.5), Ink);
    }

    // Stone blocks under battlements, with a gate.
    private static void Wall(Picture c)
    {
        Shape wall = new RoundedRect(6, 36, 84, 50, 2);
        // The battlements reach down to y 38, 2 into the wall, so that the union leaves no seam.
        for (int i = 0; i < 4; i++)
            wall = wall.Union(new RoundedRect(6 + i * 24, 24, 14, 14, 1));
        // A rectangle with a circle of the same width on its top edge: an arch from y 44 to 86.
        var gate = new RoundedRect(36, 56, 24, 30).Union(new Circle(48, 56, 12));
        // The gate is cut out first, so the wall's outline follows the opening too.
        Shaded(c, wall.Subtract(gate), LinearGradient.Vertical(24, 86, Rgba.Hex("#c8bca8"), Rgba.Hex("#7a6e5e")));
        for (int row = 0; row < 3; row++)
        {
            double y = 48 + row * 13;
            c.Fill(new RoundedRect(6, y, 84, 2), Rgba.Hex("#5a5044").WithAlpha(0.7));
            for (int col = 0; col < 4; col++)
            {
                // Odd rows are shifted by 11, half the spacing of 22, so the joints alternate as
                // in brickwork.
                double x = 18 + col * 22 + (row % 2) * 11;
                // Leaves out joints that would fall in the gate: row 0 has 18, 40, 62 and 84 and
                // drops only 40. The long horizontal lines do cross the gate, and its later fill
                // covers them.
                if (x is > 34 and < 62 && y > 40) continue;
                c.Fill(new RoundedRect(x, y - 11, 2, 11), Rgba.Hex("#5a5044").WithAlpha(0.7));
            }
        }
        c.Fill(gate.Grow(-1), LinearGradient.Vertical(44, 86, Wood, WoodDeep));
        c.Stroke(gate, 2, Ink);
        c.Fill(new RoundedRect(47, 46, 2, 40), WoodDeep.Darker(0.3));
    }

    // A stall under a striped awning, a coin on its counter.
    private static void Shop(Picture c)
    {
        var stall = new RoundedRect(14, 44, 68, 42, 3);
        Shaded(c, stall, LinearGradient.Vertical(44, 86, Rgba.Hex("#d8a868"), Rgba.Hex("#8a5a2a")));
        c.Fill(new RoundedRect(22, 54, 52, 22, 2), Rgba.Hex("#3a2a1a"));
        var awning = new Polygon((6, 44), (16, 14), (80, 14), (90, 44));
        c.Shadow(awning, 0, 3, 3, Palette.Shade);
        c.Fill(awning, Rgba.Hex("#f4f0e8"));
        for (int i = 0; i < 4; i++)
        {
            // Fractions of the awning's width, taken on both edges: 84 wide at the bottom, 64 at
            // the top. The first stripe is 10.5 wide below and 8 above, so stripes narrow upwards
            // with the cloth.
            double t0 = 2 * i / 8.0, t1 = (2 * i + 1) / 8.0;
            c.Fill(new Polygon((6 + 84 * t0, 44), (16 + 64 * t0, 14), (16 + 64 * t1, 14), (6 + 84 * t1, 44)), Rgba.Hex("#d8382a"));
        }
        // Four half discs of radius 10.5, 21 apart, fill the awning's lower edge exactly from x 6
        // to 90; the rectangle removes their upper halves.
        for (int i = 0; i < 4; i++)
            c.Fill(new Circle(16.5 + i * 21, 45, 10.5).Intersect(new RoundedRect(0, 44, 96, 20)), i % 2 == 0 ? Rgba.Hex("#d8382a") : Rgba.Hex("#f4f0e8"));
        c.Stroke(awning, 2, Ink);
        var coin = new Circle(48, 68, 11);
        c.Fill(coin, new RadialGradient(44, 64, 14, Rgba.Hex("#fff0a0"), Rgba.Hex("#f2b52a"), Rgba.Hex("#8a5208")));
        c.Stroke(coin, 1.5, Rgba.Hex("#6a4006"));
    }

    // A flask bubbling with research.
    private static void Laboratory(Picture c)
    {
        var flask = new Polygon((38, 36), (58, 36), (82, 80), (76, 88), (20, 88), (14, 80)).Union(new RoundedRect(38, 14, 20, 26, 2));
        c.Shadow(flask, 0, 3, 3, Palette.Shade);
        c.Fill(flask, Rgba.Hex("#e8f4ff").WithAlpha(0.75));
        // Shrinking the flask by 3 leaves a rim of glass around the liquid, and the rectangle sets
        // its level at y 58. The flask's outline follows later so the liquid cannot cover it.
        var liquid = flask.Grow(-3).Intersect(new RoundedRect(0, 58, 96, 40));
        c.Fill(liquid, LinearGradient.Vertical(58, 88, Rgba.Hex("#9af07a"), Rgba.Hex("#2a9a48")));
        c.Stroke(flask, 2, Ink);
        c.Fill(new RoundedRect(34, 10, 28, 8, 3), Rgba.Hex("#8a5a3a"));
        c.Stroke(new RoundedRect(34, 10, 28, 8, 3), 1.5, Ink);
        // Three bubbles lie below the level at y 58, the other two above it in the empty part of
        // the flask.
        foreach (var (x, y, r) in new[] { (40.0, 72.0, 4.0), (54.0, 66.0, 3.0), (60.0, 78.0, 3.5), (50.0, 46.0, 3.0), (44.0, 28.0, 2.5) })
        {
            c.Fill(new Circle(x, y, r), Rgba.White.WithAlpha(0.75));
        }
        c.Fill(new Polygon((40, 40), (44, 40), (26, 78), (22, 78)), Rgba.White.WithAlpha(0.4));
    }
}
