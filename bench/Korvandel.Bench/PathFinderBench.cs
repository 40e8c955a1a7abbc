using BenchmarkDotNet.Attributes;
using MyGameData;

namespace Korvandel.Bench;

/// <summary>
/// One new path search at a time on each stage's baked ground, between walkable points drawn once at
/// set-up, against a plain A* with a plain funnel over the same triangles and pairs (the baseline).
/// The frame cache is cleared before each search, so every call is a full A* and funnel pass.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBench
{
    private const int Pairs = 1024;
    private readonly VInt3[] from = new VInt3[Pairs];
    private readonly VInt3[] to = new VInt3[Pairs];
    private int next, nextPlain;
    private readonly List<VInt3> route = new(64);
    private readonly PlainTriangleAStar plain = new();

    [Params(1, 2, 3, 4, 5)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Resources.ContentRoot = FindContentRoot();
        var map = Resources.Load<MapData>($"Data/Stage{Stage}/MapData") ?? throw new FileNotFoundException("MapData");
        var blocks = Resources.Load<BlockTriangleData>($"Data/Stage{Stage}/BlockTriangleData") ?? throw new FileNotFoundException("BlockTriangleData");
        var helper = MapDataHelper.GetInstance();
        helper.LoadMapData(map);
        helper.InitTriangleBlocks(blocks);
        var rng = new Random(20261218);
        VInt3 Walkable()
        {
            while (true)
            {
                var p = new VInt3(rng.Next(MapDataHelper.minX, MapDataHelper.maxX), 0, rng.Next(MapDataHelper.minZ, MapDataHelper.maxZ));
                if (PathFinder.GetTrangleContainingPoint(p) is not null) return p;
            }
        }
        for (int i = 0; i < Pairs; i++)
        {
            from[i] = Walkable();
            to[i] = Walkable();
        }
        // Warm the finder's reusable lists and sets, and check that both find the same pairs walkable.
        int differ = 0;
        for (int i = 0; i < Pairs; i++)
            if ((Search() < 0) != (PlainSearch() < 0)) differ++;
        if (differ > Pairs / 20) throw new InvalidOperationException($"{differ} of {Pairs} pairs routed by one finder only");
        // Route lengths over the pairs both route: the game's must be no longer on average.
        long game = 0, anchor = 0;
        int both = 0;
        for (int i = 0; i < Pairs; i++)
        {
            PathFinder.Clear();
            var mine = PathFinder.CaculatePath(from[i], to[i]);
            var theirs = plain.FindPath(from[i], to[i]);
            if (mine is null || theirs is null) continue;
            both++;
            game += Length(from[i], mine);
            anchor += Length(from[i], theirs);
        }
        Console.WriteLine($"// stage {Stage}: {both} pairs routed by both, mean route {game / Math.Max(1, both)} (game) vs {anchor / Math.Max(1, both)} (anchor), ratio {(double)game / Math.Max(1, anchor):F4}");
        next = nextPlain = 0;
    }

    [Benchmark(Baseline = true)]
    public int PlainSearch()
    {
        int i = nextPlain;
        nextPlain = (nextPlain + 1) % Pairs;
        return plain.FindPath(from[i], to[i])?.Count ?? -1;
    }

    [Benchmark]
    public int Search()
    {
        int i = next;
        next = (next + 1) % Pairs;
        PathFinder.Clear();
        // Into a list of the caller's own, as the enemies search.
        return PathFinder.CaculatePath(from[i], to[i], route) ? route.Count : -1;
    }

    private static long Length(VInt3 from, List<VInt3> route)
    {
        long sum = 0;
        var at = from;
        foreach (var p in route)
        {
            sum += (p - at).magnitude;
            at = p;
        }
        return sum;
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Data", "Stage1", "MapData.asset.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }
}
