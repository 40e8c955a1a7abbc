using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;

namespace Korvandel.Bench.ui;

/// <summary>
/// The game's window frame of stage 1 by day and at its heaviest night (see <see cref="BattleWindowScene"/>)
/// against a bare Raylib replay of the very frame it drew (the baseline, <see cref="FrameReplay"/>): what the
/// frame costs beyond its drawing. Once warm the game's frame must allocate nothing; set-up counts the bytes of
/// 1,000 frames and prints them. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*WindowReplay*'</c>.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 20)]
[MemoryDiagnoser]
[Config(typeof(units.ExactAllocationConfig))]
public class WindowReplayBench
{
    private WindowHost? _window;
    private FrameReplay? _replay;

    [Params("day", "night")]
    public string When { get; set; } = "day";

    [GlobalSetup]
    public void Setup()
    {
        _window = BattleWindowScene.Open(When == "night");
        var frame = new FrameRecorder();
        FrameRecorder.Active = frame;
        _window.RunFrame();
        FrameRecorder.Active = null;
        _replay = new FrameReplay(frame);
        for (int i = 0; i < 100; i++) _window.RunFrame();
        const int frames = 1000;
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++) _window.RunFrame();
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        Console.WriteLine($"// {When}: {frame.Records.Count} calls, {frame.CopiesOf(0)} boxes, {frame.CopiesOf(1)} cylinders, {frame.CopiesOf(2)} spheres, {frame.CopiesOf(3)} planes; the game's frame allocated {bytes} B over {frames} frames ({(double)bytes / frames:F3} B a frame)");
    }

    [Benchmark(Baseline = true)]
    public void Replay() => _replay!.Draw();

    [Benchmark]
    public void GameFrame() => _window!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLogic.GetInstance().StopBattle();
        _replay?.Dispose();
        _window?.Dispose();
    }
}
