using System.Numerics;

/// <summary>
/// An area shell: it flies to where its target stood at the launch, whatever becomes of the
/// target, and on landing hits every living enemy within <see cref="damageRange"/> of the spot.
/// </summary>
public class FlyTool3001_to_3004 : FlyTool
{
    [SimState]
    public VInt damageRange = 1000;

    [NotSimState("the drawn path")]
    public Vector3 preRanderPosition;

    public override void Set(Character target, uint myCharacterId, CharacterState characterState, uint towerCharacterId, int randerfirePointIndex)
    {
        base.Set(target, myCharacterId, characterState, towerCharacterId, randerfirePointIndex);
        rander_AimOffset += Vector3.UnitY;
        rander_AimToPosition += Vector3.UnitY;
        preRanderPosition = rander_StartPosition;
    }

    public override void OnLogicUpdate()
    {
        if (hitted == Done)
            return;
        myCharacter = CharacterManager.GetInstance().GetCharacter(myCharacterId);
        FlyOrHit();
    }

    /// <summary>The landing: every living enemy (no side in common with the shell) at most damageRange away is hit.</summary>
    protected override void DoAttack()
    {
        var shell = CharacterManager.GetInstance().GetCharacter(myCharacterId);
        var landing = shell?.baseObject?.logicPosition ?? aimToPositionLogic;
        if (shell != null)
        {
            long rangeSq = (long)damageRange.i * damageRange.i;
            CopyQuery(landing, damageRange, false);
            foreach (var e in hitScratch)
            {
                var b = e.baseObject;
                int health = e.characterState?.characterStateBase.blood ?? 0;
                if (((int)e.characterSide & (int)CharacterSide.FlyTool) != 0 || health <= 0 || b == null)
                    continue;
                if ((b.logicPosition - landing).sqrMagnitudeLong <= rangeSq)
                    HitWithBuffs(shell, e, 1000, string.Empty, 1);
            }
            hitScratch.Clear();
        }
        OnHitTarget();
    }

    public override void AimToTarget() => DrawPath(PathShape.Lob);

    /// <summary>The blast at the landing point, facing down.</summary>
    protected override void ShowImpact() => ShowBlastAtAim();
}
