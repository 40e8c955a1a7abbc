/*
 * Draws four round portraits that differ only in helmet colour. Assets walks the colour list and
 * gives each entry its own drawing delegate, and Draw paints disc, face, helmet and features from
 * back to front.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The HUD's head icons of the four player places: a face under a helmet in the place's colour.</summary>
public sealed class HeroHeads : IArtFamily
{
    /// <summary>
    /// The order fixes the file: the first colour becomes head1. Adding a colour adds an image.
    /// </summary>
    private static readonly string[] Helmets = ["#3a78d8", "#d84a3a", "#4aa84a", "#e0b030"];

    public IEnumerable<ArtAsset> Assets()
    {
        for (int i = 0; i < Helmets.Length; i++)
        {
            // Declared inside the loop so each delegate keeps its own colour; the loop variable
            // would have moved on by a later call.
            var helmet = Rgba.Hex(Helmets[i]);
            yield return new ArtAsset("UI/UILayer/head" + (i + 1), 96, 96, c => Draw(c, helmet));
        }
    }

    private static void Draw(Picture c, Rgba helmet)
    {
        var disc = new Circle(48, 48, 44);
        c.Shadow(disc, 0, 3, 3, Palette.Shade);
        c.Fill(disc, new RadialGradient(40, 34, 64, Palette.Slate.Lighter(0.3), Palette.SlateDeep));
        c.Stroke(disc, 3, Palette.Gold);

        var face = new Ellipse(48, 56, 24, 26);
        c.Fill(face, new LinearGradient(0, 30, 0, 82, Rgba.Hex("#f6d2b0"), Rgba.Hex("#d9a47c")));
        c.Stroke(face, 1.5, Rgba.Hex("#8a5a3a").WithAlpha(0.7));

        // Cut off flat at y 44, leaving a dome; the brim from 40 to 47 hides the cut.
        var cap = new Ellipse(48, 40, 29, 22).Subtract(new RoundedRect(10, 44, 76, 40, 0));
        c.Fill(cap, new LinearGradient(0, 18, 0, 44, helmet.Lighter(0.35), helmet, helmet.Darker(0.25)));
        c.Fill(new RoundedRect(18, 40, 60, 7, 3), helmet.Darker(0.35));

        c.Fill(new Circle(39, 58, 3.2), Rgba.Hex("#2a1c14"));
        c.Fill(new Circle(57, 58, 3.2), Rgba.Hex("#2a1c14"));
        c.Stroke(new Segment(41, 70, 55, 70, 2), 0.5, Rgba.Hex("#8a4a3a"));
    }
}
