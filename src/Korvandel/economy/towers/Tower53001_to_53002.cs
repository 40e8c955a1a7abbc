/// <summary>
/// Towers that wind up before they shoot: AttackHitFrame frames to the wind-up, which holds a
/// target and picks the fire point, then the rest of the interval to the release. A whole cycle
/// takes AttackSpeed frames.
/// </summary>
public class Tower53001_to_53002 : Tower
{
    public const int WindUp = 0;
    public const int Release = 1;

    /// <summary><see cref="WindUp"/> or <see cref="Release"/>.</summary>
    [SimState]
    public int attackStep;

    /// <summary>Frames from the wind-up to the release.</summary>
    [SimState]
    public int leftArrackFrame;

    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        attackStep = WindUp;
        leftArrackFrame = 0;
    }

    public override void CheckAttack()
    {
        var state = my_CharacterState;
        if (state == null)
            return;
        caculateAttackFrameCount++;
        if (attackStep == WindUp)
        {
            int hitFrame = state.AttackHitFrame;
            if (caculateAttackFrameCount < hitFrame)
                return;
            caculateAttackFrameCount = 0;
            if (!TestOrChoose(state.AttackRange))
                return;
            attackStep = Release;
            leftArrackFrame = state.AttackSpeed - hitFrame;
            ChooseFirePoint();
            SetAttackAnimation(randerFireIndex + 1);
            return;
        }
        if (caculateAttackFrameCount < leftArrackFrame)
            return;
        caculateAttackFrameCount = 0;
        if (TestOrChoose(state.AttackRange))
            Attack();
        else
            EndAttack();
        attackStep = WindUp;
    }

    // The held target when it is still valid, else a new random choice; false with none.
    private bool TestOrChoose(VInt range)
    {
        if (hasTraget)
            TestHeldTarget(range);
        return hasTraget || ChooseTarget(range);
    }

    /// <summary>The release: from the fire point of the wind-up, no head turn, no buff on an instant hit.</summary>
    public override void Attack()
    {
        PlayMuzzle(FirePointPosition(randerFireIndex), restart: true);
        PlayShotSound();
        Shoot(target, giveBuff: false);
    }

    public override void AimToTarget() => AimAtHeldTarget(HeadAim.Flat);
}
