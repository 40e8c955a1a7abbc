using GenKit;

namespace ArtGen.Drawing;

/// <summary>
/// A region of the plane as a signed distance, in pixels: negative inside, positive outside, zero on the edge
/// (pixel coordinates, origin at the top-left corner, y down; pixel (i, j) covers i..i+1, j..j+1). Fills test the
/// sign; strokes, outlines and shadows use the distance itself. Combined shapes give a distance that is exact
/// outside and near the edge, which is all they need. A distance must never change by more than the length
/// moved (true distances and their minimum and maximum don't): the picture samples only pixels near an edge.
/// </summary>
public abstract class Shape
{
    public abstract double Distance(double x, double y);

    /// <summary>A box holding every point inside: left, top, right, bottom.</summary>
    public abstract (double X0, double Y0, double X1, double Y1) Bounds { get; }

    public Shape Union(Shape other) => new Combined(this, other, Combined.Op.Union);
    public Shape Intersect(Shape other) => new Combined(this, other, Combined.Op.Intersect);
    public Shape Subtract(Shape other) => new Combined(this, other, Combined.Op.Subtract);

    /// <summary>Grown by <paramref name="by"/> pixels on every side (shrunk when negative): rounds corners too.</summary>
    public Shape Grow(double by) => new Grown(this, by);

    public Shape Move(double dx, double dy) => new Moved(this, dx, dy);

    private sealed class Combined(Shape a, Shape b, Combined.Op op) : Shape
    {
        public enum Op { Union, Intersect, Subtract }

        public override double Distance(double x, double y) => op switch
        {
            Op.Union => Math.Min(a.Distance(x, y), b.Distance(x, y)),
            Op.Intersect => Math.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => Math.Max(a.Distance(x, y), -b.Distance(x, y)),
        };

        public override (double X0, double Y0, double X1, double Y1) Bounds
        {
            get
            {
                var (p, q) = (a.Bounds, b.Bounds);
                return op switch
                {
                    Op.Union => (Math.Min(p.X0, q.X0), Math.Min(p.Y0, q.Y0), Math.Max(p.X1, q.X1), Math.Max(p.Y1, q.Y1)),
                    Op.Intersect => (Math.Max(p.X0, q.X0), Math.Max(p.Y0, q.Y0), Math.Min(p.X1, q.X1), Math.Min(p.Y1, q.Y1)),
                    _ => p,
                };
            }
        }
    }

    private sealed class Grown(Shape inner, double by) : Shape
    {
        public override double Distance(double x, double y) => inner.Distance(x, y) - by;

        public override (double X0, double Y0, double X1, double Y1) Bounds
        {
            get
            {
                var b = inner.Bounds;
                double g = Math.Max(by, 0);
                return (b.X0 - g, b.Y0 - g, b.X1 + g, b.Y1 + g);
            }
        }
    }

    private sealed class Moved(Shape inner, double dx, double dy) : Shape
    {
        public override double Distance(double x, double y) => inner.Distance(x - dx, y - dy);

        public override (double X0, double Y0, double X1, double Y1) Bounds
        {
            get
            {
                var b = inner.Bounds;
                return (b.X0 + dx, b.Y0 + dy, b.X1 + dx, b.Y1 + dy);
            }
        }
    }
}

public sealed class Circle(double cx, double cy, double radius) : Shape
{
    public override double Distance(double x, double y)
    {
        double dx = x - cx, dy = y - cy;
        return Math.Sqrt(dx * dx + dy * dy) - radius;
    }

    public override (double X0, double Y0, double X1, double Y1) Bounds => (cx - radius, cy - radius, cx + radius, cy + radius);
}

/// <summary>An ellipse; its distance is scaled from the unit circle, close to the true one for mild shapes.</summary>
public sealed class Ellipse(double cx, double cy, double rx, double ry) : Shape
{
    public override double Distance(double x, double y)
    {
        double u = (x - cx) / rx, v = (y - cy) / ry;
        return (Math.Sqrt(u * u + v * v) - 1) * Math.Min(rx, ry);
    }

    public override (double X0, double Y0, double X1, double Y1) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);
}

/// <summary>A rectangle from its top-left corner and size, its corners rounded by <paramref name="radius"/>.</summary>
public sealed class RoundedRect(double x, double y, double width, double height, double radius = 0) : Shape
{
    private readonly double _r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);

    public override double Distance(double px, double py)
    {
        double hx = width / 2, hy = height / 2;
        double qx = Math.Abs(px - (x + hx)) - (hx - _r), qy = Math.Abs(py - (y + hy)) - (hy - _r);
        double ox = Math.Max(qx, 0), oy = Math.Max(qy, 0);
        return Math.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - _r;
    }

    public override (double X0, double Y0, double X1, double Y1) Bounds => (x, y, x + width, y + height);
}

/// <summary>A thick line with round ends (a capsule).</summary>
public sealed class Segment(double x0, double y0, double x1, double y1, double thickness) : Shape
{
    public override double Distance(double x, double y)
    {
        double dx = x1 - x0, dy = y1 - y0, px = x - x0, py = y - y0;
        double len2 = dx * dx + dy * dy;
        double t = len2 == 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0, 1);
        double ex = px - dx * t, ey = py - dy * t;
        return Math.Sqrt(ex * ex + ey * ey) - thickness / 2;
    }

    public override (double X0, double Y0, double X1, double Y1) Bounds
    {
        get
        {
            double h = thickness / 2;
            return (Math.Min(x0, x1) - h, Math.Min(y0, y1) - h, Math.Max(x0, x1) + h, Math.Max(y0, y1) + h);
        }
    }
}

/// <summary>A closed polygon, inside by the even-odd rule.</summary>
public sealed class Polygon : Shape
{
    private readonly (double X, double Y)[] _points;
    private readonly (double, double, double, double) _bounds;

    public Polygon(params (double X, double Y)[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three corners");
        _points = points;
        _bounds = (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    /// <summary>A regular polygon or, with <paramref name="innerRadius"/>, a star of <paramref name="corners"/>
    /// points; the first corner points up, turned by <paramref name="turn"/> (fractions of a full turn).</summary>
    public static Polygon Regular(double cx, double cy, double radius, int corners, double innerRadius = 0, double turn = 0)
    {
        bool star = innerRadius > 0;
        int n = star ? corners * 2 : corners;
        var points = new (double, double)[n];
        for (int i = 0; i < n; i++)
        {
            double r = star && i % 2 == 1 ? innerRadius : radius;
            double angle = DetMath.Tau * ((double)i / n + turn);
            points[i] = (cx + r * DetMath.Sin(angle), cy - r * DetMath.Cos(angle));
        }
        return new Polygon(points);
    }

    public override double Distance(double x, double y)
    {
        double best = double.MaxValue;
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var (ax, ay) = _points[j];
            var (bx, by) = _points[i];
            double ex = bx - ax, ey = by - ay, px = x - ax, py = y - ay;
            double len2 = ex * ex + ey * ey;
            double t = len2 == 0 ? 0 : Math.Clamp((px * ex + py * ey) / len2, 0, 1);
            double dx = px - ex * t, dy = py - ey * t;
            best = Math.Min(best, dx * dx + dy * dy);
            if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey) inside = !inside;
        }
        double d = Math.Sqrt(best);
        return inside ? -d : d;
    }

    public override (double X0, double Y0, double X1, double Y1) Bounds => _bounds;
}
