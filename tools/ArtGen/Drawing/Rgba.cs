/*
 * Holds the straight-alpha colour that paints return and pictures composite; recipes parse it from
 * hex text, shade or mix it through Lerp, and pass it wherever a Paint is expected.
 */
using System.Globalization;

namespace ArtGen.Drawing;

/// <summary>A colour with straight (not premultiplied) channels in 0..1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    /// <summary>
    /// Its hidden colour is black, so a Lerp halfway to White gives half-transparent grey; fading
    /// from WithAlpha(0) of the same colour keeps the hue.
    /// </summary>
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') throw new ArgumentException("not a colour: " + hex);
        // Two hex digits per channel: "80" is 128, giving 128 / 255, about 0.502. Non-hex digits
        // throw FormatException.
        double Channel(int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return new Rgba(Channel(1), Channel(3), Channel(5), hex.Length == 9 ? Channel(7) : 1);
    }

    public Rgba WithAlpha(double a) => this with { A = a };

    /// <summary>Towards white by <paramref name="amount"/> (0..1).</summary>
    public Rgba Lighter(double amount) => Lerp(this, White with { A = A }, amount);

    /// <summary>Towards black by <paramref name="amount"/> (0..1).</summary>
    public Rgba Darker(double amount) => Lerp(this, Black with { A = A }, amount);

    /// <summary>
    /// Leaves t unclamped, so values outside 0..1 extrapolate past the ends.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, double t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Lets Picture.Shadow hand its colour straight to Cover.
    /// </summary>
    public static implicit operator Paint(Rgba c) => new SolidPaint(c);
}
