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
    public static readonly List<Triangle> listfinish = new(256);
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
        // Every triangle the last search touched entered its open list, bar the end triangle, which
        // a search that reached it put last in the closed list.
        for (int i = 0; i < s_enteredCount; i++) s_entered[i].ResetPathInfo();
        if (listfinish.Count > 0) listfinish[^1].ResetPathInfo();
        s_enteredCount = 0;
        s_heapCount = 0;
        listfinish.Clear();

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
            var tris = mapDataHelper.listTriangle;
            for (int k = 0; k < logged.Count; k++)
                tris[logged[k]].next = k + 1 < logged.Count ? tris[logged[k + 1]] : null;
            return optimizationPath(start, from, to, i);
        }

        caculatedCount += 1;
        if (caculatedCount > caculatedCountMax) return null;

        AddToOpen(start);
        Place(start);
        Triangle cur;
        while (true)
        {
            if (s_heapCount == 0) return null;
            cur = OpenFirst();
            if (cur == end || cur.neighborA == end || cur.neighborB == end || cur.neighborC == end) break;
            // The entry point into cur is the same for all three neighbours.
            int entry = cur.father is null ? -1 : SlotOf(cur, cur.father);
            var e = cur.father is null ? from : entry >= 0 ? cur.edgeMid[entry] : cur.getCenterPosition();
            Relax(cur, cur.neighborA, entry, e, to, end);
            Relax(cur, cur.neighborB, entry, e, to, end);
            Relax(cur, cur.neighborC, entry, e, to, end);
            cur.finished = true;
            listfinish.Add(cur);
            // A neighbour may have risen above it meanwhile: take it out where it stands now.
            RemoveFromOpen(cur);
        }

        end.next = null;
        listfinish.Add(end);
        end.father = cur;
        var walk = end;
        while (walk.father is { } f && f != walk)
        {
            f.next = walk;
            if (f == start) break;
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

    // The open list: a binary heap of keys F << 32 | order of entry. Entry order is what breaks
    // ties, as a scan of the list in insertion order for the first smallest F would, without the
    // scan; the low half of a key also names the triangle (s_entered), so the heap holds no references.
    private static Triangle[] s_entered = new Triangle[256];
    private static int s_enteredCount;
    private static int[] s_heapSlot = new int[256];
    private static long[] s_heap = new long[256];
    private static int s_heapCount;

    // The add rule: a triangle enters the open list once per search and leaves it only when closed.
    private static void AddToOpen(Triangle t)
    {
        if (t.finished || t.openOrder >= 0) return;
        int order = s_enteredCount++;
        if (order == s_entered.Length)
        {
            Array.Resize(ref s_entered, order * 2);
            Array.Resize(ref s_heapSlot, order * 2);
            Array.Resize(ref s_heap, order * 2);
        }
        s_entered[order] = t;
        s_heapSlot[order] = -1;
        t.openOrder = order;
    }

    private static void Relax(Triangle t, Triangle? n, int entry, VInt3 e, VInt3 to, Triangle end)
    {
        if (!countNeighbourG(t, n, entry, e, to, end, out bool straight)) return;
        n!.H = straight ? 1 : Estimate(n, end);
        n.F = n.G + n.H;
        Place(n);
    }

    private static int Estimate(Triangle n, Triangle end)
    {
        if (n.estimateEnd != end.index)
        {
            n.estimate = (n.getCenterPosition() - end.getCenterPosition()).magnitude;
            n.estimateEnd = end.index;
        }
        return n.estimate;
    }

    private static Triangle OpenFirst() => s_entered[(int)s_heap[0]];

    // Puts an open triangle at its heap place after its F changed (either way) or it entered.
    private static void Place(Triangle t)
    {
        int order = t.openOrder;
        long key = (long)t.F.i << 32 | (uint)order;
        int at = s_heapSlot[order];
        int i = at < 0 ? s_heapCount++ : at;
        i = SiftUp(key, i);
        if (i == at) i = SiftDown(key, i);
        s_heap[i] = key;
        s_heapSlot[order] = i;
    }

    private static void RemoveFromOpen(Triangle t)
    {
        int order = t.openOrder;
        int i = s_heapSlot[order];
        s_heapSlot[order] = -1;
        long last = s_heap[--s_heapCount];
        if (i == s_heapCount) return;
        int j = SiftUp(last, i);
        if (j == i) j = SiftDown(last, i);
        s_heap[j] = last;
        s_heapSlot[(int)last] = j;
    }

    // Both return the free slot where the key belongs, moving the others past it.
    private static int SiftUp(long key, int i)
    {
        var heap = s_heap;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            long p = heap[parent];
            if (key >= p) break;
            heap[i] = p;
            s_heapSlot[(int)p] = i;
            i = parent;
        }
        return i;
    }

    private static int SiftDown(long key, int i)
    {
        var heap = s_heap;
        int count = s_heapCount;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            long c = heap[child];
            if (child + 1 < count && heap[child + 1] < c) c = heap[++child];
            if (c >= key) break;
            heap[i] = c;
            s_heapSlot[(int)c] = i;
            i = child;
        }
        return i;
    }

    /// <summary>Midpoint of two corners: the sum halved in single precision, ties to even.</summary>
    internal static VInt3 Mid(VInt3 p, VInt3 q) => new(Half(p.x + q.x), Half(p.y + q.y), Half(p.z + q.z));

    private static int Half(int sum) => (int)Math.Round((double)((float)sum * 0.5f), MidpointRounding.ToEven);

    /// <summary>The slot (0 across B-C, 1 across C-A, 2 across A-B) of neighbour n of t, or -1.</summary>
    private static int SlotOf(Triangle t, Triangle n) =>
        n == t.neighborA ? 0 : n == t.neighborB ? 1 : n == t.neighborC ? 2 : -1;

    // Ground-plane turn of two vectors; 64-bit, since the unnormalised products pass 2^31.
    internal static long Turn(VInt3 u, VInt3 w) => Triangle.Turn(u, w);

    private static VInt3 Flat(VInt3 v) => new(v.x, 0, v.z);

    // Relaxes neighbour n of t entered at e (through the edge of slot entry, or -1).
    internal static bool countNeighbourG(Triangle t, Triangle? n, int entry, VInt3 e, VInt3 to, Triangle end, out bool straight)
    {
        straight = false;
        if (n is null || n.finished) return false;
        int exit = n == end ? -1 : SlotOf(t, n);
        var x = n == end ? to : exit >= 0 ? t.edgeMid[exit] : n.getCenterPosition();

        // Between two edge midpoints of t the length is fixed by t alone.
        int plain = entry >= 0 && exit >= 0 ? t.edgeMidDistance[entry * 3 + exit] : (x - e).magnitude;
        // A neighbour already reached no dearer than the cheaper of the two steps cannot improve: the
        // straight-line test would change nothing.
        if (n.G.i != 0 && n.G.i <= t.G.i + Math.Min(1, plain)) return false;
        straight = StraightLineCrosses(n, e, to);
        int a = straight ? 1 : plain;
        if (n.G.i != 0 && n.G.i <= t.G.i + a) return false;
        n.father = t;
        n.G = t.G.i + a;
        AddToOpen(n);
        return true;
    }

    /// <summary>Whether the straight line from e to the target passes through triangle n.</summary>
    private static bool StraightLineCrosses(Triangle n, VInt3 e, VInt3 to)
    {
        var d = Flat(to - e);
        long c1 = Turn(d, Flat(n.A - e)), c2 = Turn(d, Flat(n.B - e)), c3 = Turn(d, Flat(n.C - e));
        if ((c1 < 0 && c2 < 0 && c3 < 0) || (c1 > 0 && c2 > 0 && c3 > 0)) return false;
        return Crossed(n.unitAB, Flat(e - n.A), Flat(to - n.A))
            || Crossed(n.unitCB, Flat(e - n.B), Flat(to - n.B))
            || Crossed(n.unitCA, Flat(e - n.A), Flat(to - n.A));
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

    // The edge of t toward t.next, ordered left and right as seen from t's incentre, measured from s.
    private static void caculateV(Triangle t, VInt3 s, VInt3 endP, ref Portal portal)
    {
        var nx = t.next;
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
            var c = t.getCenterPosition();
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
        if (start.next is null) waypoints.Add(endP);
        Triangle? lt = start, rt = start;
        var cur = start.next;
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
                lt = rt = cur = rt!.next;
                continue;
            }
            if (FunnelTurn(fresh.rightV, funnel.leftV) > 0)
            {
                s = funnel.leftP;
                caculateV(lt!, s, endP, ref funnel);
                waypoints.Add(s);
                lt = rt = cur = lt!.next;
                continue;
            }
            if (FunnelTurn(fresh.leftV, funnel.leftV) <= 0)
            {
                funnel.leftV = fresh.leftV;
                funnel.leftP = fresh.leftP;
                lt = cur.next;
            }
            if (FunnelTurn(fresh.rightV, funnel.rightV) >= 0)
            {
                funnel.rightV = fresh.rightV;
                funnel.rightP = fresh.rightP;
                rt = cur.next;
            }
            cur = cur.next;
            if (cur is null) break;
            if (!cacheTried && waypoints.Count > 0)
            {
                cacheTried = true;
                if (TryGetLogPath_Optimizationed(logIndex, waypoints, endP)) return waypoints;
            }
        }

        if (start.next is not null)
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
        for (var t = start; t is not null; t = t.next) log.Add(t.index);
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
