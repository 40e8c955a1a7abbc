namespace Korvandel.Tests.core.navigation;

/// <summary>
/// Seeded random searches over every baked stage, frames of several searches with repeats, points
/// off the mesh and outside the bounds; a hash of every answer and of the frame's route log pins
/// routes, tie rules, caches and budget to the bit, so speed work cannot move a waypoint.
/// </summary>
[Collection(NavigationCollection.Name)]
public class PathFinderReferenceTests
{
    [Theory]
    [InlineData(0, 7050370451455918914UL)]
    [InlineData(1, 15363181924401947944UL)]
    [InlineData(2, 633778225640584142UL)]
    [InlineData(3, 16224184470637527319UL)]
    [InlineData(4, 16654792612991786187UL)]
    [InlineData(5, 17322744965955118065UL)]
    public void Seeded_searches_on_a_baked_stage_give_the_recorded_answers(int stage, ulong expected)
    {
        if (stage == 0)
        {
            // Stage 0: a field of equal pillars, whose like tiles give many equal costs (tie rule).
            PathFinderTests.LoadCells(Enumerable.Range(0, 200).Select(j => string.Concat(Enumerable.Range(0, 200)
                .Select(i => i % 6 == 3 && j % 6 == 3 ? '#' : '.'))).ToArray());
        }
        else
        {
            PathFinderTests.LoadBakedStage(stage);
        }

        var rng = new Random(1000 + stage);
        ulong hash = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int b = 0; b < 8; b++, v >>= 8) hash = (hash ^ (byte)v) * 1099511628211UL;
        }
        VInt3 Point() => new(rng.Next(-5000, 405000), 0, rng.Next(-5000, 405000));
        var seen = new List<(VInt3, VInt3)>();
        for (int frame = 0; frame < 300; frame++)
        {
            seen.Clear();
            int searches = rng.Next(1, 10);
            for (int n = 0; n < searches; n++)
            {
                (VInt3 from, VInt3 to) pair = seen.Count > 0 && rng.Next(4) == 0
                    ? seen[rng.Next(seen.Count)]
                    : (Point(), Point());
                // Now and then the same triangles from nearby points, for the route caches.
                if (seen.Count > 0 && rng.Next(5) == 0)
                {
                    var (f, t) = seen[rng.Next(seen.Count)];
                    pair = (f + new VInt3(rng.Next(-300, 300), 0, rng.Next(-300, 300)), rng.Next(2) == 0 ? t : t + new VInt3(rng.Next(-300, 300), 0, rng.Next(-300, 300)));
                }
                seen.Add(pair);
                var path = PathFinder.CaculatePath(pair.from, pair.to);
                Mix(path?.Count ?? -1);
                if (path is not null)
                    foreach (var w in path)
                    {
                        Mix(w.x);
                        Mix(w.y);
                        Mix(w.z);
                    }
                Mix(PathFinder.caculatedCount);
                Mix(PathFinder.nowPathLogIndex);
            }
            for (int i = 0; i <= PathFinder.nowPathLogIndex; i++)
            {
                var log = PathFinder.listPathLog[i];
                Mix(log.listTriangleIndex.Count);
                foreach (int k in log.listTriangleIndex) Mix(k);
                Mix(log.paths.Count);
                foreach (var p in log.paths) Mix(p.Count);
            }
            PathFinder.Clear();
        }
        Assert.Equal(expected, hash);
    }
}
