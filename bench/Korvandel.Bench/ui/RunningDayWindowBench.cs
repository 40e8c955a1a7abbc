using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;

namespace Korvandel.Bench.ui;

/// <summary>
/// The window frame of stage 1's first morning (the scene of <see cref="BattleWindowScene"/> by day) while the day
/// runs: the clock text changes once a second and the endless-stamina countdown with it. Set-up counts the bytes of
/// 1,000 frames twice, each after a warm-up, and prints them: first with the logic held and only the clock stepped
/// one logic frame a window frame (the window's own part: the HUD's texts changing), then with the logic running,
/// which adds the simulation's side (the in-process relay of single play, ground items being laid). Run under a
/// display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*RunningDayWindow*'</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 20)]
public class RunningDayWindowBench
{
    private const int AllocationFrames = 1000;
    // Five seconds into the first day: the countdown of endless stamina shows through both counts.
    private const int StartFrame = 100;
    private WindowHost? _window;

    [GlobalSetup]
    public void Setup()
    {
        _window = BattleWindowScene.Open(night: false);
        var clock = GameTimeController.GetInstance();
        clock.LogicTimeFrame = StartFrame;
        for (int i = 0; i < 100; i++) StepClockAndFrame(clock);
        int shown = clock.GetTodaySencond_Left_DayOrNight();
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < AllocationFrames; i++) StepClockAndFrame(clock);
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        Console.WriteLine($"// clock stepped, logic held: the frame allocated {bytes} B over {AllocationFrames} frames ({(double)bytes / AllocationFrames:F3} B a frame); " +
            $"the clock went from {shown} to {clock.GetTodaySencond_Left_DayOrNight()} s left");

        GameLogic.GetInstance().unpauseBattleLogic();
        for (int i = 0; i < 400; i++) _window.RunFrame();
        int logic = GameLogic.GameLogicFrame;
        shown = clock.GetTodaySencond_Left_DayOrNight();
        before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < AllocationFrames; i++) _window.RunFrame();
        bytes = GC.GetTotalAllocatedBytes(true) - before;
        logic = GameLogic.GameLogicFrame - logic;
        Console.WriteLine($"// logic running: the frame allocated {bytes} B over {AllocationFrames} frames ({(double)bytes / AllocationFrames:F3} B a frame), " +
            $"{logic} logic frames ran ({(logic == 0 ? 0 : (double)bytes / logic):F1} B a logic frame); the clock went from {shown} to {clock.GetTodaySencond_Left_DayOrNight()} s left, " +
            $"stamina endless: {clock.LogicTimeFrame <= GameData.endlessTiliTimeFrame}, day: {clock.isDay}");
    }

    private void StepClockAndFrame(GameTimeController clock)
    {
        clock.AddTimeFrame_Logic();
        _window!.RunFrame();
    }

    [Benchmark]
    public void RunningDayFrame() => _window!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLogic.GetInstance().StopBattle();
        _window?.Dispose();
    }
}
