/*
 * Does fixed-point vector arithmetic for positions and directions, with IntMath supplying the
 * rounding, roots and table trigonometry. Floats come in through the Vector3 constructor and the
 * float operators, which round back to integers at once, and leave through vec3. Lengths and
 * DotLong work in 64 bits, while sums, Cross and the dot product in AngleInt stay in 32, so
 * operand sizes matter there. Normalize and NormalizeTo change the vector they are called on;
 * RotateY builds a new one.
 */
using System.Numerics;

/// <summary>A position or vector in thousandths of a world unit; y up, the ground plane is x and z.</summary>
public struct VInt3 : IEquatable<VInt3>
{
    public const int Precision = 1000;

    public static readonly VInt3 zero = new(0, 0, 0);
    public static readonly VInt3 one = new(1000, 1000, 1000);
    public static readonly VInt3 half = new(500, 500, 500);
    public static readonly VInt3 forward = new(0, 0, 1000);
    public static readonly VInt3 up = new(0, 1000, 0);
    public static readonly VInt3 right = new(1000, 0, 0);

    public int x;
    public int y;
    public int z;

    public VInt3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public VInt3(Vector3 v)
    {
        x = IntMath.FloatToThousandths(v.X);
        y = IntMath.FloatToThousandths(v.Y);
        z = IntMath.FloatToThousandths(v.Z);
    }

    public static explicit operator VInt3(Vector3 v) => new(v);

    public static VInt3 operator +(VInt3 a, VInt3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static VInt3 operator -(VInt3 a, VInt3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static VInt3 operator -(VInt3 a) => new(-a.x, -a.y, -a.z);
    public static VInt3 operator *(VInt3 a, int n) => new(a.x * n, a.y * n, a.z * n);

    /// <summary>
    /// Each component rounds half to even, so 5 * 0.5f gives 2, where a VFactor of 1/2 gives 3.
    /// </summary>
    public static VInt3 operator *(VInt3 a, float f) =>
        new(IntMath.RoundToInt(a.x * f), IntMath.RoundToInt(a.y * f), IntMath.RoundToInt(a.z * f));

    public static VInt3 operator /(VInt3 a, float f) =>
        new(IntMath.RoundToInt(a.x / f), IntMath.RoundToInt(a.y / f), IntMath.RoundToInt(a.z / f));

    public static bool operator ==(VInt3 a, VInt3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(VInt3 a, VInt3 b) => !(a == b);

    public static long DotLong(VInt3 a, VInt3 b) => (long)a.x * b.x + (long)a.y * b.y + (long)a.z * b.z;

    public static VInt3 Cross(VInt3 a, VInt3 b) => Cross(ref a, ref b);

    /// <summary>
    /// R1000 brings products of thousandths back to thousandths: forward x right has y = 1000 *
    /// 1000 / 1000 = 1000. The products are 32-bit, so bring long vectors to length 1000 first, as
    /// ShapeCaculater.Turn does.
    /// </summary>
    public static VInt3 Cross(ref VInt3 a, ref VInt3 b) =>
        new(
            IntMath.R1000(a.y * b.z - a.z * b.y),
            IntMath.R1000(a.z * b.x - a.x * b.z),
            IntMath.R1000(a.x * b.y - a.y * b.x));

    public readonly long sqrMagnitudeLong => (long)x * x + (long)y * y + (long)z * z;
    public readonly long sqrMagnitudeLong2D => (long)x * x + (long)z * z;
    public readonly int magnitude => IntMath.Sqrt(sqrMagnitudeLong);
    public readonly int magnitude2D => IntMath.Sqrt(sqrMagnitudeLong2D);
    public readonly VInt3 abs => new(x < 0 ? -x : x, y < 0 ? -y : y, z < 0 ? -z : z);

    /// <summary>Scales the vector in place to length 1000 and returns its former length.</summary>
    public int Normalize()
    {
        if (x == 0 && y == 0 && z == 0)
            return 0;
        // Seven extra bits keep the floored root precise for short vectors: (3, 0, 4) gives len
        // 640, components 3 * 128000 / 640 = 600 and 800, and returns 640 >> 7 = 5. Lengths below
        // 2^24 keep len within 31 bits.
        long sx = (long)x << 7, sy = (long)y << 7, sz = (long)z << 7;
        int len = IntMath.Sqrt(sx * sx + sy * sy + sz * sz);
        x = (int)IntMath.Divide(x * 128000L, len);
        y = (int)IntMath.Divide(y * 128000L, len);
        z = (int)IntMath.Divide(z * 128000L, len);
        return len >> 7;
    }

    /// <summary>Scales the vector in place to length n and returns it.</summary>
    public VInt3 NormalizeTo(int n)
    {
        // The scale is 100, not 128, so results can differ from Normalize: (1, 1, 0) taken to 1000
        // gives 709 here and 707 there, and the two cannot be swapped freely. Components beyond
        // 21474836 no longer fit once scaled.
        int cx = x * 100, cy = y * 100, cz = z * 100;
        long sum = (long)cx * cx + (long)cy * cy + (long)cz * cz;
        if (sum == 0)
            return this;
        int len = IntMath.Sqrt(sum);
        x = (int)IntMath.Divide((long)cx * n, len);
        y = (int)IntMath.Divide((long)cy * n, len);
        z = (int)IntMath.Divide((long)cz * n, len);
        return this;
    }

    /// <summary>The ground-plane direction turned about y (clockwise seen from above), length 1000, y 0.</summary>
    public readonly VInt3 RotateY(ref VFactor angle)
    {
        IntMath.sincos(out VFactor s, out VFactor c, angle.nom, angle.den);
        // Forward turned by 90 degrees meets sine 10000 and cosine 0, so nx is 1000 and nz 0,
        // which is right.
        long nx = IntMath.Divide(c.nom * x + s.nom * z, SinCosLookupTable.FACTOR);
        long nz = IntMath.Divide(c.nom * z - s.nom * x, SinCosLookupTable.FACTOR);
        return new VInt3((int)nx, 0, (int)nz).NormalizeTo(1000);
    }

    public readonly VInt3 RotateY(VFactor angle) => RotateY(ref angle);

    public readonly VInt3 RotateY(int degrees)
    {
        // degrees * pi / 180 with pi as 31416 / 10000; the numerator is a 32-bit product, exact up
        // to 68356 degrees either way.
        var angle = new VFactor(degrees * 31416, 1800000);
        return RotateY(ref angle);
    }

    /// <summary>The angle between two vectors as a fraction over 10000.</summary>
    public static VFactor AngleInt(VInt3 a, VInt3 b)
    {
        // The dot product wraps in 32 bits before widening: peers agree on that, not on the exact value.
        int dot = a.x * b.x + a.y * b.y + a.z * b.z;
        // A zero vector makes the divisor 0, which acos treats as a cosine of 0, giving 15708, a
        // quarter turn. The result carries no sign.
        return IntMath.acos(dot, (long)a.magnitude * b.magnitude);
    }

    public readonly Vector3 vec3 => new(x * 0.001f, y * 0.001f, z * 0.001f);

    public static implicit operator string(VInt3 v) => v.ToString();

    public override readonly string ToString() => "( " + x + ", " + y + ", " + z + ")";

    public readonly bool Equals(VInt3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is VInt3 v && this == v;
    /// <summary>
    /// HashCode.Combine is seeded per process, so this value must not be stored or compared between
    /// peers.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
}
