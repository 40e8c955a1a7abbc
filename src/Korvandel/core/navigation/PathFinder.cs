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
        if (!BlockRun(p, out int first, out int end)) return null;
        var c = s_blockCorners;
        for (int j = first; j < end; j++)
        {
            ref var t = ref c[j];
            if (ShapeCaculater.PointinTriangle(t.a, t.b, t.c, p)) return s_blockTriangles[j];
        }
        return null;
    }

    public static Triangle? GetTrangle_OutAllTriangleAndClosestToPoint(VInt3 p)
    {
        if (!BlockRun(p, out int first, out int end)) return null;
        Triangle? best = null;
        long bestD = 0;
        var c = s_blockCorners;
        for (int j = first; j < end; j++)
        {
            ref var t = ref c[j];
            var q = ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(t.a, t.b, t.c, p);
            long d = (p - q).sqrMagnitudeLong;
            if (best is null || d < bestD)
            {
                best = s_blockTriangles[j];
                bestD = d;
            }
        }
        return best;
    }

    // The run of p's block in the flattened block lists; false when p has no block or it is empty.
    private static bool BlockRun(VInt3 p, out int first, out int end)
    {
        if (s_blocksVersion != mapDataHelper.trianglesVersion) FlattenBlocks();
        int i = MapDataHelper.BlockIndexOf(p);
        // Negative positions have no block either; the grid starts at the origin.
        if (i < 0 || i >= MapDataHelper.BlockCount)
        {
            first = end = 0;
            return false;
        }
        first = s_blockFirst[i];
        end = s_blockFirst[i + 1];
        return first < end;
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
        ref var endNode = ref Node(end.index);
        endNode.father = ci;
        endNode.fatherSlot = (sbyte)SlotOf(ref s_nav[ci], end.index);
        ChainFromFathers(start.index, end.index);
        int logIndex = LogPath_Triangle();
        return optimizationPath(from, to, logIndex);
    }

    // The A* loop, apart from the rest of the search so that its few live values stay in registers:
    // the triangle whose step reaches the end, or -1 when the open list runs dry first. Points are
    // held as plain integers here: the step's arithmetic then stays in registers instead of going
    // through struct copies on the stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Expand(int startIndex, int endIndex, VInt3 from, VInt3 to)
    {
        var nav = s_nav;
        var nodes = s_node;
        var shapes = s_shape;
        var open = s_open;
        var entered = s_entered;
        int stamp = s_search;
        var endCentre = nav[endIndex].centre;
        int endX = endCentre.x, endY = endCentre.y, endZ = endCentre.z;
        int toX = to.x, toZ = to.z;
        ref var first = ref Node(startIndex);
        first.openOrder = 0;
        entered[0] = startIndex;
        open[0] = 0; // F 0, entered first
        int openCount = 1, enteredCount = 1;
        while (openCount > 0)
        {
            // Out of the open list before its neighbours go in: theirs mostly land just above it.
            int ci = entered[(int)open[--openCount]];
            ref var cur = ref nav[ci];
            if (ci == endIndex || cur.neighbour[0] == endIndex || cur.neighbour[1] == endIndex || cur.neighbour[2] == endIndex) return ci;
            ref var node = ref nodes[ci];
            // The entry point into cur is the same for all three neighbours.
            int entry = node.entrySlot;
            int ex, ey, ez;
            if (node.father < 0)
                (ex, ey, ez) = (from.x, from.y, from.z);
            else if (entry >= 0)
                (ex, ey, ez) = (cur.edgeMid[entry].x, cur.edgeMid[entry].y, cur.edgeMid[entry].z);
            else
                (ex, ey, ez) = (cur.centre.x, cur.centre.y, cur.centre.z);
            int g = node.g;
            // Only the slots with a neighbour other than the father, which is closed already; in slot
            // order. One copy of the step in a loop: the loop's code stays small and its values in registers.
            for (int slots = cur.Steps(entry); slots != 0; slots &= slots - 1)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(slots);
                int ni = cur.neighbour[k];
                ref var n = ref nodes[ni];
                // Never the end itself: the loop stops at a triangle beside the end before relaxing it.
                int exit = cur.exitSlot[k];
                int order;
                bool straight;
                ref var shape = ref shapes[ni];
                if (n.stamp != stamp)
                {
                    // Not yet touched by this search: reached now, and written whole.
                    int plain = entry >= 0 && exit >= 0 ? cur.edgeMidDistance[entry * 3 + exit] : PlainFrom(ref cur, exit, ni, new VInt3(ex, ey, ez));
                    straight = StraightLineCrosses(ref shape, ex, ez, toX, toZ);
                    n.g = g + (straight ? 1 : plain);
                    n.stamp = stamp;
                    n.finished = false;
                    // The add rule: a triangle enters the open list once per search and leaves it only when closed.
                    order = n.openOrder = enteredCount++;
                    entered[order] = ni;
                }
                else
                {
                    if (n.finished) continue;
                    // Between two edge midpoints of cur the length is fixed by cur alone.
                    int plain = entry >= 0 && exit >= 0 ? cur.edgeMidDistance[entry * 3 + exit] : PlainFrom(ref cur, exit, ni, new VInt3(ex, ey, ez));
                    int gn = n.g;
                    // A neighbour already reached no dearer than the cheaper of the two steps cannot improve: the
                    // straight-line test would change nothing. (A g of 0 reads as not yet reached.)
                    if (gn != 0 && gn <= g + Math.Min(1, plain)) continue;
                    straight = StraightLineCrosses(ref shape, ex, ez, toX, toZ);
                    int a = straight ? 1 : plain;
                    if (gn != 0 && gn <= g + a) continue;
                    n.g = g + a;
                    order = n.openOrder;
                    // A triangle naming itself a neighbour is the one taken out already.
                    if (ni != ci) openCount = Take(open, openCount, (long)n.f << 32 | (uint)order);
                }
                n.father = ci;
                n.fatherSlot = (sbyte)exit;
                n.entrySlot = (sbyte)cur.backSlot[k];
                int h = 1;
                if (!straight)
                {
                    // The distance between incentres to the end, kept across searches: enemies hunting one
                    // hero search toward the same end again and again.
                    if (shape.estimateEnd != endIndex)
                    {
                        int dx = shape.cenX - endX, dy = shape.cenY - endY, dz = shape.cenZ - endZ;
                        shape.estimate = IntMath.Sqrt((long)dx * dx + (long)dy * dy + (long)dz * dz);
                        shape.estimateEnd = endIndex;
                    }
                    h = shape.estimate;
                }
                int f = n.f = n.g + h;
                if (ni != ci) openCount = Put(open, openCount, (long)f << 32 | (uint)order);
            }
            node.finished = true;
        }
        return -1;
    }

    // The step's length when it starts or ends at no edge midpoint of t: from the search's start
    // point, or toward a neighbour that does not name t back.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int PlainFrom(ref NavTriangle t, int exit, int ni, VInt3 e) =>
        ((exit >= 0 ? t.edgeMid[exit] : s_nav[ni].centre) - e).magnitude;

    private static VInt3 Clamp(VInt3 p)
    {
        if (p.x > MapDataHelper.maxX) p.x = MapDataHelper.maxX;
        else if (p.x < MapDataHelper.minX) p.x = MapDataHelper.minX;
        if (p.z > MapDataHelper.maxZ) p.z = MapDataHelper.maxZ;
        else if (p.z < MapDataHelper.minZ) p.z = MapDataHelper.minZ;
        return p;
    }
}
