using GenKit;
using StageBaker;
using K = WorldGen.WorldWriter.Kind;

namespace WorldGen;

/// <summary>
/// One stage's world, laid out from what the simulation uses: the floor over the walkable area, each collider drawn
/// as an obstacle of its own shape and size, what stops a hero beyond the walls, the enemies' roads with their gates
/// and the place to defend, the posts' camps, the dens and the heroes' camp, and small things scattered on the ground.
/// Solid-looking pieces stand only over colliders or off the walkable cells; the generator refuses any other.
/// </summary>
public static partial class StageScenery
{
    private const double Tile = 24, RoadWidth = 4;

    private sealed class Ctx(int stage, StageLayout layout, BakedStage baked, WorldStyle style)
    {
        public readonly int Stage = stage;
        public readonly StageLayout Layout = layout;
        public readonly BakedStage Baked = baked;
        public readonly WorldStyle S = style;
        public readonly XorShift Rng = new((uint)style.Seed);
        public readonly WorldWriter W = new($"Stage {stage}'s drawn world, made by tools/WorldGen from the stage's layout and baked data: do not edit");
        public double X0 => Layout.AreaX0 / 1000.0;
        public double Z0 => Layout.AreaZ0 / 1000.0;
        public double X1 => Layout.AreaX1 / 1000.0;
        public double Z1 => Layout.AreaZ1 / 1000.0;
        /// <summary>Road segments (from, to), kept so scattered things stay off them.</summary>
        public readonly List<(double Ax, double Az, double Bx, double Bz)> Roads = new();
        /// <summary>Round places kept clear of scattered things (camps, marks).</summary>
        public readonly List<(double X, double Z, double R)> Clear = new();
    }

    public static string Build(int stage, StageLayout layout, BakedStage baked)
    {
        var c = new Ctx(stage, layout, baked, WorldStyle.Of(stage));
        c.W.Floor(WorldCatalog.GroundPath(stage), Tile, c.X0, c.Z0, c.X1, c.Z1, new Rgb(236, 236, 236), new Rgb(255, 255, 255));
        Under(c);
        var colliders = baked.Physis.colliders;
        c.W.Comment("What stops a hero: the four border colliders and beyond");
        for (int i = 0; i < Math.Min(4, colliders.Count); i++)
            Border(c, colliders[i], i);
        c.W.Comment("Every other collider, drawn over its own footprint");
        for (int i = 4; i < colliders.Count; i++)
            Obstacle(c, colliders[i]);
        if (layout.Paths.Count > 0)
        {
            c.W.Comment("The enemies' roads, their gates and the place to defend");
            Roads(c);
        }
        if (baked.Posts is { } posts)
        {
            c.W.Comment("The way past the posts to the finish post, the goal");
            Way(c, posts);
            c.W.Comment("The posts' camps; the finish post is the boss's");
            foreach (var p in posts.listEnemyCreatePointData)
                PostCamp(c, p);
        }
        if (layout.AutoSpawnRects)
        {
            c.W.Comment("The heroes' camp and the dens enemies come from at night");
            HeroCamp(c);
            if (stage == 4)
                Tents(c);
            if (layout.Posts.Count == 0)
                Dens(c);
        }
        c.W.Comment("Small things on the ground");
        if (layout.Paths.Count == 0)
            Patches(c);
        Scatter(c);
        var text = c.W.ToString();
        Check(stage, c.W.Pieces, baked.Walkable);
        return text;
    }

    // The ground beyond the floor, a little below it: a frame round the floor, not a sheet under it, so that no
    // pixel of the walkable ground is drawn twice.
    private static void Under(Ctx c)
    {
        const double reach = 320;
        double x0 = c.X0, z0 = c.Z0, x1 = c.X1, z1 = c.Z1;
        // The floor's tiles may run past the area's far edges (whole tiles); the frame starts where they end.
        double fx1 = x0 + Math.Ceiling((x1 - x0) / Tile) * Tile, fz1 = z0 + Math.Ceiling((z1 - z0) / Tile) * Tile;
        var colour = c.S.Under;
        c.W.Begin("Under", K.Flat);
        c.W.Box((x0 + fx1) / 2, -0.06, z0 - reach / 2, fx1 - x0 + 2 * reach, 0.1, reach, 0, colour);
        c.W.Box((x0 + fx1) / 2, -0.06, fz1 + reach / 2, fx1 - x0 + 2 * reach, 0.1, reach, 0, colour);
        c.W.Box(x0 - reach / 2, -0.06, (z0 + fz1) / 2, reach, 0.1, fz1 - z0, 0, colour);
        c.W.Box(fx1 + reach / 2, -0.06, (z0 + fz1) / 2, reach, 0.1, fz1 - z0, 0, colour);
    }

    /// <summary>Fails on a solid-looking piece over a walkable cell.</summary>
    private static void Check(int stage, List<WorldWriter.Piece> pieces, bool[] walkable)
    {
        foreach (var p in pieces)
        {
            if (p.Kind != K.Solid) continue;
            if (OverWalkable(p.X, p.Z, p.Sx, p.Sz, p.Turn, p.Round, walkable) is { } cell)
                throw new ArgumentException($"stage {stage}: solid piece of {p.Object} at ({p.X}, {p.Z}) stands over the walkable cell {cell}");
        }
    }

    /// <summary>The first walkable build cell that the turned footprint overlaps (a hair inside its edges), if any.</summary>
    public static int? OverWalkable(double x, double z, double sx, double sz, double turn, bool round, bool[] walkable)
    {
        const double cell = StageBake.CellSize / 1000.0, hair = 0.05;
        double r = turn * Math.PI / 180, co = Angles.Cos(r), si = Angles.Sin(r);
        double hx = sx / 2 - hair, hz = sz / 2 - hair;
        if (hx <= 0 || hz <= 0) return null;
        double ex = Math.Abs(hx * co) + Math.Abs(hz * si), ez = Math.Abs(hx * si) + Math.Abs(hz * co);
        int i0 = Math.Max(0, (int)Math.Floor((x - ex) / cell)), i1 = Math.Min(StageBake.Cells - 1, (int)Math.Floor((x + ex) / cell));
        int j0 = Math.Max(0, (int)Math.Floor((z - ez) / cell)), j1 = Math.Min(StageBake.Cells - 1, (int)Math.Floor((z + ez) / cell));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                if (!walkable[i + j * StageBake.Cells]) continue;
                // Separating axes of the cell square and the turned rectangle.
                double cx = (i + 0.5) * cell - x, cz = (j + 0.5) * cell - z;
                if (round)
                {
                    // An upright round piece: its circle against the cell square.
                    double qx = Math.Max(0, Math.Abs(cx) - cell / 2), qz = Math.Max(0, Math.Abs(cz) - cell / 2);
                    if (qx * qx + qz * qz < hx * hx) return i + j * StageBake.Cells;
                    continue;
                }
                if (Math.Abs(cx) > ex + cell / 2 || Math.Abs(cz) > ez + cell / 2) continue;
                double u = cx * co - cz * si, v = cx * si + cz * co;
                double reach = cell / 2 * (Math.Abs(co) + Math.Abs(si));
                if (Math.Abs(u) > hx + reach || Math.Abs(v) > hz + reach) continue;
                return i + j * StageBake.Cells;
            }
        }
        return null;
    }

    // Local axes of a turn (degrees clockwise from above): x to (cos, -sin), z to (sin, cos).
    private static (double X, double Z) Turned(double u, double v, double turn)
    {
        double r = turn * Math.PI / 180, co = Angles.Cos(r), si = Angles.Sin(r);
        return (u * co + v * si, -u * si + v * co);
    }

    private static double Degrees(VInt3 forward) => Angles.Heading(forward.x, forward.z);

    private static double U(int thousandths) => thousandths / 1000.0;
}
