using BenchmarkDotNet.Attributes;
using Korvandel.Bench.units;
using Korvandel.Tests.determinism;

namespace Korvandel.Bench.determinism;

/// <summary>
/// The determinism harness's digest of a real battle, as every peer takes it after every logic
/// frame: at dusk on stage 1 (four heroes, the first night's first enemies) and in the heaviest
/// night (its tenth, every enemy its rules allow alive).
/// </summary>
[MemoryDiagnoser]
public class DigestBench
{
    private EnemyNightBench? world;

    [Params("dusk", "night")]
    public string World = "dusk";

    public int Entities => CharacterManager.GetInstance().GetAllCharacters().Count;

    [GlobalSetup]
    public void Setup()
    {
        world = new EnemyNightBench();
        if (World == "dusk")
            world.Setup(600, GameTimeController.FrameOneDay / 2 - 100);
        else
            world.Setup();
        Console.WriteLine($"// {Entities} entities, digest of {StateDigest.Take().Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Cleanup();

    [Benchmark(Baseline = true)]
    public string Text() => StateDigest.Take();

    [Benchmark]
    public string Values() => StateDigest.TakeValues();

    [Benchmark]
    public ulong Hash() => DigestHash.Take();
}
