/// <summary>
/// Area towers that choose the weakest enemy within their base range (range bonuses leave them
/// alone), choose again after a few cycles, and hit everyone strictly inside a rectangle that
/// points at it.
/// </summary>
public class Tower8001_to_8004 : Tower
{
    /// <summary>The rectangle's width, in hundredths of a unit.</summary>
    [SimState]
    public int attackRange_w100;

    /// <summary>The rectangle's length, in hundredths of a unit.</summary>
    [SimState]
    public int attackRange_L100;

    [SimState]
    public int changeTargetCheckCount_Max = 5;

    [SimState]
    public int changeTargetCheckCount;

    public override void CheckAttack() => CheckAttackChangingTarget(ref changeTargetCheckCount, changeTargetCheckCount_Max);

    protected override VInt CycleRange() => my_CharacterState?.characterStateBase.attackRange ?? 0;

    protected override int ChooseTargetIndex(List<Character> candidates) => TowerTargets.LowestHealth(candidates);

    public override void Attack()
    {
        if (HitInRectangle(attackRange_w100, attackRange_L100))
            OnHitTarget();
        ShowAreaShot(setAnimation: false);
    }

    public override void AimToTarget() => AimAtHeldTarget(HeadAim.Flat);
}

/// <summary>
/// Area towers that choose at random within their base range and hit everyone strictly inside a
/// rectangle that points at the target.
/// </summary>
public class Tower52001_to_52003 : Tower
{
    [SimState]
    public int attackRange_w100;

    [SimState]
    public int attackRange_L100;

    protected override VInt CycleRange() => my_CharacterState?.characterStateBase.attackRange ?? 0;

    public override void Attack()
    {
        if (HitInRectangle(attackRange_w100, attackRange_L100))
            OnHitTarget();
        ShowAreaShot(setAnimation: true);
    }

    public override void AimToTarget() => AimAtHeldTarget(HeadAim.Flat);
}
