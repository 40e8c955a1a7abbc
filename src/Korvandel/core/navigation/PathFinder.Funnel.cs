using MyGameData;

public static partial class PathFinder
{
    // The route's triangles from start to end, and per triangle the slot of the next one among its
    // neighbours (-1 when none names it, or for the last).
    private static int[] s_chain = new int[128];
    private static int[] s_chainSlot = new int[128];
    private static int s_chainCount;
    // Per position, the portal toward the next triangle (where the slot names it), gathered in one
    // pass so the funnel reads them side by side instead of from each triangle's own record.
    private static VInt3[] s_chainLeft = new VInt3[128];
    private static VInt3[] s_chainRight = new VInt3[128];

    private static void Chain(int count)
    {
        if (s_chain.Length < count)
        {
            s_chain = new int[count * 2];
            s_chainSlot = new int[count * 2];
            s_chainLeft = new VInt3[count * 2];
            s_chainRight = new VInt3[count * 2];
        }
        s_chainCount = count;
    }

    // Gathers the portals of the chain's positions from their slots.
    private static void ChainPortals()
    {
        var portals = s_portals;
        for (int p = 0; p < s_chainCount - 1; p++)
        {
            int slot = s_chainSlot[p];
            if (slot < 0) continue;
            ref var t = ref portals[s_chain[p]];
            s_chainLeft[p] = t.left[slot];
            s_chainRight[p] = t.right[slot];
        }
    }

    // The chain back from the end through the fathers, laid out from the start; the start alone
    // when the fathers do not lead back to it. A first walk counts, a second lays the chain out
    // from the end back: each triangle's slot toward the one after it is in that one's node, and
    // the portal across it is gathered on the way.
    private static void ChainFromFathers(int start, int end)
    {
        var nodes = s_node;
        int count = 1;
        bool reached = start == end;
        for (int w = end; !reached;)
        {
            int f = nodes[w].father;
            if (f < 0 || f == w) break;
            count++;
            reached = f == start;
            w = f;
        }
        if (!reached)
        {
            Chain(1);
            s_chain[0] = start;
            s_chainSlot[0] = -1;
            return;
        }
        Chain(count);
        var chain = s_chain;
        var slots = s_chainSlot;
        var portals = s_portals;
        chain[count - 1] = end;
        slots[count - 1] = -1;
        for (int p = count - 2, next = end; p >= 0; p--)
        {
            ref var node = ref nodes[next];
            int w = node.father;
            int slot = node.fatherSlot;
            chain[p] = w;
            slots[p] = slot;
            if (slot >= 0)
            {
                ref var t = ref portals[w];
                s_chainLeft[p] = t.left[slot];
                s_chainRight[p] = t.right[slot];
            }
            next = w;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int SlotOf(ref NavTriangle t, int next) => t.neighbour[0] == next ? 0 : t.neighbour[1] == next ? 1 : t.neighbour[2] == next ? 2 : -1;

    private static void ChainSlots()
    {
        int last = s_chainCount - 1;
        for (int p = 0; p < last; p++) s_chainSlot[p] = SlotOf(ref s_nav[s_chain[p]], s_chain[p + 1]);
        s_chainSlot[last] = -1;
        ChainPortals();
    }

    // The chain position after p, -1 past the end.
    private static int NextAt(int p) => p + 1 < s_chainCount ? p + 1 : -1;

    // The edge of the chain's triangle at p toward the next one, ordered left and right as seen
    // from its incentre; both the end point for the last. Where the next triangle is none of its
    // neighbours the points passed in stay, ordered the same way.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void PortalAt(int p, VInt3 endP, ref VInt3 left, ref VInt3 right)
    {
        if (p + 1 >= s_chainCount)
        {
            left = right = endP;
            return;
        }
        if (s_chainSlot[p] >= 0)
        {
            left = s_chainLeft[p];
            right = s_chainRight[p];
            return;
        }
        OrderSeenFromCentre(p, ref left, ref right);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void OrderSeenFromCentre(int p, ref VInt3 left, ref VInt3 right)
    {
        var c = s_nav[s_chain[p]].centre;
        if (Turn(Triangle.FlatUnit(left - c), Triangle.FlatUnit(right - c)) < 0) (left, right) = (right, left);
    }

    /// <summary>
    /// A funnel test: the exact ground-plane turn from (ux, uz) to (wx, wz), read for its sign. Legs
    /// run for hundreds of units, where directions rounded to a thousandth cannot tell a corner from
    /// the one behind it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static long FunnelTurn(int ux, int uz, int wx, int wz) => (long)uz * wx - (long)ux * wz;

    private static readonly List<VInt3> s_waypoints = new(64);

    /// <summary>
    /// The funnel pass along the chain. When a side crosses the other, its corner becomes a
    /// waypoint and the funnel starts again from the portal after that corner, both sides together,
    /// also when the crossing side is the target itself: every leg then lies inside the chain.
    /// The funnel's sides are kept as their points; their vectors are those points less the apex.
    /// </summary>
    internal static List<VInt3> optimizationPath(VInt3 startP, VInt3 endP, int logIndex)
    {
        // Built in one reused list; CaculatePath copies it out.
        var waypoints = s_waypoints;
        waypoints.Clear();
        var s = startP;
        VInt3 left = default, right = default;
        PortalAt(0, endP, ref left, ref right);
        int startNext = NextAt(0);
        if (startNext < 0) waypoints.Add(endP);
        int lt = 0, rt = 0;
        int cur = startNext;
        int count = 0;
        bool cacheTried = false;
        while (cur >= 0)
        {
            count += 1;
            VInt3 newLeft = left, newRight = right;
            PortalAt(cur, endP, ref newLeft, ref newRight);
            if (count >= MaxPortalSteps) return waypoints;

            int nlx = newLeft.x - s.x, nlz = newLeft.z - s.z, nrx = newRight.x - s.x, nrz = newRight.z - s.z;
            int lx = left.x - s.x, lz = left.z - s.z, rx = right.x - s.x, rz = right.z - s.z;
            if (FunnelTurn(nlx, nlz, rx, rz) < 0)
            {
                s = right;
                PortalAt(rt, endP, ref left, ref right);
                waypoints.Add(s);
                lt = rt = cur = NextAt(rt);
                continue;
            }
            if (FunnelTurn(nrx, nrz, lx, lz) > 0)
            {
                s = left;
                PortalAt(lt, endP, ref left, ref right);
                waypoints.Add(s);
                lt = rt = cur = NextAt(lt);
                continue;
            }
            int next = NextAt(cur);
            if (FunnelTurn(nlx, nlz, lx, lz) <= 0)
            {
                left = newLeft;
                lt = next;
            }
            if (FunnelTurn(nrx, nrz, rx, rz) >= 0)
            {
                right = newRight;
                rt = next;
            }
            cur = next;
            if (cur < 0) break;
            if (!cacheTried && waypoints.Count > 0)
            {
                cacheTried = true;
                if (TryGetLogPath_Optimizationed(logIndex, waypoints, endP)) return waypoints;
            }
        }

        if (startNext >= 0)
        {
            int dx = endP.x - s.x, dz = endP.z - s.z;
            if (FunnelTurn(dx, dz, right.x - s.x, right.z - s.z) < 0) waypoints.Add(right);
            else if (FunnelTurn(dx, dz, left.x - s.x, left.z - s.z) > 0) waypoints.Add(left);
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
