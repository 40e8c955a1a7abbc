namespace MyGameData;

/// <summary>A ground triangle at run time, with what the path finder keeps of it between searches.</summary>
public sealed class Triangle
{
    public VInt3 A;
    public VInt3 B;
    public VInt3 C;
    public int index;
    public VInt3 Center;
    public bool centerCaculated;
    public Triangle? neighborA;
    public Triangle? neighborB;
    public Triangle? neighborC;
    public int neighbourI_A = -1;
    public int neighbourI_B = -1;
    public int neighbourI_C = -1;
    public int id = -1;

    // Fixed by the corners alone, so worked out once per load instead of in every search:
    // the unit ground directions of the edges A-B, C-B and C-A, and per neighbour slot the
    // shared edge's corners ordered left then right as seen from the incentre.
    // Held inline, not in arrays of their own, so a search reads them from the triangle itself.
    internal VInt3 unitAB, unitCB, unitCA;
    internal BySlot<VInt3> portalLeft;
    internal BySlot<VInt3> portalRight;
    // Midpoints of the edges by slot, and the lengths between them (slot x 3 + slot).
    internal BySlot<VInt3> edgeMid;
    internal SlotPairs edgeMidDistance;
    // Fixed by the links, once they are all made: per slot, the slot the neighbour there has in
    // this triangle's list (the first that names it) and the slot this triangle has in the
    // neighbour's (-1 when the neighbour does not name it back).
    internal BySlot<int> exitSlot;
    internal BySlot<int> backSlot;

    [System.Runtime.CompilerServices.InlineArray(3)]
    internal struct BySlot<T>
    {
        private T first;
    }

    [System.Runtime.CompilerServices.InlineArray(9)]
    internal struct SlotPairs
    {
        private int first;
    }

    /// <summary>The incentre, computed once: corners weighted by the opposite side, truncated.</summary>
    public VInt3 getCenterPosition()
    {
        if (centerCaculated) return Center;
        long a = (B - C).magnitude, b = (A - C).magnitude, c = (A - B).magnitude;
        long p = a + b + c;
        Center = p == 0
            ? VInt3.zero
            : new VInt3((int)((a * A.x + b * B.x + c * C.x) / p), (int)((a * A.y + b * B.y + c * C.y) / p),
                (int)((a * A.z + b * B.z + c * C.z) / p));
        centerCaculated = true;
        return Center;
    }

    internal static VInt3 FlatUnit(VInt3 v)
    {
        v.y = 0;
        v.Normalize();
        return v;
    }

    internal static long Turn(VInt3 u, VInt3 w)
    {
        long v = (long)u.z * w.x - (long)u.x * w.z;
        return v >= 0 ? (v + 500) / 1000 : (v - 500) / 1000;
    }

    private void CacheGeometry()
    {
        unitAB = FlatUnit(A - B);
        unitCB = FlatUnit(C - B);
        unitCA = FlatUnit(C - A);
        edgeMid[0] = PathFinder.Mid(B, C);
        edgeMid[1] = PathFinder.Mid(C, A);
        edgeMid[2] = PathFinder.Mid(A, B);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                edgeMidDistance[i * 3 + j] = (edgeMid[j] - edgeMid[i]).magnitude;
        var c = getCenterPosition();
        // Shared corners toward each neighbour: across B-C (B, C), across C-A (A, C), across A-B (B, A).
        ReadOnlySpan<(VInt3, VInt3)> edges = [(B, C), (A, C), (B, A)];
        for (int slot = 0; slot < 3; slot++)
        {
            var (first, second) = edges[slot];
            if (Turn(FlatUnit(first - c), FlatUnit(second - c)) < 0) (first, second) = (second, first);
            portalLeft[slot] = first;
            portalRight[slot] = second;
        }
    }

    /// <summary>Caches the slots of the links; run once every triangle of the mesh is linked.</summary>
    internal void CacheLinks()
    {
        for (int k = 0; k < 3; k++)
        {
            var n = k == 0 ? neighborA : k == 1 ? neighborB : neighborC;
            exitSlot[k] = SlotOf(this, n);
            backSlot[k] = n is null ? -1 : SlotOf(n, this);
        }
    }

    /// <summary>The slot (0 across B-C, 1 across C-A, 2 across A-B) of neighbour n of t, or -1.</summary>
    internal static int SlotOf(Triangle t, Triangle? n) =>
        n is null ? -1 : n == t.neighborA ? 0 : n == t.neighborB ? 1 : n == t.neighborC ? 2 : -1;

    public void Reset()
    {
        centerCaculated = false;
        getCenterPosition();
        CacheGeometry();
        neighborA = null;
        neighborB = null;
        neighborC = null;
    }
}
