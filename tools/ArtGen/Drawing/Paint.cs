namespace ArtGen.Drawing;

/// <summary>What fills a shape: a colour at each point (pixel coordinates, y down).</summary>
public abstract class Paint
{
    public abstract Rgba At(double x, double y);
}

public sealed class SolidPaint(Rgba color) : Paint
{
    public override Rgba At(double x, double y) => color;
}

/// <summary>Colours at positions 0..1 along a gradient, in ascending order.</summary>
public readonly record struct ColorStop(double At, Rgba Color);

public abstract class GradientPaint : Paint
{
    private readonly ColorStop[] _stops;

    protected GradientPaint(ColorStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a colour");
        _stops = stops;
    }

    protected Rgba Along(double t)
    {
        if (t <= _stops[0].At) return _stops[0].Color;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t > _stops[i].At) continue;
            var (a, b) = (_stops[i - 1], _stops[i]);
            return Rgba.Lerp(a.Color, b.Color, b.At > a.At ? (t - a.At) / (b.At - a.At) : 1);
        }
        return _stops[^1].Color;
    }

    protected static ColorStop[] Even(Rgba[] colors) =>
        colors.Select((c, i) => new ColorStop(colors.Length == 1 ? 0 : (double)i / (colors.Length - 1), c)).ToArray();
}

/// <summary>From (x0, y0) to (x1, y1); beyond either end the end colour.</summary>
public sealed class LinearGradient : GradientPaint
{
    private readonly double _x0, _y0, _dx, _dy, _len2;

    public LinearGradient(double x0, double y0, double x1, double y1, params ColorStop[] stops) : base(stops)
    {
        (_x0, _y0, _dx, _dy) = (x0, y0, x1 - x0, y1 - y0);
        _len2 = _dx * _dx + _dy * _dy;
    }

    /// <summary>Colours spaced evenly.</summary>
    public LinearGradient(double x0, double y0, double x1, double y1, params Rgba[] colors) : this(x0, y0, x1, y1, Even(colors)) { }

    /// <summary>Top to bottom over the rows y0..y1.</summary>
    public static LinearGradient Vertical(double y0, double y1, params Rgba[] colors) => new(0, y0, 0, y1, colors);

    public override Rgba At(double x, double y) => Along(_len2 == 0 ? 0 : ((x - _x0) * _dx + (y - _y0) * _dy) / _len2);
}

/// <summary>From the centre (0) out to the radius (1).</summary>
public sealed class RadialGradient : GradientPaint
{
    private readonly double _cx, _cy, _r;

    public RadialGradient(double cx, double cy, double radius, params ColorStop[] stops) : base(stops) => (_cx, _cy, _r) = (cx, cy, radius);

    public RadialGradient(double cx, double cy, double radius, params Rgba[] colors) : this(cx, cy, radius, Even(colors)) { }

    public override Rgba At(double x, double y)
    {
        double dx = x - _cx, dy = y - _cy;
        return Along(_r <= 0 ? 1 : Math.Sqrt(dx * dx + dy * dy) / _r);
    }
}
