/*
 * Paints the stick as two separate pictures, a base and a knob. Both use white or slate at partial
 * opacity for rims and rings, but only the base has a see-through fill, while the knob's is solid.
 */
using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The on-screen movement stick: a see-through base with four direction marks and the knob.</summary>
public sealed class UiJoystick : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/JoystickBase", 192, 192, Base);
        yield return new ArtAsset("UI/UILayer/JoystickKnob", 80, 80, Knob);
    }

    private static void Base(Picture c)
    {
        const double m = 96;
        var disc = new Circle(m, m, 90);
        c.Fill(disc, new RadialGradient(m, m, 90, Palette.SlateDeep.WithAlpha(0.15), Palette.SlateDeep.WithAlpha(0.45)));
        c.Stroke(disc.Grow(-2), 3, Rgba.White.WithAlpha(0.35));
        c.Stroke(new Circle(m, m, 52), 1.5, Rgba.White.WithAlpha(0.15));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns clockwise from the top, matched to the offset: i = 1 gives turn 0.25
            // and dx = 70, a mark at (166, 96) on the right.
            double turn = i / 4.0;
            double dx = i == 1 ? 70 : i == 3 ? -70 : 0, dy = i == 0 ? -70 : i == 2 ? 70 : 0;
            c.Fill(Symbols.Chevron(m + dx, m + dy, 22, 4.5, turn), Rgba.White.WithAlpha(0.55));
        }
    }

    private static void Knob(Picture c)
    {
        // Centred one pixel high, so the shadow shifted down by 3 has room.
        var knob = new Circle(40, 39, 34);
        c.Shadow(knob, 0, 3, 3, Palette.Shade);
        c.Fill(knob, new RadialGradient(32, 28, 50, Rgba.Hex("#f4f6fa"), Rgba.Hex("#c3cad6"), Rgba.Hex("#7d8798")));
        c.Stroke(knob, 2.5, Rgba.White.WithAlpha(0.8));
        c.Stroke(new Circle(40, 39, 22), 1.5, Rgba.Hex("#5b6475").WithAlpha(0.5));
    }
}
