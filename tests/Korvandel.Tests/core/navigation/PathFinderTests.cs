/*
 * Exercises route finding over a triangulated ground mesh: how points are matched to triangles,
 * how routes are cached and limited within a frame, and how missing or odd links behave. The Load
 * helpers build or fetch a mesh, hand it and its block lists to the shared MapDataHelper, then
 * clear PathFinder. That state is static, so a loaded mesh stays in place until the next load, and
 * the tests are kept in one collection. Positions are in thousandths of a unit, and a drawn cell
 * is 2000 wide.
 */
using MyGameData;
using StageBaker;

namespace Korvandel.Tests.core.navigation;

/// <summary>The path finder and the ground mesh are process-wide; these tests load their own meshes.</summary>
[Collection(NavigationCollection.Name)]
public class PathFinderTests
{
    /// <summary>Loads hand-made triangles (corners in units) with their shared edges linked.</summary>
    internal static MapData Load(params (int ax, int az, int bx, int bz, int cx, int cz)[] tris)
    {
        // Corners arrive in whole units and are stored in thousandths, so (10, 0) becomes x =
        // 10000, z = 0. A triangle's index is its place in the argument list, which later
        // assertions rely on.
        var map = new MapData();
        foreach (var t in tris)
            map.listGround.Add(new TriangleData
            {
                A = new VInt3(t.ax * 1000, 0, t.az * 1000), B = new VInt3(t.bx * 1000, 0, t.bz * 1000), C = new VInt3(t.cx * 1000, 0, t.cz * 1000),
            });
        // Links are written into the map before it is handed over for loading.
        StageBake.LinkNeighbours(map, "test");
        Load(map, StageBake.BlockTriangles(map));
        return map;
    }

    /// <summary>
    /// The mesh goes in before the block lists, because InitTriangleBlocks checks the triangle
    /// numbers against the loaded ground and throws when they don't fit. Clearing last drops logged
    /// routes and the search count, so nothing found on an earlier mesh can answer for this one.
    /// </summary>
    internal static void Load(MapData map, BlockTriangleData blocks)
    {
        var helper = MapDataHelper.GetInstance();
        helper.LoadMapData(map);
        helper.InitTriangleBlocks(blocks);
        PathFinder.Clear();
    }

    /// <summary>Loads a committed baked stage through the engine's loader, from the content beside the tests.</summary>
    internal static void LoadBakedStage(int stage)
    {
        // The content root is static, so it is set again on each call rather than relying on what
        // ran before.
        Resources.ContentRoot = Resources.DefaultRoot;
        var map = Resources.Load<MapData>($"Data/Stage{stage}/MapData");
        var blocks = Resources.Load<BlockTriangleData>($"Data/Stage{stage}/BlockTriangleData");
        Assert.NotNull(map);
        Assert.NotNull(blocks);
        Load(map!, blocks!);
    }

    /// <summary>A mesh baked from a picture of build cells: '.' walkable, anything else not; row 0 at z = 0.</summary>
    internal static MapData LoadCells(params string[] rows)
    {
        // The array spans the whole build grid, row by row: column 3 of row 2 sits at 3 + 2 *
        // Cells. Cells beyond the drawn rows stay false and so are not walkable.
        var walkable = new bool[StageBake.Cells * StageBake.Cells];
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
                walkable[i + j * StageBake.Cells] = rows[j][i] == '.';
        var map = StageBake.Triangulate(StageBake.MergeRectangles(walkable), "test");
        Load(map, StageBake.BlockTriangles(map));
        return map;
    }

    /// <summary>
    /// Takes thousandths, unlike Load, which takes whole units: P(6000, 1000) is the point (6, 1)
    /// in units.
    /// </summary>
    private static VInt3 P(int x, int z) => new(x, 0, z);

    // Two triangles forming the square (0,0)-(10,10) units.
    private static void Square() => Load((0, 0, 10, 0, 10, 10), (0, 0, 10, 10, 0, 10));

    [Fact]
    public void Block_lists_without_a_mesh_name_the_missing_ground_not_themselves()
    {
        // An empty map leaves no triangle for index 0 to name. The error must then blame the
        // ground, since the block list itself would suit any mesh with a triangle in it.
        var helper = MapDataHelper.GetInstance();
        helper.LoadMapData(new MapData());
        var blocks = new BlockTriangleData();
        blocks.listBlock.Add(new OneBlockTriangleData { listTriangleIndex = { 0 } });
        var e = Assert.Throws<InvalidDataException>(() => helper.InitTriangleBlocks(blocks));
        Assert.StartsWith("MapData: this stage has no ground mesh", e.Message);
        // With one triangle loaded, only index 0 exists. The block now lists 0 and 5, and the
        // message has to name 5.
        Load((0, 0, 10, 0, 0, 10));
        blocks.listBlock[0].listTriangleIndex.Add(5);
        Assert.StartsWith("BlockTriangleData: block 0 names triangle 5", Assert.Throws<InvalidDataException>(() => helper.InitTriangleBlocks(blocks)).Message);
    }

    [Fact]
    public void Same_triangle_gives_just_the_target_and_caches_no_smoothed_route()
    {
        // Both points have x greater than z, which puts them in triangle 0, below the diagonal. No
        // edge is crossed, so the target is the only waypoint; a log entry is still made, with its
        // paths left empty.
        Square();
        var path = PathFinder.CaculatePath(P(6000, 1000), P(9000, 3000));
        Assert.Equal([P(9000, 3000)], path);
        Assert.Empty(PathFinder.listPathLog[PathFinder.nowPathLogIndex].paths);
    }

    [Fact]
    public void Target_outside_the_bounds_is_clamped_before_the_look_up()
    {
        Square();
        // Each axis is clamped to 0..10000, turning (25000, -7000) into (10000, 0). The route ends
        // at that clamped point, not at the one asked for.
        var path = PathFinder.CaculatePath(P(1000, 5000), P(25000, -7000));
        Assert.NotNull(path);
        Assert.Equal(P(10000, 0), path![^1]);
        Assert.Equal(10000, MapDataHelper.maxX);
        Assert.Equal(0, MapDataHelper.minZ);
    }

    [Fact]
    public void Seventh_new_search_fails_but_repeats_and_the_next_frame_succeed()
    {
        // A strip of open 28-unit tiles; the start and every target lie in tiles of their own.
        LoadCells(Enumerable.Repeat(new string('.', 120), 10).ToArray());
        // The strip is 240000 long, and the targets run from x = 42000 to x = 210000 in steps of
        // 28000. Each pair therefore needs a search of its own.
        var start = P(14000, 2000);
        var targets = Enumerable.Range(1, 7).Select(k => P(28000 * k + 14000, 2000)).ToArray();
        for (int k = 0; k < 6; k++)
            Assert.NotNull(PathFinder.CaculatePath(start, targets[k]));
        // Six new searches have used up the frame's budget, so this one gives null although the
        // target can be reached.
        Assert.Null(PathFinder.CaculatePath(start, targets[6]));
        // A repeat of this frame's route is answered from the route log without the budget.
        Assert.NotNull(PathFinder.CaculatePath(start, targets[0]));
        // Six successes and the refused attempt make 7; the repeat added nothing.
        Assert.Equal(7, PathFinder.caculatedCount);

        // Clearing stands for the start of the next frame. The target refused above must now be
        // found, so a refusal leaves no lasting mark.
        PathFinder.Clear();
        Assert.Equal(0, PathFinder.caculatedCount);
        Assert.Equal(-1, PathFinder.nowPathLogIndex);
        Assert.NotNull(PathFinder.CaculatePath(start, targets[6]));

    }

    [Fact]
    public void Repeated_route_in_a_frame_gives_the_same_waypoints_from_the_cache()
    {
        LoadCells(
            "..........",
            "..........",
            "...####...",
            "...####...",
            "..........",
            "..........");
        // Both ends lie in row 2 on either side of the block, which covers x 6000..14000 and z
        // 4000..8000, so the route has to bend around it.
        var first = PathFinder.CaculatePath(P(1000, 5000), P(19000, 5500));
        int logged = PathFinder.nowPathLogIndex;
        var again = PathFinder.CaculatePath(P(1000, 5000), P(19000, 5500));
        Assert.Equal(first, again);
        // An unchanged log index and a count of 1 show that the second call made no search. The
        // waypoints are equal, but each caller gets its own list.
        Assert.Equal(logged, PathFinder.nowPathLogIndex);
        Assert.Equal(1, PathFinder.caculatedCount);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void No_triangle_in_the_block_or_no_connection_gives_none()
    {
        // Two squares far apart: the block between them lists no triangle.
        Load((0, 0, 10, 0, 10, 10), (0, 0, 10, 10, 0, 10), (50, 0, 60, 0, 60, 10), (50, 0, 60, 10, 50, 10));
        // (30, 5) lies in the gap, where the block offers no triangle even for the nearest
        // look-up. (55, 5) does lie on a triangle, but no chain of links leads there from the
        // first square.
        Assert.Null(PathFinder.CaculatePath(P(1000, 1000), P(30000, 5000)));
        Assert.Null(PathFinder.CaculatePath(P(1000, 1000), P(55000, 5000)));
        // The list starts with an entry so that the check can tell a failed call empties it.
        var kept = new List<VInt3> { P(1, 1) };
        Assert.False(PathFinder.CaculatePath(P(1000, 1000), P(55000, 5000), kept));
        Assert.Empty(kept);
    }

    [Fact]
    public void A_route_into_the_callers_list_is_the_one_handed_out()
    {
        LoadCells(
            "..........",
            "...####...",
            "...####...",
            "..........");
        var handed = PathFinder.CaculatePath(P(1000, 3000), P(19000, 3500))!;
        // Without this the second call would be answered from the log instead of by a fresh
        // search.
        PathFinder.Clear();
        // The stale point must be gone afterwards: the route replaces the list's contents and is
        // not appended.
        var into = new List<VInt3> { P(7, 7) };
        Assert.True(PathFinder.CaculatePath(P(1000, 3000), P(19000, 3500), into));
        Assert.Equal(handed, into);
    }

    [Fact]
    public void Point_off_the_mesh_takes_the_nearest_triangle_and_ties_go_to_the_earlier()
    {
        // Two triangles touching only at the corner (5, 5).
        Load((0, 0, 5, 0, 5, 5), (5, 5, 10, 5, 10, 10));
        // (7, 3) is 2 units from the edge x = 5 of triangle 0 and 2 units from the edge z = 5 of
        // triangle 1, so load order decides. (8, 4.5) is 3 units from the first and 0.5 from the
        // second.
        Assert.Null(PathFinder.GetTrangleContainingPoint(P(7000, 3000)));
        Assert.Equal(0, PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(P(7000, 3000))!.index);   // 2 units from each
        Assert.Equal(1, PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(P(8000, 4500))!.index);   // strictly nearer
    }

    [Fact]
    public void Zig_zag_corridor_route_never_backtracks()
    {
        // An S: east along the bottom, up the right, west along the middle, up the left, east on top.
        var rows = new[]
        {
            "..............................",
            "..............................",
            "##########################....",
            "##########################....",
            "..............................",
            "..............................",
            "....##########################",
            "....##########################",
            "..............................",
            "..............................",
        };
        LoadCells(rows);
        var from = P(1000, 1000);
        var to = P(59000, 19000);
        var path = PathFinder.CaculatePath(from, to);
        Assert.NotNull(path);
        Assert.Equal(to, path![^1]);

        // Walkable all along, and about as long as the corridor's inside line (no back and forth).
        long length = 0;
        var at = from;
        foreach (var w in path)
        {
            AssertSegmentWalkable(rows, at, w);
            length += (w - at).magnitude;
            at = w;
        }
        // This comes to 192000, three runs and two climbs, so the accepted range is 24000 to
        // 202000. A route that doubled back along a run would exceed it.
        long inside = 3 * 56000 + 2 * 12000;
        Assert.InRange(length, 12000 * 2, inside + 10000);
        // Equal neighbours would be a leg of no length.
        for (int i = 1; i < path.Count; i++) Assert.NotEqual(path[i - 1], path[i]);
    }

    private static void AssertSegmentWalkable(string[] rows, VInt3 a, VInt3 b)
    {
        // Gives 65 samples, both ends included: s = 0 is a and s = 64 is b.
        const int steps = 64;
        for (int s = 0; s <= steps; s++)
        {
            var p = a + IntMath.Divide(b - a, s, steps);
            // A point on a cell border counts when any cell it touches is walkable.
            bool ok = false;
            // Nudges the point by one thousandth towards each diagonal. At x = 8000 this tries
            // 7999 / 2000 = 3 and 8001 / 2000 = 4, the columns on both sides of the border.
            for (int dx = -1; dx <= 1 && !ok; dx += 2)
                for (int dz = -1; dz <= 1 && !ok; dz += 2)
                {
                    int i = (p.x + dx) / 2000, j = (p.z + dz) / 2000;
                    // The row is checked before rows[j] is read, so points outside the picture
                    // count as not walkable instead of throwing.
                    ok = j >= 0 && j < rows.Length && i >= 0 && i < rows[j].Length && rows[j][i] == '.';
                }
            Assert.True(ok, $"route point {p} between {a} and {b} leaves the corridor");
        }
    }

    [Fact]
    public void Block_lists_loaded_again_for_the_same_mesh_are_the_ones_looked_up()
    {
        var map = Load((0, 0, 10, 0, 10, 10), (0, 0, 10, 10, 0, 10));
        var inFirst = P(6000, 2000);
        Assert.Equal(0, PathFinder.GetTrangleContainingPoint(inFirst)!.index);
        // The same mesh, its one block now listing only the second triangle.
        var blocks = StageBake.BlockTriangles(map);
        // Removes the value 0, meaning triangle 0, from the list; the mesh still holds that
        // triangle.
        blocks.listBlock[0].listTriangleIndex.Remove(0);
        MapDataHelper.GetInstance().InitTriangleBlocks(blocks);
        // Both look-ups go through the block's list, so triangle 0 is no longer found even for a
        // point inside it, and the nearest look-up falls to triangle 1.
        Assert.Null(PathFinder.GetTrangleContainingPoint(inFirst));
        Assert.Equal(1, PathFinder.GetTrangle_OutAllTriangleAndClosestToPoint(inFirst)!.index);
    }

    [Fact]
    public void A_triangle_naming_itself_a_neighbour_routes_as_without_the_link()
    {
        // A strip of three squares; the route starts in the first triangle, whose outer edge A-B
        // (slot C) then names the triangle itself.
        var map = Load((0, 0, 10, 0, 10, 10), (0, 0, 10, 10, 0, 10), (10, 0, 20, 0, 20, 10), (10, 0, 20, 10, 10, 10),
            (20, 0, 30, 0, 30, 10), (20, 0, 30, 10, 20, 10));
        var from = P(8000, 3000);
        var to = P(27000, 8000);
        // -1 marks an edge without a neighbour. It is checked first so that the self-link set
        // below is the only change.
        Assert.Equal(-1, map.listGround[0].neighbourI_C);
        var plain = PathFinder.CaculatePath(from, to);
        Assert.NotNull(plain);
        // Copied, because the next load clears the log that holds it.
        var chain = PathFinder.listPathLog[0].listTriangleIndex.ToList();
        Assert.Equal(0, chain[0]);

        map.listGround[0].neighbourI_C = 0;
        // Loading again takes in the edited link and empties the log, so entry 0 below belongs to
        // the new search.
        Load(map, StageBake.BlockTriangles(map));
        Assert.Equal(plain, PathFinder.CaculatePath(from, to));
        Assert.Equal(chain, PathFinder.listPathLog[0].listTriangleIndex);
    }

    [Fact]
    public void Incentre_truncates()
    {
        // A right triangle with sides 3000, 4000 and 5000. Weighting each corner by its opposite
        // side gives x = 4000 * 3000 / 12000 = 1000 and z = 3000 * 4000 / 12000 = 1000.
        var t = new Triangle { A = P(0, 0), B = P(3000, 0), C = P(0, 4000) };
        Assert.Equal(new VInt3(1000, 0, 1000), t.getCenterPosition());
    }

    [Fact]
    public void Loading_a_second_mesh_keeps_only_its_bounds_and_links()
    {
        // The first mesh reaches further on every side, so any bound left over from it would show
        // as 0 or 30000.
        Load((0, 0, 30, 0, 30, 30));
        Load((10, 10, 20, 10, 20, 20), (10, 10, 20, 20, 10, 20));
        Assert.Equal((20000, 20000, 10000, 10000), (MapDataHelper.maxX, MapDataHelper.maxZ, MapDataHelper.minX, MapDataHelper.minZ));
        var tris = MapDataHelper.GetInstance().listTriangle;
        Assert.Equal(2, tris.Count);
        // Across A-B (the diagonal) the two link; the outer edges stay unlinked.
        Assert.Same(tris[1], tris[0].neighborB);
        // A slot is named after the corner opposite its edge: the shared diagonal runs from A to C
        // and so fills slot B, while A and C face the outer edges.
        Assert.Null(tris[0].neighborA);
        Assert.Null(tris[0].neighborC);
    }
}

/// <summary>
/// Keeps these classes from running beside other collections, which could swap the static mesh or
/// use up the search budget in the middle of a test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NavigationCollection
{
    public const string Name = "Navigation statics";
}
