using MyGameData;

public static partial class PathFinder
{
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
            int f = s_node[w].father;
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
        // Laid out from the end back, each triangle's slot toward the one after it found on the way.
        Chain(count);
        s_chain[count - 1] = end;
        s_chainSlot[count - 1] = -1;
        for (int p = count - 2, next = end; p >= 0; p--)
        {
            int w = s_node[next].father;
            s_chain[p] = w;
            s_chainSlot[p] = SlotOf(ref s_nav[w], next);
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
    }

    // The chain position after p, -1 past the end.
    private static int NextAt(int p) => p + 1 < s_chainCount ? p + 1 : -1;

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
