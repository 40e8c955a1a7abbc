using MyGameData;

namespace Korvandel.Tests.core.navigation;

/// <summary>
/// Enemies walk their waypoints in straight lines without steering, so every leg of a route must
/// lie on the walkable mesh: checked exactly, leg by leg, over seeded pairs of walkable points.
/// </summary>
[Collection(NavigationCollection.Name)]
public class RouteOnMeshTests
{
    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void Every_route_between_walkable_points_stays_on_the_mesh(int stage)
    {
        PathFinderTests.LoadBakedStage(stage);
        var mesh = new MeshCover(MapDataHelper.GetInstance().listTriangle);
        var rng = new Random(4000 + stage);
        var off = new List<string>();
        int routes = 0;
        // First a route once seen to cut through rock on stage 1, then seeded pairs.
        var pairs = Enumerable.Range(0, 3000).Select(_ => (mesh.RandomWalkablePoint(rng), mesh.RandomWalkablePoint(rng)));
        if (stage == 1) pairs = pairs.Prepend((new VInt3(273197, 0, 183271), new VInt3(278658, 0, 76961)));
        foreach (var (from, to) in pairs)
        {
            var path = PathFinder.CaculatePath(from, to);
            PathFinder.Clear();
            if (path is null) continue;
            routes++;
            if (path[^1] != to)
            {
                off.Add($"{from} -> {to}: the route ends at {path[^1]}");
                continue;
            }
            var at = from;
            foreach (var w in path)
            {
                long gap = mesh.LongestGap(at, w);
                if (gap > 1)
                {
                    off.Add($"{from} -> {to}: leg {at} -> {w} leaves the mesh for {gap} thousandths");
                    break;
                }
                at = w;
            }
        }
        Assert.True(routes > 2000, $"only {routes} routes found");
        Assert.True(off.Count == 0, $"{off.Count} of {routes} routes leave the mesh:\n" + string.Join("\n", off.Take(10)));
    }

    /// <summary>The mesh's triangles on the ground plane, and how much of a segment they leave uncovered.</summary>
    private sealed class MeshCover(List<Triangle> triangles)
    {
        private readonly int minX = MapDataHelper.minX, maxX = MapDataHelper.maxX, minZ = MapDataHelper.minZ, maxZ = MapDataHelper.maxZ;

        public VInt3 RandomWalkablePoint(Random rng)
        {
            while (true)
            {
                var p = new VInt3(rng.Next(minX, maxX + 1), 0, rng.Next(minZ, maxZ + 1));
                if (PathFinder.GetTrangleContainingPoint(p) is not null) return p;
            }
        }

        /// <summary>The longest part of segment ab, in thousandths, that no triangle covers.</summary>
        public long LongestGap(VInt3 a, VInt3 b)
        {
            var spans = new List<(double lo, double hi)>();
            int loX = Math.Min(a.x, b.x), hiX = Math.Max(a.x, b.x), loZ = Math.Min(a.z, b.z), hiZ = Math.Max(a.z, b.z);
            foreach (var t in triangles)
            {
                if (Math.Max(t.A.x, Math.Max(t.B.x, t.C.x)) < loX || Math.Min(t.A.x, Math.Min(t.B.x, t.C.x)) > hiX
                    || Math.Max(t.A.z, Math.Max(t.B.z, t.C.z)) < loZ || Math.Min(t.A.z, Math.Min(t.B.z, t.C.z)) > hiZ)
                    continue;
                if (Clip(t, a, b) is { } span) spans.Add(span);
            }
            spans.Sort();
            double covered = 0, longest = 0;
            foreach (var (lo, hi) in spans)
            {
                longest = Math.Max(longest, lo - covered);
                covered = Math.Max(covered, hi);
            }
            longest = Math.Max(longest, 1 - covered);
            double length = Math.Sqrt((double)(b.x - a.x) * (b.x - a.x) + (double)(b.z - a.z) * (b.z - a.z));
            return (long)Math.Round(longest * length);
        }

        // The parameter range of segment ab inside triangle t (closed), or none.
        private static (double, double)? Clip(Triangle t, VInt3 a, VInt3 b)
        {
            long orient = Cross(t.A, t.B, t.C);
            if (orient == 0) return null;
            double lo = 0, hi = 1;
            foreach (var (u, v) in new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
            {
                // Inside where the side value keeps the triangle's orientation.
                double f0 = Math.Sign(orient) * (double)Cross(u, v, a), f1 = Math.Sign(orient) * (double)Cross(u, v, b);
                if (f0 < 0 && f1 < 0) return null;
                if (f0 < 0) lo = Math.Max(lo, f0 / (f0 - f1));
                else if (f1 < 0) hi = Math.Min(hi, f0 / (f0 - f1));
            }
            return lo <= hi ? (lo, hi) : null;
        }

        private static long Cross(VInt3 u, VInt3 v, VInt3 p) => (long)(v.x - u.x) * (p.z - u.z) - (long)(v.z - u.z) * (p.x - u.x);
    }
}
