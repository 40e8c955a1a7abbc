/// <summary>
/// The battle's clock: logic frames since the start of day 1, advanced once per logic frame.
/// A day is 12000 frames, its second half the night. The clock raises the new-day, nightfall,
/// second and stopped-or-running events, unlocks stages after 5, 10 and 15 days and declares the
/// win of a survival stage. Nested pauses and frame-counted pauses stop it. Its object is
/// destroyed at battle teardown, so every battle starts with a fresh clock.
/// </summary>
public sealed class GameTimeController : Global.SceneSingleton<GameTimeController>
{
    public const int FrameOneDay = 12000;

    /// <summary>Pause count that stops the clock for the rest of the battle (a survival win).</summary>
    private const int StoppedForGood = 999;

    private const string WinLayer = "UIWin";
    private const string MessageLayer = "UIMessage";
    private const string TimeStopKey = "TIMESTOP";
    private const string TimeStopSound = "Zhongsheng";

    [NotSimState("a constant of the game")]
    public int frameOneDay = FrameOneDay;

    [NotSimState("a constant of the game")]
    public int logicAddFrameCount = 1;

    [SimState]
    public int LogicTimeFrame;

    [SimState]
    public int TimePausedCount;

    [SimState]
    public int todayTimeSecond;

    [SimState]
    public int todayTimeSecond_Pre;

    [SimState]
    public int pauseFrameCount;

    private int Today => LogicTimeFrame % frameOneDay;

    /// <summary>The first half of the day. Every enemy asks every logic frame, so the answer is kept for the clock's value.</summary>
    public bool isDay
    {
        get
        {
            if (LogicTimeFrame != dayAskedAt || frameOneDay != dayAskedLength)
            {
                dayAnswer = Today < frameOneDay / 2;
                dayAskedAt = LogicTimeFrame;
                dayAskedLength = frameOneDay;
            }
            return dayAnswer;
        }
    }

    [NotSimState("the last answer of isDay, a function of the clock")] private int dayAskedAt = -1;
    [NotSimState("the last answer of isDay, a function of the clock")] private int dayAskedLength;
    [NotSimState("the last answer of isDay, a function of the clock")] private bool dayAnswer;

    public bool isSafeDay => Today < frameOneDay / 2 - 10;

    /// <summary>The day number; the first day is 1.</summary>
    public int DayCount => LogicTimeFrame / frameOneDay + 1;

    public int TodayTimeFrame => Today;

    /// <summary>Frames since nightfall, 0 during the day.</summary>
    public int TodayNightFrame => isDay ? 0 : Today - frameOneDay / 2;

    public int TodayLeftTimeFrame => frameOneDay - Today;

    public int DayPersent1000 => Today * 1000 / frameOneDay;

    public int OneDayTime_Second => frameOneDay / GameData.g_frameCountPerSec;

    public int GetTodaySencond_Passed() => todayTimeSecond;

    public int GetTodaySencond_Left() => OneDayTime_Second - todayTimeSecond;

    /// <summary>Seconds left until nightfall during the day, until the next day at night.</summary>
    public int GetTodaySencond_Left_DayOrNight() => (isDay ? OneDayTime_Second / 2 : OneDayTime_Second) - todayTimeSecond;

    public bool IsTimePaused() => TimePausedCount > 0 || pauseFrameCount > 0;

    /// <summary>One logic frame of the clock, run by the driver right after the frame gate.</summary>
    public void AddTimeFrame_Logic()
    {
        if (pauseFrameCount > 0)
        {
            pauseFrameCount--;
            return;
        }
        if (TimePausedCount != 0)
            return;

        LogicTimeFrame += logicAddFrameCount;
        var bus = GlobalEventManager.GetInstance();
        if (LogicTimeFrame % frameOneDay == 0)
        {
            bus.Call(GlobalEventKey.NewDayCome);
            UnlockByDays(LogicTimeFrame / frameOneDay);
            // Only a survival stage is won by surviving its days.
            if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.world && GameManager.IsBattleFinish_World())
            {
                GameManager.isWin = true;
                UIManager.GetInstance().Show(WinLayer, null, null);
                TimePausedCount = StoppedForGood;
            }
        }
        if (Today == frameOneDay / 2)
            bus.Call(GlobalEventKey.NightCome);
        todayTimeSecond = Today / GameData.g_frameCountPerSec;
        if (todayTimeSecond != todayTimeSecond_Pre)
        {
            todayTimeSecond_Pre = todayTimeSecond;
            bus.Call(GlobalEventKey.TimeUpdateSecond);
        }
    }

    // Days survived in any battle unlock later stages.
    private static void UnlockByDays(int days)
    {
        switch (days)
        {
            case 15:
                GameManager.UnlockStage(5);
                break;
            case 10:
                GameManager.UnlockStage(4);
                break;
            case 5:
                GameManager.UnlockStage(2);
                break;
        }
    }

    /// <summary>Stops the clock (nested); with a tip the time-stop banner shows.</summary>
    public void PauseTime(bool isShowTip)
    {
        TimePausedCount++;
        if (TimePausedCount == 1)
            RaiseTimeHandle(false);
        if (isShowTip)
        {
            UIManager.GetInstance().Show(MessageLayer, new UIParamater
            {
                stringParamater1 = LanguageHelper.GetInstance().Get(TimeStopKey),
                stringParamater2 = TimeStopSound,
            }, null);
        }
    }

    /// <summary>Releases one pause; the clock runs again when the last one is released.</summary>
    public void TryStartRunTime()
    {
        TimePausedCount--;
        if (TimePausedCount == 0)
            RaiseTimeHandle(true);
    }

    /// <summary>Stands the clock still for at least this many frames; pauses do not add up.</summary>
    public void PauseByFrame(int frame)
    {
        pauseFrameCount = Math.Max(pauseFrameCount, frame);
    }

    public void InitLogicTimeFrameWhenStartGame()
    {
        LogicTimeFrame = GameSetting.GetSetting().startFrameValue;
    }

    private static void RaiseTimeHandle(bool running)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_Bool_1 = running;
        bus.Call(GlobalEventKey.TimeHandle);
    }
}
