// Placeholder until the player and enemy controllers land: no per-frame upkeep, the moves do nothing.

/// <summary>The per-logic-frame action controller shared by heroes and enemies.</summary>
public abstract class AnimationControllerBase : LockStepBehaviour
{
    public override void OnLogicUpdate()
    {
    }

    public virtual void Move_Logic(VInt2 dir, bool isLinear)
    {
    }

    public virtual void Init()
    {
    }
}
