using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench;

/// <summary>A per-frame component doing a little fixed-point work, as a controller would.</summary>
public sealed class BenchStepper : LockStepBehaviour
{
    public VInt3 position;
    public VInt3 direction = VInt3.forward;

    public override void OnLogicUpdate()
    {
        position += direction;
        direction = direction.RotateY(1);
    }
}

/// <summary>One logic frame with 1,000 registered components: the registry walk and the whole frame.</summary>
[MemoryDiagnoser]
public class LogicFrameBench
{
    private HeadlessHost? host;
    private LogicFrameUpdater registry = null!;
    private GameLogic driver = null!;

    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        driver = GameLogic.GetInstance();
        host.Step(0.01f);
        registry = LogicFrameUpdater.GetInstance();
        for (int i = 0; i < Components; i++)
            new GameObject("unit" + i).AddComponent<BenchStepper>().AddToControler();
        driver.StartBattle(1);
        // Warm every manager the frame touches.
        driver.OnFrameLockLogic();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void RegistryWalk() => registry.UpdateLogic();

    [Benchmark]
    public bool WholeLogicFrame() => driver.OnFrameLockLogic();
}
