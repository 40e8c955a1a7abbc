// Placeholder until the enemy AI lands: no enemy thinks, walks or attacks.

/// <summary>An enemy's brain, stepped once per logic frame.</summary>
public class EnemyAIBase : LockStepBehaviour
{
    /// <summary>Enemies on an idle walk, all enemies together.</summary>
    public static int nowMoveCount;

    public override void OnLogicUpdate()
    {
    }
}
