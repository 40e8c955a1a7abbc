// Placeholder until the enemy spawner lands: spawns nothing and ignores where player-side units stand.

/// <summary>The enemy spawner; told which block each player-side unit stands in.</summary>
public sealed class EnemyCreateManager : Global.Singleton<EnemyCreateManager>
{
    public void AddOrChangeBinder(Character c, int blockIndex)
    {
    }

    public void RemoveBinder(Character c)
    {
    }
}
