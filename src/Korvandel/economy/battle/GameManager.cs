using System.Globalization;

/// <summary>
/// The battle lifecycle service: the stage's play mode, the win flag and the two game-over
/// triggers, the stage unlocks kept in the store, and pause wishes turned into pause requests.
/// Setting a battle up and tearing it down live in GameManager.Lifecycle.cs.
/// </summary>
public static partial class GameManager
{
    /// <summary>Prefix of the persistent unlock keys; the stage number follows in decimal.</summary>
    public const string StageUnlockKey_NoStageIndex = "StageUnlockState_";

    /// <summary>Stop countdown, in logic-frame attempts, once every player is dead.</summary>
    public const int AllDeadStopFrame = 105;

    /// <summary>Stop countdown once too many enemies reached the end of their path.</summary>
    public const int TdFailStopFrame = 50;

    /// <summary>The current battle is won; cleared when a battle scene is set up.</summary>
    [SimState]
    public static bool isWin;

    /// <summary>Run once when the pause screen opens, on this peer only.</summary>
    [NotSimState("a local presentation callback, run outside the logic")]
    public static Action? pauseCallback;

    /// <summary>Play mode of <see cref="GameData.NowStage"/>.</summary>
    public static StageEnemyRefreshType GetStageEnemyRefreshType() => GetStageEnemyRefreshType(GameData.NowStage);

    /// <summary>Play mode of a stage.</summary>
    public static StageEnemyRefreshType GetStageEnemyRefreshType(int stage)
    {
        switch (stage)
        {
            case 2:
            case 3:
                return StageEnemyRefreshType.td;
            case 4:
                return StageEnemyRefreshType.world;
            case 5:
                return StageEnemyRefreshType.rpg;
            default:
                return StageEnemyRefreshType.world;
        }
    }

    /// <summary>
    /// Survival finish test: the stage's enemy rounds are fewer than the current day number.
    /// The clock asks it at the start of every new day.
    /// </summary>
    public static bool IsBattleFinish_World()
    {
        var clock = GameTimeController.GetInstance();
        int dayCount = clock.LogicTimeFrame / clock.frameOneDay + 1;
        return EnemyTable.GetInstance().TotalEnemyRound < dayCount;
    }

    /// <summary>Tower-defence finish test: every wave of the stage is finished.</summary>
    public static bool IsBattleFinish_Td() => EnemyTable.GetInstance().IsAllTDDataFinish();

    /// <summary>An enemy reached the end of its path; the miss that makes the count 15 loses the battle.</summary>
    public static void AddTDFailEnemyCount()
    {
        GameData.tdMissedEnemyCount += 1;
        if (GameData.tdMissedEnemyCount == GameData.maxTdMissedEnemyCount && !isWin)
            GameOver(TdFailStopFrame);
    }

    /// <summary>A player died; when nobody is left alive and the battle is not won, it is lost.</summary>
    public static void OnPlayerDead(uint PlayerId)
    {
        foreach (var player in PlayersData.GetInstance().AllPlayers())
        {
            if (!player.isDead)
                return;
        }
        if (!isWin)
            GameOver(AllDeadStopFrame);
    }

    private static void GameOver(int stopFrame)
    {
        GameLogic.GetInstance().StopBattleAfterFrame(stopFrame);
        UIManager.GetInstance().Show("UIGameOver", new UIParamater(), null);
    }

    /// <summary>Whether a stage may be chosen: its stored mark is 1; stage 1 is always open.</summary>
    public static bool IsStageUnlock(int stageIndex)
    {
        if (KeyValueStore.GetInt(UnlockKey(stageIndex)) == 1)
            return true;
        return stageIndex == 1;
    }

    /// <summary>Opens a stage for good on this device.</summary>
    public static void UnlockStage(int stageIndex) => KeyValueStore.SetInt(UnlockKey(stageIndex), 1);

    private static string UnlockKey(int stageIndex) => StageUnlockKey_NoStageIndex + stageIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks every peer to pause and keeps the callback for the pause screen; a newer callback
    /// replaces one that has not run yet.
    /// </summary>
    public static void PauseGame(Action? pauseCallbackFunc)
    {
        pauseCallback = pauseCallbackFunc;
        InputEventMaker.PauseGame(true);
    }

    /// <summary>Releases this peer's pause request.</summary>
    public static void UnPauseGame() => InputEventMaker.PauseGame(false);

    /// <summary>
    /// Called by the pause screen when it opens, so a callback runs only once the pause went
    /// round the host and paused this peer. Runs it once.
    /// </summary>
    public static void CheckCallback()
    {
        var callback = pauseCallback;
        pauseCallback = null;
        callback?.Invoke();
    }
}
