using MyGameData;

/// <summary>
/// Waypoint routes over the ground triangles: A* whose costs favour triangles on the straight line
/// to the target, then a funnel pass. At most six new searches per logic frame; repeats within a
/// frame come from the frame's route log. Integer arithmetic only, so every peer walks alike.
/// </summary>
public static partial class PathFinder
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

        int ci = Expand(start.index, end.index, from, to);
        if (ci < 0) return null;
        Node(end.index).father = ci;
        ChainFromFathers(start.index, end.index);
        int logIndex = LogPath_Triangle();
        return optimizationPath(from, to, logIndex);
    }

    // The A* loop, apart from the rest of the search so that its few live values stay in registers:
    // the triangle whose step reaches the end, or -1 when the open list runs dry first.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Expand(int startIndex, int endIndex, VInt3 from, VInt3 to)
    {
        var nav = s_nav;
        var endCentre = s_shape[endIndex].centre;
        AddToOpen(startIndex, ref Node(startIndex));
        Place(startIndex);
        while (true)
        {
            if (s_openCount == 0) return -1;
            int ci = OpenFirst();
            ref var cur = ref nav[ci];
            if (ci == endIndex || cur.neighbour[0] == endIndex || cur.neighbour[1] == endIndex || cur.neighbour[2] == endIndex) return ci;
            ref var node = ref s_node[ci];
            // The entry point into cur is the same for all three neighbours.
            int entry = node.entrySlot;
            var e = node.father < 0 ? from : entry >= 0 ? cur.edgeMid[entry] : cur.centre;
            int g = node.g;
            // One copy of the step in a loop, not three: the loop's code stays small and its values in registers.
            for (int k = 0; k < 3; k++) Relax(ref cur, ci, g, k, entry, e, to, endIndex, endCentre);
            s_node[ci].finished = true;
            // A neighbour may have risen above it meanwhile: take it out where it stands now.
            RemoveFromOpen(ci);
        }
    }

    private static VInt3 Clamp(VInt3 p)
    {
        if (p.x > MapDataHelper.maxX) p.x = MapDataHelper.maxX;
        else if (p.x < MapDataHelper.minX) p.x = MapDataHelper.minX;
        if (p.z > MapDataHelper.maxZ) p.z = MapDataHelper.maxZ;
        else if (p.z < MapDataHelper.minZ) p.z = MapDataHelper.minZ;
        return p;
    }

    // Relaxes the neighbour in slot k of t (index ti, cost gt), t entered at e (through the edge
    // of slot entry, or -1), and places it in the open list with its new cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Relax(ref NavTriangle t, int ti, int gt, int k, int entry, VInt3 e, VInt3 to, int end, VInt3 endCentre)
    {
        int ni = t.neighbour[k];
        if (ni < 0) return;
        ref var node = ref Node(ni);
        if (node.finished) return;
        // Never the end itself: the loop stops at a triangle beside the end before relaxing it.
        int exit = t.exitSlot[k];
        // Between two edge midpoints of t the length is fixed by t alone.
        int plain;
        if (entry >= 0 && exit >= 0)
            plain = t.edgeMidDistance[entry * 3 + exit];
        else
            plain = ((exit >= 0 ? t.edgeMid[exit] : s_nav[ni].centre) - e).magnitude;
        int gn = node.g;
        // A neighbour already reached no dearer than the cheaper of the two steps cannot improve: the
        // straight-line test would change nothing.
        if (gn != 0 && gn <= gt + Math.Min(1, plain)) return;
        ref var n = ref s_shape[ni];
        bool straight = StraightLineCrosses(ref n, e, to);
        int a = straight ? 1 : plain;
        if (gn != 0 && gn <= gt + a) return;
        node.father = ti;
        node.entrySlot = (sbyte)t.backSlot[k];
        node.g = gt + a;
        AddToOpen(ni, ref node);
        node.f = node.g + (straight ? 1 : Estimate(ref n, end, endCentre));
        Place(ni);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Estimate(ref NavShape n, int end, VInt3 endCentre)
    {
        if (n.estimateEnd != end)
        {
            n.estimate = (n.centre - endCentre).magnitude;
            n.estimateEnd = end;
        }
        return n.estimate;
    }

}
