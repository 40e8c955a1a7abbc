/*
 * Tests the game clock, which counts logic frames into days of 12000, and the light level that
 * follows the time of day. The clock and the event bus are shared singletons, so the constructor
 * empties the bus and binds a recorder to the time events, and Dispose puts the bus and the stage
 * number back. Tests step the clock with Run, or write LogicTimeFrame first and step from there,
 * then compare the clock's properties with the recorded events.
 */
namespace Korvandel.Tests.economy;

public sealed class GameTimeControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GlobalEventManager bus = GlobalEventManager.GetInstance();
    private readonly List<(GlobalEventKey Key, int Frame, bool Flag)> raised = new();
    private readonly GameTimeController clock = GameTimeController.GetInstance();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the stage from before a
    /// test changes it.
    /// </summary>
    private readonly int stage = GameData.NowStage;

    public GameTimeControllerTests()
    {
        bus.Reset();
        foreach (var key in new[] { GlobalEventKey.NewDayCome, GlobalEventKey.NightCome, GlobalEventKey.TimeUpdateSecond, GlobalEventKey.TimeHandle })
        {
            var k = key;
            // The frame is read while the handler runs, so a day event recorded at 12000 shows
            // that the clock had already moved to the new frame when it told its listeners.
            bus.Bind(this, key, p => raised.Add((k, clock.LogicTimeFrame, p.P_Bool_1)));
        }
    }

    public void Dispose()
    {
        bus.Reset();
        GameData.NowStage = stage;
        host.Dispose();
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            clock.AddTimeFrame_Logic();
    }

    private IEnumerable<int> FramesOf(GlobalEventKey key) => raised.Where(r => r.Key == key).Select(r => r.Frame);

    [Fact]
    public void Days_begin_every_12000_frames_and_nights_at_their_half()
    {
        GameData.NowStage = 2; // tower defence: no survival win stops the clock
        Run(36000);

        Assert.Equal([12000, 24000, 36000], FramesOf(GlobalEventKey.NewDayCome));
        Assert.Equal([6000, 18000, 30000], FramesOf(GlobalEventKey.NightCome));
        Assert.Equal(4, clock.DayCount);
        // One second event per whole second of the day, also at the start of a day.
        Assert.Equal(3 * 600, FramesOf(GlobalEventKey.TimeUpdateSecond).Count());
        Assert.Contains(24020, FramesOf(GlobalEventKey.TimeUpdateSecond));
    }

    /// <summary>
    /// Each row is frame, day, safe day and frames of night so far. The safe time ends 10 frames
    /// before nightfall at 6000. Frame 23999 is 11999 into the second day, so 11999 - 6000 = 5999
    /// night frames have passed and 1 frame is left.
    /// </summary>
    [Theory]
    [InlineData(5989, true, true, 0)]
    [InlineData(5990, true, false, 0)]
    [InlineData(6000, false, false, 0)]
    [InlineData(7000, false, false, 1000)]
    [InlineData(12000 + 11999, false, false, 5999)]
    public void The_time_of_day_follows_the_frame(int frame, bool day, bool safe, int night)
    {
        clock.LogicTimeFrame = frame;
        Assert.Equal((day, safe, night), (clock.isDay, clock.isSafeDay, clock.TodayNightFrame));
        Assert.Equal(12000 - frame % 12000, clock.TodayLeftTimeFrame);
    }

    [Fact]
    public void Seconds_left_count_to_nightfall_by_day_and_to_morning_by_night()
    {
        // The step lands on frame 14000, 2000 into its day. At 20 frames a second that is 100
        // seconds passed, (6000 - 2000) / 20 = 200 to nightfall and 10000 / 20 = 500 to the day's
        // end.
        clock.LogicTimeFrame = 12000 + 2000 - 1;
        Run(1);
        Assert.Equal((100, 200, 500), (clock.GetTodaySencond_Passed(), clock.GetTodaySencond_Left_DayOrNight(), clock.GetTodaySencond_Left()));
        clock.LogicTimeFrame = 8000 - 1;
        Run(1);
        Assert.Equal(200, clock.GetTodaySencond_Left_DayOrNight());
    }

    [Theory]
    [InlineData(60000, 2)]
    [InlineData(120000, 4)]
    [InlineData(180000, 5)]
    public void Surviving_5_10_and_15_days_unlocks_a_stage(int frame, int unlocked)
    {
        GameData.NowStage = 3; // any mode
        clock.LogicTimeFrame = frame - 1;
        Run(1);
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_" + unlocked));
        // Checks the flags of stages 2 to 5 together, so a day that unlocks more than its own
        // stage fails here.
        Assert.Single(Enumerable.Range(2, 4), n => KeyValueStore.GetInt("StageUnlockState_" + n) == 1);
    }

    [Fact]
    public void The_longer_frame_pause_wins_and_holds_the_clock_and_its_events()
    {
        clock.LogicTimeFrame = 5990;
        clock.PauseByFrame(40);
        clock.PauseByFrame(10);
        // The two pauses neither add up to 50 nor shrink to 10. The 40th step uses up the pause
        // without moving the clock, and the 41st is the first to count.
        Run(39);
        Assert.True(clock.IsTimePaused());
        Run(1);
        Assert.Equal(5990, clock.LogicTimeFrame);
        Assert.False(clock.IsTimePaused());
        Assert.Empty(raised);
        Run(10);
        Assert.Equal(6000, clock.LogicTimeFrame);
    }

    [Fact]
    public void Nested_pauses_need_as_many_releases_and_only_the_first_and_last_are_told()
    {
        clock.PauseTime(false);
        clock.PauseTime(true);
        Run(5);
        clock.TryStartRunTime();
        Run(5);
        Assert.Equal(0, clock.LogicTimeFrame);
        clock.TryStartRunTime();
        Run(5);

        Assert.Equal(5, clock.LogicTimeFrame);
        var handles = raised.Where(r => r.Key == GlobalEventKey.TimeHandle).Select(r => r.Flag).ToList();
        Assert.Equal([false, true], handles);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Only_a_survival_stage_is_won_by_outliving_its_days(int stage)
    {
        // The parameter hides the field of the same name, which still holds the value Dispose
        // restores.
        GameData.NowStage = stage;
        GameManager.isWin = false;
        try
        {
            clock.LogicTimeFrame = 12000 - 1;
            Run(1);
            bool survival = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world;
            bool won = survival && GameManager.IsBattleFinish_World();
            Assert.Equal((won, won ? 999 : 0), (GameManager.isWin, clock.TimePausedCount));
            if (!survival)
                Assert.False(GameManager.isWin);
        }
        finally
        {
            GameManager.isWin = false;
        }
    }

    [Fact]
    public void A_battle_starts_at_the_stages_first_frame()
    {
        GameData.NowStage = 4;
        GameSetting.Reset();
        clock.InitLogicTimeFrameWhenStartGame();
        GameSetting.Reset();
        // 120000 / 12000 = 10 full days are over, so the battle opens on day 11.
        Assert.Equal((120000, 11), (clock.LogicTimeFrame, clock.DayCount));
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(449, 1.0f)]
    [InlineData(475, 0.6f)]
    [InlineData(500, 0.2f)]
    [InlineData(949, 0.2f)]
    [InlineData(975, 0.6f)]
    public void The_light_dims_from_45_percent_of_the_day_and_is_at_night_level_at_half(int dayPersent1000, float light)
    {
        var lights = new GameObject("sun").AddComponent<LightManager>();
        lights.nightInstensity = 0.2f;
        lights.nightInstensity_Env = 0.2f;
        // Between 450 and 500 the level falls in a straight line from 1.0 to 0.2, so 475 gives
        // 0.6; 975 is the same point on the way back up.
        var (l, ambient) = lights.Levels(dayPersent1000);
        Assert.Equal(light, l, 3);
        Assert.Equal(light, ambient, 3);
    }
}
