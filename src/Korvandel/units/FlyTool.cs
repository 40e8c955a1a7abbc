// Placeholder until projectiles land: a projectile is created but never flies or hits.

/// <summary>The flight of a projectile entity.</summary>
public class FlyTool : LockStepBehaviour
{
    /// <summary>The shooter's entity id.</summary>
    [SimState]
    public uint towerCharacterId;

    public override void OnLogicUpdate()
    {
    }

    public virtual void Set(Character target, uint selfId, CharacterState selfState, uint shooterId, int randerfirePointIndex)
    {
        towerCharacterId = shooterId;
    }
}
