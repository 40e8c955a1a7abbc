/*
 * Builds the 96 by 96 item pictures from vector shapes. Assets yields a resource path with a
 * delegate for each item, and Icon adds the shared folder and prefix to an item's id. Crystal,
 * Potion, Coins and Ingots take colours, a count or a flag, so several ids can share one shape;
 * the other painters draw a fixed picture. The one shared value is the read-only Gold triple, used
 * for the coins and the ring. Within a painter, later calls cover earlier ones.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The item icons "UI/UIIcon/icon_&lt;id&gt;" (drawn inside the quality frames), the shop's free-item
/// badge: crystals, food, potions, resource packs, the charm hammer, the spike trap and the three
/// equipment families (the bow's name holds "gong", as bows must).
/// </summary>
public sealed class ItemIcons : IArtFamily
{
    private const int Size = 96;

    public IEnumerable<ArtAsset> Assets()
    {
        yield return Icon("kuangshijingyuan", c => Crystal(c, Rgba.Hex("#ffe07a"), Rgba.Hex("#d99a1c")));
        yield return Icon("shenmitiejing", c => Crystal(c, Rgba.Hex("#b8d4ff"), Rgba.Hex("#4a5f8c")));
        yield return Icon("apple", Apple);
        yield return Icon("banana", Banana);
        yield return Icon("hanbaobao", Burger);
        yield return Icon("tiliyao", c => Potion(c, Rgba.Hex("#6ee86a"), Rgba.Hex("#1f8a2a"), false));
        yield return Icon("wudiyaoshui", c => Potion(c, Rgba.Hex("#ffe66a"), Rgba.Hex("#d98a10"), true));
        yield return Icon("Gold", c => Coins(c, 1, Gold));
        yield return Icon("Iron", c => Ingots(c, 1));
        yield return Icon("Gold-40", c => Coins(c, 2, Gold));
        // The count sets how large the pile looks and does not follow the number in the id: 80
        // gold shows four coins, while 80 iron shows three bars.
        yield return Icon("Gold-80", c => Coins(c, 4, Gold));
        yield return Icon("Iron-40", c => Ingots(c, 2));
        yield return Icon("Iron-80", c => Ingots(c, 3));
        yield return Icon("wangdachui", Hammer);
        yield return Icon("dici", Spikes);
        yield return Icon("sword", Sword);
        yield return Icon("gongbow", Bow);
        yield return Icon("ring", Ring);
        yield return new ArtAsset("UI/UIIcon/FreeBadge", Size, Size, FreeBadge);
    }

    private static readonly (Rgba Light, Rgba Mid, Rgba Deep) Gold = (Rgba.Hex("#fff0a0"), Rgba.Hex("#f2b52a"), Rgba.Hex("#8a5208"));

    /// <summary>
    /// The id goes into the resource path unchanged, capitals and hyphens included, so it must be
    /// spelt just as the item's lookup spells it.
    /// </summary>
    private static ArtAsset Icon(string id, Action<Picture> draw) => new("UI/UIIcon/icon_" + id, Size, Size, draw);

    private static void Crystal(Picture c, Rgba light, Rgba deep)
    {
        var gem = new Polygon((48, 10), (74, 36), (62, 84), (34, 84), (22, 36));
        c.Shadow(gem, 0, 3, 3, Palette.Shade);
        c.Fill(gem, new LinearGradient(22, 10, 74, 84, light, deep));
        c.Fill(new Polygon((48, 10), (56, 40), (48, 84), (40, 40)), Rgba.White.WithAlpha(0.3));
        // The outline is derived from the deep colour, so a new crystal needs two colours and its
        // rim still matches.
        c.Stroke(gem, 2, deep.Darker(0.3));
        c.Fill(Symbols.Star(36, 30, 14), Rgba.White.WithAlpha(0.8));
    }

    private static void Apple(Picture c)
    {
        var body = new Circle(38, 54, 24).Union(new Circle(58, 54, 24));
        c.Shadow(body, 0, 3, 3, Palette.Shade);
        c.Fill(body, new RadialGradient(38, 42, 48, Rgba.Hex("#ff8a7a"), Rgba.Hex("#d8261c"), Rgba.Hex("#7a0e0a")));
        c.Stroke(new Segment(48, 32, 52, 16, 4), 0.5, Rgba.Hex("#5a3a1a"));
        c.Fill(new Ellipse(62, 20, 10, 5), Rgba.Hex("#4cbf56"));
        c.Fill(new Ellipse(36, 42, 7, 4), Rgba.White.WithAlpha(0.45));
    }

    private static void Banana(Picture c)
    {
        var outer = new Circle(30, 26, 60);
        // The second circle is 4 smaller and its centre lies about 14.4 up and to the left, so the
        // remaining crescent is thickest at the lower right, 60 - 56 + 14.4 = 18.4. The rectangle
        // then cuts off everything above y = 40, which gives the fruit its blunt ends.
        var curve = outer.Subtract(new Circle(22, 14, 56)).Intersect(new RoundedRect(12, 40, 80, 46));
        c.Shadow(curve, 0, 3, 3, Palette.Shade);
        c.Fill(curve, new LinearGradient(20, 50, 80, 80, Rgba.Hex("#fff38a"), Rgba.Hex("#e8c21c")));
        c.Stroke(curve, 2, Rgba.Hex("#8a6a10"));
        c.Fill(new Circle(86, 58, 4), Rgba.Hex("#5a4a10"));
    }

    private static void Burger(Picture c)
    {
        // The rectangle cuts the ellipse at y = 44, giving the bun a flat underside that meets the
        // lettuce, whose top edge is also at 44.
        var top = new Ellipse(48, 40, 34, 20).Intersect(new RoundedRect(0, 0, 96, 44));
        var bottom = new RoundedRect(16, 60, 64, 16, 8);
        c.Shadow(top.Union(bottom), 0, 3, 3, Palette.Shade);
        c.Fill(top, new LinearGradient(0, 20, 0, 44, Rgba.Hex("#f2b060"), Rgba.Hex("#c07a2a")));
        c.Fill(new RoundedRect(12, 44, 72, 6, 3), Rgba.Hex("#4cbf56"));
        c.Fill(new RoundedRect(14, 50, 68, 9, 4), Rgba.Hex("#6a3a1c"));
        c.Fill(bottom, new LinearGradient(0, 60, 0, 76, Rgba.Hex("#e8a050"), Rgba.Hex("#a86a22")));
        for (int i = 0; i < 4; i++)
            c.Fill(new Ellipse(32 + i * 10, 30 + (i % 2) * 4, 2, 1.2), Rgba.Hex("#fff3d0"));
    }

    private static void Potion(Picture c, Rgba light, Rgba deep, bool star)
    {
        var flask = new Circle(48, 60, 26).Union(new RoundedRect(40, 18, 16, 30, 3));
        c.Shadow(flask, 0, 3, 3, Palette.Shade);
        c.Fill(flask, Rgba.Hex("#e8f4ff").WithAlpha(0.7));
        // The liquid's circle is 4 smaller than the glass, leaving a clear wall, and the rectangle
        // cuts it at y = 50 for a level surface. It goes between the translucent glass and the
        // outline, so the outline stays sharp over both.
        c.Fill(new Circle(48, 60, 22).Intersect(new RoundedRect(0, 50, 96, 46)), new LinearGradient(0, 50, 0, 84, light, deep));
        c.Stroke(flask, 2, Rgba.Hex("#5a6a7a"));
        c.Fill(new RoundedRect(38, 12, 20, 9, 3), Rgba.Hex("#8a5a3a"));
        c.Fill(new Ellipse(38, 52, 5, 8), Rgba.White.WithAlpha(0.5));
        if (star)
            c.Fill(Symbols.Star(52, 68, 20), Rgba.White.WithAlpha(0.9));
    }

    private static void Coins(Picture c, int count, (Rgba Light, Rgba Mid, Rgba Deep) gold)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x = 48 and lifts each later coin by 10. Four coins land at x =
            // 30, 42, 54, 66 and y = 66, 56, 46, 36; a single coin stays at (48, 66). Dividing by
            // 2.0 keeps the half steps that integer division would lose for even counts.
            double cx = 48 + (i - (count - 1) / 2.0) * 12, cy = 66 - i * 10;
            var coin = new Ellipse(cx, cy, 24, 14);
            c.Shadow(coin, 0, 2, 2, Palette.Shade);
            c.Fill(coin, new RadialGradient(cx - 8, cy - 6, 30, gold.Light, gold.Mid, gold.Deep));
            c.Stroke(coin, 2, gold.Deep);
            c.Stroke(new Ellipse(cx, cy, 16, 8), 1.5, gold.Light.WithAlpha(0.7));
        }
    }

    private static void Ingots(Picture c, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Each bar moves 8 right and 14 up and is 22 high, so it covers the top 8 units of the
            // bar before it. The third bar starts at x = 34 and ends at 94; a fourth would end at
            // 102, past the 96 wide picture.
            double x = 18 + i * 8, y = 56 - i * 14;
            var ingot = new Polygon((x + 8, y), (x + 52, y), (x + 60, y + 22), (x, y + 22));
            c.Shadow(ingot, 0, 2, 2, Palette.Shade);
            c.Fill(ingot, new LinearGradient(x, y, x, y + 22, Rgba.Hex("#d8e0ea"), Rgba.Hex("#7a8698"), Rgba.Hex("#4a5464")));
            c.Stroke(ingot, 1.5, Rgba.Hex("#2e3440"));
        }
    }

    private static void Hammer(Picture c)
    {
        var handle = new Segment(30, 84, 58, 38, 8);
        var head = new Polygon((40, 14), (82, 34), (70, 56), (28, 36));
        c.Shadow(handle.Union(head), 0, 3, 3, Palette.Shade);
        c.Fill(handle, new LinearGradient(24, 80, 60, 40, Rgba.Hex("#a0703a"), Rgba.Hex("#6a4420")));
        c.Fill(head, new LinearGradient(28, 14, 82, 56, Rgba.Hex("#e8eef4"), Rgba.Hex("#7a8698")));
        c.Stroke(head, 2, Rgba.Hex("#3a4250"));
        // (55, 35) is the average of the head's four corners, so the star must move whenever the
        // head does.
        c.Fill(Symbols.Star(55, 35, 16), Palette.Gold);
    }

    private static void Spikes(Picture c)
    {
        var plate = new RoundedRect(10, 66, 76, 14, 4);
        c.Shadow(plate, 0, 3, 3, Palette.Shade);
        c.Fill(plate, Rgba.Hex("#5a5048"));
        for (int i = 0; i < 4; i++)
        {
            // The spikes stand at x = 20, 39, 58 and 77, so their bases run from 12 to 85, within
            // the plate's 10 to 86. Their feet at y = 68 go 2 below the plate's top and leave no
            // gap.
            double x = 20 + i * 19;
            var spike = new Polygon((x - 8, 68), (x, 24 + (i % 2) * 10), (x + 8, 68));
            c.Fill(spike, new LinearGradient(x - 8, 40, x + 8, 40, Rgba.Hex("#f0f4f8"), Rgba.Hex("#8a94a0")));
            c.Stroke(spike, 1.2, Rgba.Hex("#3a4250"));
        }
    }

    private static void Sword(Picture c)
    {
        var blade = new Polygon((70, 12), (80, 16), (40, 62), (34, 56));
        var guard = new Segment(26, 52, 46, 72, 6);
        var grip = new Segment(30, 66, 16, 80, 6);
        c.Shadow(blade.Union(guard).Union(grip), 0, 3, 3, Palette.Shade);
        c.Fill(blade, new LinearGradient(34, 60, 80, 14, Rgba.Hex("#c8d2dc"), Rgba.Hex("#ffffff")));
        c.Stroke(blade, 1.5, Rgba.Hex("#4a5464"));
        c.Fill(guard, Palette.Gold);
        c.Fill(grip, Rgba.Hex("#6a3a1c"));
        c.Fill(new Circle(14, 82, 5), Palette.Gold);
    }

    private static void Bow(Picture c)
    {
        // The smaller circle sits 6 to the left, so the limb is 8 wide at mid height (x from 56 to
        // 64) and thins towards its ends, where the rectangle cuts it at x = 40.
        var limb = new Circle(20, 48, 44).Subtract(new Circle(14, 48, 42)).Intersect(new RoundedRect(40, 6, 40, 84));
        c.Shadow(limb, 0, 3, 3, Palette.Shade);
        c.Fill(limb, new LinearGradient(40, 6, 70, 90, Rgba.Hex("#c08a4a"), Rgba.Hex("#6a4420")));
        c.Stroke(new Segment(50, 10, 50, 86, 1.5), 0.2, Rgba.Hex("#e8e0c8"));
        c.Fill(new Segment(24, 48, 74, 48, 3), Rgba.Hex("#8a6a4a"));
        c.Fill(new Polygon((74, 42), (86, 48), (74, 54)), Rgba.Hex("#c8d2dc"));
        c.Fill(new Polygon((20, 42), (28, 48), (20, 54), (16, 48)), Rgba.Hex("#d8503f"));
    }

    private static void Ring(Picture c)
    {
        var band = new Circle(48, 58, 26).Subtract(new Circle(48, 58, 18));
        c.Shadow(band, 0, 3, 3, Palette.Shade);
        c.Fill(band, new LinearGradient(22, 32, 74, 84, Gold.Light, Gold.Mid, Gold.Deep));
        // Painted after the band, whose top runs from y = 32 to 40, so the stone hides that
        // stretch and looks set into the ring.
        var gem = Polygon.Regular(48, 30, 13, 6);
        c.Fill(gem, new RadialGradient(44, 26, 16, Rgba.Hex("#b8f0ff"), Rgba.Hex("#2a8ad8")));
        c.Stroke(gem, 1.5, Rgba.Hex("#1a4a7a"));
    }

    private static void FreeBadge(Picture c)
    {
        var disc = new Circle(48, 48, 40);
        c.Shadow(disc, 0, 3, 3, Palette.Shade);
        c.Fill(disc, new RadialGradient(40, 36, 56, Rgba.Hex("#ff8a7a"), Rgba.Hex("#d8261c")));
        c.Stroke(disc, 3, Palette.Gold);
        var box = new RoundedRect(28, 42, 40, 28, 3);
        c.Fill(box, Rgba.White);
        c.Fill(new RoundedRect(24, 34, 48, 10, 3), Rgba.White);
        // The ribbon runs from the lid's top at y = 34 to the box's bottom at 70, and must come
        // after both white parts or they would cover it.
        c.Fill(new RoundedRect(45, 34, 6, 36), Palette.Gold);
        c.Fill(new Ellipse(40, 28, 9, 6).Union(new Ellipse(56, 28, 9, 6)), Palette.Gold);
    }
}
