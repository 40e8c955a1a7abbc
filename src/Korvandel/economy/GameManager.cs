// Placeholder until the battle lifecycle lands: no coin table, set-up, teardown, pause or game over; the survival win never answers true.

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

    /// <summary>Pauses the game for everyone and keeps a callback for the pause screen; not built yet.</summary>
    public static void PauseGame(Action? callback)
    {
    }

    /// <summary>Releases this peer's pause; not built yet.</summary>
    public static void UnPauseGame()
    {
    }

    /// <summary>A player died; the game-over test is not built yet.</summary>
    public static void OnPlayerDead(uint PlayerId)
    {
    }
}
