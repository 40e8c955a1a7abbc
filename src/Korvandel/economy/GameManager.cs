// Placeholder until the battle lifecycle lands: no coin table, set-up, teardown or game over; the survival win never answers true.

/// <summary>The battle lifecycle and the stage's play mode.</summary>
public static class GameManager
{
    private const string UnlockKeyPrefix = "StageUnlockState_";

    /// <summary>The battle is won; disarms the game-over triggers.</summary>
    public static bool isWin;

    /// <summary>Whether the survival stage has outlived its enemy rounds; no rounds are read yet.</summary>
    public static bool IsBattleFinish_World() => false;

    /// <summary>Unlocks a stage on this device.</summary>
    public static void UnlockStage(int stageIndex)
    {
        KeyValueStore.SetInt(UnlockKeyPrefix + stageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
    }

    /// <summary>Reads the stage coin awards once per process; the table is not read yet.</summary>
    public static void Init()
    {
    }

    /// <summary>Play mode of the current stage.</summary>
    public static StageEnemyRefreshType GetStageEnemyRefreshType()
    {
        switch (GameData.NowStage)
        {
            case 2:
            case 3:
                return StageEnemyRefreshType.td;
            case 5:
                return StageEnemyRefreshType.rpg;
            default:
                return StageEnemyRefreshType.world;
        }
    }

    /// <summary>Run once when the pause screen opens, on this peer only.</summary>
    public static Action? pauseCallback;

    /// <summary>Asks everyone to pause; the callback runs once the pause screen opens here.</summary>
    public static void PauseGame(Action? callback)
    {
        pauseCallback = callback;
        InputEventMaker.PauseGame(true);
    }

    /// <summary>Releases this peer's pause request.</summary>
    public static void UnPauseGame() => InputEventMaker.PauseGame(false);

    /// <summary>Called by the pause screen when it opens: runs the kept callback once.</summary>
    public static void CheckCallback()
    {
        var callback = pauseCallback;
        pauseCallback = null;
        callback?.Invoke();
    }

    /// <summary>An enemy reached the end of its path; the loss this may bring is not built yet.</summary>
    public static void AddTDFailEnemyCount() => GameData.tdMissedEnemyCount += 1;

    /// <summary>A player died; the game-over test is not built yet.</summary>
    public static void OnPlayerDead(uint PlayerId)
    {
    }
}
