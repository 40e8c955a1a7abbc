/// <summary>
/// An exact fraction with 64-bit numerator and denominator, never reduced.
/// Angles are radians over 10000.
/// </summary>
public struct VFactor
{
    /// <summary>
    /// The denominator is 1, unlike default(VFactor), whose 0 denominator makes integer and the int
    /// and vector products give 0.
    /// </summary>
    public static readonly VFactor zero = new(0, 1);
    public static readonly VFactor one = new(1, 1);
    public static readonly VFactor pi = new(31416, 10000);
    public static readonly VFactor twoPi = new(62832, 10000);

    public long nom;
    public long den;

    public VFactor(long nom, long den)
    {
        this.nom = nom;
        this.den = den;
    }

    /// <summary>nom / den truncated toward zero; 0 when den is 0.</summary>
    public readonly long integer
    {
        get
        {
            if (den == 0)
                return 0;
            // long.MinValue / -1 traps in .NET; the wrapped quotient is what two's complement gives.
            if (den == -1)
                return -nom;
            return nom / den;
        }
    }

    /// <summary>
    /// Divides in double, so a zero denominator gives an infinity or NaN instead of throwing.
    /// </summary>
    public readonly float single => (float)((double)nom / den);

    public override readonly string ToString() => single.ToString();

    /// <summary>
    /// Equal denominators are kept; others are cross-multiplied, so 1/2 + 1/4 gives 6/8, and long
    /// chains of sums can outgrow 64 bits.
    /// </summary>
    public static VFactor operator +(VFactor f, VFactor g) =>
        f.den == g.den ? new(f.nom + g.nom, f.den) : new(f.nom * g.den + g.nom * f.den, f.den * g.den);

    public static VFactor operator -(VFactor f, VFactor g) =>
        f.den == g.den ? new(f.nom - g.nom, f.den) : new(f.nom * g.den - g.nom * f.den, f.den * g.den);

    public static VFactor operator +(VFactor f, long n) => new(f.nom + f.den * n, f.den);
    public static VFactor operator *(VFactor f, long n) => new(f.nom * n, f.den);
    public static VFactor operator /(VFactor f, long n) => new(f.nom, f.den * n);

    /// <summary>
    /// Multiplies across instead of dividing, so nothing is rounded; a negative den turns the
    /// comparison round: -3/-2 &lt;= 1 tests -3 &gt;= -2 and is false.
    /// </summary>
    public static bool operator <=(VFactor f, long n) => f.den > 0 ? f.nom <= f.den * n : f.nom >= f.den * n;
    public static bool operator >=(VFactor f, long n) => f.den > 0 ? f.nom >= f.den * n : f.nom <= f.den * n;

    public static VInt3 operator *(VInt3 v, VFactor f) => IntMath.Divide(v, f.nom, f.den);

    /// <summary>
    /// Rounds where integer truncates: 3 times 1/2 gives 2, and -3 times 1/2 gives -2.
    /// </summary>
    public static int operator *(int i, VFactor f) => (int)IntMath.Divide(i * f.nom, f.den);
}
