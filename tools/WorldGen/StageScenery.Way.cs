using StageBaker;
using K = WorldGen.WorldWriter.Kind;

namespace WorldGen;

// The area stage's way: a trodden trail from the heroes' camp past one post of every kind, weakest first, to the
// finish post, with torches beside it, and the finish camp marked as the goal in gold. A newcomer reads from the start
// where to go; nothing of it is in the simulation.
public static partial class StageScenery
{
    private const double TrailWidth = 3, TorchStep = 11, TorchOff = TrailWidth / 2 + 1.0;

    /// <summary>The goal's gold (its band, banners and flag), apart from the camps' kind colours and the boss's red.</summary>
    private static readonly Rgb GoalColour = Rgb.Hex("#e8b020");

    private static void Way(Ctx c, RPGEnemyCreatePointData posts)
    {
        var all = posts.listEnemyCreatePointData;
        var finish = all.FirstOrDefault(p => p.isFinishTarget);
        if (finish == null || c.Layout.Births.Count == 0) return;
        var camp = (X: c.Layout.Births.Average(b => U(b.X)), Z: c.Layout.Births.Average(b => U(b.Z)));
        // From each stop, the nearest post of the next kind, up to the finish post.
        var stops = new List<(double X, double Z)> { camp };
        foreach (int kind in all.Where(p => !p.isFinishTarget && p.refreshEnemyId < finish.refreshEnemyId)
                     .Select(p => p.refreshEnemyId).Distinct().Order())
        {
            var last = stops[^1];
            var next = all.Where(p => p.refreshEnemyId == kind && !p.isFinishTarget)
                .MinBy(p => Dist(last, (U(p.position.x), U(p.position.z))))!;
            stops.Add((U(next.position.x), U(next.position.z)));
        }
        var goal = (X: U(finish.position.x), Z: U(finish.position.z));
        stops.Add(goal);

        var line = new List<(double X, double Z)> { camp };
        for (int k = 1; k < stops.Count; k++)
        {
            var leg = Trail(c, stops[k - 1], stops[k]) ?? throw new ArgumentException(
                $"stage {c.Stage}: no walkable way from ({stops[k - 1].X}, {stops[k - 1].Z}) to ({stops[k].X}, {stops[k].Z})");
            line.AddRange(leg.Skip(1));
        }
        // The trail runs between the camps, not over them: the heroes' clearing and every post's camp ground.
        var discs = new List<(double X, double Z, double R)> { (camp.X, camp.Z, HeroClearing) };
        foreach (var p in all)
            discs.Add((U(p.position.x), U(p.position.z), CampDiameter(p) / 2));
        var pieces = Outside(line, discs);
        foreach (var (a, b) in pieces)
        {
            TrailPiece(c, a, b);
            c.Roads.Add((a.X, a.Z, b.X, b.Z));
        }
        for (int k = 1; k < pieces.Count; k++)
        {
            if (pieces[k].A != pieces[k - 1].B) continue;
            c.W.Begin("TrailBend", K.Flat);
            c.W.Cylinder(pieces[k].A.X, 0.01, pieces[k].A.Z, TrailWidth + 0.6, 0.02, c.S.RoadEdge);
            c.W.Cylinder(pieces[k].A.X, 0.02, pieces[k].A.Z, TrailWidth, 0.03, c.S.Road);
        }
        Torches(c, pieces, discs, goal);
        Goal(c, pieces, finish);
    }

    /// <summary>The radius of the heroes' clearing round their start points.</summary>
    private const double HeroClearing = 8;

    /// <summary>The width of a post's camp ground; the boss's is wider.</summary>
    private static double CampDiameter(RPGEnemyCreatePointBlock p) =>
        Math.Max(U(p.size.x), U(p.size.y)) + (p.isFinishTarget ? 12 : 6);

    private static double Dist((double X, double Z) a, (double X, double Z) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    // The parts of a line's segments outside every disc, in order along the line.
    private static List<((double X, double Z) A, (double X, double Z) B)> Outside(List<(double X, double Z)> line, List<(double X, double Z, double R)> discs)
    {
        var pieces = new List<((double X, double Z), (double X, double Z))>();
        var inside = new List<(double From, double To)>();
        for (int k = 1; k < line.Count; k++)
        {
            var (a, b) = (line[k - 1], line[k]);
            double dx = b.X - a.X, dz = b.Z - a.Z, qa = dx * dx + dz * dz;
            if (qa < 1e-9) continue;
            inside.Clear();
            foreach (var (cx, cz, r) in discs)
            {
                // |a + t (b - a) - c| = r
                double fx = a.X - cx, fz = a.Z - cz, qb = 2 * (fx * dx + fz * dz), qc = fx * fx + fz * fz - r * r;
                double disc = qb * qb - 4 * qa * qc;
                if (disc <= 0) continue;
                double root = Math.Sqrt(disc), t1 = (-qb - root) / (2 * qa), t2 = (-qb + root) / (2 * qa);
                if (t2 > 0 && t1 < 1) inside.Add((Math.Max(0, t1), Math.Min(1, t2)));
            }
            inside.Sort();
            // The line's own points stay exact, so that pieces meeting at a bend share their end.
            (double X, double Z) At(double t) => t <= 0 ? a : t >= 1 ? b : (a.X + dx * t, a.Z + dz * t);
            double t = 0;
            foreach (var (from, to) in inside.Append((1.0, 1.0)))
            {
                if (from > t + 1e-6)
                    pieces.Add((At(t), At(from)));
                t = Math.Max(t, to);
            }
        }
        return pieces;
    }

    private static void TrailPiece(Ctx c, (double X, double Z) a, (double X, double Z) b)
    {
        double dx = b.X - a.X, dz = b.Z - a.Z, len = Math.Sqrt(dx * dx + dz * dz);
        if (len < 0.01) return;
        double turn = Angles.Heading(dx, dz);
        c.W.Begin("Trail", K.Flat);
        c.W.Box((a.X + b.X) / 2, 0.01, (a.Z + b.Z) / 2, TrailWidth + 0.6, 0.02, len, turn, c.S.RoadEdge);
        c.W.Box((a.X + b.X) / 2, 0.02, (a.Z + b.Z) / 2, TrailWidth, 0.03, len, turn, c.S.Road);
    }

    // A pair of torches where the trail leaves a camp or comes to one (the finish camp has the goal's banners
    // instead), and single torches either side in turn between, none close to a camp.
    private static void Torches(Ctx c, List<((double X, double Z) A, (double X, double Z) B)> pieces, List<(double X, double Z, double R)> discs,
        (double X, double Z) goal)
    {
        bool NearCamp(double x, double z, double margin) => discs.Any(d => Dist((x, z), (d.X, d.Z)) < d.R + margin);
        void Torch(double x, double z)
        {
            if (!OnWalkable(c, x, z)) return;
            c.W.Begin("Torch", K.Decor);
            c.W.Cylinder(x, 0.95, z, 0.16, 1.9, c.S.Trunk);
            c.W.Cylinder(x, 1.95, z, 0.34, 0.14, c.S.StoneDark);
            c.W.Box(x, 2.17, z, 0.24, 0.32, 0.24, 45, new Rgb(240, 130, 30));
            c.W.Box(x, 2.22, z, 0.12, 0.22, 0.12, 20, new Rgb(255, 220, 110));
            c.Clear.Add((x, z, 0.6));
        }
        double along = 0;
        int side = 1;
        for (int k = 0; k < pieces.Count; k++)
        {
            var ((ax, az), (bx, bz)) = pieces[k];
            double dx = bx - ax, dz = bz - az, len = Math.Sqrt(dx * dx + dz * dz);
            double nx = dz / len, nz = -dx / len;
            bool leaves = k == 0 || pieces[k - 1].B != pieces[k].A;
            bool arrives = k == pieces.Count - 1 || pieces[k + 1].A != pieces[k].B;
            if (leaves)
            {
                foreach (int s in new[] { -1, 1 })
                    Torch(ax + dx / len * 1.2 + s * nx * TorchOff, az + dz / len * 1.2 + s * nz * TorchOff);
                along = TorchStep;
            }
            if (arrives && Dist((bx, bz), goal) > 20)
            {
                foreach (int s in new[] { -1, 1 })
                    Torch(bx - dx / len * 1.2 + s * nx * TorchOff, bz - dz / len * 1.2 + s * nz * TorchOff);
            }
            for (; along < len; along += TorchStep)
            {
                double x = ax + dx * along / len + side * nx * TorchOff, z = az + dz * along / len + side * nz * TorchOff;
                if (NearCamp(x, z, 4)) continue;
                side = -side;
                Torch(x, z);
            }
            along -= len;
        }
    }

    // The finish camp as the goal: a gold band round it, gold banners either side of where the trail comes to it, wide
    // across the camera's view as the road's entry banners are, and a tall gold flag above the boss's red banners.
    private static void Goal(Ctx c, List<((double X, double Z) A, (double X, double Z) B)> pieces, RPGEnemyCreatePointBlock finish)
    {
        double gx = U(finish.position.x), gz = U(finish.position.z), camp = CampDiameter(finish);
        c.W.Begin("GoalRing", K.Flat);
        c.W.Cylinder(gx, 0.005, gz, camp + 1.6, 0.01, GoalColour.Shade(-0.25));
        // Where the trail comes to the camp, and the way in from there.
        var ((ax, az), (ex, ez)) = pieces[^1];
        double dx = ex - ax, dz = ez - az, d = Math.Sqrt(dx * dx + dz * dz), ux = dx / d, uz = dz / d;
        foreach (int s in new[] { -1, 1 })
        {
            double px = ex - ux * 1.5 + s * uz * (TrailWidth / 2 + 1.2), pz = ez - uz * 1.5 - s * ux * (TrailWidth / 2 + 1.2);
            c.W.Begin("GoalPole", K.Decor);
            c.W.Cylinder(px, 2.7, pz, 0.3, 5.4, c.S.Trunk);
            c.W.Box(px, 5.55, pz, 0.3, 0.3, 0.3, 45, GoalColour);
            c.W.Begin("GoalBanner", K.Occluder);
            c.W.Box(px, 4.3, pz - 0.2, 1.6, 1.8, 0.1, 0, GoalColour);
            c.W.Box(px, 3.3, pz - 0.2, 1.6, 0.25, 0.12, 0, c.S.Mark);
        }
        // The flag stands behind the boss's fire, on the far side from the way in.
        double fx = gx + ux * 3.5, fz = gz + uz * 3.5;
        c.W.Begin("GoalFlagPole", K.Decor);
        c.W.Cylinder(fx, 4.5, fz, 0.3, 9, c.S.Trunk);
        c.W.Begin("GoalFlag", K.Occluder);
        c.W.Box(fx + 1.4, 8.0, fz, 2.6, 1.8, 0.1, 0, GoalColour);
        c.W.Box(fx + 1.4, 7.0, fz, 2.6, 0.2, 0.12, 0, c.S.Mark);
    }

    private static bool OnWalkable(Ctx c, double x, double z)
    {
        const double cell = StageBake.CellSize / 1000.0;
        int i = (int)Math.Floor(x / cell), j = (int)Math.Floor(z / cell);
        return i >= 0 && j >= 0 && i < StageBake.Cells && j < StageBake.Cells && c.Baked.Walkable[i + j * StageBake.Cells];
    }

    // The trail between two points over cells whose neighbours are all walkable too (so the whole width lies on
    // walkable ground), shortest first on whole-number costs so it comes out the same everywhere, then straightened to
    // the fewest segments that keep to those cells. Null when there is no way.
    private static List<(double X, double Z)>? Trail(Ctx c, (double X, double Z) from, (double X, double Z) to)
    {
        const int n = StageBake.Cells;
        const double cell = StageBake.CellSize / 1000.0;
        var walk = c.Baked.Walkable;
        bool Wide(int i, int j)
        {
            for (int b = j - 1; b <= j + 1; b++)
                for (int a = i - 1; a <= i + 1; a++)
                    if (a < 0 || b < 0 || a >= n || b >= n || !walk[a + b * n]) return false;
            return true;
        }
        int Cell((double X, double Z) p) => (int)Math.Floor(p.X / cell) + (int)Math.Floor(p.Z / cell) * n;
        int start = Cell(from), goal = Cell(to);
        bool Open(int id) => id == start || id == goal || Wide(id % n, id / n);
        int H(int id) => Octile(Math.Abs(id % n - goal % n), Math.Abs(id / n - goal / n));
        var cost = new Dictionary<int, int> { [start] = 0 };
        var came = new Dictionary<int, int>();
        var queue = new PriorityQueue<int, (int, int)>();
        queue.Enqueue(start, (H(start), start));
        while (queue.TryDequeue(out int id, out var key))
        {
            if (id == goal) break;
            if (key.Item1 - H(id) > cost[id]) continue;
            int i = id % n, j = id / n;
            for (int dj = -1; dj <= 1; dj++)
            {
                for (int di = -1; di <= 1; di++)
                {
                    int a = i + di, b = j + dj;
                    if ((di == 0 && dj == 0) || a < 0 || b < 0 || a >= n || b >= n) continue;
                    int next = a + b * n;
                    // A diagonal step needs both cells beside it, so the trail never cuts a corner.
                    if (!Open(next) || (di != 0 && dj != 0 && (!Open(a + j * n) || !Open(i + b * n)))) continue;
                    int step = cost[id] + (di != 0 && dj != 0 ? 14 : 10);
                    if (cost.TryGetValue(next, out int known) && known <= step) continue;
                    cost[next] = step;
                    came[next] = id;
                    queue.Enqueue(next, (step + H(next), next));
                }
            }
        }
        if (!cost.ContainsKey(goal)) return null;
        var cells = new List<int> { goal };
        while (cells[^1] != start) cells.Add(came[cells[^1]]);
        cells.Reverse();
        (double X, double Z) Centre(int id) => ((id % n + 0.5) * cell, (id / n + 0.5) * cell);
        var points = cells.Select(Centre).ToList();
        points[0] = from;
        points[^1] = to;
        // Straightened: from each kept point to the farthest one in clear line.
        bool Clear((double X, double Z) a, (double X, double Z) b)
        {
            double len = Dist(a, b);
            for (double t = 0; t <= len; t += cell / 4)
            {
                int id = Cell((a.X + (b.X - a.X) * t / len, a.Z + (b.Z - a.Z) * t / len));
                if (!Open(id)) return false;
            }
            return true;
        }
        var kept = new List<(double X, double Z)> { points[0] };
        for (int k = 0; k < points.Count - 1;)
        {
            int far = k + 1;
            for (int m = points.Count - 1; m > k + 1; m--)
            {
                if (Clear(points[k], points[m]))
                {
                    far = m;
                    break;
                }
            }
            kept.Add(points[far]);
            k = far;
        }
        return kept;
    }

    private static int Octile(int dx, int dz) => 10 * Math.Max(dx, dz) + 4 * Math.Min(dx, dz);
}
