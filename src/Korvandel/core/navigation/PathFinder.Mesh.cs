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
        public int openOrder; // order of entry into the open list, -1 before it enters; open from then until finished
        public sbyte entrySlot; // slot of the father among the triangle's neighbours, -1 when none names it
        public sbyte fatherSlot; // slot of the triangle among the father's neighbours (the first naming it)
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
        // Per entry slot (-1 to 2), three bits: the slots with a neighbour, less the entry slot.
        public ushort steps;

        public readonly int Steps(int entry) => steps >> (entry + 1) * 3 & 7;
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
        public int cenX, cenY, cenZ; // the incentre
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
        s_open = new long[tris.Length + 1];
        s_entered = new int[tris.Length + 1];
        // A chain visits a triangle once at most.
        Chain(tris.Length + 1);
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
            int linked = (n.neighbour[0] >= 0 ? 1 : 0) | (n.neighbour[1] >= 0 ? 2 : 0) | (n.neighbour[2] >= 0 ? 4 : 0);
            for (int entry = -1; entry < 3; entry++)
                n.steps |= (ushort)((linked & ~(entry < 0 ? 0 : 1 << entry)) << (entry + 1) * 3);
            n.centre = t.Center;
            (shape.ax, shape.az, shape.bx, shape.bz, shape.cx, shape.cz) = (t.A.x, t.A.z, t.B.x, t.B.z, t.C.x, t.C.z);
            (shape.abx, shape.abz, shape.cbx, shape.cbz, shape.cax, shape.caz) = (t.unitAB.x, t.unitAB.z, t.unitCB.x, t.unitCB.z, t.unitCA.x, t.unitCA.z);
            shape.estimateEnd = -1;
            (shape.cenX, shape.cenY, shape.cenZ) = (t.Center.x, t.Center.y, t.Center.z);
        }
    }

    /// <summary>
    /// Flattens the loaded ground and its block lists now, and makes the records of the frame's route
    /// log (at most one a new search), so that the battle's first searches do neither in their frame.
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
        if (s_blocksVersion != mapDataHelper.trianglesVersion) FlattenBlocks();
    }

    // The block lists laid end to end: block i's triangles are entries s_blockFirst[i] up to
    // s_blockFirst[i + 1], each with its corners beside it, so a point's look-up
    // reads one short run of records instead of visiting each triangle's object. Made again
    // whenever the helper loads a mesh or block lists.
    private struct BlockCorners
    {
        public VInt3 a, b, c;
    }

    private static readonly int[] s_blockFirst = new int[MapDataHelper.BlockCount + 1];
    private static Triangle[] s_blockTriangles = [];
    private static BlockCorners[] s_blockCorners = [];
    private static int s_blocksVersion = -1;

    private static void FlattenBlocks()
    {
        var blocks = mapDataHelper.blocks_triangle;
        int count = 0;
        foreach (var block in blocks) count += block.Count;
        if (s_blockTriangles.Length < count)
        {
            s_blockTriangles = new Triangle[count];
            s_blockCorners = new BlockCorners[count];
        }
        int at = 0;
        for (int i = 0; i < MapDataHelper.BlockCount; i++)
        {
            s_blockFirst[i] = at;
            foreach (var t in blocks[i])
            {
                s_blockTriangles[at] = t;
                s_blockCorners[at] = new BlockCorners { a = t.A, b = t.B, c = t.C };
                at++;
            }
        }
        s_blockFirst[MapDataHelper.BlockCount] = at;
        s_blocksVersion = mapDataHelper.trianglesVersion;
    }

    private static int s_search;

    private static void NewSearch()
    {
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
