using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The HUD's resource icons (gold, iron, electricity) and the list's done and lock marks.</summary>
public sealed class HudIcons : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/IconGold", 48, 48, Gold);
        yield return new ArtAsset("UI/UILayer/IconIron", 48, 48, Iron);
        yield return new ArtAsset("UI/UILayer/IconElectric", 48, 48, Electric);
        yield return new ArtAsset("UI/UILayer/MarkDone", 48, 48, Done);
        yield return new ArtAsset("UI/UILayer/MarkLock", 48, 48, Lock);
    }

    private static void Gold(Picture c)
    {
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
        c.Shadow(bolt, 0, 0, 3, Rgba.Hex("#6fd0ff").WithAlpha(0.8));
        c.Fill(bolt, new LinearGradient(0, 4, 0, 44, Rgba.Hex("#ffffff"), Rgba.Hex("#9fe4ff"), Rgba.Hex("#3aa0e0")));
        c.Stroke(bolt, 1.2, Rgba.Hex("#1f5f8a"));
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
        c.Fill(shackle.Subtract(new RoundedRect(4, 20, 40, 30, 0)), Rgba.Hex("#c8ccd2"));
        c.Fill(new RoundedRect(13, 20, 4, 6, 0), Rgba.Hex("#c8ccd2"));
        c.Fill(new RoundedRect(31, 20, 4, 6, 0), Rgba.Hex("#c8ccd2"));
        var body = new RoundedRect(10, 24, 28, 20, 4);
        c.Shadow(body, 0, 2, 2, Palette.Shade);
        c.Fill(body, new LinearGradient(0, 24, 0, 44, Rgba.Hex("#f2cf6a"), Rgba.Hex("#b8860e")));
        c.Fill(new Circle(24, 32, 3), Rgba.Hex("#4a3408"));
        c.Fill(new RoundedRect(22.5, 33, 3, 7, 1), Rgba.Hex("#4a3408"));
    }
}
