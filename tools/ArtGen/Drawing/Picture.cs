namespace ArtGen.Drawing;

/// <summary>
/// An RGBA image drawn in layers, each composited over what is below ("source over"). Edges are smoothed by
/// sampling each pixel on a <see cref="Supersample"/> x <see cref="Supersample"/> grid. Pixel coordinates, origin
/// at the top-left corner, y down. Only IEEE basic operations touch the pixels, so output is the same everywhere.
/// </summary>
public sealed class Picture
{
    // Premultiplied r, g, b, a per pixel.
    private readonly double[] _px;

    public Picture(int width, int height, int supersample = 4)
    {
        if (width <= 0 || height <= 0 || supersample <= 0) throw new ArgumentException($"bad picture {width}x{height}x{supersample}");
        (Width, Height, Supersample) = (width, height, supersample);
        _px = new double[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int Supersample { get; }

    public void Fill(Shape shape, Paint paint) =>
        Cover(shape, 0, paint, d => d < 0 ? 1 : 0, [0]);

    /// <summary>A band of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, double width, Paint paint) =>
        Cover(shape, width / 2, paint, d => Math.Abs(d) <= width / 2 ? 1 : 0, [-width / 2, width / 2]);

    /// <summary>A band of <paramref name="width"/> pixels just outside the shape's edge.</summary>
    public void Outline(Shape shape, double width, Paint paint) =>
        Cover(shape, width, paint, d => d >= 0 && d < width ? 1 : 0, [0, width]);

    /// <summary>
    /// A soft copy of the shape moved by (<paramref name="dx"/>, <paramref name="dy"/>), fading out over
    /// <paramref name="softness"/> pixels on both sides of its edge; draw it before the shape. A glow is a shadow
    /// that is not moved.
    /// </summary>
    public void Shadow(Shape shape, double dx, double dy, double softness, Rgba color)
    {
        double s = Math.Max(softness, 1e-9);
        Cover(shape.Move(dx, dy), s, color, d =>
        {
            double t = Math.Clamp((d + s) / (2 * s), 0, 1);
            return 1 - t * t * (3 - 2 * t);
        }, [-s, s]);
    }

    /// <summary>The colour under a point (straight alpha): for tests and for recipes that look before they draw.</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            double a = _px[i + 3];
            return a <= 0 ? Rgba.Transparent : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
        }
    }

    /// <summary>
    /// Paints where <paramref name="weight"/> of the shape's distance is above 0. A pixel whose centre lies more
    /// than its half diagonal from every <paramref name="edges"/> distance (where the weight jumps or bends) is
    /// weighed once: shape distances change by at most one per pixel moved, so every sample in it would agree.
    /// Pixels near an edge are sampled on the supersampling grid.
    /// </summary>
    private void Cover(Shape shape, double grow, Paint paint, Func<double, double> weight, double[] edges)
    {
        var bounds = shape.Bounds;
        int x0 = Math.Max(0, (int)Math.Floor(bounds.X0 - grow)), y0 = Math.Max(0, (int)Math.Floor(bounds.Y0 - grow));
        int x1 = Math.Min(Width, (int)Math.Ceiling(bounds.X1 + grow)), y1 = Math.Min(Height, (int)Math.Ceiling(bounds.Y1 + grow));
        int n = Supersample;
        double step = 1.0 / n, samples = n * n;
        const double halfDiagonal = 0.7072;
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                double centre = shape.Distance(px + 0.5, py + 0.5), cover;
                bool nearEdge = false;
                foreach (var e in edges) nearEdge |= Math.Abs(centre - e) <= halfDiagonal;
                if (!nearEdge) cover = weight(centre);
                else
                {
                    double sum = 0;
                    for (int sy = 0; sy < n; sy++)
                        for (int sx = 0; sx < n; sx++)
                            sum += weight(shape.Distance(px + (sx + 0.5) * step, py + (sy + 0.5) * step));
                    cover = sum / samples;
                }
                if (cover <= 0) continue;
                var c = paint.At(px + 0.5, py + 0.5);
                double a = Math.Clamp(c.A, 0, 1) * cover;
                if (a <= 0) continue;
                int i = (py * Width + px) * 4;
                double keep = 1 - a;
                _px[i] = c.R * a + _px[i] * keep;
                _px[i + 1] = c.G * a + _px[i + 1] * keep;
                _px[i + 2] = c.B * a + _px[i + 2] * keep;
                _px[i + 3] = a + _px[i + 3] * keep;
            }
    }

    /// <summary>
    /// 8-bit straight RGBA, rows top to bottom. Fully transparent pixels take the colour of their drawn neighbours
    /// (two pixels deep) instead of black, so a texture filtered when scaled keeps its edges free of dark fringes.
    /// </summary>
    public byte[] ToRgba()
    {
        var output = new byte[Width * Height * 4];
        var known = new bool[Width * Height];
        for (int p = 0; p < Width * Height; p++)
        {
            double a = _px[p * 4 + 3];
            if (a <= 0) continue;
            known[p] = true;
            for (int k = 0; k < 3; k++) output[p * 4 + k] = ToByte(_px[p * 4 + k] / a);
            output[p * 4 + 3] = ToByte(a);
        }
        for (int pass = 0; pass < 2; pass++) Bleed(output, known);
        return output;
    }

    private void Bleed(byte[] rgba, bool[] known)
    {
        var filled = new List<(int P, byte R, byte G, byte B)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int p = y * Width + x;
                if (known[p]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int ny = Math.Max(0, y - 1); ny <= Math.Min(Height - 1, y + 1); ny++)
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(Width - 1, x + 1); nx++)
                    {
                        int q = ny * Width + nx;
                        if (!known[q]) continue;
                        (r, g, b, n) = (r + rgba[q * 4], g + rgba[q * 4 + 1], b + rgba[q * 4 + 2], n + 1);
                    }
                if (n > 0) filled.Add((p, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
            }
        foreach (var (p, r, g, b) in filled)
        {
            (rgba[p * 4], rgba[p * 4 + 1], rgba[p * 4 + 2]) = (r, g, b);
            known[p] = true;
        }
    }

    private static byte ToByte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
