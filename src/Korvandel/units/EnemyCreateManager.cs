// Placeholder until the enemy spawner lands: spawns nothing.

/// <summary>The enemy spawner, checked once per logic frame after the state events.</summary>
public sealed class EnemyCreateManager : Global.Singleton<EnemyCreateManager>
{
    public void CheckAndRefreshEnemys_Logic()
    {
    }
}
