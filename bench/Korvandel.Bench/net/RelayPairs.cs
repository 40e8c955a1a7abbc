using MyNetWork;

namespace Korvandel.Bench.net;

/// <summary>
/// The relay against its anchor in one process: blocks of <see cref="RelayCostBench.EmptyLogicFrame"/>
/// and of rounds alternate (which comes first alternates too), each block's CPU that of every
/// thread but the bench peers', as the CPU column counts it. Cases in separate processes minutes
/// apart meet anchors a third apart on this shared machine; a pair meets the same one. During an
/// anchor block nothing is relayed and the connections are read on their own threads, which then
/// sleep, as outside a battle.
/// </summary>
internal static class RelayPairs
{
    internal const int Block = 60;

    public static void Run(string side, int pairs)
    {
        bool host = side switch
        {
            "host" => true,
            "joiner" => false,
            _ => throw new ArgumentException($"relay pairs: host or joiner, not \"{side}\""),
        };
        var bench = new RelayCostBench();
        if (host) bench.SetupHost();
        else bench.SetupJoiner();
        Action round = host ? bench.HostRound : bench.JoinerRound;
        for (int i = 0; i < 3; i++)
        {
            Rounds(bench, round);
            Anchor(bench);
        }
        var ratios = new List<double>();
        var anchors = new List<double>();
        var rounds = new List<double>();
        for (int p = 0; p < pairs; p++)
        {
            double a, r;
            if (p % 2 == 0)
            {
                a = Anchor(bench);
                r = Rounds(bench, round);
            }
            else
            {
                r = Rounds(bench, round);
                a = Anchor(bench);
            }
            anchors.Add(a);
            rounds.Add(r);
            ratios.Add(r / a);
            Console.WriteLine($"pair {p + 1,2}: anchor {a,6:F1} us  {side} round {r,6:F1} us  ratio {r / a:F2}");
        }
        bench.Cleanup();
        Console.WriteLine($"{side}: {pairs} pairs of {Block} logic frames; ratio median {Median(ratios):F2} (min {ratios.Min():F2}, max {ratios.Max():F2}); " +
            $"anchor median {Median(anchors):F1} us, round median {Median(rounds):F1} us, relay (round less anchor) median {Median(rounds.Zip(anchors, (r, a) => r - a).ToList()):F1} us");
    }

    private static double Rounds(RelayCostBench bench, Action round)
    {
        var start = Now(bench);
        for (int i = 0; i < Block; i++) round();
        return PerFrame(bench, start);
    }

    internal static double Anchor(RelayCostBench bench)
    {
        bench.HoldPeers(true);
        // A logic frame for what is still on its way to be read and filed.
        bench.EmptyLogicFrame();
        MessageHandler.GetInstance().ReadOnMainThread(false);
        var start = Now(bench);
        for (int i = 0; i < Block; i++) bench.EmptyLogicFrame();
        double us = PerFrame(bench, start);
        MessageHandler.GetInstance().ReadOnMainThread(true);
        bench.HoldPeers(false);
        return us;
    }

    // The process's CPU less the bench peers': two cheap clock reads, where walking every thread's
    // statistics inside the block would cost the block a millisecond.
    private static long Now(RelayCostBench bench) => CpuClock.Process() - bench.PeersCpu();

    private static double PerFrame(RelayCostBench bench, long start) => (Now(bench) - start) / 1000.0 / Block;

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
