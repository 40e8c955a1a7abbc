/// <summary>
/// One spawn rule of "cfg_MonsterFefreshData": which kind, how, how often and how many, with the
/// counters that pace it frame by frame. Every field is simulation state: the player count
/// scales the table's values at battle start and the counters move every frame.
/// </summary>
public sealed class EnemyRefreshData
{
    [SimState] public string id = string.Empty;
    [SimState] public EnemyType enemyType = EnemyType.Average;
    [SimState] public int speed;
    [SimState] public int maxCount;
    /// <summary>Living fast enemies of the rule.</summary>
    [SimState] public int fastRefAliveCount;
    /// <summary>Tower-defence enemies of the rule that died or reached the end of their path.</summary>
    [SimState] public int TDDieCount;
    [SimState] public int starthDelay;
    [SimState] public int stopNightFrame;
    [SimState] public int firstRefreshCount;
    [SimState] public int firstRefreshLastFrame;
    [SimState] public int fastRefreshRate100;
    /// <summary>Enemies spawned (or, for fast rules, attempts made).</summary>
    [SimState] public int refreshedCount;
    /// <summary>Frames into the current period.</summary>
    [SimState] public int refreshCountFrame;
    /// <summary>Start-delay frames counted.</summary>
    [SimState] public int starthDelayCount;
    [SimState] public int difficultyFixPersent_Count100;
    [SimState] public int difficultyFixPersent_Rate100;
    [SimState] public int difficultyFixPersent_Speed100;

    /// <summary>
    /// Paces the rule for one frame and answers whether it spawns now: a rule past its stop frame
    /// or finished never does; the start delay counts only while the clock runs; then the period
    /// counter turns (on tower-defence stages only while the clock runs). A period of 1 or less
    /// spawns every frame.
    /// </summary>
    public bool updateAndGetRefreshableByFrameCount()
    {
        var clock = GameTimeController.GetInstance();
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;
        if (stopNightFrame > 0 && clock.TodayNightFrame > stopNightFrame)
            return false;
        if (IsSpentForPacing(td))
            return false;
        bool paused = clock.IsTimePaused();
        if (starthDelayCount < starthDelay)
        {
            if (!paused)
                starthDelayCount++;
            return false;
        }
        if (td && paused)
            return false;
        int a = refreshCountFrame + 1;
        refreshCountFrame = a < speed ? a : 0;
        return a >= speed;
    }

    private bool IsSpentForPacing(bool td)
    {
        switch (enemyType)
        {
            case EnemyType.Average:
                return refreshedCount >= maxCount;
            case EnemyType.Fast:
                return (maxCount > 0 && refreshedCount >= maxCount) || (!td && fastRefAliveCount >= firstRefreshCount);
            default:
                return refreshedCount > 0;
        }
    }

    /// <summary>
    /// Whether the rule has done its work. On tower-defence stages a count of 0 or less first
    /// becomes 1, and every enemy must also have died or got through.
    /// </summary>
    public bool IsFinish()
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
        {
            if (maxCount <= 0)
                maxCount = 1;
            return refreshedCount >= maxCount && TDDieCount >= maxCount;
        }
        return maxCount > 0 && refreshedCount >= maxCount;
    }

    /// <summary>A reused night starts the rule over: spawned count, period and start delay.</summary>
    public void Reset()
    {
        refreshedCount = 0;
        refreshCountFrame = 0;
        starthDelayCount = 0;
    }

    /// <summary>Scales the rule for <paramref name="players"/> players (see <see cref="EnemyTable.FixDifficultyByPlayerCount"/>).</summary>
    public void FixByPlayerCount(int players, StageEnemyRefreshType mode, int pathStarts, int stage)
    {
        int n = players - 1;
        int count = difficultyFixPersent_Count100 * n + 100;
        if (mode == StageEnemyRefreshType.td)
        {
            maxCount = pathStarts > 1 ? maxCount * players : maxCount * count / 100;
        }
        else
        {
            maxCount = count * maxCount / 100;
            if (stage == 4 && enemyType == EnemyType.Average)
            {
                firstRefreshCount /= 3;
                maxCount /= 3;
            }
        }
        fastRefreshRate100 = fastRefreshRate100 * (difficultyFixPersent_Rate100 * n + 100) / 100;
        int pace = difficultyFixPersent_Speed100 * n + 100;
        speed = pace == 0 ? 0 : speed * 100 / pace;
    }
}
