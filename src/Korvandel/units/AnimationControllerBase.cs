// Placeholder until the player and enemy controllers land: no per-frame upkeep, the moves and hand work do nothing.

/// <summary>The per-logic-frame action controller shared by heroes and enemies.</summary>
public abstract class AnimationControllerBase : LockStepBehaviour
{
    public override void OnLogicUpdate()
    {
    }

    public virtual void Move_Logic(VInt2 dir, bool isLinear)
    {
    }

    /// <summary>Starts building on an entity (a site, or a building whose construction goes on).</summary>
    public virtual void Build_Logic(uint buildingCharacterId)
    {
    }

    /// <summary>Starts repairing an entity.</summary>
    public virtual void Fix_Logic(uint fixingCharacterId)
    {
    }

    /// <summary>Starts digging at a mine.</summary>
    public virtual void Dig_Logic(uint diggingCharacterId)
    {
    }

    public virtual void Init()
    {
    }
}
