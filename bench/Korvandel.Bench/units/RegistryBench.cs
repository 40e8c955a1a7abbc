using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.units;

/// <summary>
/// The registry's per-frame work with 400 enemies and 40 player-side units spread over the map:
/// an attacker's range query, an enemy's hunt for the nearest unit, moves across blocks, the
/// recycling step and the render pass. None of it may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class RegistryBench
{
    private HeadlessHost? host;
    private CharacterManager manager = null!;
    private readonly List<BaseObject> walkers = new();
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        manager = CharacterManager.GetInstance();
        manager.Init();
        for (int i = 0; i < 440; i++)
        {
            var go = new GameObject("unit");
            go.AddComponent<BaseObject>();
            go.AddComponent<CharacterState>();
            var side = i < 400 ? CharacterSide.Enemy : CharacterSide.Friend;
            var at = new VInt3(5000 + i * 7919 % 390000, 0, 5000 + i * 104729 % 390000);
            var c = manager.AddCharacter(side, go, at, "Prefabs/unit", side == CharacterSide.Enemy ? (ushort)0 : (ushort)1, "");
            if (i % 10 == 0)
                walkers.Add(c.baseObject!);
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.Init();
        host?.Dispose();
    }

    [Benchmark]
    public int RangeQuery() => CommonFunc.GetEnemyCheractersByPositionAndRange(new VInt3(200000, 0, 200000), 30000, true).Count;

    [Benchmark]
    public Character? NearestPlayerUnit() => CommonFunc.GetNearstPlayerCheractersByPositionAndRange(new VInt3(200000, 0, 200000), 30000);

    /// <summary>44 units move (some across blocks), then the recycling step and one render pass.</summary>
    [Benchmark]
    public void Frame()
    {
        step++;
        int dx = (step & 1) == 0 ? 6000 : -6000;
        foreach (var walker in walkers)
            walker.SetPosition(walker.logicPosition + new VInt3(dx, 0, 0), true, true);
        manager.RecycleCachedCharacter();
        manager.UpdateRender(0.5f, 1);
    }
}
