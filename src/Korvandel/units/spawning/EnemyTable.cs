/// <summary>
/// The stage's enemy kinds and spawn rule groups: read at battle set-up, scaled for the number
/// of players at the start, and asked each night (survival) or each frame (tower defence) for the
/// rules in force. Nights past the table's end reuse its last four groups, every kind growing
/// stronger each time; tower-defence waves pay their award when they end.
/// </summary>
public sealed class EnemyTable : Global.Singleton<EnemyTable>
{
    /// <summary>How many of the last groups the nights past the table's end cycle through.</summary>
    public const int recycleDayCount = 4;

    /// <summary>Strength of every kind after each reused night, per mille of the night before.</summary>
    public const int PowerUpPerMille = 1200;

    public const string WaveAwardSound = "money1";

    [SimState]
    public readonly Dictionary<string, EnemyAttribute> dicEnemyConfig = new();

    /// <summary>Rule groups: day or wave n at index n - 1.</summary>
    [NotSimState("compared as RuleCounters, one line a rule")]
    public readonly List<List<EnemyRefreshData>> list_EnemyRefreshData = new();

    /// <summary>The reused group of the next night past the table's end, counted back from the last.</summary>
    [SimState]
    public int powerUpDayCount = recycleDayCount;

    [NotSimState("chosen by the stage mode at set-up")]
    public Func<List<EnemyRefreshData>?>? refreshFunc;

    /// <summary>The current tower-defence wave; -1 before the first opens.</summary>
    [SimState]
    public int waveIndex = -1;

    /// <summary>Every rule as group.index: its scaled count, period and chance, then its counters.</summary>
    [SimState]
    private IEnumerable<string> RuleCounters => list_EnemyRefreshData.SelectMany((group, g) => group.Select((r, i) =>
        $"{g}.{i}:{r.maxCount}/{r.speed}/{r.fastRefreshRate100}/{r.firstRefreshCount}|{r.fastRefAliveCount}/{r.TDDieCount}/{r.refreshedCount}/{r.refreshCountFrame}/{r.starthDelayCount}"));

    /// <summary>Number of day or wave groups.</summary>
    public int TotalEnemyRound => list_EnemyRefreshData.Count;

    [NotSimState("a bound selector, made once")]
    private readonly Func<List<EnemyRefreshData>?> worldSelector;

    [NotSimState("a bound selector, made once")]
    private readonly Func<List<EnemyRefreshData>?> tdSelector;

    public EnemyTable()
    {
        worldSelector = GetEnemyRefreshData_World;
        tdSelector = GetEnemyRefreshData_Td;
    }

    /// <summary>Battle set-up: the selector of the stage mode, then both tables of the stage folder.</summary>
    public void Init() => Init(EnemyTableData.Read(PathManager.GamePath_Data));

    /// <summary>Set-up with tables read elsewhere (the spawner's set-up, tests).</summary>
    public void Init(EnemyTableData data)
    {
        refreshFunc = GameManager.GetStageEnemyRefreshType() switch
        {
            StageEnemyRefreshType.world => worldSelector,
            StageEnemyRefreshType.td => tdSelector,
            _ => null,
        };
        waveIndex = -1;
        powerUpDayCount = recycleDayCount;
        dicEnemyConfig.Clear();
        foreach (var (id, kind) in data.kinds)
            dicEnemyConfig[id] = kind;
        list_EnemyRefreshData.Clear();
        list_EnemyRefreshData.AddRange(data.groups);
    }

    /// <summary>Battle end: both tables emptied, the counters back to their start.</summary>
    public void Reset()
    {
        dicEnemyConfig.Clear();
        list_EnemyRefreshData.Clear();
        powerUpDayCount = recycleDayCount;
        waveIndex = -1;
        refreshFunc = null;
    }

    public EnemyAttribute? GetEnemyAttribute(string id) => dicEnemyConfig.TryGetValue(id, out var kind) ? kind : null;

    /// <summary>The rules in force now, or none.</summary>
    public List<EnemyRefreshData>? GetEnemyRefreshData() => refreshFunc?.Invoke();

    /// <summary>
    /// Once, when the battle starts: every rule scaled for the number of players. Counts grow by
    /// their percent per extra player (on tower-defence stages with several path starts, by the
    /// player count, since each player's start gets its own enemies), chances by theirs, and
    /// periods shrink by theirs. Stage 4 spreads its ordinary rules thin: a third of their count
    /// and burst.
    /// </summary>
    public void FixDifficultyByPlayerCount()
    {
        int players = PlayersData.GetInstance().GetPlayerCount();
        var mode = GameManager.GetStageEnemyRefreshType();
        int starts = EnemyCreateManager.GetInstance().GetTDRefreshPointCount();
        foreach (var group in list_EnemyRefreshData)
        {
            foreach (var rule in group)
                rule.FixByPlayerCount(players, mode, starts, GameData.NowStage);
        }
    }

    /// <summary>
    /// Survival: none by day; at night the group of the day. Past the table's end the last four
    /// groups come round again in order, each reuse starting its rules over and making every kind
    /// 1.2 times stronger than the night before.
    /// </summary>
    public List<EnemyRefreshData>? GetEnemyRefreshData_World()
    {
        var clock = GameTimeController.GetInstance();
        if (clock.isDay)
            return null;
        int day = clock.LogicTimeFrame / clock.frameOneDay;
        int count = list_EnemyRefreshData.Count;
        if (day < count)
            return list_EnemyRefreshData[day];
        if (count == 0)
            return null;
        if (powerUpDayCount <= 0)
            powerUpDayCount = recycleDayCount;
        // A table shorter than the cycle reuses its first group in place of the missing ones.
        var group = list_EnemyRefreshData[Math.Max(0, count - powerUpDayCount)];
        foreach (var (_, kind) in dicEnemyConfig)
            kind.PowerUp(PowerUpPerMille);
        foreach (var rule in group)
            rule.Reset();
        powerUpDayCount--;
        return group;
    }

    /// <summary>Tower defence: the current wave's group, none before the first or after the last.</summary>
    public List<EnemyRefreshData>? GetEnemyRefreshData_Td() =>
        waveIndex >= 0 && waveIndex < list_EnemyRefreshData.Count ? list_EnemyRefreshData[waveIndex] : null;

    /// <summary>Every wave of the stage is done.</summary>
    public bool IsAllTDDataFinish() => waveIndex >= list_EnemyRefreshData.Count;

    /// <summary>Whether the current wave is over: true before the first; else every one of its rules has finished.</summary>
    public bool CheckNowWaveFinish()
    {
        if (waveIndex == -1)
            return true;
        var wave = GetEnemyRefreshData_Td();
        if (wave == null)
            return true;
        foreach (var rule in wave)
        {
            if (!rule.IsFinish())
                return false;
        }
        return true;
    }

    /// <summary>
    /// Ends the current wave and opens the next: each player, in list order, is paid the gold of
    /// the ended wave's first rule; the first call opens wave 0 and pays nothing.
    /// </summary>
    public void RaiseWaveIndex()
    {
        var wave = GetEnemyRefreshData_Td();
        if (wave != null && wave.Count > 0)
        {
            int award = wave[0].firstRefreshCount;
            var manager = CharacterManager.GetInstance();
            foreach (var player in PlayersData.GetInstance().AllPlayers())
                player.AddGoldOrIron(award, 0, manager.GetPlayerCharacterByPlayerId(player.id), WaveAwardSound);
        }
        waveIndex++;
    }

    /// <summary>Frames until the first of the current rules starts; -1 without a selector or rules.</summary>
    public int GetNowWaveDelayFrame()
    {
        var rules = GetEnemyRefreshData();
        if (rules == null || rules.Count == 0)
            return -1;
        int least = int.MaxValue;
        foreach (var rule in rules)
            least = Math.Min(least, rule.starthDelay - rule.starthDelayCount);
        return least;
    }

    /// <summary>The kind of the first current rule, or none.</summary>
    public EnemyAttribute? GetNowWaveFirstEnemyInfo()
    {
        var rules = GetEnemyRefreshData();
        return rules == null || rules.Count == 0 ? null : GetEnemyAttribute(rules[0].id);
    }
}
