// Placeholder until the enemy spawner lands: spawns nothing and ignores where player-side units stand and which enemies die.

/// <summary>The enemy spawner, checked once per logic frame after the state events; told which block each player-side unit stands in.</summary>
public sealed class EnemyCreateManager : Global.Singleton<EnemyCreateManager>
{
    public void Init() { }
    public void Reset() { }

    public void CheckAndRefreshEnemys_Logic()
    {
    }

    public void AddOrChangeBinder(Character c, int blockIndex)
    {
    }

    public void RemoveBinder(Character c)
    {
    }

    /// <summary>An enemy of a spawn rule died: the rule's count of living enemies drops.</summary>
    public void OnEnemyDie(int refreshedoutByFastIndex)
    {
    }

    /// <summary>The enemy of a post died: the post waits to spawn again.</summary>
    public void OnEnemyDie(RPGEnemyCreatePointBlock post)
    {
    }
}
