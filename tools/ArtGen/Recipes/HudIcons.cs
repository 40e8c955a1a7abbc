/*
 * Paints small HUD symbols in code from circles, polygons and gradients. Assets pairs a resource
 * path and a 48 by 48 size with a painting method and passes that method on as a delegate, without
 * calling it. The painters share no state, so they can run in any order. Inside a painter the
 * order counts, because later calls cover earlier ones: as a rule the shadow comes first, then the
 * fill, the outline and the highlight.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The HUD's resource icons (gold, iron, electricity), the marks of the hero's three bars (health, stamina, food)
/// and of the lives counter, and the list's done and lock marks.
/// </summary>
public sealed class HudIcons : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/IconGold", 48, 48, Gold);
        yield return new ArtAsset("UI/UILayer/IconIron", 48, 48, Iron);
        yield return new ArtAsset("UI/UILayer/IconElectric", 48, 48, Electric);
        yield return new ArtAsset("UI/UILayer/IconHealth", 48, 48, Heart);
        yield return new ArtAsset("UI/UILayer/IconStamina", 48, 48, Stamina);
        yield return new ArtAsset("UI/UILayer/IconFood", 48, 48, Food);
        yield return new ArtAsset("UI/UILayer/IconLives", 48, 48, Lives);
        yield return new ArtAsset("UI/UILayer/MarkDone", 48, 48, Done);
        yield return new ArtAsset("UI/UILayer/MarkLock", 48, 48, Lock);
    }

    private static void Gold(Picture c)
    {
        // The centres lie about 14 apart and the radius is 10.5, so the coins overlap. A coin gets
        // its shadow, fill and rim before the next one starts, which puts the last entry, at (24,
        // 19), on top of the two lower coins.
        foreach (var (x, y) in new[] { (17.0, 31.0), (31.0, 31.0), (24.0, 19.0) })
        {
            var coin = new Circle(x, y, 10.5);
            c.Shadow(coin, 0, 1.5, 1.5, Palette.Shade);
            c.Fill(coin, new RadialGradient(x - 3, y - 4, 15, Rgba.Hex("#fff0a0"), Rgba.Hex("#f2b52a"), Rgba.Hex("#b8700e")));
            c.Stroke(coin, 1.4, Rgba.Hex("#8a5208"));
        }
    }

    private static void Iron(Picture c)
    {
        var ingot = new Polygon([(8, 34), (14, 18), (34, 18), (40, 34)]);
        c.Shadow(ingot, 0, 2, 2, Palette.Shade);
        c.Fill(ingot, new LinearGradient(0, 18, 0, 34, Rgba.Hex("#e4e9ef"), Rgba.Hex("#9aa4b0"), Rgba.Hex("#66707c")));
        c.Stroke(ingot, 1.5, Rgba.Hex("#3c434c"));
        c.Fill(new Polygon([(15, 21), (33, 21), (31, 24), (17, 24)]), Rgba.White.WithAlpha(0.5));
    }

    private static void Electric(Picture c)
    {
        var bolt = new Polygon([(28, 4), (12, 27), (22, 27), (18, 44), (36, 19), (25, 19)]);
        // With no offset and a light blue colour, the shadow call gives a glow around the bolt
        // instead of a shade below it.
        c.Shadow(bolt, 0, 0, 3, Rgba.Hex("#6fd0ff").WithAlpha(0.8));
        c.Fill(bolt, new LinearGradient(0, 4, 0, 44, Rgba.Hex("#ffffff"), Rgba.Hex("#9fe4ff"), Rgba.Hex("#3aa0e0")));
        c.Stroke(bolt, 1.2, Rgba.Hex("#1f5f8a"));
    }

    private static void Heart(Picture c)
    {
        // The triangle's top corners lie at y = 22, where a lobe is sqrt(100 - 16) = 9.2 wide on
        // either side of its centre. That puts the left lobe's edge at 16.5 - 9.2 = 7.3, next to
        // the corner at 7.2. Moving a lobe without its corner leaves a step in the outline.
        var heart = new Circle(16.5, 18, 10).Union(new Circle(31.5, 18, 10)).Union(new Polygon((7.2, 22), (40.8, 22), (24, 42)));
        c.Shadow(heart, 0, 1.5, 1.5, Palette.Shade);
        c.Fill(heart, new RadialGradient(18, 14, 30, Rgba.Hex("#ff9a8a"), Rgba.Hex("#e0392f"), Rgba.Hex("#8e1a16")));
        c.Stroke(heart, 1.4, Rgba.Hex("#5e0f0c"));
        c.Fill(new Ellipse(16, 15, 4.5, 3), Rgba.White.WithAlpha(0.6));
    }

    // A running shoe with speed lines: the hero's stamina for sprinting.
    private static void Stamina(Picture c)
    {
        var shoe = new RoundedRect(14, 26, 30, 12, 5).Union(new Polygon((14, 28), (18, 12), (28, 12), (32, 28)));
        c.Shadow(shoe, 0, 1.5, 1.5, Palette.Shade);
        c.Fill(shoe, LinearGradient.Vertical(12, 38, Rgba.Hex("#fff1a0"), Rgba.Hex("#e8c23a"), Rgba.Hex("#a8801a")));
        c.Stroke(shoe, 1.4, Rgba.Hex("#5a4408"));
        c.Fill(new RoundedRect(14, 35, 30, 4, 2), Rgba.Hex("#fff8e6"));
        foreach (var y in new[] { 16.0, 23.0, 30.0 })
            c.Fill(new Segment(3, y, 10, y, 2.4), Rgba.Hex("#fff1a0"));
    }

    // A drumstick: what the hero eats.
    private static void Food(Picture c)
    {
        var meat = new Ellipse(20, 20, 14, 12);
        var bone = new Segment(28, 28, 39, 39, 4).Union(new Circle(41, 36, 4)).Union(new Circle(36, 41, 4));
        // One shadow for the joined shape keeps the meat from shading the bone. The bone is
        // painted before the meat, which hides the bone's inner end at (28, 28).
        c.Shadow(meat.Union(bone), 0, 1.5, 1.5, Palette.Shade);
        c.Fill(bone, Rgba.Hex("#f4efe4"));
        c.Stroke(bone, 1.2, Rgba.Hex("#6a6256"));
        c.Fill(meat, new RadialGradient(15, 14, 24, Rgba.Hex("#f2b06a"), Rgba.Hex("#c0652a"), Rgba.Hex("#7a3a14")));
        c.Stroke(meat, 1.4, Rgba.Hex("#4a2208"));
        c.Fill(new Ellipse(15, 15, 5, 3), Rgba.White.WithAlpha(0.45));
    }

    // A shield: how many enemies may still get through to the defended end.
    private static void Lives(Picture c)
    {
        var shield = new Polygon((24, 4), (42, 10), (40, 28), (24, 44), (8, 28), (6, 10));
        c.Shadow(shield, 0, 1.5, 1.5, Palette.Shade);
        c.Fill(shield, LinearGradient.Vertical(4, 44, Rgba.Hex("#9fd0ff"), Rgba.Hex("#3a78c8"), Rgba.Hex("#1c3e78")));
        c.Stroke(shield, 1.6, Rgba.Hex("#0e2040"));
        c.Fill(new Polygon((24, 9), (37, 13), (35.5, 27), (24, 39)), Rgba.White.WithAlpha(0.25));
    }

    private static void Done(Picture c)
    {
        var disc = new Circle(24, 24, 20);
        c.Shadow(disc, 0, 2, 2, Palette.Shade);
        c.Fill(disc, Rgba.White);
        c.Fill(Symbols.Check(24, 25, 26, 5), Rgba.Hex("#2a3a20"));
    }

    private static void Lock(Picture c)
    {
        var shackle = new Circle(24, 20, 10).Subtract(new Circle(24, 20, 6));
        // Cutting the ring at y = 20 leaves its upper half as the arch; the two plain bars below
        // carry it down to y = 26.
        c.Fill(shackle.Subtract(new RoundedRect(4, 20, 40, 30, 0)), Rgba.Hex("#c8ccd2"));
        c.Fill(new RoundedRect(13, 20, 4, 6, 0), Rgba.Hex("#c8ccd2"));
        c.Fill(new RoundedRect(31, 20, 4, 6, 0), Rgba.Hex("#c8ccd2"));
        // The body starts at y = 24 and is painted after the bars, so it covers their last two
        // units and the shackle seems to go into it.
        var body = new RoundedRect(10, 24, 28, 20, 4);
        c.Shadow(body, 0, 2, 2, Palette.Shade);
        c.Fill(body, new LinearGradient(0, 24, 0, 44, Rgba.Hex("#f2cf6a"), Rgba.Hex("#b8860e")));
        c.Fill(new Circle(24, 32, 3), Rgba.Hex("#4a3408"));
        c.Fill(new RoundedRect(22.5, 33, 3, 7, 1), Rgba.Hex("#4a3408"));
    }
}
