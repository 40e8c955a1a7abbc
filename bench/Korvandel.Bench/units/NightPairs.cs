using System.Reflection;
using System.Runtime.Loader;
using Korvandel.Tests.determinism;

namespace Korvandel.Bench.units;

/// <summary>
/// The heaviest night against its anchor in one process: this bench's own night on another build
/// of the game (an older commit's, say), loaded in a context of its own, in alternating blocks of
/// logic frames (which comes first alternates too). Both meet the same load on a shared machine;
/// the ratio is what the builds differ by. After every block both nights' state digests must
/// agree, each taken by its own build's harness over its own game, so a faster build is also
/// shown to play the very same night. Times are the thread's CPU time: on a machine with more
/// runnable threads than cores, the wall clock mostly measures the waits for a core. Each block
/// also counts the bytes its frames allocate.
/// Build the anchor with:
///   git archive COMMIT | tar -x -C DIR &amp;&amp; dotnet build DIR/bench/Korvandel.Bench -c Release
/// (this file and the night bench copied in first when the commit lacks them), then pass
/// DIR/bench/Korvandel.Bench/bin/Release/net10.0.
/// </summary>
internal static class NightPairs
{
    private const int Block = 2000;

    public static void Run(string extra, int pairs, string anchorDirectory)
    {
        int extraEnemies = int.Parse(extra);
        anchorDirectory = Path.GetFullPath(anchorDirectory);
        if (!File.Exists(Path.Combine(anchorDirectory, "Korvandel.Harness.dll")))
            throw new InvalidOperationException($"{anchorDirectory} has no Korvandel.Harness.dll to digest the anchor's night: build the anchor from a commit with tests/Korvandel.Harness");
        var game = new Night(extraEnemies);
        var anchor = Isolated(anchorDirectory, extraEnemies);
        Console.WriteLine($"// game: {game.Describe()}");
        Console.WriteLine($"// anchor: {anchor.Describe()}");
        for (int i = 0; i < 3; i++)
        {
            game.Frames(Block);
            anchor.Frames(Block);
        }
        var ratios = new List<double>();
        var games = new List<double>();
        var anchors = new List<double>();
        long gameBytes = 0, anchorBytes = 0, frames = 0;
        for (int p = 0; p < pairs; p++)
        {
            (double us, long bytes) g, a;
            if (p % 2 == 0)
            {
                a = anchor.Frames(Block);
                g = game.Frames(Block);
            }
            else
            {
                g = game.Frames(Block);
                a = anchor.Frames(Block);
            }
            ulong gameDigest = game.Digest(), anchorDigest = anchor.Digest();
            if (gameDigest != anchorDigest)
                throw new InvalidOperationException($"pair {p + 1}: the game's state digest {gameDigest:X16} is not the anchor's {anchorDigest:X16}");
            games.Add(g.us);
            anchors.Add(a.us);
            ratios.Add(g.us / a.us);
            gameBytes += g.bytes;
            anchorBytes += a.bytes;
            frames += Block;
            Console.WriteLine($"pair {p + 1,2}: anchor {a.us,6:F1} us  game {g.us,6:F1} us  ratio {g.us / a.us:F3}");
        }
        Console.WriteLine($"{extraEnemies} extra enemies: digests agreed after every block; {pairs} pairs of {Block} logic frames; ratio median {Median(ratios):F3} (min {ratios.Min():F3}, max {ratios.Max():F3}); " +
            $"game median {Median(games):F1} us ({1e6 / Median(games):F0} frames/s), anchor median {Median(anchors):F1} us ({1e6 / Median(anchors):F0} frames/s); " +
            $"bytes per frame: game {(double)gameBytes / frames:F4}, anchor {(double)anchorBytes / frames:F4}");
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // The anchor's game and engine from its own folder, this bench's night over them.
    private static INight Isolated(string directory, int extraEnemies)
    {
        var context = new AnchorContext(directory);
        var bench = context.LoadFromAssemblyName(typeof(Night).Assembly.GetName());
        var type = bench.GetType(typeof(Night).FullName!, throwOnError: true)!;
        if (ReferenceEquals(type, typeof(Night)))
            throw new InvalidOperationException("the anchor was not isolated");
        // A digest taken by this build's harness would hash this build's game, whatever the anchor played.
        if (ReferenceEquals(context.LoadFromAssemblyName(typeof(DigestHash).Assembly.GetName()), typeof(DigestHash).Assembly))
            throw new InvalidOperationException("the anchor's digest was not isolated");
        return new Remote(Activator.CreateInstance(type, extraEnemies)!);
    }

    private interface INight
    {
        string Describe();
        (double us, long bytes) Frames(int frames);
        ulong Digest();
    }

    /// <summary>One night and its frames, run by blocks; public so another context can make it.</summary>
    public sealed class Night : INight
    {
        private readonly EnemyNightBench bench = new();

        public Night(int extraEnemies)
        {
            bench.ExtraEnemies = extraEnemies;
            bench.Setup();
        }

        public string Describe() =>
            $"{bench.Enemies} enemies alive, {bench.Hunters} hunting, {typeof(GameLogic).Assembly.Location}, digest by {typeof(DigestHash).Assembly.Location}";

        /// <summary>The determinism harness's hash of the whole simulation state, by the harness of this night's context.</summary>
        public ulong Digest() => DigestHash.Take();

        /// <summary>CPU microseconds per frame and bytes allocated over the block.</summary>
        public (double us, long bytes) Frames(int frames)
        {
            bench.FileFrames(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = CpuClock.Thread();
            for (int i = 0; i < frames; i++)
                bench.WholeLogicFrame();
            double us = (CpuClock.Thread() - start) / 1000.0 / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bench.CheckEveryFrameRan();
            return (us, bytes);
        }
    }

    private sealed class Remote(object night) : INight
    {
        private readonly MethodInfo describe = night.GetType().GetMethod(nameof(Night.Describe))!;
        private readonly MethodInfo frames = night.GetType().GetMethod(nameof(Night.Frames))!;
        private readonly MethodInfo digest = night.GetType().GetMethod(nameof(Night.Digest))!;

        public ulong Digest() => (ulong)digest.Invoke(night, null)!;

        public string Describe() => (string)describe.Invoke(night, null)!;

        public (double us, long bytes) Frames(int count) => ((double, long))frames.Invoke(night, [count])!;
    }

    private sealed class AnchorContext(string directory) : AssemblyLoadContext("anchor")
    {
        private static readonly HashSet<string> Private = new(StringComparer.Ordinal) { "Korvandel", "Engine", "Engine.Raylib", "Korvandel.Harness", "Korvandel.Bench" };
        private static readonly string Own = Path.GetDirectoryName(typeof(AnchorContext).Assembly.Location)!;

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || !Private.Contains(name.Name))
                return null;
            // The bench's own code over the anchor's game, so both run the very same night; the
            // anchor's harness digests it.
            string folder = name.Name == "Korvandel.Bench" ? Own : directory;
            return LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll"));
        }
    }
}
