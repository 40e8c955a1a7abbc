using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The LAN lobby: the back of an empty player card, the front of a taken one (a hero's bust, tinted by its slot),
/// the star on one's own card and the row backgrounds of the stage dropdown (open and locked).
/// </summary>
public sealed class LobbyArt : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/RoomCardBack", 200, 260, CardBack);
        yield return new ArtAsset("UI/UILayer/RoomCardFront", 200, 260, CardFront);
        yield return new ArtAsset("UI/UILayer/RoomCardMine", 64, 64, Mine);
        yield return new ArtAsset("UI/UILayer/DropItemNormal", 32, 32, c => c.Fill(new RoundedRect(0, 0, 32, 32), Rgba.Hex("#ece6d6")));
        yield return new ArtAsset("UI/UILayer/DropItemLock", 32, 32, c => c.Fill(new RoundedRect(0, 0, 32, 32), Rgba.Hex("#bdbdbd")));
    }

    private static Shape Card() => new RoundedRect(4, 3, 192, 252, 18);

    private static void CardBack(Picture c)
    {
        var card = Card();
        c.Shadow(card, 0, 3, 3, Palette.Shade);
        c.Fill(card, LinearGradient.Vertical(3, 255, Rgba.Hex("#2b3a58"), Rgba.Hex("#161e30")));
        c.Stroke(card, 3, Palette.Gold.Darker(0.25));
        c.Stroke(card.Grow(-12), 1.5, Palette.Gold.WithAlpha(0.45));
        // An empty seat: a dashed ring with a plus.
        for (int i = 0; i < 12; i++)
        {
            double a = i * (2 * GenKit.DetMath.Pi / 12);
            double x = 100 + 38 * GenKit.DetMath.Cos(a), y = 124 + 38 * GenKit.DetMath.Sin(a);
            c.Fill(new Circle(x, y, 4), Palette.Gold.WithAlpha(0.55));
        }
        c.Fill(Symbols.Plus(100, 124, 34, 7), Palette.Gold.WithAlpha(0.6));
    }

    // Light grey, so the image's colour gives each slot its own.
    private static void CardFront(Picture c)
    {
        var card = Card();
        c.Shadow(card, 0, 3, 3, Palette.Shade);
        c.Fill(card, LinearGradient.Vertical(3, 255, Rgba.Hex("#ffffff"), Rgba.Hex("#b8b8b8")));
        c.Stroke(card, 3, Rgba.Hex("#3b3b3b"));
        var head = new Circle(100, 96, 34);
        var body = new Ellipse(100, 196, 62, 52).Intersect(new RoundedRect(20, 140, 160, 90));
        var bust = head.Union(body);
        c.Shadow(bust, 0, 3, 3, Rgba.Black.WithAlpha(0.3));
        c.Fill(bust, LinearGradient.Vertical(60, 230, Rgba.Hex("#5a5a5a"), Rgba.Hex("#2a2a2a")));
        // A helmet's crest.
        c.Fill(new Polygon((100, 48), (112, 66), (88, 66)), Rgba.Hex("#2a2a2a"));
        c.Fill(new RoundedRect(30, 226, 140, 8, 4), Rgba.Hex("#ffffff").WithAlpha(0.6));
    }

    private static void Mine(Picture c)
    {
        var star = Symbols.Star(32, 33, 58);
        c.Shadow(star, 0, 2, 2, Palette.Shade);
        c.Fill(star, new LinearGradient(8, 8, 56, 56, Rgba.Hex("#fffbe0"), Rgba.Hex("#f2b52a")));
        c.Stroke(star, 2, Rgba.Hex("#8a5208"));
    }
}
