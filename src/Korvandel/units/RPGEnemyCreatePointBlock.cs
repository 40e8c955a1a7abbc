// Placeholder until the enemy tables land: an area-stage post with none of its settings.

/// <summary>A fixed post of an area stage that keeps one enemy and drops items when it dies.</summary>
[Serializable]
public sealed class RPGEnemyCreatePointBlock
{
}
