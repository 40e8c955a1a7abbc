/*
 * Turns baked colliders into visible scenery: one entry point dresses the strips along the area's
 * four sides, the other the obstacles within, each choosing shapes by the stage's style. Begin
 * opens a named object and the boxes and cylinders written after it belong to that object, so the
 * order of calls decides what is grouped. The tree helpers can join the caller's open object
 * instead of starting one. Sizes, places and colours come from one shared random sequence, so
 * adding, removing or reordering a draw changes the scenery made after it.
 */
using K = WorldGen.WorldWriter.Kind;

namespace WorldGen;

// What stops a hero at the stage's rim, and the obstacles inside it.
public static partial class StageScenery
{
    // A border collider is a strip along one side of the area: 0 west, 1 east, 2 south, 3 north.
    private static void Border(Ctx c, StageBaker.PhysisData.Collider col, int side)
    {
        double x = U(col.position.x), z = U(col.position.z), sx = U(col.size.x), sz = U(col.size.z);
        var w = c.W;
        var s = c.S;
        // Along the side (a) and outward from the area (n): the strip's inner edge is n = 0.
        bool alongX = side >= 2;
        // The strip's low end is its centre less half its length: a centre of 50 and a length of
        // 100 start at 0.
        double length = alongX ? sx : sz;
        double start = alongX ? x - sx / 2 : z - sz / 2;
        double edge = side switch { 0 => c.X0, 1 => c.X1, 2 => c.Z0, _ => c.Z1 };
        // West and south lie towards smaller coordinates, so the sign flips there and a positive n
        // leads away from the area on all four sides.
        double outward = side is 0 or 2 ? -1 : 1;
        (double X, double Z) At(double a, double n) => alongX ? (a, edge + outward * n) : (edge + outward * n, a);
        double thick = alongX ? sz : sx;

        switch (s.Edge)
        {
            case Edge.Forest:
            case Edge.Hedge:
            {
                // The box is 0.2 larger than the collider, 0.1 on each side, so what is drawn
                // covers what stops the hero.
                w.Begin("Hedge", K.Solid);
                w.Box(x, 1.2, z, sx + 0.2, 2.4, sz + 0.2, 0, s.Edge == Edge.Forest ? s.LeafDark : s.Leaf);
                // A row of trees on the strip, and the wood behind it, in groves of a dozen units that fade together.
                double grove = double.MinValue;
                for (double a = start + 1.5; a < start + length - 1; a += c.Rng.Range(3.8, 5.0))
                {
                    // The lowest double makes the first tree open a grove; the next opens at the
                    // first tree 12 or more units on. The trees pass own: false, or each would
                    // start its own object and break the group.
                    if (a >= grove) { c.W.Begin("Grove", K.Solid); grove = a + 12; }
                    // A crown is at most 2.8 * 1.25 = 3.5 across, so a trunk at least 2.4 out
                    // keeps it 0.65 clear of the area's edge. The range needs a strip at least 4
                    // thick.
                    var (tx, tz) = At(a, c.Rng.Range(2.4, thick - 1.6));
                    Pine(c, tx, tz, c.Rng.Range(0.9, 1.25), own: false);
                }
                int rows = s.Edge == Edge.Forest ? 1 : 2;
                for (int row = 0; row < rows; row++)
                {
                    // Starts again for each row: the limit left by the row before lies near the
                    // strip's far end, and the new row's trees would join that last grove.
                    grove = double.MinValue;
                    for (double a = start - 4; a < start + length + 4; a += s.Edge == Edge.Forest ? c.Rng.Range(6.0, 8.0) : c.Rng.Range(3.6, 5.0))
                    {
                        if (a >= grove) { c.W.Begin("Grove", K.Solid); grove = a + 12; }
                        var (tx, tz) = At(a, thick + 2 + row * 4 + c.Rng.Range(0, 1.5));
                        // The test for the hedge comes first, so a forest makes no draw here; on a
                        // hedge about one tree in three is broadleaf.
                        if (s.Edge == Edge.Hedge && c.Rng.Below(3) == 0) Broadleaf(c, tx, tz, c.Rng.Range(1.0, 1.3), own: false);
                        else Pine(c, tx, tz, c.Rng.Range(1.0, 1.4), own: false);
                    }
                }
                // The forest mass beyond: long dark blocks of crowns.
                for (double a = start - 12; a < start + length + 12; a += 12)
                {
                    double depth = c.Rng.Range(10, 14), h = c.Rng.Range(5.5, 7.5);
                    // Adding half the depth puts the near face at thick + 4 + rows * 4 whatever
                    // depth was drawn, behind the last row of trees. Blocks are 12.4 long at steps
                    // of 12, so neighbours overlap and leave no slit.
                    var (bx, bz) = At(a + 6, thick + 4 + rows * 4 + depth / 2);
                    w.Begin("Wood", K.Solid);
                    w.Box(bx, h / 2, bz, alongX ? 12.4 : depth, h, alongX ? depth : 12.4, 0, c.Rng.Below(2) == 0 ? s.LeafDark : s.LeafDark.Shade(-0.15));
                }
                break;
            }
            case Edge.Canyon:
            {
                // Cliff faces from the area's edge outward, taller farther back.
                for (int row = 0; row < 2; row++)
                {
                    double depth = row == 0 ? thick + 0.1 : 14;
                    // The front row fills the strip and comes 0.1 inside the area's edge; the back
                    // row starts where the strip ends, is 14 deep and runs 8 past both ends.
                    double n0 = row == 0 ? -0.1 : thick;
                    for (double a = start - (row == 0 ? 0 : 8); a < start + length + (row == 0 ? 0 : 8);)
                    {
                        // The last segment is cut to what remains. A remainder under 1 gets no
                        // block, and the break ends only this row.
                        double seg = Math.Min(c.Rng.Range(5, 9), start + length + (row == 0 ? 0 : 8) - a);
                        if (seg < 1) break;
                        double h = row == 0 ? c.Rng.Range(5, 8) : c.Rng.Range(9, 14);
                        var (bx, bz) = At(a + seg / 2, n0 + depth / 2);
                        w.Begin("Cliff", K.Solid);
                        var colour = c.Rng.Below(3) switch { 0 => s.Stone, 1 => s.StoneDark, _ => s.Wall };
                        w.Box(bx, h / 2, bz, alongX ? seg + 0.2 : depth, h, alongX ? depth : seg + 0.2, 0, colour);
                        // A paler band of rock halfway up.
                        w.Box(bx, h * 0.55, bz, alongX ? seg + 0.3 : depth + 0.1, 0.6, alongX ? depth + 0.1 : seg + 0.3, 0, colour.Shade(0.18));
                        a += seg;
                    }
                }
                break;
            }
            case Edge.Dunes:
            {
                w.Begin("SandWall", K.Solid);
                w.Box(x, 1.0, z, sx + 0.2, 2.0, sz + 0.2, 0, s.Wall);
                for (double a = start - 6; a < start + length + 6; a += c.Rng.Range(8, 12))
                {
                    var (dx, dz) = At(a, thick + c.Rng.Range(3, 10));
                    double len = c.Rng.Range(10, 16), h = c.Rng.Range(1.6, 3.2);
                    // A dune's long side lies along x when unturned, so strips running along z add
                    // 90 degrees; the rest is up to 12 degrees of sway either way.
                    double turn = (alongX ? 0 : 90) + c.Rng.Range(-12, 12);
                    w.Begin("Dune", K.Solid);
                    w.Box(dx, h / 2, dz, len, h, len * 0.45, turn, s.GroundDark);
                    w.Box(dx, h + 0.35, dz, len * 0.7, 0.7, len * 0.25, turn, s.Ground);
                    // Cactus opens an object of its own, so it comes after both of the dune's
                    // boxes.
                    if (c.Rng.Below(3) == 0)
                    {
                        var (kx, kz) = At(a + c.Rng.Range(-3, 3), thick + c.Rng.Range(1.5, 2.5));
                        Cactus(c, kx, kz, c.Rng.Range(0.8, 1.2));
                    }
                }
                break;
            }
            case Edge.Fortress:
            {
                const double height = 6;
                w.Begin("Rampart", K.Solid);
                w.Box(x, height / 2, z, sx + 0.2, height, sz + 0.2, 0, s.Wall);
                // Merlons are written before any tower's Begin, so they stay part of the rampart;
                // centred 0.6 above its top and 1.2 high, they stand exactly on it.
                for (double a = start + 1; a < start + length - 1; a += 4)
                {
                    var (mx, mz) = At(a, thick * 0.25);
                    w.Box(mx, height + 0.6, mz, alongX ? 1.6 : 1.2, 1.2, alongX ? 1.2 : 1.6, 0, s.Wall.Shade(0.08));
                }
                // A strip 100 long gets towers at 24 and 72; one of 32 or less gets none.
                for (double a = start + 24; a < start + length - 8; a += 48)
                {
                    var (tx, tz) = At(a, thick / 2);
                    w.Begin("WallTower", K.Solid);
                    w.Cylinder(tx, 5, tz, 7, 10, s.StoneDark);
                    w.Cylinder(tx, 10.5, tz, 8, 1, s.Wall.Shade(0.1));
                    // At 7.2 long in a tower 7 across, the box shows 0.1 at each end.
                    w.Box(tx, 7, tz, 1.0, 1.6, 7.2, alongX ? 90 : 0, c.S.Mark.Shade(-0.35));
                }
                // Dark crags beyond the walls.
                for (double a = start - 8; a < start + length + 8; a += c.Rng.Range(10, 16))
                {
                    var (rx, rz) = At(a, thick + c.Rng.Range(4, 16));
                    double h = c.Rng.Range(3, 8);
                    w.Begin("Crag", K.Solid);
                    w.Box(rx, h / 2, rz, c.Rng.Range(4, 8), h, c.Rng.Range(4, 8), c.Rng.Range(0, 90), s.StoneDark.Shade(-0.2));
                }
                break;
            }
        }
    }

    private static void Obstacle(Ctx c, StageBaker.PhysisData.Collider col)
    {
        double x = U(col.position.x), z = U(col.position.z);
        var w = c.W;
        var s = c.S;
        if (col.kind == CollisionShapeType.Sphere)
        {
            double r = U(col.radius), d = 2 * r + 0.2;
            switch (s.Mound)
            {
                case Mound.TreeClump:
                    w.Begin("Knoll", K.Solid);
                    w.Cylinder(x, 0.8, z, d, 1.6, s.StoneDark);
                    w.Cylinder(x, 1.7, z, d - 1.2, 0.4, s.LeafDark);
                    // Trees on the knoll, trunks well inside so the crowns stay over it.
                    int n = Math.Max(1, (int)(r * r / 6));
                    // The count grows with the knoll's area: a radius of 6 gives 36 / 6 = 6 trees,
                    // and a small one still gets one.
                    for (int k = 0; k < n; k++)
                    {
                        // The square root spreads trees evenly over the disc; a plain share of the
                        // radius would crowd the middle. With radius 6 a draw of 0.25 gives 0.5 *
                        // 4 = 2 units out.
                        double angle = c.Rng.Range(0, 360) * Math.PI / 180, at = Math.Sqrt(c.Rng.Range(0, 1)) * Math.Max(0, r - 2);
                        double tx = x + at * Angles.Cos(angle), tz = z + at * Angles.Sin(angle);
                        // Every third tree is broadleaf. The base of 1.6 is the top of the stone,
                        // and the leafy disc from 1.5 to 1.9 hides the trunks' feet.
                        if (k % 3 == 2) Broadleaf(c, tx, tz, c.Rng.Range(1.0, 1.25), 1.6, own: false);
                        else Pine(c, tx, tz, c.Rng.Range(1.0, 1.3), 1.6, own: false);
                    }
                    break;
                case Mound.Mesa:
                {
                    double h = c.Stage == 3 ? 7 : 3.6;
                    w.Begin("Mesa", K.Solid);
                    w.Cylinder(x, h / 2, z, d, h, s.Stone);
                    w.Cylinder(x, h * 0.45, z, d + 0.1, 0.7, s.Stone.Shade(0.2));
                    w.Cylinder(x, h + 0.25, z, d - 1.0, 0.5, s.StoneDark);
                    // The cap reaches from h to h + 0.5, hence the cactus's base height.
                    if (c.Stage == 4 && r >= 8)
                        Cactus(c, x + r * 0.3, z - r * 0.2, 1.0, h + 0.5);
                    break;
                }
                case Mound.Tower:
                {
                    double h = 6 + r * 0.3;
                    w.Begin("Tower", K.Solid);
                    w.Cylinder(x, h / 2, z, d, h, s.StoneDark);
                    w.Cylinder(x, h * 0.3, z, d + 0.1, 0.5, s.Wall);
                    for (int k = 0; k < 8; k++)
                    {
                        double a = k * Math.PI / 4, mr = r - 0.7;
                        // A cube looks the same after each quarter turn, so k * 45 sets a face
                        // towards the tower's centre whichever way turns are counted.
                        w.Box(x + mr * Angles.Cos(a), h + 0.6, z + mr * Angles.Sin(a), 1.2, 1.2, 1.2, k * 45, s.Stone);
                    }
                    w.Box(x, h * 0.6, z - r + 0.05, 1.0, 1.6, 0.3, 0, s.Mark.Shade(-0.2));
                    break;
                }
            }
            // Round colliders end here; the code below reads the box's size and forward.
            return;
        }
        double sx = U(col.size.x), sz = U(col.size.z), turn = Degrees(col.forward);
        double height = s.Edge switch { Edge.Canyon => 6, Edge.Fortress => 4.5, Edge.Dunes => 3, _ => 3.2 };
        // The fortress makes no draw for its colour; other edges use one.
        var colour = s.Edge == Edge.Fortress ? s.Wall : c.Rng.Below(2) == 0 ? s.Stone : s.StoneDark;
        w.Begin(s.Edge == Edge.Fortress ? "Wall" : "Rock", K.Solid);
        w.Box(x, height / 2, z, sx + 0.2, height, sz + 0.2, turn, colour);
        if (s.Edge == Edge.Fortress)
        {
            // Merlons along the wall's length.
            bool alongX = sx >= sz;
            double len = alongX ? sx : sz;
            // Offsets run in the wall's own axes, and Turned swings them with it. A length of 20
            // gives seven merlons, from -9 to 9.
            for (double a = -len / 2 + 1; a < len / 2 - 0.5; a += 3)
            {
                var (ox, oz) = Turned(alongX ? a : 0, alongX ? 0 : a, turn);
                w.Box(x + ox, height + 0.5, z + oz, alongX ? 1.4 : Math.Min(1.2, sx), 1.0, alongX ? Math.Min(1.2, sz) : 1.4, turn, s.Wall.Shade(0.1));
            }
            return;
        }
        // A broken top: smaller blocks inside the footprint, some raised.
        int blocks = 2 + (int)Math.Min(4, sx * sz / 120);
        // Two blocks, plus one for each full 120 square units, up to six: a footprint of 300 gives
        // four.
        for (int k = 0; k < blocks; k++)
        {
            double bw = Math.Max(1, sx * c.Rng.Range(0.25, 0.5)), bd = Math.Max(1, sz * c.Rng.Range(0.25, 0.5));
            // The offset is limited to half the room left over, so a block stays within the
            // footprint before both are turned alike.
            double u = c.Rng.Range(-(sx - bw) / 2, (sx - bw) / 2), v = c.Rng.Range(-(sz - bd) / 2, (sz - bd) / 2);
            var (ox, oz) = Turned(u, v, turn);
            double bh = c.Rng.Range(0.8, 2.2);
            // Each block sinks 0.2 into the rock, so no gap shows, and rises 0.6 to 2.0 above it.
            w.Box(x + ox, height + bh / 2 - 0.2, z + oz, bw, bh, bd, turn, colour.Shade(c.Rng.Below(2) == 0 ? 0.1 : -0.1));
        }
        if (s.Edge == Edge.Hedge)
            w.Box(x, height + 0.1, z, sx * 0.8, 0.4, sz * 0.8, turn, s.Leaf);
    }

    // A low-poly pine: a trunk and two tiers of crown. Its crown is what a hero walks behind.
    // Trees and cacti are objects of their own unless they join the caller's (a grove, a knoll).
    private static void Pine(Ctx c, double x, double z, double scale, double baseY = 0, bool own = true)
    {
        var s = c.S;
        // With own false the caller must already have opened the object these shapes are to join.
        if (own) c.W.Begin("Pine", K.Solid);
        c.W.Cylinder(x, baseY + 0.9 * scale, z, 0.5 * scale, 1.8 * scale, s.Trunk);
        // At scale 1 the trunk ends at 1.8 and this tier starts at 1.7; it ends at 3.5 and the
        // next starts at 3.3, so the parts overlap at any scale.
        c.W.Cylinder(x, baseY + 2.6 * scale, z, 2.8 * scale, 1.8 * scale, c.Rng.Below(2) == 0 ? s.Leaf : s.LeafDark);
        c.W.Cylinder(x, baseY + 4.0 * scale, z, 1.6 * scale, 1.4 * scale, s.Leaf.Shade(0.08));
    }

    /// <summary>
    /// A trunk under two boxes of leaves, each with its own random turn so their corners break up
    /// the outline. The smaller, paler box tops out at 4.5 against 4.2 at scale 1, so it shows
    /// above the larger.
    /// </summary>
    private static void Broadleaf(Ctx c, double x, double z, double scale, double baseY = 0, bool own = true)
    {
        var s = c.S;
        if (own) c.W.Begin("Oak", K.Solid);
        c.W.Cylinder(x, baseY + 1.1 * scale, z, 0.6 * scale, 2.2 * scale, s.Trunk);
        c.W.Box(x, baseY + 3.1 * scale, z, 2.8 * scale, 2.2 * scale, 2.8 * scale, c.Rng.Range(0, 90), s.Leaf.Shade(0.05));
        c.W.Box(x, baseY + 3.5 * scale, z, 2.0 * scale, 2.0 * scale, 2.0 * scale, c.Rng.Range(0, 90), s.Leaf.Shade(0.15));
    }

    /// <summary>
    /// Always opens its own object, so shapes written after the call join the cactus until the next
    /// Begin. It makes no random draws itself.
    /// </summary>
    private static void Cactus(Ctx c, double x, double z, double scale, double baseY = 0)
    {
        var green = c.S.Leaf;
        c.W.Begin("Cactus", K.Solid);
        c.W.Cylinder(x, baseY + 1.5 * scale, z, 0.6 * scale, 3 * scale, green);
        // Each arm is a short box reaching out from the trunk and an upright that starts within
        // the box's height, so the pieces meet at any scale.
        c.W.Box(x + 0.55 * scale, baseY + 1.6 * scale, z, 0.6 * scale, 0.35 * scale, 0.35 * scale, 0, green);
        c.W.Cylinder(x + 0.8 * scale, baseY + 2.1 * scale, z, 0.35 * scale, 1.1 * scale, green);
        c.W.Box(x - 0.5 * scale, baseY + 2.2 * scale, z, 0.5 * scale, 0.3 * scale, 0.3 * scale, 0, green.Shade(-0.1));
        c.W.Cylinder(x - 0.7 * scale, baseY + 2.6 * scale, z, 0.3 * scale, 0.9 * scale, green.Shade(-0.1));
    }
}
