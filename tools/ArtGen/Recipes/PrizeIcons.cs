/*
 * Paints four 96 by 96 item pictures from joined shapes and gradients. Assets yields their paths
 * with painter delegates; the two potions share one painter and differ in the light and deep
 * colour passed to it. No state is kept between painters, but inside each one the calls stack from
 * back to front.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// Icons of the prize wheel's items ("UI/UIIcon/icon_" + item id): an apple, a stamina potion, a potion of
/// invincibility and the big hammer. The items' own family can take these over when it draws every item.
/// </summary>
public sealed class PrizeIcons : IArtFamily
{
    private const int Size = 96;

    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UIIcon/icon_apple", Size, Size, Apple);
        yield return new ArtAsset("UI/UIIcon/icon_tiliyao", Size, Size, c => Potion(c, Rgba.Hex("#7fe06a"), Rgba.Hex("#2a8a2a")));
        yield return new ArtAsset("UI/UIIcon/icon_wudiyaoshui", Size, Size, c => Potion(c, Rgba.Hex("#ffe27a"), Rgba.Hex("#d08a10")));
        yield return new ArtAsset("UI/UIIcon/icon_wangdachui", Size, Size, Hammer);
    }

    private static void Apple(Picture c)
    {
        // The ellipse reaches y = 88 where the two circles alone would meet at 80, so it fills the
        // notch below and makes one round base. The notch on top stays, at (48, 32), and the stem
        // starts right there.
        var apple = new Circle(38, 56, 26).Union(new Circle(58, 56, 26)).Union(new Ellipse(48, 66, 30, 22));
        c.Shadow(apple, 0, 3, 3, Palette.Shade);
        c.Fill(apple, new RadialGradient(36, 44, 56, Rgba.Hex("#ff8a7a"), Rgba.Hex("#d8302a"), Rgba.Hex("#7a1010")));
        c.Stroke(apple, 2, Rgba.Hex("#5a0a0a"));
        c.Fill(new Segment(48, 32, 52, 16, 4), Rgba.Hex("#6a4020"));
        var leaf = new Ellipse(64, 22, 12, 6);
        c.Fill(leaf, LinearGradient.Vertical(16, 28, Rgba.Hex("#9ae06a"), Rgba.Hex("#3a8a2a")));
        c.Fill(new Ellipse(34, 46, 7, 10), Rgba.White.WithAlpha(0.4));
    }

    private static void Potion(Picture c, Rgba light, Rgba deep)
    {
        var flask = new Circle(48, 60, 28).Union(new RoundedRect(38, 16, 20, 30, 4));
        c.Shadow(flask, 0, 3, 3, Palette.Shade);
        c.Fill(flask, Rgba.Hex("#dff0ff").WithAlpha(0.5));
        // The rectangle is wider than the liquid's circle and ends below it, so just its top edge
        // at y = 52 cuts, giving a level surface. The radius of 24 against the flask's 28 leaves a
        // rim of glass.
        c.Fill(new Circle(48, 60, 24).Intersect(new RoundedRect(16, 52, 64, 40)), new RadialGradient(42, 60, 34, light, deep));
        c.Stroke(flask, 2.5, Rgba.Hex("#2a3a4a"));
        c.Fill(new RoundedRect(35, 8, 26, 12, 4), LinearGradient.Vertical(8, 20, Rgba.Hex("#c89060"), Rgba.Hex("#6a4020")));
        c.Fill(new Ellipse(38, 52, 5, 9), Rgba.White.WithAlpha(0.55));
    }

    private static void Hammer(Picture c)
    {
        var handle = new Segment(30, 80, 62, 34, 9);
        c.Shadow(handle, 0, 3, 3, Palette.Shade);
        c.Fill(handle, new LinearGradient(30, 80, 62, 34, Rgba.Hex("#a0643a"), Rgba.Hex("#5a3418")));
        var head = new Polygon((44, 26), (72, 8), (90, 34), (62, 52));
        // This second shadow is cast after the handle is painted, so it also darkens the wood
        // beside the head and sets the head in front.
        c.Shadow(head, 0, 3, 3, Palette.Shade);
        c.Fill(head, new LinearGradient(44, 8, 90, 52, Rgba.Hex("#e6ebf2"), Rgba.Hex("#7d8796"), Rgba.Hex("#4a5260")));
        c.Stroke(head, 2.5, Rgba.Hex("#2a3040"));
        c.Fill(new Polygon((58, 22), (70, 14), (74, 20), (62, 28)), Rgba.White.WithAlpha(0.45));
    }
}
