using MyGameData;

namespace Korvandel.Bench;

/// <summary>
/// The anchor the path finder is measured against: a textbook A* over the same ground triangles
/// (a binary heap of entries with lazy deletion, arrays by triangle index for costs, parents and the
/// closed set, valid only where their generation stamp is the search's own, so nothing is cleared per
/// search; costs and the estimate are fixed-point distances between incentres and to the target) and
/// the plain funnel over the chain's portals. It finds its own triangles the same way the game does,
/// through the map's block lists, and answers a new list per search. Routes are not the game's (no
/// straight-line preference), only of the same size of work.
/// </summary>
public sealed class PlainTriangleAStar
{
    private struct Entry
    {
        public long Key; // F << 32 | order of entry: ties go to the earlier
        public int Triangle;
    }

    private Entry[] heap = new Entry[256];
    private int heapCount;
    private int[] g = [];
    private int[] parent = [];
    private int[] seen = []; // the search that last set g and parent
    private int[] done = []; // the search that closed the triangle
    private VInt3[] centre = [];
    private Triangle[] triangles = [];
    private int search;
    private readonly List<Triangle> chain = new();
    private readonly List<(VInt3 Left, VInt3 Right)> portals = new();

    public List<VInt3>? FindPath(VInt3 from, VInt3 to)
    {
        from = Clamp(from);
        to = Clamp(to);
        var start = PathFinder.GetTrangleContainingPoint(from) ?? PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(from);
        var end = PathFinder.GetTrangleContainingPoint(to) ?? PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(to);
        if (start is null || end is null) return null;
        var list = MapDataHelper.GetInstance().listTriangle;
        if (triangles.Length != list.Count || (list.Count > 0 && triangles[0] != list[0]))
        {
            int count = list.Count;
            triangles = list.ToArray();
            g = new int[count];
            parent = new int[count];
            seen = new int[count];
            done = new int[count];
            centre = new VInt3[count];
            for (int i = 0; i < count; i++) centre[i] = triangles[i].getCenterPosition();
            search = 0;
        }
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(done);
            search = 1;
        }
        heapCount = 0;
        int order = 0;
        int s = start.index, e = end.index;
        g[s] = 0;
        parent[s] = -1;
        seen[s] = search;
        Push(((long)(centre[s] - to).magnitude << 32) | (uint)order++, s);
        bool found = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == e)
            {
                found = true;
                break;
            }
            if (done[cur] == search) continue;
            done[cur] = search;
            var t = triangles[cur];
            int gc = g[cur];
            Relax(cur, t.neighborA, gc, to, ref order);
            Relax(cur, t.neighborB, gc, to, ref order);
            Relax(cur, t.neighborC, gc, to, ref order);
        }
        if (!found) return null;
        chain.Clear();
        for (int t = e; ; t = parent[t])
        {
            chain.Add(triangles[t]);
            if (t == s) break;
        }
        chain.Reverse();
        return Funnel(from, to);
    }

    private void Relax(int cur, Triangle? nt, int gc, VInt3 to, ref int order)
    {
        if (nt is null) return;
        int n = nt.index;
        if (done[n] == search) return;
        int gn = gc + (centre[n] - centre[cur]).magnitude;
        if (seen[n] == search && g[n] <= gn) return;
        seen[n] = search;
        g[n] = gn;
        parent[n] = cur;
        Push(((long)(gn + (centre[n] - to).magnitude) << 32) | (uint)order++, n);
    }

    private void Push(long key, int triangle)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].Key <= key) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new Entry { Key = key, Triangle = triangle };
    }

    private int Pop()
    {
        int top = heap[0].Triangle;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].Key < heap[c].Key) c++;
            if (last.Key <= heap[c].Key) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    // The plain funnel: portals from the start point over each shared edge to the target.
    private List<VInt3> Funnel(VInt3 from, VInt3 to)
    {
        portals.Clear();
        portals.Add((from, from));
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var (p, q) = SharedEdge(chain[i], chain[i + 1]);
            var d = chain[i + 1].getCenterPosition() - chain[i].getCenterPosition();
            portals.Add(Cross(d, p - chain[i].getCenterPosition()) > 0 ? (p, q) : (q, p));
        }
        portals.Add((to, to));
        var path = new List<VInt3>();
        VInt3 apex = from, left = from, right = from;
        int apexAt = 0, leftAt = 0, rightAt = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            if (Area(apex, right, r) <= 0)
            {
                if (apex == right || Area(apex, left, r) > 0)
                {
                    right = r;
                    rightAt = i;
                }
                else
                {
                    apex = right = left;
                    apexAt = rightAt = leftAt;
                    path.Add(apex);
                    i = apexAt;
                    continue;
                }
            }
            if (Area(apex, left, l) >= 0)
            {
                if (apex == left || Area(apex, right, l) < 0)
                {
                    left = l;
                    leftAt = i;
                }
                else
                {
                    apex = left = right;
                    apexAt = leftAt = rightAt;
                    path.Add(apex);
                    i = apexAt;
                }
            }
        }
        path.Add(to);
        return path;
    }

    private static (VInt3, VInt3) SharedEdge(Triangle t, Triangle n) =>
        n == t.neighborA ? (t.B, t.C) : n == t.neighborB ? (t.C, t.A) : (t.A, t.B);

    private static long Cross(VInt3 u, VInt3 w) => (long)u.x * w.z - (long)u.z * w.x;

    private static long Area(VInt3 a, VInt3 b, VInt3 c) => Cross(c - a, b - a);

    private static VInt3 Clamp(VInt3 p)
    {
        p.x = Math.Clamp(p.x, MapDataHelper.minX, MapDataHelper.maxX);
        p.z = Math.Clamp(p.z, MapDataHelper.minZ, MapDataHelper.maxZ);
        return p;
    }
}
