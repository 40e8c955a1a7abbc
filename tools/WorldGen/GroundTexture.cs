using GenKit;

namespace WorldGen;

/// <summary>
/// A stage's floor texture: soft periodic noise between the ground's dark and light shades with fine speckles, so
/// that the tiles join without seams and a walking hero sees the ground go by. A few shades only, so the file stays small.
/// </summary>
public static class GroundTexture
{
    public const int Size = 256;
    private const int Cells = 8, Levels = 5;

    public static byte[] Draw(WorldStyle style)
    {
        var rng = new XorShift((uint)style.Seed * 7919u + 17);
        var coarse = Lattice(rng, Cells);
        var fine = Lattice(rng, Cells * 4);
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double v = 0.65 * Sample(coarse, Cells, x, y) + 0.35 * Sample(fine, Cells * 4, x, y);
                int level = Math.Clamp((int)(v * Levels), 0, Levels - 1);
                double t = level / (double)(Levels - 1);
                var c = Mix(style.GroundDark, style.GroundLight, t);
                // Speckles: blades, pebbles or grit, one pixel each.
                int s = (int)(rng.Next() % 100);
                if (s < 4) c = style.GroundDark.Shade(-0.12);
                else if (s < 7) c = style.GroundLight.Shade(0.08);
                c = c.Unlit;
                int i = (y * Size + x) * 4;
                rgba[i] = (byte)c.R;
                rgba[i + 1] = (byte)c.G;
                rgba[i + 2] = (byte)c.B;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static double[] Lattice(XorShift rng, int n)
    {
        var v = new double[n * n];
        for (int i = 0; i < v.Length; i++) v[i] = rng.Next() % 1000 / 999.0;
        return v;
    }

    // Smoothed bilinear value noise that wraps at the texture's edge.
    private static double Sample(double[] lattice, int n, int x, int y)
    {
        double fx = x * n / (double)Size, fy = y * n / (double)Size;
        int x0 = (int)fx, y0 = (int)fy;
        double tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        double At(int i, int j) => lattice[(j % n) * n + i % n];
        double a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        double b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static double Smooth(double t) => t * t * (3 - 2 * t);

    private static Rgb Mix(Rgb a, Rgb b, double t) =>
        new((int)Math.Round(a.R + (b.R - a.R) * t), (int)Math.Round(a.G + (b.G - a.G) * t), (int)Math.Round(a.B + (b.B - a.B) * t));
}
