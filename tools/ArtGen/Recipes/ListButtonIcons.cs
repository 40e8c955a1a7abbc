using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The marks on the list's OK button: a hammer to build or research, a coin to buy, a play sign to watch the
/// advert that pays for the free item. White with a dark rim, to sit on the blue button.
/// </summary>
public sealed class ListButtonIcons : IArtFamily
{
    private const int Size = 48;
    private static readonly Rgba Ink = Rgba.Hex("#1b1f27");

    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/OkBuild", Size, Size, Build);
        yield return new ArtAsset("UI/UILayer/OkShop", Size, Size, Shop);
        yield return new ArtAsset("UI/UILayer/OkAdvert", Size, Size, Advert);
    }

    private static void Mark(Picture c, Shape mark, Paint paint)
    {
        c.Shadow(mark, 0, 1.5, 1.5, Palette.Shade);
        c.Outline(mark, 2.5, Ink.WithAlpha(0.9));
        c.Fill(mark, paint);
    }

    private static void Build(Picture c) =>
        Mark(c, new Segment(12, 40, 28, 22, 5.5).Union(new Polygon((20, 8), (42, 18), (36, 30), (14, 20))), Rgba.Hex("#fff8e6"));

    private static void Shop(Picture c)
    {
        var coin = new Circle(24, 24, 17);
        Mark(c, coin, new RadialGradient(19, 18, 24, Rgba.Hex("#fff2a8"), Rgba.Hex("#f2b52a"), Rgba.Hex("#b8700e")));
        c.Stroke(new Circle(24, 24, 12), 1.5, Rgba.Hex("#fff3c0").WithAlpha(0.8));
        c.Fill(Symbols.Star(24, 25, 16), Rgba.Hex("#fff8d8"));
    }

    private static void Advert(Picture c)
    {
        var screen = new RoundedRect(4, 9, 40, 30, 7);
        Mark(c, screen, Rgba.Hex("#fff8e6"));
        c.Fill(new Polygon((19, 16), (33, 24), (19, 32)), Rgba.Hex("#d8382a"));
    }
}
