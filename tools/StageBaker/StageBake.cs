/*
 * Bakes a parsed stage layout into a linked ground mesh, per-block lookup tables and a collider
 * set, and checks the result before handing it back. StageBake.Bake turns the layout into
 * colliders, those into a grid of walkable cells, the cells into rectangles and the rectangles
 * into triangles. Tables and links store list positions of triangles and colliders as ids, so
 * these lists must keep their order once built. The closing check loads the mesh into a shared map
 * helper, so a bake also changes state outside its result. BakedStage carries the results and
 * pairs them with file names.
 */
using MyGameData;

namespace StageBaker;

/// <summary>The four files of one baked stage, by file name.</summary>
public sealed class BakedStage
{
    public required MapData Map { get; init; }
    public required BlockTriangleData TriangleBlocks { get; init; }
    public required BlockColliderData ColliderBlocks { get; init; }
    /// <summary>
    /// The collider order here is the numbering ColliderBlocks follows: entry k there belongs to
    /// collider k here.
    /// </summary>
    public required PhysisData Physis { get; init; }
    /// <summary>Walkable build cells (200 x 200, column + 200 x row).</summary>
    public required bool[] Walkable { get; init; }
    /// <summary>Spawn rectangles and path starts (empty when the stage has none).</summary>
    public EnemyOrItemCreatePointData SpawnRectangles { get; init; } = new();
    /// <summary>Area-stage posts, or none.</summary>
    public RPGEnemyCreatePointData? Posts { get; init; }

    /// <summary>
    /// The first four entries are always present. Spawn rectangles add one when their list is not
    /// empty, posts add one when they are not null, so a stage yields four to six files.
    /// </summary>
    public IReadOnlyList<(string Name, string Text)> Files()
    {
        var files = new List<(string, string)>
        {
            ("MapData.asset.json", MapAssetJson.Write(Map)),
            ("BlockTriangleData.asset.json", MapAssetJson.Write(TriangleBlocks)),
            ("BlockColliderData.asset.json", MapAssetJson.Write(ColliderBlocks)),
            ("Physis.template.json", Physis.WriteTemplate()),
        };
        if (SpawnRectangles.listEnemyOrItemCreatePointData.Count > 0)
            files.Add((EnemyOrItemCreatePointData.AssetName + ".asset.json", SpawnPoints.Write(SpawnRectangles)));
        if (Posts != null)
            files.Add((RPGEnemyCreatePointData.AssetName + ".asset.json", SpawnPoints.Write(Posts)));
        return files;
    }
}

/// <summary>
/// Turns a stage layout into its ground mesh, per-block tables and static colliders. The block
/// lists come from the game's own shape code, so they agree with what the battle tests.
/// </summary>
public static class StageBake
{
    /// <summary>
    /// Lengths are thousandths of a unit: the grid is 400 units a side and a cell 2 units, which
    /// gives 400000 / 2000 = 200 cells a side.
    /// </summary>
    public const int GridSize = 400000;
    public const int CellSize = 2000;
    public const int Cells = GridSize / CellSize;
    /// <summary>
    /// Used for the layout's boxes and for the probe cell in Rasterise; both sit at y 0, so height
    /// does not keep a cell from meeting a box.
    /// </summary>
    public const int ColliderHeight = 4000;
    // Block entry grows colliders as building entry does.
    public const int BlockEntryGrowth = 6000;
    // Side of a mesh tile in cells (28 units): even an open tile's diagonal stays under 40 units.
    private const int TileCells = 14;

    /// <summary>
    /// Each step reads what an earlier one made, so the order matters. Spawn data comes from the
    /// same walkable grid as the mesh. A layout that fails a check ends in an exception, not in a
    /// partial result.
    /// </summary>
    public static BakedStage Bake(StageLayout layout)
    {
        var physis = BuildColliders(layout);
        var walkable = Rasterise(layout, physis);
        var rects = MergeRectangles(walkable);
        var map = Triangulate(rects, layout.Name);
        var triBlocks = BlockTriangles(map);
        var colBlocks = BlockColliders(physis);
        var baked = new BakedStage
        {
            Map = map, TriangleBlocks = triBlocks, ColliderBlocks = colBlocks, Physis = physis, Walkable = walkable,
            SpawnRectangles = SpawnPoints.Rectangles(layout, walkable),
            Posts = SpawnPoints.Posts(layout, walkable),
        };
        Validate(layout, baked);
        return baked;
    }

    /// <summary>
    /// Borders take numbers 0 to 3 and obstacles follow from 4 in layout order. The number is also
    /// the position in the block table and the one named in the birth-point error, so a collider
    /// inserted in front shifts them.
    /// </summary>
    private static PhysisData BuildColliders(StageLayout l)
    {
        var physis = new PhysisData();
        // Each border box is centred half its thickness outside the area, which puts its inner
        // face on the area's edge: with AreaX0 = 10000 and a border of 8000 the west box is
        // centred at 6000 and spans 2000 to 10000.
        int t = l.Border, half = t / 2;
        int midX = (l.AreaX0 + l.AreaX1) / 2, midZ = (l.AreaZ0 + l.AreaZ1) / 2;
        int w = l.AreaX1 - l.AreaX0, d = l.AreaZ1 - l.AreaZ0;
        void Add(PhysisData.Collider c)
        {
            // Count is read before the collider is added, so its name equals its list index.
            c.name = physis.colliders.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            physis.colliders.Add(c);
        }
        PhysisData.Collider Box(int x, int z, int sx, int sz, VInt3 forward) => new()
        {
            kind = CollisionShapeType.Box, position = new VInt3(x, 0, z), forward = forward, size = new VInt3(sx, ColliderHeight, sz),
        };
        // The border: west and east run the full height including the corners.
        Add(Box(l.AreaX0 - half, midZ, t, d + 2 * t, VInt3.forward));
        Add(Box(l.AreaX1 + half, midZ, t, d + 2 * t, VInt3.forward));
        Add(Box(midX, l.AreaZ0 - half, w, t, VInt3.forward));
        Add(Box(midX, l.AreaZ1 + half, w, t, VInt3.forward));
        foreach (var o in l.Obstacles)
        {
            // A box without a turn takes the plain forward vector and skips RotateY, so it has
            // exactly the direction of the border boxes.
            if (o.Kind == CollisionShapeType.Sphere)
                Add(new PhysisData.Collider { kind = CollisionShapeType.Sphere, position = new VInt3(o.X, 0, o.Z), radius = o.Radius });
            else
                Add(Box(o.X, o.Z, o.SizeX, o.SizeZ, o.Degrees == 0 ? VInt3.forward : VInt3.forward.RotateY(o.Degrees)));
        }
        return physis;
    }

    /// <summary>
    /// Growth goes in when the shape is created, position and direction afterwards; the shape has
    /// to be placed before it is tested or its world position is read. Rasterise passes the
    /// clearance, Validate passes 0 for the bare collider.
    /// </summary>
    private static VCollisionShape Placed(PhysisData.Collider c, int expand)
    {
        var shape = PhysisData.CreateShape(c, expand);
        shape.UpdateShape(c.position, c.forward);
        return shape;
    }

    /// <summary>
    /// Gives a radius around the centre, so a search can be bounded without regard to a box's turn.
    /// Whatever is not a box is cast to a sphere, so another shape type would throw here.
    /// </summary>
    private static int Reach(VCollisionShape s) => s is VCollisionBox b ? b.diagonalRadius : ((VCollisionSphere)s).worldRadius;

    /// <summary>A build cell is walkable when it lies in the area and touches no collider grown by the clearance.</summary>
    private static bool[] Rasterise(StageLayout l, PhysisData physis)
    {
        // The grid starts as the area alone and colliders only clear cells, so their order does
        // not affect the result.
        var walkable = new bool[Cells * Cells];
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                int x0 = i * CellSize, z0 = j * CellSize;
                // The whole cell must lie inside: with AreaX0 = 9000, cell 4 (8000 to 10000) is
                // out and cell 5 is the first one in.
                walkable[i + j * Cells] = x0 >= l.AreaX0 && x0 + CellSize <= l.AreaX1 && z0 >= l.AreaZ0 && z0 + CellSize <= l.AreaZ1;
            }
        // One probe box is moved from cell to cell. It has no growth of its own, because the
        // clearance is already in the collider's shape.
        var cell = new VCollisionBox { Size = new VInt3(CellSize, ColliderHeight, CellSize) };
        foreach (var c in physis.colliders)
        {
            var shape = Placed(c, l.Clearance);
            var centre = c.kind == CollisionShapeType.Box ? ((VCollisionBox)shape).worldPos : ((VCollisionSphere)shape).worldPos;
            // The extra cell more than covers the way from a cell's centre to its corner (about
            // 1414). For centre.x = 50000 and a reach of 6000 the columns run from 44000 / 2000 =
            // 22 to 56000 / 2000 = 28, and the Max and Min calls keep them inside the grid.
            int reach = Reach(shape) + CellSize;
            int i0 = Math.Max(0, (centre.x - reach) / CellSize), i1 = Math.Min(Cells - 1, (centre.x + reach) / CellSize);
            int j0 = Math.Max(0, (centre.z - reach) / CellSize), j1 = Math.Min(Cells - 1, (centre.z + reach) / CellSize);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    if (!walkable[i + j * Cells]) continue;
                    cell.UpdateShape(new VInt3(i * CellSize + CellSize / 2, 0, j * CellSize + CellSize / 2), VInt3.forward);
                    if (cell.Intersects(shape)) walkable[i + j * Cells] = false;
                }
        }
        return walkable;
    }

    internal readonly record struct Rect(int I0, int J0, int I1, int J1); // cells, end exclusive

    /// <summary>
    /// Walkable cells as rectangles: an open 28-unit tile is one square split on its diagonal; a tile that an obstacle
    /// cuts is merged greedily inside the tile (aspect at most 3), so the cuts stay local.
    /// </summary>
    internal static List<Rect> MergeRectangles(bool[] walkable)
    {
        // Marks cells already given to a rectangle, so rectangles do not overlap and together
        // cover each walkable cell exactly once.
        var taken = new bool[walkable.Length];
        var rects = new List<Rect>();
        bool Free(int i, int j) => walkable[i + j * Cells] && !taken[i + j * Cells];
        // 200 is not a multiple of 14, so the last tile in each direction is only 4 cells wide
        // (196 to 199); the Min calls below stop it at the grid's edge.
        for (int tj = 0; tj < Cells; tj += TileCells)
            for (int ti = 0; ti < Cells; ti += TileCells)
            {
                int iEnd = Math.Min(Cells, ti + TileCells), jEnd = Math.Min(Cells, tj + TileCells);
                for (int j = tj; j < jEnd; j++)
                    for (int i = ti; i < iEnd; i++)
                    {
                        if (!Free(i, j)) continue;
                        // Width is settled first, as far as free cells and the tile allow; a row
                        // is then added only if it is free across that full width.
                        int w = 1;
                        while (i + w < iEnd && Free(i + w, j)) w++;
                        int h = 1;
                        // The height stops at three times the width, so a free column one cell
                        // wide is cut into pieces of at most 3 cells.
                        while (j + h < jEnd && h < 3 * w)
                        {
                            bool rowFree = true;
                            for (int k = 0; k < w && rowFree; k++) rowFree = Free(i + k, j + h);
                            if (!rowFree) break;
                            h++;
                        }
                        // The same limit the other way round. A run of 14 cells with one free row
                        // is cut to 3; the dropped cells are not marked as taken, so the scan
                        // turns them into further rectangles of 3, 3, 3 and 2.
                        if (w > 3 * h) w = 3 * h;
                        for (int b = 0; b < h; b++)
                            for (int a = 0; a < w; a++)
                                taken[i + a + (j + b) * Cells] = true;
                        rects.Add(new Rect(i, j, i + w, j + h));
                    }
            }
        return rects;
    }

    /// <summary>
    /// Distinct ground points get distinct keys, because z stays within 0 to 400000, below the
    /// factor of 1,000,003. Height is left out, which suits a mesh built at y 0.
    /// </summary>
    private static long Key(VInt3 v) => (long)v.x * 1_000_003L + v.z;

    /// <summary>
    /// Fans each rectangle around its centre. Its sides are split wherever another rectangle has a
    /// corner, so neighbours share whole edges (no T-junctions) and link across them.
    /// </summary>
    internal static MapData Triangulate(List<Rect> rects, string source)
    {
        // Corners lie on grid lines, one more per side than there are cells, hence 201 x 201
        // points.
        const int L = Cells + 1;
        var corner = new bool[L * L];
        foreach (var r in rects)
        {
            // Corners of the whole list must be marked before the first rectangle is walked, since
            // a later rectangle can split a side of an earlier one.
            corner[r.I0 + r.J0 * L] = corner[r.I1 + r.J0 * L] = true;
            corner[r.I0 + r.J1 * L] = corner[r.I1 + r.J1 * L] = true;
        }
        var map = new MapData();
        var ring = new List<VInt3>();
        foreach (var r in rects)
        {
            ring.Clear();
            void Walk(int i, int j) { if (corner[i + j * L]) ring.Add(new VInt3(i * CellSize, 0, j * CellSize)); }
            // The four loops go once round the rectangle. Each includes its first corner and stops
            // short of its last, so no point appears twice and the triangles share one turning
            // direction.
            for (int i = r.I0; i < r.I1; i++) Walk(i, r.J0);
            for (int j = r.J0; j < r.J1; j++) Walk(r.I1, j);
            for (int i = r.I1; i > r.I0; i--) Walk(i, r.J1);
            for (int j = r.J1; j > r.J0; j--) Walk(r.I0, j);
            // The rectangle's own corners are marked above, so the ring never has fewer than 4
            // points.
            if (ring.Count == 4)
            {
                // Nothing splits the sides: two triangles across the diagonal are enough.
                map.listGround.Add(new TriangleData { A = ring[0], B = ring[1], C = ring[2] });
                map.listGround.Add(new TriangleData { A = ring[0], B = ring[2], C = ring[3] });
                continue;
            }
            // With an extra point on a side, a fan from a corner could give a flat triangle of
            // three points in line; from the centre it cannot. The halving is exact because
            // CellSize is even: columns 3 to 4 give 7 * 2000 / 2 = 7000.
            var centre = new VInt3((r.I0 + r.I1) * CellSize / 2, 0, (r.J0 + r.J1) * CellSize / 2);
            for (int k = 0; k < ring.Count; k++)
                map.listGround.Add(new TriangleData { A = centre, B = ring[k], C = ring[(k + 1) % ring.Count] });
        }
        // Links are list indexes, so triangles must not be moved or removed after this.
        LinkNeighbours(map, source);
        return map;
    }

    /// <summary>Links triangles that share an edge (both corners exactly), by the A/B/C edge naming.</summary>
    internal static void LinkNeighbours(MapData map, string source)
    {
        // Holds edges met once and waiting for a partner. An edge still here at the end leaves its
        // slot at -1, the rim of the mesh, which relies on new triangles starting with -1 in their
        // slots.
        var open = new Dictionary<(long, long), (int Tri, int Slot)>();
        for (int t = 0; t < map.listGround.Count; t++)
        {
            var tri = map.listGround[t];
            for (int slot = 0; slot < 3; slot++)
            {
                var (p, q) = EdgeOf(tri, slot);
                long a = Key(p), b = Key(q);
                // Two neighbours run along their common edge in opposite directions, so the ends
                // are sorted to give both the same key.
                var key = a < b ? (a, b) : (b, a);
                if (!open.Remove(key, out var other))
                {
                    open[key] = (t, slot);
                    continue;
                }
                var o = map.listGround[other.Tri];
                if (GetNeighbour(o, other.Slot) != -1 || GetNeighbour(tri, slot) != -1)
                    throw new InvalidDataException($"{source}: edge {p}-{q} is shared by more than two triangles");
                SetNeighbour(tri, slot, other.Tri);
                SetNeighbour(o, other.Slot, t);
            }
        }
    }

    /// <summary>Edge across from corner slot: A faces B-C, B faces C-A, C faces A-B.</summary>
    internal static (VInt3, VInt3) EdgeOf(TriangleData t, int slot) => slot switch
    {
        0 => (t.B, t.C),
        1 => (t.C, t.A),
        _ => (t.A, t.B),
    };

    /// <summary>
    /// Slots are numbered as in EdgeOf: the neighbour in a slot lies across the edge of that slot,
    /// and -1 means there is none.
    /// </summary>
    internal static int GetNeighbour(TriangleData t, int slot) => slot switch
    {
        0 => t.neighbourI_A,
        1 => t.neighbourI_B,
        _ => t.neighbourI_C,
    };

    /// <summary>
    /// Callers drop the argument afterwards, so this relies on TriangleData being a reference type
    /// for the change to reach the map.
    /// </summary>
    private static void SetNeighbour(TriangleData t, int slot, int value)
    {
        if (slot == 0) t.neighbourI_A = value;
        else if (slot == 1) t.neighbourI_B = value;
        else t.neighbourI_C = value;
    }

    /// <summary>
    /// Per block, the triangles meeting the block grown by one unit (so points just off the mesh near
    /// a wall still find a nearest triangle). A block no triangle meets takes its nearest block's list.
    /// </summary>
    internal static BlockTriangleData BlockTriangles(MapData map)
    {
        // Applied both when picking candidate blocks and when growing the block for the exact
        // test. With a smaller value in the first place, blocks the second would accept would not
        // be tried.
        const int margin = 1000;
        var lists = new List<int>[MapDataHelper.BlockCount];
        for (int b = 0; b < lists.Length; b++) lists[b] = new List<int>();
        for (int t = 0; t < map.listGround.Count; t++)
        {
            var tri = map.listGround[t];
            int minX = Math.Min(tri.A.x, Math.Min(tri.B.x, tri.C.x)) - margin, maxX = Math.Max(tri.A.x, Math.Max(tri.B.x, tri.C.x)) + margin;
            int minZ = Math.Min(tri.A.z, Math.Min(tri.B.z, tri.C.z)) - margin, maxZ = Math.Max(tri.A.z, Math.Max(tri.B.z, tri.C.z)) + margin;
            // Blocks are 10000 a side. A triangle from x 10500 to 18000 widens to 9500 to 19000,
            // so block columns 0 and 1 are tried; the exact test then drops blocks that only its
            // bounding box reaches.
            for (int bz = Math.Max(0, minZ / 10000); bz <= Math.Min(MapDataHelper.blockV - 1, maxZ / 10000); bz++)
                for (int bx = Math.Max(0, minX / 10000); bx <= Math.Min(MapDataHelper.blockU - 1, maxX / 10000); bx++)
                    if (TriangleMeetsRect(tri, bx * 10000 - margin, bz * 10000 - margin, bx * 10000 + 10000 + margin, bz * 10000 + 10000 + margin))
                        lists[bx + bz * MapDataHelper.blockU].Add(t);
        }
        var data = new BlockTriangleData();
        for (int b = 0; b < lists.Length; b++)
        {
            var list = lists[b];
            if (list.Count == 0)
            {
                int nearest = -1;
                long best = long.MaxValue;
                // Compares squared distances in whole blocks (3 across and 4 down is 25); on a tie
                // the lowest block index wins. The 40 stands for blocks per row and must agree
                // with blockU. Borrowed lists are not put back into lists, so they do not spread
                // to further blocks.
                for (int o = 0; o < lists.Length; o++)
                {
                    if (lists[o].Count == 0) continue;
                    long dx = o % 40 - b % 40, dz = o / 40 - b / 40, d = dx * dx + dz * dz;
                    if (d < best) { best = d; nearest = o; }
                }
                // Without a single triangle nearest stays -1 and the block's list stays empty;
                // Validate then rejects the mesh.
                if (nearest >= 0) list = lists[nearest];
            }
            // Copied so that a block which borrowed its neighbour's list still owns a separate
            // one.
            data.listBlock.Add(new OneBlockTriangleData { listTriangleIndex = new List<int>(list) });
        }
        return data;
    }

    /// <summary>Separating-axis test of a triangle and an axis-aligned rectangle on the ground; touching meets.</summary>
    internal static bool TriangleMeetsRect(TriangleData t, int x0, int z0, int x1, int z1)
    {
        Span<VInt3> p = [t.A, t.B, t.C];
        Span<(long X, long Z)> r = [(x0, z0), (x1, z0), (x1, z1), (x0, z1)];
        // These two lines test the rectangle's own axes and settle most distant cases before the
        // edge normals are needed.
        if (Math.Max(p[0].x, Math.Max(p[1].x, p[2].x)) < x0 || Math.Min(p[0].x, Math.Min(p[1].x, p[2].x)) > x1) return false;
        if (Math.Max(p[0].z, Math.Max(p[1].z, p[2].z)) < z0 || Math.Min(p[0].z, Math.Min(p[1].z, p[2].z)) > z1) return false;
        // Tests the normal of each triangle edge. For the triangle (0,0), (10,0), (0,10) and a
        // rectangle from 6 to 12 both ways the bounds overlap, but on the slanted edge's normal
        // (-10, -10) the triangle spans -100 to 0 and the rectangle -240 to -120, so they are
        // apart.
        for (int e = 0; e < 3; e++)
        {
            var a = p[e];
            var b = p[(e + 1) % 3];
            // Products of two coordinates reach 400000 * 400000, far beyond int, hence long.
            long nx = -(long)(b.z - a.z), nz = b.x - a.x;
            long tMin = long.MaxValue, tMax = long.MinValue, rMin = long.MaxValue, rMax = long.MinValue;
            foreach (var q in p)
            {
                long v = nx * q.x + nz * q.z;
                tMin = Math.Min(tMin, v);
                tMax = Math.Max(tMax, v);
            }
            foreach (var q in r)
            {
                long v = nx * q.X + nz * q.Z;
                rMin = Math.Min(rMin, v);
                rMax = Math.Max(rMax, v);
            }
            // A zero-length edge projects everything to 0 and so never separates the two.
            if (tMax < rMin || rMax < tMin) return false;
        }
        return true;
    }

    /// <summary>Per static collider, the blocks whose block box meets it grown by six units, tested as building entry tests.</summary>
    internal static BlockColliderData BlockColliders(PhysisData physis)
    {
        // Gets one record per collider in physis order, even when no block is met, so that list
        // position remains the collider's number.
        var data = new BlockColliderData();
        var blockBox = new VCollisionBox { Pos = VInt3.zero, Size = MapDataHelper._BloclSize };
        foreach (var c in physis.colliders)
        {
            // Entered whatever their blocking flag: the point test skips the ones that do not block.
            var record = new BlockColliderIndex();
            var shape = PhysisData.CreateShape(c, BlockEntryGrowth);
            for (int j = 0; j < MapDataHelper.BlockCount; j++)
            {
                blockBox.UpdateShape(MapDataHelper.BlockCentre(j), VInt3.forward);
                shape.UpdateShape(c.position, c.forward);
                if (blockBox.Intersects(shape)) record.listColliderIndex.Add(j);
            }
            data.list_BlockColliderLink.Add(record);
        }
        return data;
    }

    private static void Validate(StageLayout l, BakedStage baked)
    {
        var map = baked.Map;
        if (map.listGround.Count == 0) throw new LayoutException(l.Name, 0, "nothing is walkable");
        for (int t = 0; t < map.listGround.Count; t++)
            for (int slot = 0; slot < 3; slot++)
            {
                int n = GetNeighbour(map.listGround[t], slot);
                if (n == -1) continue;
                var (p, q) = EdgeOf(map.listGround[t], slot);
                var other = map.listGround[n];
                // The link back must cross an edge with the same two ends, in either order;
                // comparing indexes alone would accept a link across the wrong edge.
                bool back = false;
                for (int s = 0; s < 3; s++)
                {
                    var (u, v) = EdgeOf(other, s);
                    if (GetNeighbour(other, s) == t && ((u == p && v == q) || (u == q && v == p))) back = true;
                }
                if (!back) throw new LayoutException(l.Name, 0, $"triangle {t} links {n} across {p}-{q}, but not back");
            }

        // The runtime look-ups must find every walkable cell's centre.
        var helper = MapDataHelper.GetInstance();
        // The point look-up takes only a point, so the mesh and its block lists must be loaded
        // before the first call. They stay loaded after the bake.
        helper.LoadMapData(map);
        helper.InitTriangleBlocks(baked.TriangleBlocks);
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                if (!baked.Walkable[i + j * Cells]) continue;
                var p = new VInt3(i * CellSize + CellSize / 2, 0, j * CellSize + CellSize / 2);
                if (PathFinder.GetTrangleContainingPoint(p) is null)
                    throw new LayoutException(l.Name, 0, $"walkable point {p} lies in no triangle");
            }

        // Pieces count as joined only through shared edges; two that touch at a corner are
        // separate.
        var island = Islands(map, out int islands);
        if (islands > 1)
        {
            // Finds the first triangle outside the first piece. With more than one piece there is
            // always one, so the index is valid.
            int cut = Array.FindIndex(island, i => i != island[0]);
            throw new LayoutException(l.Name, 0, $"the walkable ground falls apart into {islands} pieces; triangle {cut} near {map.listGround[cut].B} is cut off");
        }

        // Built without growth, because the birth radius is handed to ContainsPoint below.
        var shapes = baked.Physis.colliders.Select(c => Placed(c, 0)).ToList();
        foreach (var (x, z, line) in l.Births)
        {
            var p = new VInt3(x, 0, z);
            if (PathFinder.GetTrangleContainingPoint(p) is null)
                throw new LayoutException(l.Name, line, $"birth point ({x / 1000}, {z / 1000}) is not walkable");
            for (int k = 0; k < shapes.Count; k++)
                if (shapes[k].ContainsPoint(p, l.BirthRadius, VFactor.zero))
                    throw new LayoutException(l.Name, line, $"birth point ({x / 1000}, {z / 1000}) lies in collider {k}");
        }
    }

    /// <summary>
    /// Flood fill over the neighbour links: each unmarked triangle starts a new piece and passes
    /// its number on. The result holds a piece number from 0 to count - 1 per triangle; an empty
    /// mesh gives count 0.
    /// </summary>
    internal static int[] Islands(MapData map, out int count)
    {
        var island = new int[map.listGround.Count];
        Array.Fill(island, -1);
        count = 0;
        var stack = new Stack<int>();
        for (int s = 0; s < island.Length; s++)
        {
            if (island[s] >= 0) continue;
            island[s] = count;
            stack.Push(s);
            while (stack.Count > 0)
            {
                var t = map.listGround[stack.Pop()];
                foreach (int n in (ReadOnlySpan<int>)[t.neighbourI_A, t.neighbourI_B, t.neighbourI_C])
                    if (n >= 0 && island[n] < 0)
                    {
                        // Marked when pushed rather than when popped, so a triangle enters the
                        // stack once.
                        island[n] = count;
                        stack.Push(n);
                    }
            }
            count++;
        }
        return island;
    }
}
