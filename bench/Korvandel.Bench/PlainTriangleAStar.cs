using MyGameData;

namespace Korvandel.Bench;

/// <summary>
/// The anchor the path finder is measured against: a textbook A* over the same ground triangles
/// (a binary-heap priority queue, arrays by triangle index for costs, parents and the closed set,
/// refilled for each search; costs and the
/// estimate are fixed-point distances between incentres and to the target) and the plain funnel over
/// the chain's portals. It finds its own triangles the same way the game does, through the map's
/// block lists, and answers a new list per search. Routes are not the game's (no straight-line
/// preference), only of the same size of work.
/// </summary>
public sealed class PlainTriangleAStar
{
    private readonly PriorityQueue<Triangle, (int F, int Order)> open = new();
    private int[] g = [];
    private Triangle?[] parent = [];
    private bool[] closed = [];
    private readonly List<Triangle> chain = new();
    private readonly List<(VInt3 Left, VInt3 Right)> portals = new();

    public List<VInt3>? FindPath(VInt3 from, VInt3 to)
    {
        from = Clamp(from);
        to = Clamp(to);
        var start = PathFinder.GetTrangleContainingPoint(from) ?? PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(from);
        var end = PathFinder.GetTrangleContainingPoint(to) ?? PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(to);
        if (start is null || end is null) return null;
        int count = MapDataHelper.GetInstance().listTriangle.Count;
        if (g.Length != count)
        {
            g = new int[count];
            parent = new Triangle?[count];
            closed = new bool[count];
        }
        open.Clear();
        Array.Fill(g, int.MaxValue);
        Array.Clear(parent);
        Array.Clear(closed);
        int order = 0;
        g[start.index] = 0;
        open.Enqueue(start, ((start.getCenterPosition() - to).magnitude, order++));
        bool found = false;
        while (open.TryDequeue(out var cur, out _))
        {
            if (cur == end)
            {
                found = true;
                break;
            }
            if (closed[cur.index]) continue;
            closed[cur.index] = true;
            int gc = g[cur.index];
            Relax(cur, cur.neighborA, gc, to, ref order);
            Relax(cur, cur.neighborB, gc, to, ref order);
            Relax(cur, cur.neighborC, gc, to, ref order);
        }
        if (!found) return null;
        chain.Clear();
        for (var t = end; ; t = parent[t.index]!)
        {
            chain.Add(t);
            if (t == start) break;
        }
        chain.Reverse();
        return Funnel(from, to);
    }

    private void Relax(Triangle cur, Triangle? n, int gc, VInt3 to, ref int order)
    {
        if (n is null || closed[n.index]) return;
        int gn = gc + (n.getCenterPosition() - cur.getCenterPosition()).magnitude;
        if (g[n.index] <= gn) return;
        g[n.index] = gn;
        parent[n.index] = cur;
        open.Enqueue(n, (gn + (n.getCenterPosition() - to).magnitude, order++));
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
