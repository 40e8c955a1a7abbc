/*
 * Declares each image with a path, a size and a drawing function, and that function paints when it
 * is called, not when the list is read. Shapes are placed in pixels of the declared size, so
 * changing a size means changing the numbers in its drawing too. Later calls paint over earlier
 * ones, which is why shadows come first and details last. Two helpers carry the common look, one
 * for the round disc and one for a light glyph with a dark rim, and the plus button puts the
 * second on top of the first.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The widgets that float in the battle: the progress badge, resource icons, the
/// building control widget's round buttons and their glyphs, the placement tile and its arrow, and the minimap's
/// frame and dot. Fills and tiles are light so that the game tints them.
/// </summary>
public sealed class WorldWidgets : IArtFamily
{
    /// <summary>
    /// Besides the glyphs that Outlined draws, this colour rims the pointing hand, the coin on the
    /// price tag and the minimap dot, so a change here reaches those too.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex("#1b1f27");
    private static readonly Rgba Glyph = Rgba.Hex("#fff8e6");

    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/WorldBadge", 160, 56, Badge);
        yield return new ArtAsset("UI/UIIcon/res_gold", 64, 64, GoldIcon);
        yield return new ArtAsset("UI/UIIcon/res_iron", 64, 64, IronIcon);
        yield return new ArtAsset("UI/UILayer/WidgetButton", 96, 96, c => RoundButton(c, Rgba.Hex("#3b6fb8")));
        yield return new ArtAsset("UI/UILayer/WidgetHand", 96, 96, Hand);
        yield return new ArtAsset("UI/UIIcon/widget_build", 64, 64, Hammer);
        yield return new ArtAsset("UI/UIIcon/widget_research", 64, 64, Flask);
        yield return new ArtAsset("UI/UIIcon/widget_shop", 64, 64, Bag);
        yield return new ArtAsset("UI/UIIcon/widget_dig", 64, 64, Pick);
        yield return new ArtAsset("UI/UIIcon/widget_cancel", 64, 64, Undo);
        yield return new ArtAsset("UI/UIIcon/widget_door", 64, 64, Gate);
        yield return new ArtAsset("UI/UIIcon/widget_fix", 64, 64, Wrench);
        yield return new ArtAsset("UI/UIIcon/widget_sell", 64, 64, Sell);
        yield return new ArtAsset("UI/UIIcon/widget_close", 64, 64, c => Outlined(c, Symbols.Cross(32, 32, 36, 9)));
        yield return new ArtAsset("UI/UILayer/WidgetButtonClose", 96, 96, c => RoundButton(c, Rgba.Hex("#c0392f")));
        yield return new ArtAsset("UI/UILayer/BuildCell", 128, 128, Cell);
        yield return new ArtAsset("UI/UILayer/BuildPlus", 96, 96, PlusButton);
        yield return new ArtAsset("UI/UILayer/BuildGuideArrow", 96, 96, GuideArrow);
        yield return new ArtAsset("UI/UILayer/MapFrame", 128, 128, MapFrame);
        yield return new ArtAsset("UI/UILayer/MapDot", 32, 32, Dot);
    }

    private static void Badge(Picture c)
    {
        var pill = new RoundedRect(2, 2, 156, 52, 24);
        c.Shadow(pill, 0, 2, 2, Palette.Shade);
        c.Fill(pill, LinearGradient.Vertical(2, 54, Rgba.Hex("#2b3445f0"), Rgba.Hex("#161b24f0")));
        c.Stroke(pill, 2.5, Palette.Gold);
    }

    private static void GoldIcon(Picture c)
    {
        var coin = new Circle(32, 32, 26);
        c.Shadow(coin, 0, 2, 2, Palette.Shade);
        c.Fill(coin, new RadialGradient(24, 22, 40, Rgba.Hex("#fff2a8"), Rgba.Hex("#f2b52a"), Rgba.Hex("#a8640c")));
        c.Stroke(coin, 2.5, Rgba.Hex("#7a4506"));
        c.Stroke(new Circle(32, 32, 18), 2, Rgba.Hex("#fff3c0").WithAlpha(0.75));
        c.Fill(Symbols.Star(32, 33, 22), Rgba.Hex("#fff8d8"));
    }

    private static void IronIcon(Picture c)
    {
        var ingot = new Polygon((12, 44), (20, 22), (44, 22), (52, 44));
        c.Shadow(ingot, 0, 2, 2, Palette.Shade);
        c.Fill(ingot, LinearGradient.Vertical(22, 44, Rgba.Hex("#e8edf3"), Rgba.Hex("#9aa5b3"), Rgba.Hex("#5c6675")));
        c.Stroke(ingot, 2, Rgba.Hex("#323944"));
        // The highlight follows the sloping sides from within: at y 25 the ingot's left edge is at
        // about x 18.9 and the highlight starts at 22.
        c.Fill(new Polygon((22, 25), (42, 25), (44, 30), (20, 30)), Rgba.White.WithAlpha(0.55));
    }

    /// <summary>
    /// Four images share this disc, so a change to its place or size shows in all of them, and what
    /// is laid on it must follow its centre (48, 47). It ends at y 89, which leaves 7 of the 96
    /// pixels for the shadow below. The gradient's centre lies up and to the left of the disc's, so
    /// the button looks lit from there.
    /// </summary>
    private static void RoundButton(Picture c, Rgba colour)
    {
        var disc = new Circle(48, 47, 42);
        c.Shadow(disc, 0, 3, 3, Palette.Shade);
        c.Fill(disc, new RadialGradient(38, 34, 64, colour.Lighter(0.35), colour, colour.Darker(0.35)));
        c.Stroke(disc, 3, Rgba.Hex("#f2e6c8"));
        c.Fill(new Ellipse(40, 26, 22, 9), Rgba.White.WithAlpha(0.22));
    }

    private static void Hand(Picture c)
    {
        RoundButton(c, Rgba.Hex("#d08a2a"));
        // A pointing hand: palm, folded fingers and the raised index finger.
        var palm = new RoundedRect(34, 46, 30, 26, 8);
        var index = new RoundedRect(42, 18, 10, 34, 5);
        var thumb = new RoundedRect(26, 50, 14, 10, 5);
        // The pieces overlap (finger and palm share y 46 to 52), so their union is one silhouette
        // and the rim runs round the whole hand, not between its parts.
        var hand = palm.Union(index).Union(thumb);
        c.Outline(hand, 3, Ink);
        c.Fill(hand, LinearGradient.Vertical(18, 72, Rgba.Hex("#fff8ea"), Rgba.Hex("#f0d7b0")));
        c.Stroke(new Segment(52, 56, 62, 56, 1.5), 1.5, Rgba.Hex("#b08a5a"));
        c.Stroke(new Segment(52, 63, 62, 63, 1.5), 1.5, Rgba.Hex("#b08a5a"));
    }

    // A white glyph with a dark rim, for the round buttons.
    private static void Outlined(Picture c, Shape glyph)
    {
        // The rim goes first, so that the fill covers whatever of it falls inside the glyph.
        // Callers join their pieces into one shape beforehand; rimming them one by one would leave
        // dark lines across the joints.
        c.Outline(glyph, 3.5, Ink.WithAlpha(0.9));
        c.Fill(glyph, Glyph);
    }

    private static void Hammer(Picture c)
    {
        var handle = new Segment(20, 50, 40, 28, 6);
        var head = new Polygon((30, 12), (52, 22), (46, 34), (24, 24));
        Outlined(c, handle.Union(head));
    }

    private static void Flask(Picture c)
    {
        var neck = new RoundedRect(26, 8, 12, 18, 2);
        var body = new Polygon((26, 24), (38, 24), (54, 52), (50, 56), (14, 56), (10, 52));
        Outlined(c, neck.Union(body));
        // Painted after Outlined, or the glyph's own fill would hide it. It stays inside the body
        // to leave a light wall: at y 42 the body begins at about x 15.7 and the liquid at 18.
        c.Fill(new Polygon((18, 42), (46, 42), (52, 53), (12, 53)), Rgba.Hex("#62d27a"));
    }

    private static void Bag(Picture c)
    {
        var bag = new RoundedRect(12, 22, 40, 34, 7);
        // The two circles leave a ring 5 pixels wide, and the rectangle removes its lower half
        // from y 22, the bag's top edge, so just the arch above the bag remains.
        var strap = new Circle(32, 22, 11).Subtract(new Circle(32, 22, 6)).Subtract(new RoundedRect(10, 22, 44, 20));
        Outlined(c, bag.Union(strap));
        c.Fill(Symbols.Star(32, 39, 18), Palette.Gold);
    }

    private static void Pick(Picture c)
    {
        var handle = new Segment(18, 52, 44, 22, 5.5);
        var head = new Segment(22, 14, 50, 30, 6).Union(new Circle(36, 22, 6));
        Outlined(c, handle.Union(head));
    }

    private static void Gate(Picture c)
    {
        var posts = new RoundedRect(10, 12, 8, 42, 2).Union(new RoundedRect(46, 12, 8, 42, 2));
        var bars = new RoundedRect(18, 18, 28, 6, 2).Union(new RoundedRect(18, 40, 28, 6, 2))
            .Union(new RoundedRect(29, 18, 6, 28, 2));
        Outlined(c, posts.Union(bars));
    }

    private static void Wrench(Picture c)
    {
        var shaft = new Segment(18, 48, 40, 24, 7);
        // The slot runs from above the circle's top (y 8) down to its centre (y 20), so the jaw
        // opens upwards with a gap of 8 pixels.
        var jaw = new Circle(44, 20, 12).Subtract(new RoundedRect(42, 6, 8, 14));
        Outlined(c, shaft.Union(jaw));
    }

    // A price tag with a coin on it: the building goes for money. (An arrow beside a coin read as an upgrade.)
    private static void Sell(Picture c)
    {
        var tag = new Polygon((6, 32), (22, 12), (58, 12), (58, 52), (22, 52)).Subtract(new Circle(19, 32, 4.5));
        Outlined(c, tag);
        var coin = new Circle(40, 32, 12);
        c.Outline(coin, 2, Ink.WithAlpha(0.9));
        c.Fill(coin, new RadialGradient(36, 27, 18, Rgba.Hex("#fff2a8"), Rgba.Hex("#e0a226")));
        c.Stroke(new Circle(40, 32, 7.5), 1.5, Rgba.Hex("#a8640c"));
    }

    // An arrow turning back on itself: stop the work under way and take back what it cost.
    private static void Undo(Picture c)
    {
        // The triangle cuts an eighth out of the ring, from straight left of the centre to the
        // diagonal up and left. The arrow head covers the upper end of that gap, near (20, 20), so
        // the two must move together.
        var ring = new Circle(34, 34, 20).Subtract(new Circle(34, 34, 12)).Subtract(new Polygon((34, 34), (0, 0), (0, 34)));
        var head = new Polygon((2, 22), (22, 6), (24, 30));
        Outlined(c, ring.Union(head));
    }

    private static void Cell(Picture c)
    {
        var tile = new RoundedRect(6, 6, 116, 116, 14);
        c.Fill(tile, Rgba.White.WithAlpha(0.55));
        // The path is drawn in by 3, half the stroke's width of 6, so that a border centred on it
        // ends at the tile's edge instead of reaching past it.
        c.Stroke(tile.Grow(-3), 6, Rgba.White);
        c.Stroke(new RoundedRect(22, 22, 84, 84, 8), 2, Rgba.White.WithAlpha(0.7));
    }

    private static void PlusButton(Picture c)
    {
        RoundButton(c, Rgba.Hex("#3a9a48"));
        // Centred on the disc of RoundButton, whose middle is at y 47, not at the image's 48.
        Outlined(c, Symbols.Plus(48, 47, 44, 11));
    }

    private static void GuideArrow(Picture c)
    {
        var arrow = Symbols.Arrow(48, 46, 76, 0.5);
        c.Shadow(arrow, 0, 3, 3, Palette.Shade);
        c.Outline(arrow, 3, Rgba.Hex("#6a4a06"));
        c.Fill(arrow, LinearGradient.Vertical(10, 84, Rgba.Hex("#fff3a0"), Rgba.Hex("#f5b820")));
    }

    private static void MapFrame(Picture c)
    {
        var frame = new RoundedRect(2, 2, 124, 124, 12);
        // The middle is filled with opaque colour, not cut out, so the frame hides whatever is
        // drawn beneath it.
        c.Fill(frame, LinearGradient.Vertical(2, 126, Rgba.Hex("#3a4a36"), Rgba.Hex("#263222")));
        c.Stroke(frame, 3, Palette.Gold);
        c.Stroke(new RoundedRect(8, 8, 112, 112, 8), 1.5, Rgba.White.WithAlpha(0.18));
    }

    private static void Dot(Picture c)
    {
        var dot = new Circle(16, 16, 11);
        c.Outline(dot, 2.5, Ink);
        c.Fill(dot, Rgba.White);
    }
}
