using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;

namespace Korvandel.Bench.ui;

/// <summary>
/// The game's window frame of stage 1 by day and at its heaviest night (see <see cref="BattleWindowScene"/>)
/// against a bare Raylib replay of the very frame it drew (the anchor, <see cref="FrameReplay"/>, with the same
/// levels of detail): what the frame costs beyond its drawing. With <see cref="Logic"/> "running" the battle goes
/// on (the heroes and buildings stand any bite), so the game's frame also runs its logic frames as they fall
/// due; each iteration records the frame anew, so the replay keeps drawing what the game draws now. With "held"
/// the logic stands still. Each operation draws the replay and then the game's frame and times both, so the two
/// share the machine's load of the moment; each iteration's ratio (game over replay) is printed at the end with
/// the median and the spread. Once warm the game's frame must allocate nothing: set-up counts the bytes of 1,000
/// frames and prints them. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*WindowReplay*'</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 10)]
public class WindowReplayBench
{
    private const int AllocationFrames = 1000;
    private WindowHost? _window;
    private FrameReplay? _replay;
    private long _replayTicks, _gameTicks;
    private readonly List<double> _ratios = new();

    [Params("day", "night")]
    public string When { get; set; } = "day";

    [Params("running", "held")]
    public string Logic { get; set; } = "running";

    [GlobalSetup]
    public void Setup()
    {
        _window = BattleWindowScene.Open(When == "night");
        if (Logic == "running")
        {
            BattleWindowScene.MakeFriendsInvulnerable();
            GameLogic.GetInstance().unpauseBattleLogic();
        }
        _replay = new FrameReplay(Record());
        for (int i = 0; i < 100; i++) _window.RunFrame();
        int logic = GameLogic.GameLogicFrame;
        int enemiesBefore = Enemies(), itemsBefore = ItemManager.GetInstance().nowItemRefreshCountOnGround;
        long before = GC.GetTotalAllocatedBytes(true);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < AllocationFrames; i++) _window.RunFrame();
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        var frame = Record();
        _replay.Use(frame);
        // New enemies and ground items take the objects the battle built ahead, so the count stays 0 as they come.
        Console.WriteLine($"// {When}, logic {Logic}: {frame.Records.Count} calls, {frame.CopiesOf(0)} boxes, {frame.CopiesOf(1)} cylinders, {frame.CopiesOf(2)} spheres, {frame.CopiesOf(3)} planes; " +
            $"{GameLogic.GameLogicFrame - logic} logic frames ran, enemies {enemiesBefore} -> {Enemies()}, ground items {itemsBefore} -> {ItemManager.GetInstance().nowItemRefreshCountOnGround}; " +
            $"the game's frame allocated {bytes} B over {AllocationFrames} frames ({(double)bytes / AllocationFrames:F3} B a frame), {AllocationFrames / seconds:F1} frames a second");
    }

    /// <summary>Only the set-up's count of bytes, with the battle running, in a window of its own (repeat the run for repeats).</summary>
    public static void CountBytes(string when)
    {
        var bench = new WindowReplayBench { When = when, Logic = "running" };
        bench.Setup();
        bench.Cleanup();
    }

    private static int Enemies() =>
        CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.Enemy && !c.isDead);

    // One game frame, recorded.
    private FrameRecorder Record()
    {
        var frame = new FrameRecorder();
        FrameRecorder.Active = frame;
        _window!.RunFrame();
        FrameRecorder.Active = null;
        return frame;
    }

    [IterationSetup]
    public void RecordAgain()
    {
        // The held scene draws the same frame throughout; the running one moves on.
        if (Logic == "running" && _replay is not null) _replay.Use(Record());
    }

    /// <summary>The replay, then the game's frame, each timed.</summary>
    [Benchmark]
    public void ReplayThenGameFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        _replay!.Draw();
        long t1 = Stopwatch.GetTimestamp();
        _window!.RunFrame();
        long t2 = Stopwatch.GetTimestamp();
        _replayTicks += t1 - t0;
        _gameTicks += t2 - t1;
    }

    [IterationCleanup]
    public void IterationRatio()
    {
        if (_replayTicks > 0) _ratios.Add((double)_gameTicks / _replayTicks);
        _replayTicks = _gameTicks = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The first iterations are the pilot's and the warm-up's; the last ones are the measured run's.
        var measured = _ratios.Skip(Math.Max(0, _ratios.Count - 15)).Order().ToList();
        if (measured.Count > 0)
            Console.WriteLine($"// {When}, logic {Logic}: game frame / replay over {measured.Count} iterations: median {measured[measured.Count / 2]:F3}, " +
                $"min {measured[0]:F3}, max {measured[^1]:F3} ({string.Join(" ", measured.Select(r => r.ToString("F2")))})");
        GameLogic.GetInstance().StopBattle();
        _replay?.Dispose();
        _window?.Dispose();
    }
}
