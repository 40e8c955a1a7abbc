// Placeholder until the battle lifecycle lands: no coin table, set-up, teardown, unlocks, pause or game over.

/// <summary>The battle lifecycle and the stage's play mode.</summary>
public static class GameManager
{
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
