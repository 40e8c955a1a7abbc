/*
 * Draws a single coin image in layers from back to front: shadow, gold disc, rim, star and gloss.
 * The positions hang on one centre and most sizes on one radius.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The game coin shown beside the coin count: a gold coin with a raised star.</summary>
public sealed class GameCoin : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/GameCoin", 96, 96, Draw);
    }

    private static void Draw(Picture c)
    {
        const double cx = 48, cy = 46, r = 40;
        var coin = new Circle(cx, cy, r);
        c.Shadow(coin, 0, 3, 3, Palette.Shade);
        c.Fill(coin, new RadialGradient(cx - 12, cy - 14, r * 1.6, Rgba.Hex("#fff0a0"), Rgba.Hex("#f2b52a"), Rgba.Hex("#b8700e")));
        // Shrunk by half the line width, so a line centred on it ends at the coin's edge.
        c.Stroke(coin.Grow(-1.5), 3, Rgba.Hex("#8a5208"));
        c.Stroke(new Circle(cx, cy, r - 9), 2, Rgba.Hex("#fff3c0").WithAlpha(0.7));
        // The dark ring lies 1 below the light one, which makes the pair read as a groove.
        c.Stroke(new Circle(cx, cy + 1, r - 9), 1.5, Rgba.Hex("#9a5c0a").WithAlpha(0.6));

        var star = Symbols.Star(cx, cy + 1, 42);
        c.Shadow(star, 1, 2, 1, Rgba.Hex("#7a4506").WithAlpha(0.8));
        c.Fill(star, new LinearGradient(cx - 20, cy - 20, cx + 20, cy + 20, Rgba.Hex("#fffbe0"), Rgba.Hex("#f7c648")));
        c.Stroke(star, 1.2, Rgba.Hex("#a8650a"));

        c.Fill(new Ellipse(cx - 14, cy - 20, 13, 7), Rgba.White.WithAlpha(0.35));
    }
}
