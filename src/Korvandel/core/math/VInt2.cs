/// <summary>A 2D vector in thousandths; move directions have length 1000.</summary>
public struct VInt2 : IEquatable<VInt2>
{
    public static readonly VInt2 zero = new(0, 0);

    public int x;
    public int y;

    public VInt2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Scales the vector in place to length 1000 (a zero vector stays).</summary>
    public void Normalize()
    {
        int cx = x * 100, cy = y * 100;
        long sum = (long)cx * cx + (long)cy * cy;
        if (sum == 0)
            return;
        int len = IntMath.Sqrt(sum);
        x = (int)IntMath.Divide(cx * 1000L, len);
        y = (int)IntMath.Divide(cy * 1000L, len);
    }

    public static bool operator ==(VInt2 a, VInt2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(VInt2 a, VInt2 b) => !(a == b);
    public readonly bool Equals(VInt2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is VInt2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => "( " + x + ", " + y + ")";
}
