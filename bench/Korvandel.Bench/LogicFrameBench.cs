using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;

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

/// <summary>A battle with 1,000 registered per-frame components.</summary>
public abstract class BattleWithComponents
{
    protected HeadlessHost? host;
    protected GameLogic driver = null!;

    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        driver = GameLogic.GetInstance();
        host.Step(0.01f);
        for (int i = 0; i < Components; i++)
            new GameObject("unit" + i).AddComponent<BenchStepper>().AddToControler();
        driver.StartBattle(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

/// <summary>The registry's walk over the components: the logic-frame step that steps them.</summary>
[MemoryDiagnoser]
public class RegistryBench : BattleWithComponents
{
    [Benchmark]
    public void RegistryWalk() => LogicFrameUpdater.GetInstance().UpdateLogic();
}

/// <summary>
/// One whole logic frame (every step of the frame, the gate finding an empty batch). The
/// batches are filed by the iteration set-up, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class LogicFrameBench : BattleWithComponents
{
    private const int FramesPerIteration = 512;
    private static readonly byte[] Empty = new byte[10];

    [IterationSetup]
    public void FileBatches()
    {
        NetEventManager queues = NetEventManager.GetInstance();
        for (int i = 0; i < FramesPerIteration; i++)
        {
            var header = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, (uint)(queues.FrameCount + 1));
            queues.AddBattleNetEvent(header, Empty);
        }
    }

    private int notRun;

    [Benchmark]
    public bool WholeLogicFrame()
    {
        bool ran = driver.OnFrameLockLogic();
        if (!ran)
            notRun++;
        GameLogic.GameLogicFrame++;
        return ran;
    }

    // A frame that did not run would measure the gate alone.
    [IterationCleanup]
    public void CheckEveryFrameRan()
    {
        if (notRun > 0)
            throw new InvalidOperationException(notRun + " logic frames did not run");
    }
}
