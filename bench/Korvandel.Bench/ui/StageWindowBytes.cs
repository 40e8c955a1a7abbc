using Engine.RaylibBackend;
using MyNetWork;

namespace Korvandel.Bench.ui;

/// <summary>
/// The bytes of every window frame over a long stretch of single play from the battle's start, nobody at the keys:
/// "stage1" runs the first day, its dusk, the night and the next dawn until the night's enemies are gone (the frames
/// the battle keeps pass three chunks of their lists on the way); "stage2" runs the first three waves with their
/// countdowns, until the fourth wave's countdown shows. The game's time runs <see cref="Speed"/> times faster (or as
/// asked), so the logic runs up to its most frames (six) in each window frame. Between counted frames a friendly unit
/// below half its health is healed to full without a word to the HUD, so the battle goes on while the bars, the
/// texts and the hunger run as in play; on stage 2 no leak count ends it. The seed is the host's (1 unless given),
/// so a run can be repeated. After a warm-up of <see cref="WarmFrames"/> window frames every frame is counted: the
/// bytes are summed by stretch, and the frames that allocated are listed with their logic frames and the clock. Run
/// once in a window of its own, under a display (KORVANDEL_SAVE_SHOTS=folder keeps a picture of each stretch):
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --window-bytes stage1 [SEED [SPEED]]</c>.
/// </summary>
internal static class StageWindowBytes
{
    public const float Speed = 8;
    public const int WarmFrames = 100;
    // With KORVANDEL_SAVE_SHOTS set to a folder, a picture of each stretch this many window frames into it.
    private const int ShotAfter = 12;
    private const int MostListed = 80;
    private const int MostWindowFrames = 40_000;

    public static void Run(string which, uint seed, float speed)
    {
        int stage = which switch
        {
            "stage1" => 1,
            "stage2" => 2,
            _ => throw new ArgumentException($"--window-bytes {which}: day, night, stage1 or stage2"),
        };
        using var window = new WindowHost("Korvandel bench", 1280, 720);
        ServerLogic.NewRandomSeed = () => seed;
        BattleWindowScene.StartSinglePlay(window, stage, 30);
        if (stage == 2)
            GameData.maxTdMissedEnemyCount = 100_000;
        Time.TimeScale = speed;
        for (int i = 0; i < WarmFrames; i++)
        {
            window.RunFrame();
            TopUpFriends();
        }

        var clock = GameTimeController.GetInstance();
        var table = EnemyTable.GetInstance();
        var history = ServerMessageManager.GetInstance().FrameDataList;
        var stretches = new SortedDictionary<string, (int frames, long bytes)>(StringComparer.Ordinal);
        var listed = new List<string>();
        int counted = 0, allocating = 0, historyGrowths = 0, startLogic = GameLogic.GameLogicFrame;
        long total = 0;
        bool sawNight = false, sawDawn = false;
        int dawnAt = -1;
        string lastStretch = "";
        int stretchStart = 0, shotAt = -1;
        string? shots = Environment.GetEnvironmentVariable("KORVANDEL_SAVE_SHOTS");
        while (counted < MostWindowFrames && GameLogic.isBattleStart)
        {
            int historyBefore = history.Count, logicBefore = GameLogic.GameLogicFrame;
            long before = GC.GetTotalAllocatedBytes(true);
            window.RunFrame();
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            TopUpFriends();
            counted++;
            total += bytes;
            bool grew = GrowsIn(historyBefore, history.Count);
            if (grew) historyGrowths++;

            string stretch = stage == 1 ? DayStretch(clock, ref sawNight, ref sawDawn, ref dawnAt) : WaveStretch(table);
            if (stretch != lastStretch)
            {
                lastStretch = stretch;
                stretchStart = GameLogic.GameLogicFrame;
                shotAt = counted + ShotAfter;
            }
            if (counted == shotAt && shots is { Length: > 0 })
                ScreenCapture.SavePng(ScreenCapture.Capture(), Path.Combine(shots, $"korvandel-stage{stage}-{FileWord(stretch)}.png"));
            var (frames, sum) = stretches.GetValueOrDefault(stretch);
            stretches[stretch] = (frames + 1, sum + bytes);
            if (bytes > 0)
            {
                allocating++;
                if (listed.Count < MostListed)
                    listed.Add($"//   window frame {counted}: {bytes} B, logic frames {logicBefore}-{GameLogic.GameLogicFrame - 1} " +
                        $"({stretch}, {GameLogic.GameLogicFrame - stretchStart} into it; clock {clock.LogicTimeFrame}, {Enemies()} enemies)" +
                        (grew ? ", the kept frames passed a chunk" : ""));
            }
            if (stage == 1 ? sawDawn && Enemies() == 0 && clock.LogicTimeFrame > dawnAt + 200 : table.waveIndex >= 3)
                break;
        }
        Console.WriteLine($"// stage {stage} in single play, seed {seed}, time x{speed}, counted after {WarmFrames} window frames: {counted} window frames, " +
            $"logic frames {startLogic}-{GameLogic.GameLogicFrame - 1}, clock at {clock.LogicTimeFrame}{(stage == 2 ? $", wave index {table.waveIndex}, {GameData.tdMissedEnemyCount} leaks" : "")}; " +
            $"the kept frames passed {historyGrowths} chunks of their lists (the host holds {history.Count} frames)");
        foreach (var (stretch, (frames, sum)) in stretches)
            Console.WriteLine($"//   {stretch}: {sum} B over {frames} window frames");
        foreach (var line in listed) Console.WriteLine(line);
        if (allocating > listed.Count) Console.WriteLine($"//   ... and {allocating - listed.Count} more frames that allocated");
        Console.WriteLine($"// the window frames allocated {total} B in all, {allocating} of {counted} frames allocated ({(double)total / counted:F3} B a frame)");
        GameLogic.GetInstance().StopBattle();
    }

    private static void TopUpFriends()
    {
        foreach (var (_, unit) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (unit.characterSide == CharacterSide.Enemy || unit.characterState is not { } state)
                continue;
            if (state.characterStateBase.blood < state.Max_Blood / 2)
                state.characterStateBase.Blood = state.Max_Blood;
        }
    }

    // The lists' chunks of 4,096 frames: without room made ahead, the next is made when a chunk's 3,073rd entry is filed.
    private static bool GrowsIn(int before, int after)
    {
        for (int n = before + 1; n <= after; n++)
            if ((n - 1) % ChunkedList<int>.ChunkLength == ChunkedList<int>.ChunkLength * 3 / 4) return true;
        return false;
    }

    private static string DayStretch(GameTimeController clock, ref bool sawNight, ref bool sawDawn, ref int dawnAt)
    {
        if (!clock.isDay)
        {
            sawNight = true;
            int into = clock.TodayNightFrame;
            return into < 200 ? "2 dusk (the night's first 200 logic frames)" : "3 night";
        }
        if (!sawNight) return "1 first day";
        if (!sawDawn)
        {
            sawDawn = true;
            dawnAt = clock.LogicTimeFrame;
        }
        return clock.LogicTimeFrame - dawnAt < 200 ? "4 dawn (the day's first 200 logic frames)" : "5 second day";
    }

    private static string WaveStretch(EnemyTable table)
    {
        int wave = table.waveIndex + 1;
        return table.GetNowWaveDelayFrame() > 0 ? $"wave {wave} countdown" : $"wave {wave}";
    }

    // A stretch's name as a file name: letters and digits, a dash for each run of anything else.
    private static string FileWord(string stretch)
    {
        var word = new System.Text.StringBuilder(stretch.Length);
        foreach (char c in stretch)
        {
            if (char.IsAsciiLetterOrDigit(c))
                word.Append(c);
            else if (word.Length > 0 && word[^1] != '-')
                word.Append('-');
        }
        return word.ToString().TrimEnd('-');
    }

    private static int Enemies()
    {
        int n = 0;
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
            if (c.characterSide == CharacterSide.Enemy && !c.isDead) n++;
        return n;
    }
}
