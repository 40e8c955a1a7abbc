using MyGameData;

public static partial class PathFinder
{
    // A search's own fields of one triangle, by its index. A node whose stamp is not the current
    // search's reads as untouched, so a search starts without clearing what the last one wrote.
    private struct SearchNode
    {
        public int stamp;
        public int g, f;
        public int father; // triangle index, -1 for none
        public int openOrder; // order of entry into the open list, -1 before it enters
        public long openKey; // its key in the open list while open
        public sbyte entrySlot; // slot of the father among the triangle's neighbours, -1 when none names it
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

    // What the straight-line test and the estimate read of a neighbour. A search's own fields live
    // apart in s_node: a few bytes a triangle, so the whole mesh's stay in the nearest cache and a
    // step that goes no further than the node costs no trip to the shapes.
    private struct NavShape
    {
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
    private static SearchNode[] s_node = [];
    private static NavPortals[] s_portals = [];

    private static void Flatten(Triangle[] tris)
    {
        var nav = s_nav = new NavTriangle[tris.Length];
        s_shape = new NavShape[tris.Length];
        s_node = new SearchNode[tris.Length];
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

    /// <summary>
    /// Flattens the loaded ground now, and makes the records of the frame's route log (at most one a new
    /// search), so that the battle's first searches do neither in their frame.
    /// </summary>
    public static void PrepareMesh()
    {
        while (listPathLog.Count < caculatedCountMax)
            listPathLog.Add(new PathLog());
        var list = mapDataHelper.listTriangle;
        if (s_triangles.Length != list.Count || (list.Count > 0 && s_triangles[0] != list[0]))
        {
            s_triangles = list.ToArray();
            Flatten(s_triangles);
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
            Array.Clear(s_node);
            s_search = 1;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ref SearchNode Node(int index)
    {
        ref var n = ref s_node[index];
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
}
