using K = WorldGen.WorldWriter.Kind;

namespace WorldGen;

// Roads, camps, dens and what lies about on the ground.
public static partial class StageScenery
{
    private static void Roads(Ctx c)
    {
        var s = c.S;
        var seen = new HashSet<(double, double, double, double)>();
        var starts = new List<(double X, double Z)>();
        var ends = new List<(double X, double Z)>();
        foreach (var rect in c.Baked.SpawnRectangles.listEnemyOrItemCreatePointData)
        {
            var nodes = rect.listTdPath.Select(n => (X: U(n.x), Z: U(n.z))).ToList();
            if (nodes.Count < 2) continue;
            // The road comes in through the wall nearest its start.
            var (sx, sz) = nodes[0];
            var (side, gate) = NearestWall(c, sx, sz);
            nodes.Insert(0, gate);
            starts.Add(gate);
            if (!ends.Contains(nodes[^1])) ends.Add(nodes[^1]);
            for (int k = 1; k < nodes.Count; k++)
            {
                var key = (nodes[k - 1].X, nodes[k - 1].Z, nodes[k].X, nodes[k].Z);
                if (seen.Contains(key) || seen.Contains((key.Item3, key.Item4, key.Item1, key.Item2))) continue;
                seen.Add(key);
                c.Roads.Add(key);
                Segment(c, nodes[k - 1], nodes[k]);
            }
            Gate(c, side, gate);
            EntryBanners(c, side, gate);
        }
        // Round joints where segments meet, so the road bends instead of breaking.
        var joints = new HashSet<(double, double)>();
        foreach (var (ax, az, bx, bz) in c.Roads)
        {
            foreach (var p in new[] { (ax, az), (bx, bz) })
            {
                if (!joints.Add(p) || starts.Contains(p)) continue;
                c.W.Begin("RoadBend", K.Flat);
                c.W.Cylinder(p.Item1, 0.015, p.Item2, RoadWidth + 0.8, 0.03, s.RoadEdge);
                c.W.Cylinder(p.Item1, 0.03, p.Item2, RoadWidth, 0.05, s.Road);
            }
        }
        foreach (var end in ends)
            DefendedEnd(c, end);
        if (RoadMaps.TryGetValue(c.Stage, out var map))
            RoadMap(c, map.X, map.Z, map.Scale, ends);
    }

    // Where a stage whose road's end lies far beyond the start view lays its map on the ground: in that view, beside
    // the heroes' start and off the roads (west and south edges, in units), and its scale.
    private static readonly Dictionary<int, (double X, double Z, double Scale)> RoadMaps = new()
    {
        [2] = (172.6, 34.0, 1.0 / 17),
    };

    private static readonly Rgb Parchment = Rgb.Hex("#d9c89c");
    private static readonly Rgb HereColour = Rgb.Hex("#f2c21c");
    private static readonly Rgb MapRoad = Rgb.Hex("#7a4e2c");

    // A map of the whole valley painted on a board on the ground, north up as the camera looks: the rocks, every road
    // from its gate in the enemies' red to its end in the ring's colour, where leaks cost lives, and a yellow dot where
    // the heroes start. From the start it tells how far the road runs and where it ends.
    private static void RoadMap(Ctx c, double x0, double z0, double scale, List<(double X, double Z)> ends)
    {
        var s = c.S;
        double w = (c.X1 - c.X0) * scale, h = (c.Z1 - c.Z0) * scale;
        (double X, double Z) M(double x, double z) => (x0 + (x - c.X0) * scale, z0 + (z - c.Z0) * scale);
        c.Clear.Add((x0 + w / 2, z0 + h / 2, Math.Sqrt(w * w + h * h) / 2 + 0.5));
        c.W.Begin("RoadMap", K.Flat);
        c.W.Box(x0 + w / 2, 0.02, z0 + h / 2, w + 0.7, 0.04, h + 0.7, 0, s.Trunk);
        c.W.Box(x0 + w / 2, 0.04, z0 + h / 2, w, 0.04, h, 0, Parchment);
        foreach (var col in c.Baked.Physis.colliders.Skip(4))
        {
            if (!col.isStopOther) continue;
            var (mx, mz) = M(U(col.position.x), U(col.position.z));
            if (col.kind == CollisionShapeType.Sphere)
                c.W.Cylinder(mx, 0.07, mz, 2 * U(col.radius) * scale, 0.02, s.Stone);
            else
                c.W.Box(mx, 0.07, mz, U(col.size.x) * scale, 0.02, U(col.size.z) * scale, Degrees(col.forward), s.Stone);
        }
        foreach (var (ax, az, bx, bz) in c.Roads)
        {
            var (mx, mz) = M((ax + bx) / 2, (az + bz) / 2);
            double dx = bx - ax, dz = bz - az, len = Math.Sqrt(dx * dx + dz * dz) * scale;
            c.W.Box(mx, 0.08, mz, 0.36, 0.01, len + 0.36, Angles.Heading(dx, dz), MapRoad);
        }
        foreach (var rect in c.Baked.SpawnRectangles.listEnemyOrItemCreatePointData)
        {
            if (rect.listTdPath.Count < 2) continue;
            var (_, gate) = NearestWall(c, U(rect.listTdPath[0].x), U(rect.listTdPath[0].z));
            var (gx, gz) = M(gate.X, gate.Z);
            c.W.Box(gx, 0.09, gz, 0.55, 0.01, 0.55, 0, EnemyColour);
        }
        foreach (var end in ends)
        {
            var (ex, ez) = M(end.X, end.Z);
            c.W.Cylinder(ex, 0.09, ez, 1.2, 0.01, s.Mark);
            c.W.Cylinder(ex, 0.1, ez, 0.7, 0.01, Parchment);
            c.W.Cylinder(ex, 0.11, ez, 0.35, 0.01, s.Mark);
        }
        var births = c.Layout.Births;
        var (hx, hz) = M(births.Average(b => U(b.X)), births.Average(b => U(b.Z)));
        c.W.Cylinder(hx, 0.1, hz, 0.5, 0.01, HereColour);
    }

    private static void Segment(Ctx c, (double X, double Z) a, (double X, double Z) b)
    {
        double dx = b.X - a.X, dz = b.Z - a.Z, len = Math.Sqrt(dx * dx + dz * dz);
        if (len < 0.01) return;
        double turn = Angles.Heading(dx, dz);
        double mx = (a.X + b.X) / 2, mz = (a.Z + b.Z) / 2;
        c.W.Begin("Road", K.Flat);
        c.W.Box(mx, 0.015, mz, RoadWidth + 0.8, 0.03, len, turn, c.S.RoadEdge);
        c.W.Box(mx, 0.03, mz, RoadWidth, 0.05, len, turn, c.S.Road);
        // Paving or ruts: darker bars across the road every few units.
        for (double t = 2; t < len - 1; t += 3)
        {
            double f = t / len - 0.5;
            c.W.Box(mx + dx * f, 0.035, mz + dz * f, RoadWidth * 0.9, 0.05, 0.25, turn, c.S.Road.Shade(-0.12));
        }
        // Arrows painted on the road, pointing the way the enemies walk, so a newcomer reads where they go.
        for (double t = ArrowStep / 2; t < len - 2; t += ArrowStep)
        {
            double tipX = a.X + dx * t / len, tipZ = a.Z + dz * t / len;
            c.W.Begin("RoadArrow", K.Flat);
            foreach (int side in new[] { -1, 1 })
            {
                // A stroke from the tip on the middle line back to either side: the pair reads as a "^".
                double stroke = turn + side * 45, r = stroke * Math.PI / 180;
                double sx = tipX - Angles.Sin(r) * ArrowStroke / 2, sz = tipZ - Angles.Cos(r) * ArrowStroke / 2;
                c.W.Box(sx, 0.045, sz, 0.45, 0.05, ArrowStroke, stroke, c.S.Road.Shade(-0.3));
            }
        }
    }

    private const double ArrowStep = 9, ArrowStroke = 2;

    // Tall banners in the enemies' colour either side of the road just inside the wall it comes through: from the
    // heroes' side of the stage they say at a glance where the enemies come in.
    private static void EntryBanners(Ctx c, int side, (double X, double Z) at)
    {
        bool alongX = side >= 2;
        double inward = side is 0 or 2 ? 1 : -1;
        foreach (double a in new[] { -(RoadWidth / 2 + 1.2), RoadWidth / 2 + 1.2 })
        {
            double px = alongX ? at.X + a : at.X + inward * 2.5, pz = alongX ? at.Z + inward * 2.5 : at.Z + a;
            c.W.Begin("EntryPole", K.Decor);
            c.W.Cylinder(px, 2.1, pz, 0.3, 4.2, c.S.Trunk);
            // Wide across the camera's view (it looks north), whichever wall the road comes through.
            c.W.Begin("EntryBanner", K.Occluder);
            // High enough to walk under, as every banner is.
            c.W.Box(px, 3.4, pz - 0.2, 1.8, 1.6, 0.1, 0, EnemyColour);
        }
    }

    /// <summary>The enemies' colour on the tower-defence stages' marks, apart from every stage's own blue or red.</summary>
    private static readonly Rgb EnemyColour = Rgb.Hex("#d8281c");

    // The point on the area's rim nearest a road's start, and which wall it is in.
    private static (int Side, (double X, double Z) At) NearestWall(Ctx c, double x, double z)
    {
        var options = new[] { (0, x - c.X0), (1, c.X1 - x), (2, z - c.Z0), (3, c.Z1 - z) };
        var (side, _) = options.MinBy(o => o.Item2);
        return (side, side switch { 0 => (c.X0, z), 1 => (c.X1, z), 2 => (x, c.Z0), _ => (x, c.Z1) });
    }

    // Where enemies come in: a gate on the king's road, a cave mouth in the canyon.
    private static void Gate(Ctx c, int side, (double X, double Z) at)
    {
        var s = c.S;
        bool alongX = side >= 2;
        double outward = side is 0 or 2 ? -1 : 1;
        (double X, double Z) P(double a, double n) => alongX ? (at.X + a, at.Z + outward * n) : (at.X + outward * n, at.Z + a);
        if (s.Edge == Edge.Canyon)
        {
            var (mx, mz) = P(0, 0.4);
            c.W.Begin("Cave", K.Solid);
            c.W.Box(mx, 2.2, mz, alongX ? 6 : 0.6, 4.4, alongX ? 0.6 : 6, 0, new Rgb(18, 10, 8));
            var (lx, lz) = P(0, 1.6);
            c.W.Box(lx, 6.2, lz, alongX ? 9 : 3.2, 3.6, alongX ? 3.2 : 9, 0, s.StoneDark);
            foreach (double a in new[] { -4.2, 4.2 })
            {
                var (rx, rz) = P(a, 1.4);
                c.W.Box(rx, 2.6, rz, 2.4, 5.2, 2.4, 20, s.Stone.Shade(-0.1));
            }
            return;
        }
        foreach (double a in new[] { -3.6, 3.6 })
        {
            var (tx, tz) = P(a, 2.0);
            c.W.Begin("GateTower", K.Solid);
            c.W.Box(tx, 3.5, tz, 2.4, 7, 2.4, 0, s.Wall);
            c.W.Box(tx, 7.4, tz, 2.8, 0.8, 2.8, 0, s.Wall.Shade(0.1));
            var (bx, bz) = P(a, 0.7);
            c.W.Box(bx, 4.4, bz, alongX ? 1.2 : 0.1, 2.0, alongX ? 0.1 : 1.2, 0, s.Mark);
        }
        var (gx, gz) = P(0, 2.0);
        c.W.Begin("GateArch", K.Solid);
        c.W.Box(gx, 6.3, gz, alongX ? 5 : 2.2, 1.4, alongX ? 2.2 : 5, 0, s.Wall.Shade(-0.1));
    }

    // The place to defend: a ring in the ground at the road's end, and banners round it.
    private static void DefendedEnd(Ctx c, (double X, double Z) end)
    {
        var s = c.S;
        c.Clear.Add((end.X, end.Z, 6));
        c.W.Begin("DefendRing", K.Flat);
        c.W.Cylinder(end.X, 0.04, end.Z, 8, 0.06, s.Mark);
        c.W.Cylinder(end.X, 0.05, end.Z, 6.4, 0.07, s.Road.Shade(0.15));
        c.W.Cylinder(end.X, 0.06, end.Z, 2.4, 0.08, s.Mark);
        for (int k = 0; k < 4; k++)
        {
            double a = (45 + 90 * k) * Math.PI / 180;
            double px = end.X + 4.6 * Angles.Cos(a), pz = end.Z + 4.6 * Angles.Sin(a);
            c.W.Begin("BannerPole", K.Decor);
            c.W.Cylinder(px, 1.8, pz, 0.22, 3.6, s.Trunk);
            c.W.Begin("Banner", K.Occluder);
            c.W.Box(px + 0.7, 3.05, pz, 1.3, 0.9, 0.08, 0, s.Mark);
        }
    }

    private static readonly Dictionary<int, Rgb> KindColours = new()
    {
        [101] = Rgb.Hex("#6a8a3a"), [102] = Rgb.Hex("#c8a030"), [103] = Rgb.Hex("#c86a28"),
        [104] = Rgb.Hex("#7a3a9a"), [105] = Rgb.Hex("#3a5ac8"), [106] = Rgb.Hex("#b01818"),
    };

    // An enemy camp of the post's kind; the finish post's is the boss's, larger and ringed with fire.
    private static void PostCamp(Ctx c, RPGEnemyCreatePointBlock p)
    {
        var s = c.S;
        double x = U(p.position.x), z = U(p.position.z);
        var colour = KindColours.TryGetValue(p.refreshEnemyId, out var k) ? k : s.Mark;
        bool boss = p.isFinishTarget;
        double d = CampDiameter(p);
        c.Clear.Add((x, z, d / 2 + 1));
        c.W.Begin(boss ? "BossCamp" : "Camp", K.Flat);
        c.W.Cylinder(x, 0.02, z, d, 0.04, boss ? s.Mark.Shade(-0.45) : s.Den);
        if (boss)
        {
            c.W.Cylinder(x, 0.03, z, d - 1.2, 0.05, s.Den);
            c.W.Cylinder(x, 0.04, z, 4, 0.06, s.Mark);
        }
        // The fire pit.
        c.W.Begin("FirePit", K.Decor);
        for (int i = 0; i < 6; i++)
        {
            double a = i * Math.PI / 3;
            c.W.Box(x + 1.1 * Angles.Cos(a), 0.18, z + 1.1 * Angles.Sin(a), 0.5, 0.36, 0.5, i * 60, s.Stone);
        }
        c.W.Box(x, 0.12, z, 0.9, 0.2, 0.9, 45, new Rgb(230, 120, 40));
        // Stakes round the camp with the kind's banners; the boss has braziers and tall red banners.
        int stakes = boss ? 8 : 4;
        for (int i = 0; i < stakes; i++)
        {
            double a = (i + 0.5) * 2 * Math.PI / stakes, r = d / 2 - 0.6;
            double px = x + r * Angles.Cos(a), pz = z + r * Angles.Sin(a);
            c.W.Begin(boss ? "Brazier" : "Stake", K.Decor);
            if (boss)
            {
                c.W.Cylinder(px, 0.6, pz, 0.34, 1.2, s.StoneDark);
                c.W.Box(px, 1.35, pz, 0.3, 0.3, 0.3, 45, new Rgb(240, 130, 30));
            }
            else
            {
                c.W.Cylinder(px, 1.1, pz, 0.22, 2.2, s.Trunk);
                c.W.Box(px, 2.35, pz, 0.32, 0.3, 0.32, 0, new Rgb(226, 220, 200));
            }
        }
        int banners = boss ? 4 : 2;
        for (int i = 0; i < banners; i++)
        {
            double a = i * 2 * Math.PI / banners + 0.3, r = d / 2 + 0.4;
            double px = x + r * Angles.Cos(a), pz = z + r * Angles.Sin(a);
            double h = boss ? 5.2 : 3.6;
            c.W.Begin("CampPole", K.Decor);
            c.W.Cylinder(px, h / 2, pz, boss ? 0.3 : 0.2, h, s.Trunk);
            c.W.Begin(boss ? "BossBanner" : "CampBanner", K.Occluder);
            c.W.Box(px, h - (boss ? 1.3 : 0.55), pz + 0.1, boss ? 1.5 : 1.0, boss ? 2.2 : 0.8, 0.1, 0, boss ? s.Mark : colour);
        }
        if (boss)
        {
            // The boss's totem: a horned skull on a pole in the middle of the fire ring's side.
            c.W.Begin("TotemPole", K.Decor);
            c.W.Cylinder(x, 1.6, z + 2.6, 0.35, 3.2, s.Trunk);
            c.W.Begin("Totem", K.Occluder);
            c.W.Box(x, 3.45, z + 2.6, 0.9, 0.8, 0.8, 0, new Rgb(226, 220, 200));
            c.W.Box(x - 0.7, 3.8, z + 2.6, 0.5, 0.25, 0.25, 0, new Rgb(60, 50, 40));
            c.W.Box(x + 0.7, 3.8, z + 2.6, 0.5, 0.25, 0.25, 0, new Rgb(60, 50, 40));
        }
    }

    // The heroes' camp round their start points: a trodden clearing, a fire, logs, bedrolls and a shelter.
    private static void HeroCamp(Ctx c)
    {
        var s = c.S;
        var births = c.Layout.Births;
        double x = births.Average(b => U(b.X)), z = births.Average(b => U(b.Z));
        c.Clear.Add((x, z, 9));
        c.W.Begin("Clearing", K.Flat);
        c.W.Cylinder(x, 0.02, z, 2 * HeroClearing, 0.04, s.Road);
        c.W.Cylinder(x, 0.03, z, 11, 0.05, s.Road.Shade(0.08));
        double fx = x, fz = z + 5;
        c.W.Begin("Campfire", K.Decor);
        for (int i = 0; i < 7; i++)
        {
            double a = i * 2 * Math.PI / 7;
            c.W.Box(fx + 0.9 * Angles.Cos(a), 0.15, fz + 0.9 * Angles.Sin(a), 0.42, 0.3, 0.42, i * 50, s.Stone);
        }
        c.W.Box(fx, 0.15, fz, 0.8, 0.25, 0.8, 45, new Rgb(235, 130, 40));
        c.W.Box(fx, 0.35, fz, 0.4, 0.3, 0.4, 20, new Rgb(250, 200, 80));
        foreach (var (lx, lz, turn) in new[] { (fx - 2.0, fz - 1.2, 60.0), (fx + 2.0, fz - 1.2, 120.0), (fx, fz + 2.2, 90.0) })
        {
            c.W.Begin("Log", K.Decor);
            c.W.Box(lx, 0.2, lz, 0.45, 0.4, 1.8, turn, s.Trunk);
        }
        foreach (var (bx, bz) in new[] { (x - 6, z - 1.0), (x - 6, z + 1.2), (x + 6, z - 1.0) })
        {
            c.W.Begin("Bedroll", K.Flat);
            c.W.Box(bx, 0.06, bz, 1.8, 0.12, 0.8, 0, c.Stage == 4 ? new Rgb(170, 60, 50) : new Rgb(70, 90, 140));
        }
        // A shelter: four thin poles under a canvas a hero walks beneath.
        double sx = x + 6, sz = z + 3;
        foreach (var (px, pz) in new[] { (sx - 1.6, sz - 1.3), (sx + 1.6, sz - 1.3), (sx - 1.6, sz + 1.3), (sx + 1.6, sz + 1.3) })
        {
            c.W.Begin("ShelterPole", K.Decor);
            c.W.Cylinder(px, 1.55, pz, 0.15, 3.1, s.Trunk);
        }
        c.W.Begin("ShelterRoof", K.Occluder);
        c.W.Box(sx, 3.2, sz, 3.8, 0.2, 3.2, 0, c.Stage == 4 ? new Rgb(210, 190, 150) : new Rgb(150, 120, 80));
        c.W.Box(sx, 3.35, sz, 3.9, 0.12, 0.8, 0, c.Stage == 4 ? s.Mark : new Rgb(120, 90, 60));
        c.W.Begin("Crates", K.Decor);
        c.W.Box(x - 5.5, 0.25, z + 4.5, 0.5, 0.5, 0.5, 10, s.Trunk.Shade(0.25));
        c.W.Box(x - 4.9, 0.25, z + 4.7, 0.5, 0.5, 0.5, 35, s.Trunk.Shade(0.15));
    }

    // Dens at a share of the night spawn rectangles: a dark burrow with stones and bones about it.
    private static void Dens(Ctx c)
    {
        var s = c.S;
        foreach (var rect in c.Baked.SpawnRectangles.listEnemyOrItemCreatePointData)
        {
            double x = U(rect.position.x), z = U(rect.position.z);
            int bx = (int)(x / 10), bz = (int)(z / 10);
            if ((bx * 7 + bz * 13) % 13 != 0 || NearClear(c, x, z, 4)) continue;
            c.W.Begin("Den", K.Flat);
            c.W.Cylinder(x, 0.02, z, 3.4, 0.04, s.Den.Shade(0.15));
            c.W.Cylinder(x, 0.03, z, 2.0, 0.05, s.Den);
            c.W.Begin("DenStones", K.Decor);
            for (int i = 0; i < 3; i++)
            {
                double a = c.Rng.Range(0, 6.28);
                c.W.Box(x + 1.9 * Angles.Cos(a), 0.15, z + 1.9 * Angles.Sin(a), 0.5, 0.3, 0.4, c.Rng.Range(0, 90), s.StoneDark);
            }
            c.W.Box(x + c.Rng.Range(-1.5, 1.5), 0.05, z - 1.6, 0.9, 0.1, 0.14, c.Rng.Range(0, 180), new Rgb(226, 220, 200));
            c.Clear.Add((x, z, 2.5));
        }
    }

    // Patches of darker and paler ground on the open stages, so that distance and motion read on the plain.
    private static void Patches(Ctx c)
    {
        var s = c.S;
        const int cells = StageBaker.StageBake.Cells;
        int want = Math.Min(240, c.Baked.Walkable.Count(b => b) / 150);
        for (int n = 0, tries = 0; n < want && tries < want * 4; tries++)
        {
            int cell = c.Rng.Below(cells * cells);
            if (!c.Baked.Walkable[cell]) continue;
            double x = (cell % cells) * 2 + 1, z = (cell / cells) * 2 + 1, d = c.Rng.Range(4, 9);
            if (NearClear(c, x, z, d / 2) || NearRoad(c, x, z, RoadWidth / 2 + d / 2)) continue;
            n++;
            c.Clear.Add((x, z, d / 2));
            var colour = c.Rng.Below(3) switch { 0 => s.GroundLight.Shade(0.05), 1 => s.GroundDark.Shade(-0.06), _ => s.Road.Shade(-0.1) };
            c.W.Begin("Patch", K.Flat);
            c.W.Cylinder(x, 0.01, z, d, 0.02, colour);
            c.W.Cylinder(x + c.Rng.Range(-d / 3, d / 3), 0.02, z + c.Rng.Range(-d / 3, d / 3), d * 0.6, 0.03, colour.Shade(c.Rng.Below(2) == 0 ? 0.06 : -0.06));
        }
    }

    // Yurts of the desert camp along the wall behind the heroes' start, off the walkable ground.
    private static void Tents(Ctx c)
    {
        var s = c.S;
        var births = c.Layout.Births;
        double x = births.Average(b => U(b.X)), z = births.Average(b => U(b.Z));
        var (side, at) = NearestWall(c, x, z);
        bool alongX = side >= 2;
        double outward = side is 0 or 2 ? -1 : 1;
        for (int k = -3; k <= 3; k++)
        {
            double a = k * 5.5, n = 4.2;
            double tx = alongX ? at.X + a : at.X + outward * n, tz = alongX ? at.Z + outward * n : at.Z + a;
            var canvas = k % 2 == 0 ? new Rgb(226, 210, 170) : new Rgb(200, 80, 60);
            c.W.Begin("Yurt", K.Solid);
            c.W.Cylinder(tx, 1.1, tz, 4.2, 2.2, canvas);
            c.W.Cylinder(tx, 2.5, tz, 3.0, 0.6, canvas.Shade(-0.1));
            c.W.Cylinder(tx, 3.0, tz, 1.6, 0.4, canvas.Shade(-0.2));
            c.W.Box(alongX ? tx : tx - outward * 2.05, 0.8, alongX ? tz - outward * 2.05 : tz, alongX ? 1.0 : 0.1, 1.6, alongX ? 0.1 : 1.0, 0, s.Trunk);
        }
    }

    // Tufts, pebbles and bones on walkable ground away from roads and camps.
    private static void Scatter(Ctx c)
    {
        var s = c.S;
        const int cells = StageBaker.StageBake.Cells;
        int walkable = c.Baked.Walkable.Count(b => b);
        int want = Math.Min(450, walkable / 14);
        for (int n = 0, tries = 0; n < want && tries < want * 4; tries++)
        {
            int cell = c.Rng.Below(cells * cells);
            if (!c.Baked.Walkable[cell]) continue;
            double x = (cell % cells) * 2 + c.Rng.Range(0.3, 1.7), z = (cell / cells) * 2 + c.Rng.Range(0.3, 1.7);
            if (NearClear(c, x, z, 0) || NearRoad(c, x, z, RoadWidth / 2 + 1)) continue;
            n++;
            int pick = c.Rng.Below(10);
            c.W.Begin("Tuft", K.Decor);
            double turn = c.Rng.Range(0, 90);
            switch (s.Edge)
            {
                case Edge.Forest or Edge.Hedge when pick < 8:
                    c.W.Box(x, 0.15, z, 0.35, 0.3, 0.35, turn, pick % 2 == 0 ? s.Tuft : s.Tuft.Shade(-0.12));
                    break;
                case Edge.Forest or Edge.Hedge:
                    c.W.Box(x, 0.12, z, 0.22, 0.24, 0.22, turn, pick == 8 ? new Rgb(230, 220, 90) : new Rgb(220, 120, 170));
                    break;
                case Edge.Fortress when pick < 2:
                    c.W.Box(x, 0.05, z, 0.8, 0.1, 0.14, turn, new Rgb(210, 204, 186));
                    break;
                default:
                    c.W.Box(x, 0.12, z, c.Rng.Range(0.3, 0.6), 0.24, c.Rng.Range(0.3, 0.5), turn, pick < 5 ? s.Tuft : s.StoneDark.Shade(0.1));
                    break;
            }
        }
    }

    private static bool NearClear(Ctx c, double x, double z, double margin)
    {
        foreach (var (cx, cz, r) in c.Clear)
            if ((x - cx) * (x - cx) + (z - cz) * (z - cz) < (r + margin) * (r + margin)) return true;
        return false;
    }

    private static bool NearRoad(Ctx c, double x, double z, double reach)
    {
        foreach (var (ax, az, bx, bz) in c.Roads)
        {
            double dx = bx - ax, dz = bz - az, len2 = dx * dx + dz * dz;
            double t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (z - az) * dz) / len2, 0, 1) : 0;
            double px = ax + t * dx - x, pz = az + t * dz - z;
            if (px * px + pz * pz < reach * reach) return true;
        }
        return false;
    }
}
