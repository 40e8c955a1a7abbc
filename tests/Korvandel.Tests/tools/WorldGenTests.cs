/*
 * Checks the generated stage worlds against the baked stages that the simulation runs on. Load
 * bakes a stage's layout and parses the committed world text that goes with it, and tests that
 * need both compare them on the ground plane by asking Covers whether a point lies on a drawn
 * piece. Baked positions are in thousandths of a unit and world pieces in units, so baked values
 * are divided by 1000 before they meet. Objects are picked by kind or by the start of their names,
 * so renaming one in the generator changes what the tests see.
 */
using System.Numerics;
using Korvandel.Tests.core.navigation;
using StageBaker;
using WorldGen;

namespace Korvandel.Tests.tools;

/// <summary>
/// The drawn worlds against what the simulation uses: every collider has an obstacle drawn over its footprint, and
/// nothing that looks solid stands where a hero can walk. The committed files are read through the game's reader.
/// </summary>
[Collection(NavigationCollection.Name)]
public partial class WorldGenTests
{
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);
    private static readonly string Content = Path.Combine(Root, "content");
    /// <summary>
    /// A cell's side in world units. The offsets of 1 and 1.9 in the collider test fit a side of 2
    /// and must change with it.
    /// </summary>
    private const float Cell = StageBake.CellSize / 1000f;

    [Fact]
    public void Committed_worlds_and_ground_textures_match_a_fresh_run()
    {
        // Differences must come back empty, so a generator change that alters the output fails
        // here until the files under content are written again.
        Assert.Empty(WorldCatalog.Worlds().Differences(Content));
        Assert.Empty(WorldCatalog.Textures().Differences(Content));
    }

    // The layout's angles come from the game's tables: within a table step of the platform's maths, headings in
    // every quadrant and on the axes, so a road or a turned obstacle faces where it should.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    [InlineData(3, 4)]
    [InlineData(-3, 4)]
    [InlineData(-3, -4)]
    [InlineData(3, -4)]
    [InlineData(40.5, -0.25)]
    public void Scenery_angles_agree_with_the_platform_to_a_table_step(double dx, double dz)
    {
        // Headings are compared as plain numbers with no wrap at a full turn, so (0, -1) must come
        // out near 180, not -180.
        Assert.Equal(Math.Atan2(dx, dz) * 180 / Math.PI, Angles.Heading(dx, dz), 0.3);
        // Over these rows this gives radians from about -14.5 to 2.4, so Sin and Cos are also
        // tried more than a full turn from zero.
        double r = Math.Atan2(dx, dz) * 3 - 7;
        Assert.Equal(Math.Sin(r), Angles.Sin(r), 0.002);
        Assert.Equal(Math.Cos(r), Angles.Cos(r), 0.002);
    }

    private static (BakedStage Baked, WorldFile World) Load(int stage)
    {
        var layoutPath = StageFiles.LayoutPath(Root, stage);
        var baked = StageBake.Bake(StageLayout.Parse(File.ReadAllText(layoutPath), Path.GetFileName(layoutPath)));
        var path = Path.Combine(Content, WorldCatalog.WorldPath(stage) + ".txt");
        return (baked, WorldFile.Parse(File.ReadAllText(path), path));
    }

    // Whether a ground point lies inside a piece's footprint: a circle for upright round pieces, else the turned rectangle.
    private static bool Covers(in WorldFile.Piece p, float x, float z, float grow = 0)
    {
        float dx = x - p.Centre.X, dz = z - p.Centre.Z;
        // Round pieces take their radius from Size.X alone, and their turn does not matter. A
        // negative grow shrinks the footprint: Size.X 1 with grow -0.1 gives a radius of 0.4.
        if (p.Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Sphere)
            return dx * dx + dz * dz <= MathF.Pow(p.Size.X / 2 + grow, 2);
        // Turns the offset back into the piece's own axes, the reverse of the turn in Samples.
        // With a turn of 90 degrees, a point 3 along world x gets u 0 and v 3, so it is held
        // against Size.Z.
        float r = p.Turn * MathF.PI / 180, co = MathF.Cos(r), si = MathF.Sin(r);
        float u = dx * co - dz * si, v = dx * si + dz * co;
        return MathF.Abs(u) <= p.Size.X / 2 + grow && MathF.Abs(v) <= p.Size.Z / 2 + grow;
    }

    // Points over a collider's footprint, one per unit, a little inside its edge.
    private static IEnumerable<Vector2> Samples(PhysisData.Collider c)
    {
        float x = c.position.x / 1000f, z = c.position.z / 1000f;
        if (c.kind == CollisionShapeType.Sphere)
        {
            // A radius of 2000 gives r 1.7 and a square grid of 16 points, of which the 8 inside
            // the circle are returned.
            float r = c.radius / 1000f - 0.3f;
            for (float u = -r; u <= r; u += 1)
                for (float v = -r; v <= r; v += 1)
                    if (u * u + v * v <= r * r)
                        yield return new Vector2(x + u, z + v);
            yield break;
        }
        float turn = MathF.Atan2(c.forward.x, c.forward.z), co = MathF.Cos(turn), si = MathF.Sin(turn);
        float hx = c.size.x / 2000f - 0.3f, hz = c.size.z / 2000f - 0.3f;
        // A half side under 1 is its own step, so a narrow box is tried at both edges and the
        // middle: a side of 2000 gives hx 0.7 and u at -0.7, 0 and 0.7. The 0.01 keeps the last
        // point when the sum rounds up.
        for (float u = -hx; u <= hx + 0.01f; u += MathF.Min(1, hx))
            for (float v = -hz; v <= hz + 0.01f; v += MathF.Min(1, hz))
                yield return new Vector2(x + u * co + v * si, z - u * si + v * co);
    }

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void Every_collider_is_drawn_over_its_footprint_and_nothing_solid_stands_where_a_hero_walks(int stage)
    {
        var (baked, world) = Load(stage);
        var solid = world.Objects.Where(o => o.Kind == WorldFile.Kind.Solid).SelectMany(o => o.Pieces.Select(p => (o.Name, Piece: p))).ToList();

        var bare = new List<string>();
        foreach (var c in baked.Physis.colliders)
        {
            var points = Samples(c).ToList();
            // Several pieces may share the cover of one collider, as each point needs just one of
            // them. The sample's Y holds the ground's z.
            int covered = points.Count(s => solid.Any(p => Covers(p.Piece, s.X, s.Y)));
            if (covered < points.Count)
                bare.Add($"collider {c.name} at ({c.position.x / 1000f}, {c.position.z / 1000f}): {points.Count - covered} of {points.Count} points bare");
        }
        Assert.True(bare.Count == 0, string.Join("\n", bare));

        // Every walkable cell's centre and corners (a hair inside) against every solid piece.
        var blocked = new List<string>();
        for (int j = 0; j < StageBake.Cells; j++)
        {
            for (int i = 0; i < StageBake.Cells; i++)
            {
                if (!baked.Walkable[i + j * StageBake.Cells]) continue;
                float x0 = i * Cell, z0 = j * Cell;
                var points = new[] { (x0 + 1, z0 + 1), (x0 + 0.1f, z0 + 0.1f), (x0 + 1.9f, z0 + 0.1f), (x0 + 0.1f, z0 + 1.9f), (x0 + 1.9f, z0 + 1.9f) };
                foreach (var (name, p) in solid)
                {
                    // Spares the exact test for pieces centred over 40 units away on either axis,
                    // which relies on no solid piece reaching that far from its centre.
                    if (MathF.Abs(p.Centre.X - (x0 + 1)) > 40 || MathF.Abs(p.Centre.Z - (z0 + 1)) > 40) continue;
                    // The points sit 0.1 inside the cell and the piece is shrunk by 0.1, so a
                    // slight overlap is allowed: a square-on edge 0.15 into the cell misses the
                    // corner points, one 0.25 in can hit them.
                    if (points.Any(q => Covers(p, q.Item1, q.Item2, -0.1f)))
                        blocked.Add($"{name} over the walkable cell at ({x0}, {z0})");
                }
            }
        }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Take(20)));
    }

    /// <summary>
    /// Holds Decor and Occluder pieces to their limits wherever they stand, without looking at the
    /// walkable cells; pieces of other kinds are not judged here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void What_stands_on_walkable_ground_is_low_thin_or_overhead(int stage)
    {
        var (_, world) = Load(stage);
        var faults = new List<string>();
        foreach (var o in world.Objects)
        {
            foreach (var p in o.Pieces)
            {
                float bottom = p.Centre.Y - p.Size.Y / 2, top = p.Centre.Y + p.Size.Y / 2;
                // Both sides must be narrow: a post 0.3 by 0.3 may be tall, but a fence 0.3 by 2
                // may not rise above 0.6.
                bool thin = p.Size.X <= 0.35f && p.Size.Z <= 0.35f;
                if (o.Kind == WorldFile.Kind.Decor && top > 0.6f && !thin)
                    faults.Add($"{o.Name}: decor {top} high and {p.Size.X} by {p.Size.Z} wide");
                if (o.Kind == WorldFile.Kind.Occluder && bottom < 2.5f)
                    faults.Add($"{o.Name}: overhead piece down to {bottom}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void The_tower_defence_roads_follow_every_baked_path_from_its_wall_to_its_end()
    {
        foreach (int stage in new[] { 2, 3 })
        {
            var (baked, world) = Load(stage);
            var road = world.Objects.Where(o => o.Name.StartsWith("Road", StringComparison.Ordinal)).SelectMany(o => o.Pieces).ToList();
            foreach (var rect in baked.SpawnRectangles.listEnemyOrItemCreatePointData)
            {
                var nodes = rect.listTdPath;
                for (int k = 1; k < nodes.Count; k++)
                {
                    for (float t = 0; t <= 1; t += 0.05f)
                    {
                        // Goes along the segment in twentieths and converts to units: nodes at x
                        // 10000 and 20000 with t 0.5 give 15.
                        float x = (nodes[k - 1].x + (nodes[k].x - nodes[k - 1].x) * t) / 1000f, z = (nodes[k - 1].z + (nodes[k].z - nodes[k - 1].z) * t) / 1000f;
                        Assert.True(road.Any(p => Covers(p, x, z)), $"stage {stage}, path {rect.id}: no road at ({x}, {z})");
                    }
                }
            }
            Assert.Contains(world.Objects, o => o.Name.StartsWith(stage == 2 ? "GateTower" : "Cave", StringComparison.Ordinal));
            Assert.Contains(world.Objects, o => o.Name.StartsWith("DefendRing", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Each_post_of_stage_five_has_its_camp_and_the_finish_post_the_boss_camp()
    {
        var (baked, world) = Load(5);
        // The "and" binds before the "or", so a Camp object counts only when Flat, a BossCamp
        // whatever its kind.
        var camps = world.Objects.Where(o => o.Name.StartsWith("Camp", StringComparison.Ordinal) && o.Kind == WorldFile.Kind.Flat || o.Name.StartsWith("BossCamp", StringComparison.Ordinal)).ToList();
        foreach (var post in baked.Posts!.listEnemyCreatePointData)
        {
            float x = post.position.x / 1000f, z = post.position.z / 1000f;
            // Single throws when no camp, or more than one, covers the post, so camps may not
            // overlap there.
            var camp = camps.Single(o => o.Pieces.Any(p => Covers(p, x, z)));
            Assert.Equal(post.isFinishTarget, camp.Name.StartsWith("BossCamp", StringComparison.Ordinal));
        }
    }
}
