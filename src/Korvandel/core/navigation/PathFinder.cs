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
            Chain(logged.Count);
            for (int k = 0; k < logged.Count; k++) s_chain[k] = logged[k];
            ChainSlots();
            return optimizationPath(from, to, i);
        }

        caculatedCount += 1;
        if (caculatedCount > caculatedCountMax) return null;

        var nav = s_nav;
        int endIndex = end.index;
        AddToOpen(start.index, ref Node(start.index));
        Place(start.index);
        int ci;
        while (true)
        {
            if (s_openCount == 0) return null;
            ci = OpenFirst();
            ref var cur = ref nav[ci];
            if (ci == endIndex || cur.neighbour[0] == endIndex || cur.neighbour[1] == endIndex || cur.neighbour[2] == endIndex) break;
            ref var node = ref s_shape[ci].node;
            // The entry point into cur is the same for all three neighbours.
            int entry = node.entrySlot;
            var e = node.father < 0 ? from : entry >= 0 ? cur.edgeMid[entry] : cur.centre;
            int g = node.g;
            // One copy of the step in a loop, not three: the loop's code stays small and its values in registers.
            for (int k = 0; k < 3; k++) Relax(ref cur, ci, g, k, entry, e, to, endIndex);
            s_shape[ci].node.finished = true;
            // A neighbour may have risen above it meanwhile: take it out where it stands now.
            RemoveFromOpen(ci);
        }

        Node(end.index).father = ci;
        ChainFromFathers(start.index, end.index);
        int logIndex = LogPath_Triangle();
        return optimizationPath(from, to, logIndex);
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
        public int father; // triangle index, -1 for none
        public int openOrder; // order of entry into the open list, -1 before it enters
        public int entrySlot; // slot of the father among the triangle's neighbours, -1 when none names it
        public bool finished;
    }

    private static Triangle[] s_triangles = [];
    private static NavTriangle[] s_nav = [];

    // What a search reads of a triangle, copied once per mesh into one array by index: neighbours by
    // index instead of reference, so a step reads one flat record instead of chasing objects.
    private struct NavTriangle
    {
        public Triangle.BySlot<int> neighbour; // triangle index by slot, -1 for none
        public Triangle.BySlot<int> exitSlot, backSlot;
        public Triangle.BySlot<VInt3> edgeMid;
        public Triangle.SlotPairs edgeMidDistance;
        public VInt3 centre;
    }

    // What a search reads and writes of a neighbour it reaches, together, so that a step into a
    // neighbour touches one record.
    private struct NavShape
    {
        public SearchNode node;
        public int ax, az, bx, bz, cx, cz; // corners on the ground
        public int abx, abz, cbx, cbz, cax, caz; // unit ground directions of A-B, C-B and C-A
        // The distance between incentres to the end triangle last searched for, kept across searches:
        // enemies hunting one hero search toward the same end again and again.
        public int estimateEnd, estimate;
        public VInt3 centre;
    }

    // The funnel's portals by slot.
    private struct NavPortals
    {
        public Triangle.BySlot<VInt3> left, right;
    }

    private static NavShape[] s_shape = [];
    private static NavPortals[] s_portals = [];

    // The route's triangles from start to end, and per triangle the slot of the next one among its
    // neighbours (-1 when none names it, or for the last).
    private static int[] s_chain = new int[128];
    private static int[] s_chainSlot = new int[128];
    private static int s_chainCount;

    private static void Chain(int count)
    {
        if (s_chain.Length < count)
        {
            s_chain = new int[count * 2];
            s_chainSlot = new int[count * 2];
        }
        s_chainCount = count;
    }

    // The chain back from the end through the fathers, laid out from the start; the start alone
    // when the fathers do not lead back to it.
    private static void ChainFromFathers(int start, int end)
    {
        int count = 1;
        bool reached = start == end;
        for (int w = end; !reached;)
        {
            int f = s_shape[w].node.father;
            if (f < 0 || f == w) break;
            count++;
            reached = f == start;
            w = f;
        }
        if (!reached)
        {
            Chain(1);
            s_chain[0] = start;
        }
        else
        {
            Chain(count);
            for (int p = count - 1, w = end; p >= 0; p--, w = s_shape[w].node.father) s_chain[p] = w;
        }
        ChainSlots();
    }

    private static void ChainSlots()
    {
        int last = s_chainCount - 1;
        for (int p = 0; p < last; p++)
        {
            ref var t = ref s_nav[s_chain[p]];
            int next = s_chain[p + 1];
            s_chainSlot[p] = t.neighbour[0] == next ? 0 : t.neighbour[1] == next ? 1 : t.neighbour[2] == next ? 2 : -1;
        }
        s_chainSlot[last] = -1;
    }

    // The chain position after p, -1 past the end.
    private static int NextAt(int p) => p + 1 < s_chainCount ? p + 1 : -1;

    private static void Flatten(Triangle[] tris)
    {
        var nav = s_nav = new NavTriangle[tris.Length];
        s_shape = new NavShape[tris.Length];
        s_portals = new NavPortals[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            var t = tris[i];
            ref var n = ref nav[i];
            ref var shape = ref s_shape[i];
            ref var portals = ref s_portals[i];
            n.neighbour[0] = t.neighborA?.index ?? -1;
            n.neighbour[1] = t.neighborB?.index ?? -1;
            n.neighbour[2] = t.neighborC?.index ?? -1;
            for (int k = 0; k < 3; k++)
            {
                n.exitSlot[k] = t.exitSlot[k];
                n.backSlot[k] = t.backSlot[k];
                n.edgeMid[k] = t.edgeMid[k];
                portals.left[k] = t.portalLeft[k];
                portals.right[k] = t.portalRight[k];
            }
            for (int k = 0; k < 9; k++) n.edgeMidDistance[k] = t.edgeMidDistance[k];
            n.centre = t.Center;
            (shape.ax, shape.az, shape.bx, shape.bz, shape.cx, shape.cz) = (t.A.x, t.A.z, t.B.x, t.B.z, t.C.x, t.C.z);
            (shape.abx, shape.abz, shape.cbx, shape.cbz, shape.cax, shape.caz) = (t.unitAB.x, t.unitAB.z, t.unitCB.x, t.unitCB.z, t.unitCA.x, t.unitCA.z);
            shape.estimateEnd = -1;
            shape.centre = t.Center;
        }
    }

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
            Flatten(s_triangles);
        }
        if (++s_search == int.MaxValue)
        {
            foreach (ref var shape in s_shape.AsSpan()) shape.node = default;
            s_search = 1;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ref SearchNode Node(int index)
    {
        ref var n = ref s_shape[index].node;
        if (n.stamp != s_search)
        {
            n.stamp = s_search;
            n.g = 0;
            n.f = 0;
            n.father = -1;
            n.openOrder = -1;
            n.entrySlot = -1;
            n.finished = false;
        }
        return ref n;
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
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void AddToOpen(int index, ref SearchNode node)
    {
        if (node.finished || node.openOrder >= 0) return;
        int order = s_enteredCount++;
        if (order == s_entered.Length)
        {
            Array.Resize(ref s_entered, order * 2);
            Array.Resize(ref s_openKey, order * 2);
            Array.Resize(ref s_open, order * 2);
        }
        s_entered[order] = index;
        s_openKey[order] = NotOpen;
        node.openOrder = order;
    }

    // Relaxes the neighbour in slot k of t (index ti, cost gt), t entered at e (through the edge
    // of slot entry, or -1), and places it in the open list with its new cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Relax(ref NavTriangle t, int ti, int gt, int k, int entry, VInt3 e, VInt3 to, int end)
    {
        int ni = t.neighbour[k];
        if (ni < 0) return;
        ref var node = ref Node(ni);
        if (node.finished) return;
        int exit = ni == end ? -1 : t.exitSlot[k];
        // Between two edge midpoints of t the length is fixed by t alone.
        int plain;
        if (entry >= 0 && exit >= 0)
            plain = t.edgeMidDistance[entry * 3 + exit];
        else
            plain = ((ni == end ? to : exit >= 0 ? t.edgeMid[exit] : s_nav[ni].centre) - e).magnitude;
        int gn = node.g;
        // A neighbour already reached no dearer than the cheaper of the two steps cannot improve: the
        // straight-line test would change nothing.
        if (gn != 0 && gn <= gt + Math.Min(1, plain)) return;
        ref var n = ref s_shape[ni];
        bool straight = StraightLineCrosses(ref n, e, to);
        int a = straight ? 1 : plain;
        if (gn != 0 && gn <= gt + a) return;
        node.father = ti;
        node.entrySlot = t.backSlot[k];
        node.g = gt + a;
        AddToOpen(ni, ref node);
        node.f = node.g + (straight ? 1 : Estimate(ref n, ni, end));
        Place(ni);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Estimate(ref NavShape n, int ni, int end)
    {
        if (n.estimateEnd != end)
        {
            n.estimate = (n.centre - s_shape[end].centre).magnitude;
            n.estimateEnd = end;
        }
        return n.estimate;
    }

    private static int OpenFirst() => s_entered[(int)s_open[s_openCount - 1]];

    // Puts an open triangle at its place after its F changed (either way) or it entered.
    private static void Place(int index)
    {
        ref var node = ref s_shape[index].node;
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
        int order = s_shape[index].node.openOrder;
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
    private static bool StraightLineCrosses(ref NavShape n, VInt3 e, VInt3 to)
    {
        // The turns from the line to the corners, unrounded: a turn rounds below 0 from -500 down
        // and above 0 from 500 up.
        int dx = to.x - e.x, dz = to.z - e.z;
        long c1 = (long)dz * (n.ax - e.x) - (long)dx * (n.az - e.z);
        long c2 = (long)dz * (n.bx - e.x) - (long)dx * (n.bz - e.z);
        long c3 = (long)dz * (n.cx - e.x) - (long)dx * (n.cz - e.z);
        if ((c1 <= -500 && c2 <= -500 && c3 <= -500) || (c1 >= 500 && c2 >= 500 && c3 >= 500)) return false;
        int eAx = e.x - n.ax, eAz = e.z - n.az, toAx = to.x - n.ax, toAz = to.z - n.az;
        return Crossed(n.abx, n.abz, eAx, eAz, toAx, toAz)
            || Crossed(n.cbx, n.cbz, e.x - n.bx, e.z - n.bz, to.x - n.bx, to.z - n.bz)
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
        long len2 = (long)vx * vx + (long)vz * vz;
        if (len2 >= 256 && c * c > 16 * len2) return c;
        var v = new VInt3(vx, 0, vz);
        Normalize(ref v);
        return Turn(new VInt3(ux, 0, uz), v);
    }

    private struct Portal
    {
        public VInt3 leftV, rightV, leftP, rightP;
    }

    // The edge of the chain's triangle at p toward the next one, ordered left and right as seen from its incentre, measured from s.
    private static void caculateV(int p, VInt3 s, VInt3 endP, ref Portal portal)
    {
        if (p + 1 >= s_chainCount)
        {
            portal.leftP = portal.rightP = endP;
            portal.leftV = portal.rightV = endP - s;
            return;
        }
        int slot = s_chainSlot[p];
        VInt3 first, second;
        if (slot >= 0)
        {
            ref var t = ref s_portals[s_chain[p]];
            first = t.left[slot];
            second = t.right[slot];
        }
        else
        {
            first = portal.leftP;
            second = portal.rightP;
            var c = s_nav[s_chain[p]].centre;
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
    /// The funnel pass along the chain. When a side crosses the other, its corner becomes a
    /// waypoint and the funnel starts again from the portal after that corner, both sides together,
    /// also when the crossing side is the target itself: every leg then lies inside the chain.
    /// </summary>
    internal static List<VInt3> optimizationPath(VInt3 startP, VInt3 endP, int logIndex)
    {
        // Built in one reused list; CaculatePath copies it out.
        var waypoints = s_waypoints;
        waypoints.Clear();
        var s = startP;
        var funnel = new Portal();
        caculateV(0, s, endP, ref funnel);
        int startNext = NextAt(0);
        if (startNext < 0) waypoints.Add(endP);
        int lt = 0, rt = 0;
        int cur = startNext;
        int count = 0;
        bool cacheTried = false;
        var fresh = new Portal();
        while (cur >= 0)
        {
            count += 1;
            fresh.leftP = funnel.leftP;
            fresh.rightP = funnel.rightP;
            caculateV(cur, s, endP, ref fresh);
            if (count >= MaxPortalSteps) return waypoints;

            if (FunnelTurn(fresh.leftV, funnel.rightV) < 0)
            {
                s = funnel.rightP;
                caculateV(rt, s, endP, ref funnel);
                waypoints.Add(s);
                lt = rt = cur = NextAt(rt);
                continue;
            }
            if (FunnelTurn(fresh.rightV, funnel.leftV) > 0)
            {
                s = funnel.leftP;
                caculateV(lt, s, endP, ref funnel);
                waypoints.Add(s);
                lt = rt = cur = NextAt(lt);
                continue;
            }
            if (FunnelTurn(fresh.leftV, funnel.leftV) <= 0)
            {
                funnel.leftV = fresh.leftV;
                funnel.leftP = fresh.leftP;
                lt = NextAt(cur);
            }
            if (FunnelTurn(fresh.rightV, funnel.rightV) >= 0)
            {
                funnel.rightV = fresh.rightV;
                funnel.rightP = fresh.rightP;
                rt = NextAt(cur);
            }
            cur = NextAt(cur);
            if (cur < 0) break;
            if (!cacheTried && waypoints.Count > 0)
            {
                cacheTried = true;
                if (TryGetLogPath_Optimizationed(logIndex, waypoints, endP)) return waypoints;
            }
        }

        if (startNext >= 0)
        {
            var d = endP - s;
            if (FunnelTurn(d, funnel.rightV) < 0) waypoints.Add(funnel.rightP);
            else if (FunnelTurn(d, funnel.leftV) > 0) waypoints.Add(funnel.leftP);
            waypoints.Add(endP);
        }
        if (waypoints.Count >= 2) LogPath_Optimizationed(logIndex, waypoints);
        return waypoints;
    }

    private static int LogPath_Triangle()
    {
        nowPathLogIndex += 1;
        if (nowPathLogIndex >= listPathLog.Count) listPathLog.Add(new PathLog());
        var log = listPathLog[nowPathLogIndex].listTriangleIndex;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(log, s_chainCount);
        s_chain.AsSpan(0, s_chainCount).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(log));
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
