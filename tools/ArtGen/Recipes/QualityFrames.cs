using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The frames around item icons for qualities 1 to 5. A coloured border with a glow along its inside and a clear
/// middle, so the frame reads the same behind or over the icon; quality n also has n pips on the bottom edge,
/// telling qualities apart without their colour.
/// </summary>
public sealed class QualityFrames : IArtFamily
{
    public const int Size = 128;

    public IEnumerable<ArtAsset> Assets()
    {
        for (int q = 1; q <= 5; q++)
        {
            int quality = q;
            yield return new ArtAsset($"UI/UIIcon/QualityFrame{q}", Size, Size, c => Draw(c, quality));
        }
    }

    private static void Draw(Picture c, int quality)
    {
        var color = Palette.Quality[quality - 1];
        var frame = new RoundedRect(6, 6, Size - 12, Size - 12, 18);
        var hole = frame.Grow(-9);
        // A glow that fades towards the middle, then the band with a dark edge and a light inner line.
        c.Fill(frame, new RadialGradient(Size / 2.0, Size / 2.0, Size * 0.62,
            new ColorStop(0.45, color.WithAlpha(0)), new ColorStop(1, color.WithAlpha(0.55))));
        var band = frame.Subtract(hole);
        c.Shadow(band, 0, 2, 2.5, Palette.Shade);
        c.Fill(band, new LinearGradient(0, 6, 0, Size - 6, color.Lighter(0.35), color, color.Darker(0.3)));
        c.Stroke(frame, 2, color.Darker(0.6));
        c.Stroke(hole, 1.5, color.Lighter(0.6).WithAlpha(0.8));

        const double pip = 9, gap = 5;
        double width = quality * pip + (quality - 1) * gap;
        for (int i = 0; i < quality; i++)
        {
            double cx = Size / 2.0 - width / 2 + pip / 2 + i * (pip + gap);
            var diamond = Polygon.Regular(cx, Size - 10.5, pip / 2 + 1, 4);
            c.Fill(diamond, Rgba.Hex("#fff6d8"));
            c.Stroke(diamond, 1.2, color.Darker(0.65));
        }
    }
}
