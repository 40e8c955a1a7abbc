namespace GenKit;

/// <summary>
/// Sine, cosine and exponential from IEEE basic operations only. <see cref="Math.Sin(double)"/> and friends come from
/// the platform's maths library and may differ in the last bit between machines, which would change committed
/// outputs; these give the same bits everywhere. Accurate to about 1e-12, far below 8- or 16-bit output steps.
/// </summary>
public static class DetMath
{
    public const double Pi = 3.14159265358979323846;
    public const double Tau = 2 * Pi;
    private const double Ln2 = 0.693147180559945309417;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then fold to [-pi/2, pi/2] where the series converges fast.
        x -= Tau * Math.Round(x / Tau);
        if (x > Pi / 2) x = Pi - x;
        else if (x < -Pi / 2) x = -Pi - x;
        double x2 = x * x;
        double term = x, sum = x;
        for (int n = 1; n <= 11; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + Pi / 2);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        if (x > 700) return double.PositiveInfinity;
        // x = k ln2 + r with |r| <= ln2/2; e^x = 2^k e^r.
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double term = 1, sum = 1;
        for (int n = 1; n <= 18; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>2 raised to <paramref name="x"/> (pitch ratios).</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>Natural logarithm of a positive number.</summary>
    public static double Log(double x)
    {
        if (!(x > 0)) return double.NaN;
        if (double.IsPositiveInfinity(x)) return x;
        // x = m 2^e with m in [0.75, 1.5); ln m = 2 atanh((m - 1) / (m + 1)), a fast series there.
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m >= 1.5)
        {
            m /= 2;
            e++;
        }
        double z = (m - 1) / (m + 1), z2 = z * z, term = z, sum = 0;
        for (int n = 1; n <= 41; n += 2)
        {
            sum += term / n;
            term *= z2;
        }
        return 2 * sum + e * Ln2;
    }

    public static double Log2(double x) => Log(x) / Ln2;
}
