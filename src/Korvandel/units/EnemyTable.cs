// Placeholder until the enemy tables land: holds no spawn rules, so there is nothing to scale and no round; the wave index is only kept.

/// <summary>The stage's enemy kinds and spawn rules.</summary>
public sealed class EnemyTable : Global.Singleton<EnemyTable>
{
    /// <summary>The current tower-defence wave; -1 before the first opens.</summary>
    [SimState]
    public int waveIndex = -1;

    public int TotalEnemyRound => 0;
    public bool IsAllTDDataFinish() => false;
    public void Reset() => waveIndex = -1;

    public void FixDifficultyByPlayerCount()
    {
    }
}
