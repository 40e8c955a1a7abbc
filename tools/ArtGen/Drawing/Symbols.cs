using GenKit;

namespace ArtGen.Drawing;

/// <summary>
/// Simple glyph-like marks built from shapes, centred on (cx, cy) within a square of <c>size</c> pixels, for icons
/// and buttons. Fill them, outline them or give them a shadow like any shape.
/// </summary>
public static class Symbols
{
    public static Shape Plus(double cx, double cy, double size, double thickness)
    {
        double h = size / 2;
        return new Segment(cx - h, cy, cx + h, cy, thickness).Union(new Segment(cx, cy - h, cx, cy + h, thickness));
    }

    public static Shape Cross(double cx, double cy, double size, double thickness)
    {
        double h = size / 2 * 0.7071;
        return new Segment(cx - h, cy - h, cx + h, cy + h, thickness).Union(new Segment(cx - h, cy + h, cx + h, cy - h, thickness));
    }

    public static Shape Check(double cx, double cy, double size, double thickness)
    {
        double h = size / 2;
        var (kx, ky) = (cx - h * 0.2, cy + h * 0.55);
        return new Segment(cx - h * 0.75, cy, kx, ky, thickness).Union(new Segment(kx, ky, cx + h * 0.8, cy - h * 0.6, thickness));
    }

    /// <summary>A solid arrow pointing up, turned by <paramref name="turn"/> (fractions of a full turn, clockwise).</summary>
    public static Shape Arrow(double cx, double cy, double size, double turn = 0)
    {
        double h = size / 2;
        (double, double)[] up =
        [
            (0, -h), (h * 0.8, -h * 0.05), (h * 0.3, -h * 0.05), (h * 0.3, h),
            (-h * 0.3, h), (-h * 0.3, -h * 0.05), (-h * 0.8, -h * 0.05),
        ];
        return new Polygon(Turn(up, cx, cy, turn));
    }

    /// <summary>A chevron (an arrow head of two strokes) pointing up, turned like <see cref="Arrow"/>.</summary>
    public static Shape Chevron(double cx, double cy, double size, double thickness, double turn = 0)
    {
        double h = size / 2;
        var p = Turn([(-h * 0.8, h * 0.35), (0, -h * 0.45), (h * 0.8, h * 0.35)], cx, cy, turn);
        return new Segment(p[0].X, p[0].Y, p[1].X, p[1].Y, thickness).Union(new Segment(p[1].X, p[1].Y, p[2].X, p[2].Y, thickness));
    }

    public static Shape Star(double cx, double cy, double size, int points = 5, double innerRatio = 0.45) =>
        Polygon.Regular(cx, cy, size / 2, points, size / 2 * innerRatio);

    public static Shape Exclamation(double cx, double cy, double size, double thickness)
    {
        double h = size / 2;
        return new Segment(cx, cy - h + thickness / 2, cx, cy + h * 0.35, thickness)
            .Union(new Circle(cx, cy + h - thickness * 0.6, thickness * 0.6));
    }

    private static (double X, double Y)[] Turn((double X, double Y)[] points, double cx, double cy, double turn)
    {
        double s = DetMath.Sin(DetMath.Tau * turn), c = DetMath.Cos(DetMath.Tau * turn);
        return points.Select(p => (cx + p.X * c - p.Y * s, cy + p.X * s + p.Y * c)).ToArray();
    }
}
