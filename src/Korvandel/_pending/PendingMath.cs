// Branch-only stand-ins until the fixed-point types land on main. Never landed.
using System.Numerics;

public struct VInt
{
    public int i;
    public VInt(int i) { this.i = i; }
    /// <summary>
    /// Takes the int as raw thousandths without scaling: assigning 5 means 0.005, while casting 5f
    /// gives 5000.
    /// </summary>
    public static implicit operator VInt(int i) => new(i);
    public static VInt operator +(VInt a, VInt b) => new(a.i + b.i);
    public static VInt operator -(VInt a, VInt b) => new(a.i - b.i);
    public static bool operator ==(VInt a, VInt b) => a.i == b.i;
    public static bool operator !=(VInt a, VInt b) => a.i != b.i;
    public override bool Equals(object? o) => o is VInt v && v.i == i;
    public override int GetHashCode() => i;
    /// <summary>
    /// Scales to thousandths and rounds halves to the even neighbour: 0.0625f becomes 62.5 and then
    /// 62.
    /// </summary>
    public static explicit operator VInt(float f) => new((int)Math.Round((double)(f * 1000f), MidpointRounding.ToEven));
    public float scalar => i * 0.001f;
}

public struct VInt3
{
    public int x, y, z;
    public VInt3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }
    public static readonly VInt3 zero = new(0, 0, 0);
    public static readonly VInt3 forward = new(0, 0, 1000);
    public static readonly VInt3 up = new(0, 1000, 0);
    public static VInt3 operator +(VInt3 a, VInt3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static VInt3 operator -(VInt3 a, VInt3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static VInt3 operator *(VInt3 a, float f) => new(R(a.x * f), R(a.y * f), R(a.z * f));
    private static int R(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);
    public static bool operator ==(VInt3 a, VInt3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(VInt3 a, VInt3 b) => !(a == b);
    public override bool Equals(object? o) => o is VInt3 v && v == this;
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// Each factor is widened before the multiplication, because an int square overflows once a
    /// component passes 46340, about 46 units.
    /// </summary>
    public long sqrMagnitudeLong => (long)x * x + (long)y * y + (long)z * z;
    public Vector3 vec3 => new(x * 0.001f, y * 0.001f, z * 0.001f);
    public override string ToString() => "( " + x + ", " + y + ", " + z + ")";
}

public struct VFactor
{
    public long nom, den;
    public VFactor(long nom, long den) { this.nom = nom; this.den = den; }
    /// <summary>
    /// Equal denominators are kept; otherwise both are multiplied out and not reduced, so 1/2 + 1/4
    /// gives 6/8 and long chains of sums let the terms grow.
    /// </summary>
    public static VFactor operator +(VFactor f, VFactor g) =>
        f.den == g.den ? new(f.nom + g.nom, f.den) : new(f.nom * g.den + g.nom * f.den, f.den * g.den);
    public static VFactor operator +(VFactor f, long n) => new(f.nom + f.den * n, f.den);
    public static int operator *(int i, VFactor f) => (int)IntMath.Divide(i * f.nom, f.den);
    public float single => (float)((double)nom / den);
}

public static class IntMath
{
    /// <summary>
    /// Rounds to the nearest whole number, halves away from zero, by adding half the divisor with
    /// the quotient's sign before the truncating division: 7/2 becomes 8/2 = 4, and -7/2 becomes
    /// -8/2 = -4. A zero divisor gives 0 instead of throwing.
    /// </summary>
    public static long Divide(long a, long b)
    {
        if (b == 0) return 0;
        long h = b / 2;
        long s = ((a < 0) != (b < 0)) && a != 0 ? -1 : 1;
        return (a + s * h) / b;
    }
    /// <summary>
    /// Goes through double and keeps the angle in ten-thousandths of a radian: y = 1, x = 1 gives
    /// 7854/10000.
    /// </summary>
    public static VFactor atan2(int y, int x) => new((long)Math.Round(Math.Atan2(y, x) * 10000), 10000);
}
