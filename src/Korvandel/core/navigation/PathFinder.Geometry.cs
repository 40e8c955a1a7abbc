using MyGameData;

public static partial class PathFinder
{
    /// <summary>Midpoint of two corners: the sum halved in single precision, ties to even.</summary>
    internal static VInt3 Mid(VInt3 p, VInt3 q) => new(Half(p.x + q.x), Half(p.y + q.y), Half(p.z + q.z));

    private static int Half(int sum) => (int)Math.Round((double)((float)sum * 0.5f), MidpointRounding.ToEven);

    // Ground-plane turn of two vectors; 64-bit, since the unnormalised products pass 2^31.
    internal static long Turn(VInt3 u, VInt3 w) => Triangle.Turn(u, w);

    /// <summary>Whether the straight line from e to the target passes through triangle n.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool StraightLineCrosses(ref NavShape n, int ex, int ez, int toX, int toZ)
    {
        // The turns from the line to the corners, unrounded: a turn rounds below 0 from -500 down
        // and above 0 from 500 up.
        int dx = toX - ex, dz = toZ - ez;
        long c1 = (long)dz * (n.ax - ex) - (long)dx * (n.az - ez);
        long c2 = (long)dz * (n.bx - ex) - (long)dx * (n.bz - ez);
        long c3 = (long)dz * (n.cx - ex) - (long)dx * (n.cz - ez);
        if ((c1 <= -500 && c2 <= -500 && c3 <= -500) || (c1 >= 500 && c2 >= 500 && c3 >= 500)) return false;
        int eAx = ex - n.ax, eAz = ez - n.az, toAx = toX - n.ax, toAz = toZ - n.az;
        return Crossed(n.abx, n.abz, eAx, eAz, toAx, toAz)
            || Crossed(n.cbx, n.cbz, ex - n.bx, ez - n.bz, toX - n.bx, toZ - n.bz)
            || Crossed(n.cax, n.caz, eAx, eAz, toAx, toAz);
    }

    // The edge is crossed when the two turns from it have opposite signs or either is 0.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Crossed(int ux, int uz, int fx, int fz, int tx, int tz)
    {
        long k1 = SignOfUnitTurn(ux, uz, fx, fz);
        long k2 = SignOfUnitTurn(ux, uz, tx, tz);
        return k1 == 0 || k2 == 0 || (k1 < 0) != (k2 < 0);
    }

    /// <summary>
    /// The sign of Turn(unitEdge, v normalised), without normalising when the answer is certain:
    /// for |v| of at least 16 thousandths a normalised component is off by at most 1, which moves
    /// the turn's sum by at most ~1414; when the exact turn 1000 c / |v| exceeds 4000 (|c| > 4 |v|)
    /// the rounded turn has the same sign and is not 0. Otherwise it is computed as written.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static long SignOfUnitTurn(int ux, int uz, int vx, int vz)
    {
        long c = (long)uz * vx - (long)ux * vz;
        // The same test without products first: |x| + |z| of at least 23 gives |v| of at least 16,
        // and |c| past 4 (|x| + |z|) is past 4 |v|.
        long m = Abs(vx) + Abs(vz);
        if (m >= 23 && Abs(c) > 4 * m) return c;
        long len2 = (long)vx * vx + (long)vz * vz;
        if (len2 >= 256 && c * c > 16 * len2) return c;
        return UnitTurn(ux, uz, vx, vz);
    }

    // |v| without a branch: half the values here are negative.
    private static long Abs(long v) => (v ^ (v >> 63)) - (v >> 63);

    // The rare case, out of line: its vectors would otherwise cost every straight-line test a
    // zeroed stack frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long UnitTurn(int ux, int uz, int vx, int vz)
    {
        var v = new VInt3(vx, 0, vz);
        Normalize(ref v);
        return Turn(new VInt3(ux, 0, uz), v);
    }

    // Normalising is a pure function of the vector, and the straight-line test normalises the same
    // vectors again and again: a small direct-mapped table of recent answers saves the square roots.
    private const int UnitCacheSize = 1024;

    private struct UnitEntry
    {
        public VInt3 input, unit;
        public bool set;
    }

    private static readonly UnitEntry[] s_units = new UnitEntry[UnitCacheSize];

    private static void Normalize(ref VInt3 v)
    {
        int slot = (int)((uint)(v.x * 73856093 ^ v.y * 19349663 ^ v.z * 83492791) % UnitCacheSize);
        ref var e = ref s_units[slot];
        if (e.set && e.input == v)
        {
            v = e.unit;
            return;
        }
        e.input = v;
        v.Normalize();
        e.unit = v;
        e.set = true;
    }
}
