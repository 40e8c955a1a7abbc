/*
 * Draws the tutorial's hand as one joined glove with a separate cuff on top. The order matters, as
 * each layer covers the one before.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The tutorial's pointing hand: a glove whose index finger points down, its tip at the bottom edge's middle.</summary>
public sealed class GuidePointer : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/GuidePointer", 96, 96, Hand);
    }

    private static void Hand(Picture c)
    {
        var finger = new Segment(50, 46, 50, 84, 16);
        var palm = new RoundedRect(28, 18, 44, 38, 13);
        var thumb = new Segment(31, 38, 20, 55, 12);
        var curled = new Segment(38, 56, 66, 56, 12);
        // Joining the parts first gives one outline around the hand, with no lines where finger,
        // thumb and palm overlap.
        var glove = palm.Union(finger).Union(thumb).Union(curled);
        // A light glow under the dark shadow.
        c.Shadow(glove, 0, 0, 7, Rgba.Hex("#fff3a0").WithAlpha(0.9));
        c.Shadow(glove, 2, 3, 3, Palette.Shade);
        c.Fill(glove, new LinearGradient(30, 0, 70, 0, Rgba.Hex("#ffffff"), Rgba.Hex("#e8ecf2"), Rgba.Hex("#c4ccd8")));
        c.Stroke(glove, 2.6, Rgba.Hex("#28303c"));
        c.Stroke(new Segment(57, 50, 57, 60, 0.1), 2, Rgba.Hex("#28303c"));
        c.Stroke(new Segment(64, 49, 64, 59, 0.1), 2, Rgba.Hex("#28303c"));
        // Painted last; it reaches y 21 and covers the palm's upper edge at 18.
        var cuff = new RoundedRect(30, 6, 40, 15, 5);
        c.Shadow(cuff, 0, 2, 2, Palette.Shade);
        c.Fill(cuff, new LinearGradient(0, 6, 0, 21, Rgba.Hex("#6fb3ff"), Rgba.Hex("#3a78c8")));
        c.Stroke(cuff, 2.2, Rgba.Hex("#1c3a66"));
    }
}
