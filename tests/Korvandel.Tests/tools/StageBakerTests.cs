/*
 * Checks the baker that turns a text layout into a stage's navigation map, colliders, block lists
 * and spawn data. Tests on shipped stages compare the committed assets with a fresh bake, or go
 * through LoadStage, which prepares the path finder and returns a new bake with its layout. Others
 * feed the baker small hand-made fields, layouts and colliders whose results can be worked out on
 * paper. PathFinder is static and holds the loaded map, so a test must load its stage before it
 * queries, and the class shares a collection with the other navigation tests. Positions are
 * integers, 1000 to the unit.
 */
using Korvandel.Tests.core.navigation;
using StageBaker;

namespace Korvandel.Tests.tools;

[Collection(NavigationCollection.Name)]
public class StageBakerTests
{
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void Committed_stage_assets_match_a_fresh_bake(int stage)
    {
        Assert.Empty(StageFiles.Differences(Root, stage));
    }

    /// <summary>
    /// Has two results: the stage loaded for PathFinder queries, as a side effect, and a fresh bake
    /// of the same stage's layout, as the return value. Callers that ask PathFinder about points
    /// depend on the first.
    /// </summary>
    private static (BakedStage Baked, StageLayout Layout) LoadStage(int stage)
    {
        PathFinderTests.LoadBakedStage(stage);
        var layoutPath = StageFiles.LayoutPath(Root, stage);
        var layout = StageLayout.Parse(File.ReadAllText(layoutPath), Path.GetFileName(layoutPath));
        return (StageBake.Bake(layout), layout);
    }

    [Fact]
    public void Routes_on_a_baked_stage_never_cross_a_collider()
    {
        var (baked, _) = LoadStage(1);
        // Puts the freshly baked map in place of the one LoadStage loaded, so the routes and the
        // colliders below come from the same bake.
        PathFinderTests.Load(baked.Map, baked.TriangleBlocks);
        var shapes = baked.Physis.colliders.Select(c =>
        {
            // The shape needs its collider's position and facing before it can be asked about
            // points.
            var s = PhysisData.CreateShape(c, 0);
            s.UpdateShape(c.position, c.forward);
            return s;
        }).ToList();
        var cells = Enumerable.Range(0, baked.Walkable.Length).Where(i => baked.Walkable[i]).ToArray();
        // The fixed seed gives the same sixty pairs of cells on each run, so a failing route can
        // be repeated.
        var rng = new Random(7);
        // Turns a cell index into the centre of that cell, which is 2 units wide: the remainder
        // gives the column, the quotient the row. Index 3 becomes (7000, 0, 1000).
        VInt3 Cell(int i) => new(i % StageBake.Cells * 2000 + 1000, 0, i / StageBake.Cells * 2000 + 1000);
        for (int n = 0; n < 60; n++)
        {
            var from = Cell(cells[rng.Next(cells.Length)]);
            var to = Cell(cells[rng.Next(cells.Length)]);
            PathFinder.Clear();
            var path = PathFinder.CaculatePath(from, to);
            Assert.NotNull(path);
            Assert.Equal(to, path![^1]);
            // The walk starts from the start point itself, so the stretch to the first waypoint is
            // tested too.
            var at = from;
            foreach (var w in path)
            {
                // Takes 33 points on each stretch, both ends included. The spacing grows with the
                // length: a stretch of 64 units is sampled every 2 units.
                for (int s = 0; s <= 32; s++)
                {
                    var p = at + IntMath.Divide(w - at, s, 32);
                    for (int k = 0; k < shapes.Count; k++)
                        Assert.False(shapes[k].ContainsPoint(p, 1000, VFactor.zero), $"route {from} -> {to} passes {p} within a unit of collider {k}");
                }
                at = w;
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void Birth_points_are_walkable_and_free_and_every_collider_has_its_record(int stage)
    {
        var (baked, layout) = LoadStage(stage);
        // The layout's births are the match's start table.
        Assert.Equal(BirthPosition.position_Stage[stage - 1], layout.Births.Select(b => new VInt3(b.X, 0, b.Z)).ToArray());
        foreach (var (x, z, _) in layout.Births)
        {
            var p = new VInt3(x, 0, z);
            Assert.NotNull(PathFinder.GetTrangleContainingPoint(p));
            foreach (var c in baked.Physis.colliders)
            {
                var s = PhysisData.CreateShape(c, 0);
                s.UpdateShape(c.position, c.forward);
                Assert.False(s.ContainsPoint(p, 1000, VFactor.zero));
            }
        }
        Assert.Equal(baked.Physis.colliders.Count, baked.ColliderBlocks.list_BlockColliderLink.Count);
        for (int k = 0; k < baked.Physis.colliders.Count; k++)
        {
            // A collider's name is its index in the list, and the block records are in the same
            // order, so record k belongs to collider k.
            Assert.Equal(k.ToString(), baked.Physis.colliders[k].name);
            Assert.NotEmpty(baked.ColliderBlocks.list_BlockColliderLink[k].listColliderIndex);
        }
        // There is one triangle record for each block of the map, and none may be empty.
        Assert.Equal(MapDataHelper.BlockCount, baked.TriangleBlocks.listBlock.Count);
        Assert.All(baked.TriangleBlocks.listBlock, b => Assert.NotEmpty(b.listTriangleIndex));
    }

    [Fact]
    public void Small_field_with_a_hole_gives_linked_fans_by_the_edge_naming()
    {
        // A 20 x 6-unit strip of cells with one blocked cell in the middle row.
        var walkable = new bool[StageBake.Cells * StageBake.Cells];
        // Column 4 of row 1 is the hole. With cells of 2 units it covers x 8000 to 10000 and z
        // 2000 to 4000, the bounds used further down.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 10; i++)
                walkable[i + j * StageBake.Cells] = !(i == 4 && j == 1);
        var rects = StageBake.MergeRectangles(walkable);
        var map = StageBake.Triangulate(rects, "fixture");
        // The merged rectangles must cover as many cells as are walkable, here 30 - 1 = 29. The
        // upper bounds I1 and J1 are exclusive.
        Assert.Equal(walkable.Count(w => w), rects.Sum(r => (r.I1 - r.I0) * (r.J1 - r.J0)));

        // Links are symmetric and run across the named edge.
        var edges = new Dictionary<(VInt3, VInt3), int>();
        for (int t = 0; t < map.listGround.Count; t++)
        {
            var tri = map.listGround[t];
            for (int slot = 0; slot < 3; slot++)
            {
                var (p, q) = StageBake.EdgeOf(tri, slot);
                int n = StageBake.GetNeighbour(tri, slot);
                // A negative neighbour marks an edge with nothing on its other side.
                if (n < 0) continue;
                var other = map.listGround[n];
                // Single throws unless the neighbour links back through exactly one slot, so this
                // line also fails on one-way and doubled links.
                int back = Enumerable.Range(0, 3).Single(s => StageBake.GetNeighbour(other, s) == t);
                var (u, v) = StageBake.EdgeOf(other, back);
                // The two triangles may name the shared edge's ends in either order.
                Assert.True((u == q && v == p) || (u == p && v == q), $"triangle {t} and {n} link across different edges");
            }
        }
        // The hole leaves a boundary around it: the blocked cell's four sides are unlinked edges.
        int unlinked = 0;
        foreach (var tri in map.listGround)
            for (int slot = 0; slot < 3; slot++)
            {
                if (StageBake.GetNeighbour(tri, slot) >= 0) continue;
                var (p, q) = StageBake.EdgeOf(tri, slot);
                // Counts an unlinked edge if it lies within the hole's bounds and runs along an
                // axis. The strip's outer edges fall outside those bounds.
                bool aroundHole = Math.Min(p.x, q.x) >= 8000 && Math.Max(p.x, q.x) <= 10000 && Math.Min(p.z, q.z) >= 2000 && Math.Max(p.z, q.z) <= 4000
                    && (p.x == q.x || p.z == q.z);
                if (aroundHole) unlinked++;
            }
        // One edge for each side of the hole, so no side may be split into shorter edges.
        Assert.Equal(4, unlinked);
        // All triangles carry the same island number: the ground stays connected around the hole.
        Assert.Single(StageBake.Islands(map, out int islands).Distinct());
        Assert.Equal(1, islands);
    }

    /// <summary>
    /// Each case breaks one rule and expects the words that name it. The box "54 50 200 6" spans z
    /// 47 to 53 over the full width of the area, so it cuts the ground in two. In the clearance 0
    /// case the box ends at x = 55 and the birth point stands at 56, walkable but nearer than its
    /// birth radius of 3.
    /// </summary>
    [Theory]
    [InlineData("border 8\nbirth 50 50", "no \"area\" line")]
    [InlineData("area 8 8 100 100\nbirth 50 50\nbox 50 50 10 10", "birth point (50, 50) is not walkable")]
    [InlineData("area 8 8 100 100\nclearance 0\nbirthradius 3\nbirth 56 50\nbox 50 50 10 10", "birth point (56, 50) lies in collider 4")]
    [InlineData("area 8 8 100 100\nbirth 500 50", "birth point (500, 50) is not walkable")]
    [InlineData("area 8 8 100 100\nbox 50 50 0 10", "a box needs a positive size")]
    [InlineData("area 8 8 100 100\ncircle 50 50 31", "radius is at most 30 units")]
    [InlineData("area 0 8 100 100", "inside the 400 x 400 grid")]
    [InlineData("area 8 8 100 100\nbox 54 50 200 6", "falls apart into 2 pieces")]
    [InlineData("area 8 8 100 100\ntower 5 5", "unknown keyword \"tower\"")]
    [InlineData("area 8 8 100 100\nbox 50 50 10 10 12.5", "whole degrees")]
    [InlineData("area 8 8 100 100\nbox 50 50 10 60\npath 0 20 50 80 50", "crosses blocked ground")]
    [InlineData("area 8 8 100 100\npath 0 20 50 80 50\npath 1 22 52 80 50", "starts in the block of path 0")]
    [InlineData("area 8 8 100 100\nspawnrects auto\npath 0 20 50 80 50", "rectangles or paths, not both")]
    [InlineData("area 8 8 100 100\npath 0 20 50", "at least two nodes")]
    [InlineData("area 8 8 100 100\npost 50 50 4 4 101 5 12 50 600", "exactly one finish post")]
    [InlineData("area 8 8 100 100\npost 50 50 4 4 101 5 12 50 -1 finish", "0 frames or more")]
    [InlineData("area 8 8 100 100\nbox 50 50 10 10\npost 50 50 4 4 101 5 12 50 600 finish", "not all on walkable ground")]
    public void Bad_layouts_are_refused_with_a_named_error(string text, string message)
    {
        // Parsing and baking both run inside the lambda, as a layout may be refused at either
        // step.
        var ex = Assert.Throws<LayoutException>(() => StageBake.Bake(StageLayout.Parse(text, "bad.txt")));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Block_lists_of_static_colliders_follow_the_grown_shape()
    {
        var physis = new PhysisData();
        // A 2 x 2 box in the middle of block (5, 5): grown by 6 units (51..59) it stays inside the block.
        physis.colliders.Add(new PhysisData.Collider { position = new VInt3(55000, 0, 55000), size = new VInt3(2000, 4000, 2000) });
        // The same box at a block corner reaches into all four blocks around it.
        physis.colliders.Add(new PhysisData.Collider { position = new VInt3(60000, 0, 60000), size = new VInt3(2000, 4000, 2000) });
        // A sphere grown to radius 7 in the block's middle crosses the four sides but not the corners (7.07 away).
        physis.colliders.Add(new PhysisData.Collider { kind = CollisionShapeType.Sphere, position = new VInt3(55000, 0, 55000), radius = 1000 });
        var lists = StageBake.BlockColliders(physis).list_BlockColliderLink.Select(r => r.listColliderIndex).ToList();
        // A block's index is its column plus 40 times its row, so block (5, 5) is 5 + 5 * 40 =
        // 205.
        Assert.Equal([205], lists[0]);
        // The corner at (60, 60) is shared by columns 5 and 6 of rows 5 and 6.
        Assert.Equal([205, 206, 245, 246], lists[1]);
        // Block 205 with its neighbours below (165), left (204), right (206) and above (245). The
        // diagonal ones, such as 246, are absent because the corner lies beyond the radius.
        Assert.Equal([165, 204, 205, 206, 245], lists[2]);
    }

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void Spawn_rectangles_posts_and_paths_lie_on_walkable_ground(int stage)
    {
        var (baked, _) = LoadStage(stage);
        var rects = baked.SpawnRectangles.listEnemyOrItemCreatePointData;
        // This must come before the All below, which would be true for an empty list.
        Assert.NotEmpty(rects);
        // No two rectangles may belong to the same block.
        Assert.Equal(rects.Count, rects.Select(r => r.BelongMapBlockIndex).Distinct().Count());
        foreach (var r in rects)
        {
            Assert.True(SpawnPoints.AreaWalkable(baked.Walkable, r.position, r.size.x, r.size.y), $"rectangle {r.id} at {r.position}");
            Assert.Equal(MapDataHelper.BlockIndexOf(r.position), r.BelongMapBlockIndex);
            Assert.True(r.size.x >= 2000 && r.size.y >= 2000);
            foreach (var node in r.listTdPath)
                Assert.NotNull(PathFinder.GetTrangleContainingPoint(node));
        }
        // In stages 2 and 3 every rectangle has a path of at least two nodes; in the others at
        // least one rectangle has none that long.
        Assert.Equal(stage is 2 or 3, rects.All(r => r.listTdPath.Count >= 2));
        // Posts are null except in stage 5, where exactly one of them is the finish target.
        Assert.Equal(stage == 5, baked.Posts != null);
        if (baked.Posts != null)
            Assert.Single(baked.Posts.listEnemyCreatePointData, p => p.isFinishTarget);
    }
}
