using System.Diagnostics;

namespace Korvandel.Bench;

/// <summary>
/// PathFinderBench's two searches in one process, in alternating blocks (which comes first
/// alternates too), so each pair meets the same machine: on a loaded one the separate processes of
/// the switcher's run can differ by more than the figure asked for. Stage 0 runs all five:
/// <c>dotnet run -c Release --project bench/Korvandel.Bench -- --path-pairs 0 20</c>.
/// </summary>
internal static class PathFinderPairs
{
    private const int Block = 2_000;

    public static void Run(string stage, int pairs)
    {
        int only = int.Parse(stage);
        for (int s = 1; s <= 5; s++)
            if (only == 0 || only == s) RunStage(s, pairs);
    }

    private static void RunStage(int stage, int pairs)
    {
        var bench = new PathFinderBench { Stage = stage };
        bench.Setup();
        for (int i = 0; i < 20 * Block; i++)
        {
            bench.Search();
            bench.PlainSearch();
        }
        var ratios = new List<double>();
        for (int p = 0; p < pairs; p++)
        {
            double game, plain;
            if (p % 2 == 0)
            {
                game = Measure(bench.Search);
                plain = Measure(bench.PlainSearch);
            }
            else
            {
                plain = Measure(bench.PlainSearch);
                game = Measure(bench.Search);
            }
            ratios.Add(game / plain);
            Console.WriteLine($"stage {stage} pair {p + 1,2}: game {game,7:F0} ns  anchor {plain,7:F0} ns  ratio {game / plain:F3}");
        }
        ratios.Sort();
        Console.WriteLine($"stage {stage}: game/anchor over {pairs} pairs of {Block} searches: median {ratios[ratios.Count / 2]:F3} (min {ratios[0]:F3}, max {ratios[^1]:F3})");
    }

    // Nanoseconds per search over one block.
    private static double Measure(Func<int> search)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) search();
        return clock.Elapsed.TotalNanoseconds / Block;
    }
}
