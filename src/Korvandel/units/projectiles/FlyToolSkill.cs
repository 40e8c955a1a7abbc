/// <summary>
/// A skill's arrow: homes, hits at its own damage scale and gives its own buff to a survivor;
/// with an area above 0 it hits every enemy within the area around the target instead.
/// </summary>
public class FlyToolSkill : FlyTool
{
    [SimState]
    public int damageScale1000 = 1000;

    [SimState]
    public string skillBuffID = string.Empty;

    [SimState]
    public int skillBuffLevel = 1;

    /// <summary>The area's radius around the target; below 1 only the target is hit.</summary>
    [SimState]
    public VInt AOERange1000;

    protected override void DoAttack()
    {
        var attacker = CharacterManager.GetInstance().GetCharacter(myCharacterId);
        var t = targetCharacter;
        if (attacker != null && t != null)
        {
            if (AOERange1000.i < 1)
            {
                HitWithBuffs(attacker, t, damageScale1000, skillBuffID, skillBuffLevel);
            }
            else
            {
                CopyQuery(t.baseObject?.logicPosition ?? aimToPositionLogic, AOERange1000, true);
                foreach (var e in hitScratch)
                    HitWithBuffs(attacker, e, damageScale1000, skillBuffID, skillBuffLevel);
                hitScratch.Clear();
            }
        }
        OnHitTarget();
    }

    public override void AimToTarget() => DrawPath(PathShape.Straight);

    protected override Transform? ImpactFollow() => AOERange1000.i > 0 ? null : TargetModel();

    /// <summary>An area arrow's blast lies at the aim point facing down; a single one sticks to the target.</summary>
    protected override void ShowImpact()
    {
        if (AOERange1000.i <= 0)
            base.ShowImpact();
        else
            ShowBlastAtAim();
    }
}
