using MyGameData;

/// <summary>
/// Waypoint routes over the ground triangles: A* whose costs favour triangles on the straight line
/// to the target, then a funnel pass. At most six new searches per logic frame; repeats within a
/// frame come from the frame's route log. Integer arithmetic only, so every peer walks alike.
/// </summary>
public static class PathFinder
{
    public sealed class PathLog
    {
        public readonly List<int> listTriangleIndex = new(128);
        public readonly List<List<VInt3>> paths = new(8);
    }

    public static readonly List<PathLog> listPathLog = new(64);
    public static int nowPathLogIndex = -1;
    public static readonly MapDataHelper mapDataHelper = MapDataHelper.GetInstance();
    public static int caculatedCount;
    public static readonly int caculatedCountMax = 6;

    // Waypoint lists kept in the route log go back here when the frame ends. A crowded night logs
    // dozens in a frame; they are made up front, so a new record crowd allocates nothing mid-battle.
    private static readonly Stack<List<VInt3>> s_spareLists = SpareLists(64);

    private static Stack<List<VInt3>> SpareLists(int count)
    {
        var spare = new Stack<List<VInt3>>(count);
        for (int i = 0; i < count; i++) spare.Push(new List<VInt3>(32));
        return spare;
    }

    private const int MaxPortalSteps = 999;

    /// <summary>End of a logic frame: forget the frame's routes and restore the search budget.</summary>
    public static void Clear()
    {
        for (int i = 0; i <= nowPathLogIndex && i < listPathLog.Count; i++)
        {
            var paths = listPathLog[i].paths;
            foreach (var list in paths)
            {
                list.Clear();
                s_spareLists.Push(list);
            }
            paths.Clear();
        }
        nowPathLogIndex = -1;
        caculatedCount = 0;
    }

    public static Triangle? GetTrangleContainingPoint(VInt3 p)
    {
        var block = BlockOf(p);
        if (block is null) return null;
        foreach (var t in block)
            if (ShapeCaculater.PointinTriangle(t.A, t.B, t.C, p)) return t;
        return null;
    }

    public static Triangle? GetTrangle_OutAllTriangleAndClosestToPoint(VInt3 p)
    {
        var block = BlockOf(p);
        if (block is null) return null;
        Triangle? best = null;
        long bestD = 0;
        foreach (var t in block)
        {
            var q = ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(t.A, t.B, t.C, p);
            long d = (p - q).sqrMagnitudeLong;
            if (best is null || d < bestD)
            {
                best = t;
                bestD = d;
            }
        }
        return best;
    }

    private static List<Triangle>? BlockOf(VInt3 p)
    {
        int i = MapDataHelper.BlockIndexOf(p);
        // Negative positions have no block either; the grid starts at the origin.
        if (i < 0 || i >= MapDataHelper.BlockCount) return null;
        var list = mapDataHelper.blocks_triangle[i];
        return list.Count == 0 ? null : list;
    }

    /// <summary>The route from one point to another as a list of its own, or none when there is no route (or no search left this frame).</summary>
    public static List<VInt3>? CaculatePath(VInt3 fromPosition, VInt3 toPosition)
    {
        var found = Search(fromPosition, toPosition);
        return found == null ? null : new List<VInt3>(found);
    }

    /// <summary>
    /// The same route written into the caller's list (emptied first), so a caller that keeps its
    /// own list searches without allocating; false, and the list empty, when there is none.
    /// </summary>
    public static bool CaculatePath(VInt3 fromPosition, VInt3 toPosition, List<VInt3> into)
    {
        into.Clear();
        var found = Search(fromPosition, toPosition);
        if (found == null)
            return false;
        into.AddRange(found);
        return true;
    }

    // The search; the answer is the reused waypoint list, good until the next search.
    private static List<VInt3>? Search(VInt3 fromPosition, VInt3 toPosition)
    {
        // A new search: every node of the last one reads as untouched from here on.
        NewSearch();

        var from = Clamp(fromPosition);
        var to = Clamp(toPosition);
        var start = GetTrangleContainingPoint(from) ?? GetTrangle_OutAllTriangleAndClosestToPoint(from);
        if (start is null) return null;
        var end = GetTrangleContainingPoint(to) ?? GetTrangle_OutAllTriangleAndClosestToPoint(to);
        if (end is null) return null;

        for (int i = 0; i <= nowPathLogIndex; i++)
        {
            var logged = listPathLog[i].listTriangleIndex;
            if (logged.Count == 0 || logged[0] != start.index || logged[^1] != end.index) continue;
            for (int k = 0; k < logged.Count; k++)
                Node(logged[k]).next = k + 1 < logged.Count ? logged[k + 1] : -1;
            return optimizationPath(start, from, to, i);
        }

        caculatedCount += 1;
        if (caculatedCount > caculatedCountMax) return null;

        var tris = s_triangles;
        AddToOpen(start, ref Node(start.index));
        Place(start.index);
        Triangle cur;
        while (true)
        {
            if (s_openCount == 0) return null;
            int ci = OpenFirst();
            cur = tris[ci];
            Triangle? na = cur.neighborA, nb = cur.neighborB, nc = cur.neighborC;
            if (cur == end || na == end || nb == end || nc == end) break;
            ref var node = ref s_nodes[ci];
            // The entry point into cur is the same for all three neighbours.
            int entry = node.entrySlot;
            var e = node.father < 0 ? from : entry >= 0 ? cur.edgeMid[entry] : cur.Center;
            int g = node.g;
            Relax(cur, ci, g, na, 0, entry, e, to, end);
            Relax(cur, ci, g, nb, 1, entry, e, to, end);
            Relax(cur, ci, g, nc, 2, entry, e, to, end);
            s_nodes[ci].finished = true;
            // A neighbour may have risen above it meanwhile: take it out where it stands now.
            RemoveFromOpen(ci);
        }

        ref var last = ref Node(end.index);
        last.next = -1;
        last.father = cur.index;
        int walk = end.index;
        while (true)
        {
            int f = Node(walk).father;
            if (f < 0 || f == walk) break;
            Node(f).next = walk;
            if (f == start.index) break;
            walk = f;
        }
        int logIndex = LogPath_Triangle(start);
        return optimizationPath(start, from, to, logIndex);
    }

    private static VInt3 Clamp(VInt3 p)
    {
        if (p.x > MapDataHelper.maxX) p.x = MapDataHelper.maxX;
        else if (p.x < MapDataHelper.minX) p.x = MapDataHelper.minX;
        if (p.z > MapDataHelper.maxZ) p.z = MapDataHelper.maxZ;
        else if (p.z < MapDataHelper.minZ) p.z = MapDataHelper.minZ;
        return p;
    }

    // A search's own fields of one triangle, by its index. A node whose stamp is not the current
    // search's reads as untouched, so a search starts without clearing what the last one wrote.
    private struct SearchNode
    {
        public int stamp;
        public int g, f;
        public int father, next; // triangle indices, -1 for none
        public int openOrder; // order of entry into the open list, -1 before it enters
        public int entrySlot; // slot of the father among the triangle's neighbours, -1 when none names it
        public bool finished;
    }

    private static SearchNode[] s_nodes = [];
    private static Triangle[] s_triangles = [];
    private static int s_search;

    private static void NewSearch()
    {
        s_enteredCount = 0;
        s_openCount = 0;
        var list = mapDataHelper.listTriangle;
        if (s_triangles.Length != list.Count || (list.Count > 0 && s_triangles[0] != list[0]))
        {
            // A new mesh (loaded once per stage).
            s_triangles = list.ToArray();
            if (s_nodes.Length < list.Count) s_nodes = new SearchNode[list.Count];
        }
        if (++s_search == int.MaxValue)
        {
            Array.Clear(s_nodes);
            s_search = 1;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ref SearchNode Node(int index)
    {
        ref var n = ref s_nodes[index];
        if (n.stamp != s_search)
        {
            n.stamp = s_search;
            n.g = 0;
            n.f = 0;
            n.father = -1;
            n.next = -1;
            n.openOrder = -1;
            n.entrySlot = -1;
            n.finished = false;
        }
        return ref n;
    }

    // The next link of a triangle in this search's chain, none when it has none.
    private static Triangle? NextOf(Triangle t)
    {
        ref var n = ref s_nodes[t.index];
        return n.stamp == s_search && n.next >= 0 ? s_triangles[n.next] : null;
    }

    // The open list: keys F << 32 | order of entry, kept sorted from the largest down, so the next
    // to take is the last. Entry order is what breaks ties, as a scan of the list in insertion order
    // for the first smallest F would; the low half of a key also names the triangle (s_entered).
    // A search's open list is short and new keys land near its cheap end, so a sorted array moves
    // less than a heap would sift.
    private static int[] s_entered = new int[256];
    private static int s_enteredCount;
    // Each entered triangle's key while it is open, NotOpen before and after.
    private static long[] s_openKey = new long[256];
    private const long NotOpen = long.MinValue;
    private static long[] s_open = new long[256];
    private static int s_openCount;

    // The add rule: a triangle enters the open list once per search and leaves it only when closed.
    private static void AddToOpen(Triangle t, ref SearchNode node)
    {
        if (node.finished || node.openOrder >= 0) return;
        int order = s_enteredCount++;
        if (order == s_entered.Length)
        {
            Array.Resize(ref s_entered, order * 2);
            Array.Resize(ref s_openKey, order * 2);
            Array.Resize(ref s_open, order * 2);
        }
        s_entered[order] = t.index;
        s_openKey[order] = NotOpen;
        node.openOrder = order;
    }

    // Relaxes neighbour n, in slot k of t (index ti, cost gt), of t entered at e (through the edge
    // of slot entry, or -1), and places it in the open list with its new cost.
    private static void Relax(Triangle t, int ti, int gt, Triangle? n, int k, int entry, VInt3 e, VInt3 to, Triangle end)
    {
        if (n is null) return;
        ref var node = ref Node(n.index);
        if (node.finished) return;
        int exit = n == end ? -1 : t.exitSlot[k];
        // Between two edge midpoints of t the length is fixed by t alone.
        int plain;
        if (entry >= 0 && exit >= 0)
            plain = t.edgeMidDistance[entry * 3 + exit];
        else
            plain = ((n == end ? to : exit >= 0 ? t.edgeMid[exit] : n.Center) - e).magnitude;
        int gn = node.g;
        // A neighbour already reached no dearer than the cheaper of the two steps cannot improve: the
        // straight-line test would change nothing.
        if (gn != 0 && gn <= gt + Math.Min(1, plain)) return;
        bool straight = StraightLineCrosses(n, e, to);
        int a = straight ? 1 : plain;
        if (gn != 0 && gn <= gt + a) return;
        node.father = ti;
        node.entrySlot = t.backSlot[k];
        node.g = gt + a;
        AddToOpen(n, ref node);
        node.f = node.g + (straight ? 1 : Estimate(n, end));
        Place(n.index);
    }

    private static int Estimate(Triangle n, Triangle end)
    {
        if (n.estimateEnd != end.index)
        {
            n.estimate = (n.Center - end.Center).magnitude;
            n.estimateEnd = end.index;
        }
        return n.estimate;
    }

    private static int OpenFirst() => s_entered[(int)s_open[s_openCount - 1]];

    // Puts an open triangle at its place after its F changed (either way) or it entered.
    private static void Place(int index)
    {
        ref var node = ref s_nodes[index];
        int order = node.openOrder;
        long key = (long)node.f << 32 | (uint)order;
        long old = s_openKey[order];
        if (old != NotOpen) Take(old);
        s_openKey[order] = key;
        var open = s_open;
        int i = s_openCount++;
        while (i > 0 && open[i - 1] < key)
        {
            open[i] = open[i - 1];
            i--;
        }
        open[i] = key;
    }

    private static void RemoveFromOpen(int index)
    {
        int order = s_nodes[index].openOrder;
        long key = s_openKey[order];
        s_openKey[order] = NotOpen;
        Take(key);
    }

    // Takes a key out, moving the cheaper ones after it up by one; it is mostly at or near the end.
    private static void Take(long key)
    {
        var open = s_open;
        int j = --s_openCount;
        long carry = open[j];
        while (carry != key)
        {
            j--;
            long here = open[j];
            open[j] = carry;
            carry = here;
        }
    }

    /// <summary>Midpoint of two corners: the sum halved in single precision, ties to even.</summary>
    internal static VInt3 Mid(VInt3 p, VInt3 q) => new(Half(p.x + q.x), Half(p.y + q.y), Half(p.z + q.z));

    private static int Half(int sum) => (int)Math.Round((double)((float)sum * 0.5f), MidpointRounding.ToEven);

    // Ground-plane turn of two vectors; 64-bit, since the unnormalised products pass 2^31.
    internal static long Turn(VInt3 u, VInt3 w) => Triangle.Turn(u, w);

    /// <summary>Whether the straight line from e to the target passes through triangle n.</summary>
    private static bool StraightLineCrosses(Triangle n, VInt3 e, VInt3 to)
    {
        // The turns from the line to the corners, unrounded: a turn rounds below 0 from -500 down
        // and above 0 from 500 up.
        int dx = to.x - e.x, dz = to.z - e.z;
        long c1 = (long)dz * (n.A.x - e.x) - (long)dx * (n.A.z - e.z);
        long c2 = (long)dz * (n.B.x - e.x) - (long)dx * (n.B.z - e.z);
        long c3 = (long)dz * (n.C.x - e.x) - (long)dx * (n.C.z - e.z);
        if ((c1 <= -500 && c2 <= -500 && c3 <= -500) || (c1 >= 500 && c2 >= 500 && c3 >= 500)) return false;
        var eA = new VInt3(e.x - n.A.x, 0, e.z - n.A.z);
        var toA = new VInt3(to.x - n.A.x, 0, to.z - n.A.z);
        return Crossed(n.unitAB, eA, toA)
            || Crossed(n.unitCB, new VInt3(e.x - n.B.x, 0, e.z - n.B.z), new VInt3(to.x - n.B.x, 0, to.z - n.B.z))
            || Crossed(n.unitCA, eA, toA);
    }

    // The edge is crossed when the two turns from it have opposite signs or either is 0.
    private static bool Crossed(VInt3 unitEdge, VInt3 fromEntry, VInt3 toTarget)
    {
        long k1 = SignOfUnitTurn(unitEdge, fromEntry);
        long k2 = SignOfUnitTurn(unitEdge, toTarget);
        return k1 == 0 || k2 == 0 || (k1 < 0) != (k2 < 0);
    }

    /// <summary>
    /// The sign of Turn(unitEdge, v normalised), without normalising when the answer is certain:
    /// for |v| of at least 16 thousandths a normalised component is off by at most 1, which moves
    /// the turn's sum by at most ~1414; when the exact turn 1000 c / |v| exceeds 4000 (|c| > 4 |v|)
    /// the rounded turn has the same sign and is not 0. Otherwise it is computed as written.
    /// </summary>
    private static long SignOfUnitTurn(VInt3 unitEdge, VInt3 v)
    {
        long c = (long)unitEdge.z * v.x - (long)unitEdge.x * v.z;
        long len2 = (long)v.x * v.x + (long)v.z * v.z;
        if (len2 >= 256 && c * c > 16 * len2) return c;
        Normalize(ref v);
        return Turn(unitEdge, v);
    }

    private struct Portal
    {
        public VInt3 leftV, rightV, leftP, rightP;
    }

    // The edge of t toward the next triangle of the chain, ordered left and right as seen from t's incentre, measured from s.
    private static void caculateV(Triangle t, VInt3 s, VInt3 endP, ref Portal portal)
    {
        var nx = NextOf(t);
        if (nx is null)
        {
            portal.leftP = portal.rightP = endP;
            portal.leftV = portal.rightV = endP - s;
            return;
        }
        int slot = nx == t.neighborA ? 0 : nx == t.neighborB ? 1 : nx == t.neighborC ? 2 : -1;
        VInt3 first, second;
        if (slot >= 0)
        {
            first = t.portalLeft[slot];
            second = t.portalRight[slot];
        }
        else
        {
            first = portal.leftP;
            second = portal.rightP;
            var c = t.Center;
            if (Turn(Triangle.FlatUnit(first - c), Triangle.FlatUnit(second - c)) < 0) (first, second) = (second, first);
        }
        portal.leftP = first;
        portal.rightP = second;
        portal.leftV = first - s;
        portal.rightV = second - s;
    }

    /// <summary>
    /// A funnel test: the sign of the exact ground-plane turn from u to w. Legs run for hundreds of
    /// units, where directions rounded to a thousandth cannot tell a corner from the one behind it.
    /// </summary>
    private static int FunnelTurn(VInt3 u, VInt3 w) => Math.Sign((long)u.z * w.x - (long)u.x * w.z);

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

    private static readonly List<VInt3> s_waypoints = new(64);

    /// <summary>
    /// The funnel pass along the next links. When a side crosses the other, its corner becomes a
    /// waypoint and the funnel starts again from the portal after that corner, both sides together,
    /// also when the crossing side is the target itself: every leg then lies inside the chain.
    /// </summary>
    internal static List<VInt3> optimizationPath(Triangle start, VInt3 startP, VInt3 endP, int logIndex)
    {
        // Built in one reused list; CaculatePath copies it out.
        var waypoints = s_waypoints;
        waypoints.Clear();
        var s = startP;
        var funnel = new Portal();
        caculateV(start, s, endP, ref funnel);
        var startNext = NextOf(start);
        if (startNext is null) waypoints.Add(endP);
        Triangle? lt = start, rt = start;
        var cur = startNext;
        int count = 0;
        bool cacheTried = false;
        var fresh = new Portal();
        while (cur is not null)
        {
            count += 1;
            fresh.leftP = funnel.leftP;
            fresh.rightP = funnel.rightP;
            caculateV(cur, s, endP, ref fresh);
            if (count >= MaxPortalSteps) return waypoints;

            if (FunnelTurn(fresh.leftV, funnel.rightV) < 0)
            {
                s = funnel.rightP;
                caculateV(rt!, s, endP, ref funnel);
                waypoints.Add(s);
                lt = rt = cur = NextOf(rt!);
                continue;
            }
            if (FunnelTurn(fresh.rightV, funnel.leftV) > 0)
            {
                s = funnel.leftP;
                caculateV(lt!, s, endP, ref funnel);
                waypoints.Add(s);
                lt = rt = cur = NextOf(lt!);
                continue;
            }
            if (FunnelTurn(fresh.leftV, funnel.leftV) <= 0)
            {
                funnel.leftV = fresh.leftV;
                funnel.leftP = fresh.leftP;
                lt = NextOf(cur);
            }
            if (FunnelTurn(fresh.rightV, funnel.rightV) >= 0)
            {
                funnel.rightV = fresh.rightV;
                funnel.rightP = fresh.rightP;
                rt = NextOf(cur);
            }
            cur = NextOf(cur);
            if (cur is null) break;
            if (!cacheTried && waypoints.Count > 0)
            {
                cacheTried = true;
                if (TryGetLogPath_Optimizationed(logIndex, waypoints, endP)) return waypoints;
            }
        }

        if (startNext is not null)
        {
            var d = endP - s;
            if (FunnelTurn(d, funnel.rightV) < 0) waypoints.Add(funnel.rightP);
            else if (FunnelTurn(d, funnel.leftV) > 0) waypoints.Add(funnel.leftP);
            waypoints.Add(endP);
        }
        if (waypoints.Count >= 2) LogPath_Optimizationed(logIndex, waypoints);
        return waypoints;
    }

    private static int LogPath_Triangle(Triangle start)
    {
        nowPathLogIndex += 1;
        if (nowPathLogIndex >= listPathLog.Count) listPathLog.Add(new PathLog());
        var log = listPathLog[nowPathLogIndex].listTriangleIndex;
        log.Clear();
        for (var t = start; t is not null; t = NextOf(t)) log.Add(t.index);
        return nowPathLogIndex;
    }

    private static bool TryGetLogPath_Optimizationed(int logIndex, List<VInt3> waypoints, VInt3 endP)
    {
        foreach (var path in listPathLog[logIndex].paths)
        {
            if (path[0] != waypoints[0] || path[^1] != endP) continue;
            waypoints.Clear();
            waypoints.AddRange(path);
            return true;
        }
        return false;
    }

    private static void LogPath_Optimizationed(int logIndex, List<VInt3> waypoints)
    {
        var copy = s_spareLists.Count > 0 ? s_spareLists.Pop() : new List<VInt3>(Math.Max(waypoints.Count, 32));
        copy.AddRange(waypoints);
        listPathLog[logIndex].paths.Add(copy);
    }
}
