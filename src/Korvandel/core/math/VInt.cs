/// <summary>A scalar in thousandths.</summary>
public struct VInt : IEquatable<VInt>
{
    public int i;

    public VInt(int i) => this.i = i;

    /// <summary>
    /// Takes whole units, while the int constructor takes thousandths as they are: new VInt(2f)
    /// holds 2000, new VInt(2) holds 2.
    /// </summary>
    public VInt(float f) => i = IntMath.FloatToThousandths(f);

    public static explicit operator VInt(float f) => new(f);
    /// <summary>
    /// An int is taken as thousandths unchanged, so a bare 5 means 0.005; the float cast scales by
    /// 1000 and rounds.
    /// </summary>
    public static implicit operator VInt(int i) => new(i);

    public static VInt operator +(VInt a, VInt b) => new(a.i + b.i);
    public static VInt operator -(VInt a, VInt b) => new(a.i - b.i);
    public static bool operator ==(VInt a, VInt b) => a.i == b.i;
    public static bool operator !=(VInt a, VInt b) => a.i != b.i;

    public readonly float scalar => i * 0.001f;

    public readonly bool Equals(VInt other) => i == other.i;
    public override readonly bool Equals(object? obj) => obj is VInt v && v.i == i;
    public override readonly int GetHashCode() => i;
    public override readonly string ToString() => i.ToString();
}
