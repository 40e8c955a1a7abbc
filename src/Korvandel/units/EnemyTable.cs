// Placeholder until the enemy tables land: holds no spawn rules, so there is nothing to scale and no round or wave.

/// <summary>The stage's enemy kinds and spawn rules.</summary>
public sealed class EnemyTable : Global.Singleton<EnemyTable>
{
    public int TotalEnemyRound => 0;
    public bool IsAllTDDataFinish() => false;

    /// <summary>Frames until the next wave; 0 or less while a wave runs.</summary>
    public int GetNowWaveDelayFrame() => 1;
    public void Reset() { }

    public void FixDifficultyByPlayerCount()
    {
    }
}
