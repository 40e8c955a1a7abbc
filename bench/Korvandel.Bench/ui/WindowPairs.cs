using System.Diagnostics;
using Engine.RaylibBackend;

namespace Korvandel.Bench.ui;

/// <summary>
/// The game's window frame of stage 1 by day or at its heaviest night with the battle running (the scene of
/// <see cref="WindowReplayBench"/>) against the bare replay of the very frame (<see cref="FrameReplay"/>), in the
/// CPU time of the main thread: the software rasteriser's swap takes most of the wall frame under a virtual
/// display, so the wall clock hides what the engine and the game add. Blocks of frames alternate (which comes
/// first alternates too), the frame recorded anew before each pair, so a pair meets the same machine. After each
/// pair one more block of game frames is split into the frame's phases by hooks in the frame loop (not counted in
/// the ratio). Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --window-pairs night 20</c>.
/// </summary>
internal static class WindowPairs
{
    private const int Block = 20, Settle = 2;

    public static void Run(string when, int pairs)
    {
        if (when is not ("day" or "night"))
            throw new ArgumentException("--window-pairs takes day or night");
        using var window = BattleWindowScene.Open(when == "night");
        BattleWindowScene.MakeFriendsInvulnerable();
        GameLogic.GetInstance().unpauseBattleLogic();
        using var replay = new FrameReplay(Record(window));
        for (int i = 0; i < 100; i++) window.RunFrame();
        var phases = new FramePhases(window);
        var cpu = new List<double>();
        var wall = new List<double>();
        var extra = new List<double>();
        int logic = GameLogic.GameLogicFrame;
        // A first pair warms the code and the caches; it is not counted.
        for (int p = -1; p < pairs; p++)
        {
            replay.Use(Record(window));
            (double Cpu, double Wall) r, g;
            if (p % 2 == 0)
            {
                r = Measure(replay.Draw);
                g = Measure(() => window.RunFrame());
            }
            else
            {
                g = Measure(() => window.RunFrame());
                r = Measure(replay.Draw);
            }
            phases.Block(p >= 0);
            phases.ReplayBlock(replay, p >= 0);
            if (p < 0) continue;
            cpu.Add(g.Cpu / r.Cpu);
            wall.Add(g.Wall / r.Wall);
            extra.Add(g.Cpu - r.Cpu);
            Console.WriteLine($"// pair {p + 1,2}: main-thread CPU a frame: replay {r.Cpu,6:F2} ms, game {g.Cpu,6:F2} ms, ratio {g.Cpu / r.Cpu:F3}; " +
                $"wall: replay {r.Wall,6:F2} ms, game {g.Wall,6:F2} ms, ratio {g.Wall / r.Wall:F3}");
        }
        int enemies = CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.Enemy && !c.isDead);
        Console.WriteLine($"// {when}, logic running: {pairs} pairs of {Block} frames, {GameLogic.GameLogicFrame - logic} logic frames ran, {enemies} enemies at the end");
        Spread($"{when}: game / replay, main-thread CPU", cpu);
        Spread($"{when}: game / replay, wall time", wall);
        Spread($"{when}: game - replay, main-thread CPU ms a frame", extra);
        phases.Print();
    }

    // One game frame, recorded.
    private static FrameRecorder Record(WindowHost window)
    {
        var frame = new FrameRecorder();
        FrameRecorder.Active = frame;
        window.RunFrame();
        FrameRecorder.Active = null;
        return frame;
    }

    // Main-thread CPU and wall milliseconds a frame over one block, after a few frames of the same kind.
    private static (double Cpu, double Wall) Measure(Action frame)
    {
        for (int i = 0; i < Settle; i++) frame();
        long cpu = CpuClock.Thread();
        long wall = Stopwatch.GetTimestamp();
        for (int i = 0; i < Block; i++) frame();
        return ((CpuClock.Thread() - cpu) / 1e6 / Block, Stopwatch.GetElapsedTime(wall).TotalMilliseconds / Block);
    }

    internal static void Spread(string what, List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        Console.WriteLine($"{what}: median {median:F3} (min {sorted[0]:F3}, max {sorted[^1]:F3}) over {n} pairs");
    }

    /// <summary>
    /// The main thread's CPU in each phase of the game's frame, read by hooks at the phase boundaries and by a
    /// driver around the battle's logic frames and its units' drawing update.
    /// </summary>
    private sealed class FramePhases
    {
        private static readonly string[] Names =
        [
            "clocks, input, UI events, starts, fixed steps",
            "battle logic frames",
            "units' drawing update, scenery fading (the driver's UpdateRender)",
            "other updates and routines",
            "late updates",
            "tweens and after-late hooks",
            "UI layout after the late updates (a window's is in the UI drawing)",
            "scene renderer",
            "other render hooks",
            "UI layout and drawing",
            "end of drawing (swap), destroys",
            "end-of-frame hooks, window reports",
        ];

        private static readonly string[] ReplayNames = ["scene (3-D, labels)", "UI", "end of drawing (swap)"];

        private readonly WindowHost _window;
        private readonly double[] _replaySums = new double[ReplayNames.Length];
        private readonly long[] _replayMarks = new long[3];
        private int _replays;
        private readonly long[] _marks = new long[12];
        private readonly double[] _sums = new double[Names.Length];
        private readonly TimedDriver _driver;
        private readonly LockStepLogic _clock;
        private bool _on;
        private int _frames;

        public FramePhases(WindowHost window)
        {
            _window = window;
            _clock = GameLogic.GetInstance().m_lockStepLogic;
            _driver = new TimedDriver(_clock.m_callUnit!);
            // Hooks of one order run in the order added: these follow the frame's own at the same order.
            Mark(FrameHook.BeforeUpdate, int.MinValue, 1);
            Mark(FrameHook.AfterUpdate, int.MinValue, 2);
            Mark(FrameHook.AfterLateUpdate, int.MinValue, 3);
            Mark(FrameHook.AfterLateUpdate, 99, 4);
            Mark(FrameHook.AfterLateUpdate, int.MaxValue, 5);
            Mark(FrameHook.Render, int.MinValue, 6);
            Mark(FrameHook.Render, 999, 7);
            Mark(FrameHook.Render, 1001, 8);
            Mark(FrameHook.Render, int.MaxValue - 1, 9);
            Mark(FrameHook.EndOfFrame, int.MinValue, 10);
        }

        private void Mark(FrameHook point, int order, int slot) =>
            FrameLoop.AddHook(point, () => { if (_on) _marks[slot] = CpuClock.Thread(); }, order);

        /// <summary>A block of game frames split into phases; counted unless <paramref name="counted"/> is false.</summary>
        public void Block(bool counted)
        {
            _on = true;
            _clock.m_callUnit = _driver;
            for (int i = 0; i < WindowPairs.Block; i++)
            {
                _driver.Logic = _driver.Units = 0;
                _marks[0] = CpuClock.Thread();
                _window.RunFrame();
                _marks[11] = CpuClock.Thread();
                if (!counted) continue;
                _frames++;
                double Ms(int from, int to) => (_marks[to] - _marks[from]) / 1e6;
                double update = Ms(1, 2), logic = _driver.Logic / 1e6, units = _driver.Units / 1e6;
                _sums[0] += Ms(0, 1);
                _sums[1] += logic;
                _sums[2] += units;
                _sums[3] += update - logic - units;
                _sums[4] += Ms(2, 3);
                _sums[5] += Ms(3, 4);
                _sums[6] += Ms(4, 5);
                _sums[7] += Ms(5, 6);
                _sums[8] += Ms(6, 7) + Ms(8, 9);
                _sums[9] += Ms(7, 8);
                _sums[10] += Ms(9, 10);
                _sums[11] += Ms(10, 11);
            }
            _clock.m_callUnit = _driver.Inner;
            _on = false;
        }

        /// <summary>A block of replays split into the same parts as the game's frame where they meet.</summary>
        public void ReplayBlock(FrameReplay replay, bool counted)
        {
            replay.Marks = _replayMarks;
            for (int i = 0; i < WindowPairs.Block; i++)
            {
                long start = CpuClock.Thread();
                replay.Draw();
                if (!counted) continue;
                _replays++;
                _replaySums[0] += (_replayMarks[0] - start) / 1e6;
                _replaySums[1] += (_replayMarks[1] - _replayMarks[0]) / 1e6;
                _replaySums[2] += (_replayMarks[2] - _replayMarks[1]) / 1e6;
            }
            replay.Marks = null;
        }

        public void Print()
        {
            double total = _sums.Sum();
            Console.WriteLine($"// main-thread CPU of the game's frame by phase, mean over {_frames} frames ({total / _frames:F2} ms a frame):");
            for (int i = 0; i < Names.Length; i++)
                Console.WriteLine($"//   {_sums[i] / _frames,6:F3} ms  {100 * _sums[i] / total,5:F1} %  {Names[i]}");
            double replayTotal = _replaySums.Sum();
            Console.WriteLine($"// the replay's by part, mean over {_replays} replays ({replayTotal / _replays:F2} ms a frame; the game's scene renderer, UI drawing and swap draw the same):");
            for (int i = 0; i < ReplayNames.Length; i++)
                Console.WriteLine($"//   {_replaySums[i] / _replays,6:F3} ms  {100 * _replaySums[i] / replayTotal,5:F1} %  {ReplayNames[i]}");
        }
    }

    // The battle's driver with its logic frames and its units' drawing update timed.
    private sealed class TimedDriver(ILockStepDriver inner) : ILockStepDriver
    {
        public readonly ILockStepDriver Inner = inner;
        public long Logic, Units;

        public bool IsBattleRunning => Inner.IsBattleRunning;

        public void RelayFrameOnHost() => Inner.RelayFrameOnHost();

        public bool OnFrameLockLogic()
        {
            long t = CpuClock.Thread();
            bool ran = Inner.OnFrameLockLogic();
            Logic += CpuClock.Thread() - t;
            return ran;
        }

        public void UpLoadNowFrameInput() => Inner.UpLoadNowFrameInput();

        public void UpdateRender(float interpolation, int speedscale, bool logicUpdated)
        {
            long t = CpuClock.Thread();
            Inner.UpdateRender(interpolation, speedscale, logicUpdated);
            Units += CpuClock.Thread() - t;
        }
    }
}
