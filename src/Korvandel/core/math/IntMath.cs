/// <summary>
/// Integer arithmetic every peer must compute to the same bit: rounded division,
/// floor square root, table trigonometry and the axis transform.
/// </summary>
public static class IntMath
{
    /// <summary>a / b rounded to nearest, halves away from zero; a zero divisor gives 0.</summary>
    public static long Divide(long a, long b)
    {
        if (b == 0)
            return 0;
        long h = b / 2;
        long s = (a < 0) != (b < 0) ? -1 : 1;
        long n = a + s * h;
        // long.MinValue / -1 traps in .NET; the wrapped quotient is what the rule asks for.
        if (b == -1)
            return -n;
        return n / b;
    }

    /// <summary>Component-wise R(c x m, b), products in 64 bits, results taken as 32-bit.</summary>
    public static VInt3 Divide(VInt3 v, long m, long b) =>
        new((int)Divide(v.x * m, b), (int)Divide(v.y * m, b), (int)Divide(v.z * m, b));

    /// <summary>32-bit rounded division by 1000 (halves away from zero).</summary>
    public static int R1000(int v) => v >= 0 ? (v + 500) / 1000 : (v - 500) / 1000;

    /// <summary>
    /// Exact floor of the square root; 0 for a &lt; 1. Any method that yields the exact floor gives
    /// the same bits as the digit-by-digit one, at every width.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Sqrt(long a) =>
        // Below 2^52 the correctly rounded root of an integer stays short of the next integer (the
        // gap, over 1 / (2 (k + 1)), is more than half a unit in the last place there), so it
        // truncates to the floor itself; map distances are far below. Small, so hot callers inline it.
        (ulong)a < 1UL << 52 ? (int)Math.Sqrt(a) : SqrtExact(a);

    // Negative inputs and the rare huge ones.
    private static int SqrtExact(long a)
    {
        if (a < 1)
            return 0;
        // The double root is within one of the floor; correcting it gives the exact integer floor,
        // the same on every machine, at a fraction of the digit-by-digit cost.
        // Through long, not ulong: a double to ulong conversion costs several instructions more,
        // and the root of any long fits.
        ulong n = (ulong)a;
        ulong r = (ulong)(long)Math.Sqrt(a);
        while (r * r > n)
            r--;
        while ((r + 1) * (r + 1) <= n)
            r++;
        // Roots above 2^31 - 1 (inputs beyond 2^62) saturate; stage values never come near.
        return r > int.MaxValue ? int.MaxValue : (int)r;
    }

    /// <summary>Index into the sine/cosine tables of the angle nom/den radians.</summary>
    public static int SinCosIndex(long nom, long den)
    {
        long divisor = den * 62832;
        // Zero also when the product wraps to it; quotient 0 either way.
        if (divisor == 0)
            return 0;
        long q = nom * SinCosLookupTable.NOM_MUL / divisor;
        return (int)q & SinCosLookupTable.MASK;
    }

    public static VFactor sin(long nom, long den) =>
        new(SinCosLookupTable.sin_table[SinCosIndex(nom, den)], SinCosLookupTable.FACTOR);

    public static VFactor cos(long nom, long den) =>
        new(SinCosLookupTable.cos_table[SinCosIndex(nom, den)], SinCosLookupTable.FACTOR);

    public static void sincos(out VFactor s, out VFactor c, long nom, long den)
    {
        int index = SinCosIndex(nom, den);
        s = new VFactor(SinCosLookupTable.sin_table[index], SinCosLookupTable.FACTOR);
        c = new VFactor(SinCosLookupTable.cos_table[index], SinCosLookupTable.FACTOR);
    }

    /// <summary>Angle of the direction (x, y), -31416..31416 over 10000.</summary>
    public static VFactor atan2(int y, int x)
    {
        long ax = x, s, offset;
        if (x >= 0)
        {
            s = y < 0 ? -1 : 1;
            offset = 0;
        }
        else
        {
            ax = -ax;
            s = y < 0 ? 1 : -1;
            offset = -31416;
        }
        long ay = Math.Abs((long)y);
        long m = Math.Max(ax, ay);
        int xi = (int)Divide(127 * ax, m);
        int yi = (int)Divide(127 * ay, m);
        long entry = Atan2LookupTable.table[Atan2LookupTable.DIM * yi + xi];
        return new VFactor((entry + offset) * s, 10000);
    }

    public static VFactor acos(long nom, long den)
    {
        long i = AcosLookupTable.HALF_COUNT + Divide(AcosLookupTable.HALF_COUNT * nom, den);
        i = Math.Clamp(i, 0, AcosLookupTable.COUNT);
        return new VFactor(AcosLookupTable.table[i], 10000);
    }

    /// <summary>Local point to world through three axes and an offset, in wrapping 32-bit arithmetic.</summary>
    public static VInt3 Transform(ref VInt3 point, ref VInt3 axis_x, ref VInt3 axis_y, ref VInt3 axis_z, ref VInt3 trans) =>
        new(
            R1000(point.x * axis_x.x + point.y * axis_y.x + point.z * axis_z.x) + trans.x,
            R1000(point.x * axis_x.y + point.y * axis_y.y + point.z * axis_z.y) + trans.y,
            R1000(point.x * axis_x.z + point.y * axis_y.z + point.z * axis_z.z) + trans.z);

    /// <summary>
    /// The float rule's rounding: the value (already a single-precision result) widened to
    /// double and rounded half to even. Values beyond 32 bits saturate, NaN gives 0.
    /// </summary>
    public static int RoundToInt(float value)
    {
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        if (double.IsNaN(r))
            return 0;
        if (r >= int.MaxValue)
            return int.MaxValue;
        if (r <= int.MinValue)
            return int.MinValue;
        return (int)r;
    }

    /// <summary>Float to thousandths: the single-precision product with 1000, then <see cref="RoundToInt"/>.</summary>
    public static int FloatToThousandths(float value)
    {
        float product = value * 1000f;
        return RoundToInt(product);
    }
}
