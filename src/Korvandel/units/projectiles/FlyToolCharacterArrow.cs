/// <summary>The hero's arrow: homes like a tower's projectile, gives no buff, and its impact sticks to the target's model.</summary>
public class FlyToolCharacterArrow : FlyTool
{
    public const string ArrowHitEffect = "Prefabs/Particles/ArrowHit";

    public override void Set(Character target, uint myCharacterId, CharacterState characterState, uint towerCharacterId, int randerfirePointIndex)
    {
        base.Set(target, myCharacterId, characterState, towerCharacterId, randerfirePointIndex);
        hitParticleId = ArrowHitEffect;
    }

    public override void AimToTarget() => DrawPath(PathShape.Straight);

    protected override Transform? ImpactFollow() => TargetModel();
}
