// Placeholder until the enemy tables land: holds no spawn rules, so there is nothing to scale.

/// <summary>The stage's enemy kinds and spawn rules.</summary>
public sealed class EnemyTable : Global.Singleton<EnemyTable>
{
    public void FixDifficultyByPlayerCount()
    {
    }
}
