/// <summary>
/// Ground-plane geometry tests. Differences are normalised before the cross product, so a
/// turn whose sine is below 0.0005 rounds to 0 and counts as lying on the line.
/// </summary>
public static class ShapeCaculater
{
    // y of the cross product of two unit directions: 1000 x the sine of the turn from a to b.
    internal static int Turn(VInt3 a, VInt3 b)
    {
        a.Normalize();
        b.Normalize();
        return VInt3.Cross(ref a, ref b).y;
    }

    /// <summary>
    /// A number with the sign of Turn(a, b), 0 where it is 0, without normalising where the sign is
    /// certain. For lengths of at least 16 thousandths each normalised component is off by less
    /// than 1, so the unrounded turn is off by less than about 4002 from the exact
    /// 10^6 c / (|a| |b|); past 5000 (|a|^2 |b|^2 below 40000 c^2) the rounded turn keeps c's sign
    /// and is not 0. Point look-ups run on every search, and most points lie well off every edge.
    /// </summary>
    internal static long TurnSign(VInt3 a, VInt3 b)
    {
        long c = (long)a.z * b.x - (long)a.x * b.z;
        // The same test in 64 bits first, on |x| + |y| + |z|, which is at least the length: of at
        // least 28 the length is at least 16, and 200 |c| past the product of the two is past 200
        // |c| past |a| |b|, the test below.
        if (Sure(c, Abs(a.x) + Abs(a.y) + Abs(a.z), Abs(b.x) + Abs(b.y) + Abs(b.z))) return c;
        long la = a.sqrMagnitudeLong, lb = b.sqrMagnitudeLong;
        if (la >= 256 && lb >= 256)
        {
            ulong m = (ulong)Math.Abs(c);
            if ((UInt128)m * m * 40000 > (UInt128)(ulong)la * (ulong)lb) return c;
        }
        return Turn(a, b);
    }

    // |v| without a branch: the signs here are anyone's guess.
    private static long Abs(long v) => (v ^ (v >> 63)) - (v >> 63);

    // TurnSign's 64-bit test: sa and sb are |x| + |y| + |z| of the two vectors, c their product.
    // Past 2^24 (16 km) the products could wrap; such vectors take the long way.
    private static bool Sure(long c, long sa, long sb) =>
        (sa >= 28) & (sb >= 28) & (sa < 1 << 24) & (sb < 1 << 24) & (200 * Abs(c) > sa * sb);

    /// <summary>Whether P lies in the triangle ABC seen from above, either winding, edges included.</summary>
    public static bool PointinTriangle(VInt3 A, VInt3 B, VInt3 C, VInt3 P)
    {
        if ((P.x > A.x && P.x > B.x && P.x > C.x) || (P.x < A.x && P.x < B.x && P.x < C.x))
            return false;
        if ((P.z > A.z && P.z > B.z && P.z > C.z) || (P.z < A.z && P.z < B.z && P.z < C.z))
            return false;
        // Most points lie well inside or well outside: where TurnSign's 64-bit test settles all
        // three turns their signs are the products' own, worked out here on plain integers.
        int abx = B.x - A.x, aby = B.y - A.y, abz = B.z - A.z, apx = P.x - A.x, apy = P.y - A.y, apz = P.z - A.z;
        int bcx = C.x - B.x, bcy = C.y - B.y, bcz = C.z - B.z, bpx = P.x - B.x, bpy = P.y - B.y, bpz = P.z - B.z;
        int cax = A.x - C.x, cay = A.y - C.y, caz = A.z - C.z, cpx = P.x - C.x, cpy = P.y - C.y, cpz = P.z - C.z;
        long c1 = (long)abz * apx - (long)abx * apz;
        long c2 = (long)bcz * bpx - (long)bcx * bpz;
        long c3 = (long)caz * cpx - (long)cax * cpz;
        if (Sure(c1, Abs(abx) + Abs(aby) + Abs(abz), Abs(apx) + Abs(apy) + Abs(apz))
            & Sure(c2, Abs(bcx) + Abs(bcy) + Abs(bcz), Abs(bpx) + Abs(bpy) + Abs(bpz))
            & Sure(c3, Abs(cax) + Abs(cay) + Abs(caz), Abs(cpx) + Abs(cpy) + Abs(cpz)))
            return ((c1 > 0) & (c2 > 0) & (c3 > 0)) | ((c1 < 0) & (c2 < 0) & (c3 < 0));
        long t1 = TurnSign(B - A, P - A);
        long t2 = TurnSign(C - B, P - B);
        long t3 = TurnSign(A - C, P - C);
        return (t1 >= 0 && t2 >= 0 && t3 >= 0) || (t1 <= 0 && t2 <= 0 && t3 <= 0);
    }

    /// <summary>Whether segments AB and CD cross or touch on the ground plane.</summary>
    public static bool LineCross_XZ(VInt3 A, VInt3 B, VInt3 C, VInt3 D)
    {
        if ((A.x > C.x && A.x > D.x && B.x > C.x && B.x > D.x) || (A.x < C.x && A.x < D.x && B.x < C.x && B.x < D.x))
            return false;
        if ((A.z > C.z && A.z > D.z && B.z > C.z && B.z > D.z) || (A.z < C.z && A.z < D.z && B.z < C.z && B.z < D.z))
            return false;
        VInt3 ab = B - A;
        if (!Straddles(Turn(ab, C - A), Turn(ab, D - A)))
            return false;
        VInt3 cd = D - C;
        return Straddles(Turn(cd, A - C), Turn(cd, B - C));
    }

    private static bool Straddles(int t1, int t2) => (t1 >= 0 && t2 <= 0) || (t1 <= 0 && t2 >= 0);

    /// <summary>Distance from pt to the nearest point of segment p1p2 (in 3D), and that point.</summary>
    public static int FindDistance2Segment(VInt3 pt, VInt3 p1, VInt3 p2, out VInt3 closedP)
    {
        VInt3 d = p2 - p1;
        long dot = VInt3.DotLong(pt - p1, d);
        long len = IntMath.Sqrt(d.sqrMagnitudeLong);
        // The square of the integer length, in 64 bits: 32 bits wrap past 46 units.
        var t = new VFactor(dot, len * len);
        if (t <= 0)
            closedP = p1;
        else if (t >= 1)
            closedP = p2;
        else
            closedP = p1 + IntMath.Divide(d, dot, t.den);
        return IntMath.Sqrt((closedP - pt).sqrMagnitudeLong);
    }

    /// <summary>The nearest point to p on the edges of triangle pa pb pc (inside or not).</summary>
    public static VInt3 CaculateMinTriangleDis_OutTriangleOnly(VInt3 pa, VInt3 pb, VInt3 pc, VInt3 p)
    {
        int dab = FindDistance2Segment(p, pa, pb, out VInt3 cab);
        int dac = FindDistance2Segment(p, pa, pc, out VInt3 cac);
        int dbc = FindDistance2Segment(p, pb, pc, out VInt3 cbc);
        if (dab <= dac && dab <= dbc)
            return cab;
        return dac <= dbc ? cac : cbc;
    }
}
