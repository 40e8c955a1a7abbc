// Placeholder until the enemy spawner lands: spawns nothing and ignores where player-side units stand.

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
}
