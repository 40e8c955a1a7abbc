/*
 * Paints the separate pieces of a prize wheel, each on a transparent picture of its own size.
 * Assets yields the six pieces with their painters, which share colours from Palette but no state.
 * Solid pieces get an offset shadow below them, while the light and the burst use a shadow with no
 * offset as a glow.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The prize wheel of the title screen: a slot and the light that runs round the slots, the hub, the lever, the
/// burst shown when a prize is won and the hand that hints to spin.
/// </summary>
public sealed class PrizeWheel : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/WheelSlot", 96, 96, Slot);
        yield return new ArtAsset("UI/UILayer/WheelSlotLight", 128, 128, Light);
        yield return new ArtAsset("UI/UILayer/WheelHub", 160, 160, Hub);
        yield return new ArtAsset("UI/UILayer/WheelLever", 64, 192, Lever);
        yield return new ArtAsset("UI/UILayer/PrizeBurst", 160, 160, Burst);
        yield return new ArtAsset("UI/UILayer/GuideHand", 80, 80, Hand);
    }

    private static void Slot(Picture c)
    {
        // Centred at y = 47, not 48, which leaves 5 units above the disc and 7 below, where the
        // shadow falls.
        var disc = new Circle(48, 47, 42);
        c.Shadow(disc, 0, 3, 3, Palette.Shade);
        c.Fill(disc, new RadialGradient(40, 36, 64, Palette.Slate.Lighter(0.2), Palette.Slate, Palette.SlateDeep));
        c.Stroke(disc, 3.5, new LinearGradient(0, 0, 96, 96, Rgba.Hex("#ffe7a0"), Palette.Gold, Palette.GoldDeep));
        c.Stroke(disc.Grow(-6), 1.2, Rgba.White.WithAlpha(0.12));
    }

    private static void Light(Picture c)
    {
        var ring = new Circle(64, 64, 50);
        // The shadow of a thin ring, radius 46 to 54, glows both inwards and outwards, and the
        // bright line at 50 then runs along its middle. A full disc here would fill the centre
        // with glow and hide what lies under it.
        c.Shadow(new Circle(64, 64, 54).Subtract(new Circle(64, 64, 46)), 0, 0, 9, Rgba.Hex("#ffe27a").WithAlpha(0.9));
        c.Stroke(ring, 5, Rgba.Hex("#fff3b8"));
    }

    private static void Hub(Picture c)
    {
        var disc = new Circle(80, 78, 70);
        c.Shadow(disc, 0, 4, 4, Palette.Shade);
        c.Fill(disc, new RadialGradient(64, 58, 110, Rgba.Hex("#f5d272"), Rgba.Hex("#c08a1a"), Rgba.Hex("#6a4208")));
        c.Stroke(disc, 4, Rgba.Hex("#5a3606"));
        var star = Symbols.Star(80, 79, 90);
        c.Shadow(star, 1, 2, 2, Rgba.Hex("#5a3606").WithAlpha(0.8));
        c.Fill(star, new LinearGradient(40, 40, 120, 120, Rgba.Hex("#fffbe0"), Rgba.Hex("#f7c648")));
        c.Stroke(star, 1.5, Rgba.Hex("#8a5208"));
    }

    private static void Lever(Picture c)
    {
        var rod = new RoundedRect(27, 30, 10, 130, 5);
        c.Shadow(rod, 0, 2, 2, Palette.Shade);
        // The gradient runs across the rod's width, x = 27 to 37, so the flat bar looks round.
        c.Fill(rod, new LinearGradient(27, 0, 37, 0, Rgba.Hex("#e6ebf2"), Rgba.Hex("#7d8796")));
        var knob = new Circle(32, 26, 20);
        c.Shadow(knob, 0, 3, 3, Palette.Shade);
        c.Fill(knob, new RadialGradient(25, 18, 30, Rgba.Hex("#ff8a7a"), Rgba.Hex("#c8342a"), Rgba.Hex("#7a1a14")));
        c.Fill(new Ellipse(25, 18, 7, 4), Rgba.White.WithAlpha(0.45));
        // The foot starts at y = 156, 4 above the rod's end at 160, and is painted later, so it
        // hides the rod's lower end as the knob hides the upper one.
        var foot = new RoundedRect(12, 156, 40, 28, 8);
        c.Fill(foot, LinearGradient.Vertical(156, 184, Palette.Slate.Lighter(0.2), Palette.SlateDeep));
        c.Stroke(foot, 2, Palette.Gold);
    }

    private static void Burst(Picture c)
    {
        var rays = Polygon.Regular(80, 80, 78, 12, 34);
        c.Fill(rays, new RadialGradient(80, 80, 80, Rgba.Hex("#fff6c8"), Rgba.Hex("#ffd24a").WithAlpha(0.8), Rgba.Hex("#ff9a2a").WithAlpha(0)));
        // No shape is painted over this shadow: with no offset and a wide blur it is itself the
        // soft white core, and it must follow the rays to lie on top of them.
        c.Shadow(new Circle(80, 80, 30), 0, 0, 24, Rgba.White.WithAlpha(0.8));
    }

    private static void Hand(Picture c)
    {
        var skin = Rgba.Hex("#ffe0c0");
        var finger = new RoundedRect(30, 4, 16, 44, 8);
        var palm = new RoundedRect(18, 34, 44, 38, 14);
        var thumb = new RoundedRect(8, 40, 16, 26, 8);
        // The parts overlap and are joined before painting, so the shadow and the outline follow
        // the whole hand with no seams where finger and thumb meet the palm.
        var hand = finger.Union(palm).Union(thumb);
        c.Shadow(hand, 2, 3, 3, Palette.Shade);
        c.Fill(hand, skin);
        c.Stroke(hand, 2.5, Rgba.Hex("#6a3a1a"));
        foreach (double x in new[] { 36.0, 46.0, 56.0 })
            c.Fill(new Segment(x, 42, x, 52, 1.2), Rgba.Hex("#c08860"));
    }
}
