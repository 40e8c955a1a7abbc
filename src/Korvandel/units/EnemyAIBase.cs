// Placeholder until the enemy AI lands: a brain that never chases, so a struck enemy turns on no one.

/// <summary>An enemy's brain: idling, wandering, chasing and the path to the end.</summary>
public class EnemyAIBase : LockStepBehaviour
{
    /// <summary>Enemies on an idle walk, all enemies together.</summary>
    [SimState]
    public static int nowMoveCount;

    /// <summary>Whether the brain has a unit to chase.</summary>
    public bool HasTarget => false;

    public override void OnLogicUpdate()
    {
    }

    public bool IsAbleToBindTarget(Character unit) => false;

    public void BindTarget(Character unit)
    {
    }
}
