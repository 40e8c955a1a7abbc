/// <summary>
/// The missile silo: it recovers, prepares and is then armed until an enemy is in range; it
/// launches at the spot where a random enemy stands, and after the flight and the fall every
/// enemy around that spot is hit. The counter runs on through the launch.
/// </summary>
public partial class TowerHedan : Tower
{
    public const int Recovering = 0;
    public const int Preparing = 1;
    public const int Armed = 2;
    public const int Launched = 3;
    public const int Falling = 4;

    /// <summary>Frames of recovery after an explosion (and before the first charge).</summary>
    [SimState]
    public int RecoverSpeed = 60;

    [SimState]
    public int RecoverSpeed_Caculate = 60;

    [SimState]
    public int PrepareSpeed = 100;

    [SimState]
    public int PrepareSpeed_Caculate = 100;

    /// <summary>Frames between the launch and the fall.</summary>
    [SimState]
    public int flySpeed = 100;

    [SimState]
    public int flySpeed_Caculate = 100;

    /// <summary>Frames of the fall.</summary>
    [SimState]
    public int fallDownSpeed = 2;

    /// <summary>The explosion's radius.</summary>
    [SimState]
    public VInt damageRange = 1000;

    [NotSimState("a scene object that is drawn")]
    public GameObject? huojian;

    [NotSimState("a drawn effect")]
    public ParticleEffect? hedanBaozha;

    [NotSimState("a drawn effect")]
    public ParticleEffect? huojian_penhuo;

    [NotSimState("the model's animation")]
    public ClipPlayer? hedanAnimation;

    [NotSimState("a sound source")]
    public AudioSource? audioSource_Penhuo;

    [NotSimState("a sound source")]
    public AudioSource? audioSource_Baozha;

    /// <summary><see cref="Recovering"/>, <see cref="Preparing"/>, <see cref="Armed"/>, <see cref="Launched"/> or <see cref="Falling"/>.</summary>
    [SimState]
    public int state;

    /// <summary>Where the chosen enemy stood when it was chosen: where the missile lands.</summary>
    [SimState]
    public VInt3 targetPosition_Logic;

    /// <summary>The tower's timings; tower-defence stages run them at half length, the fall excepted.</summary>
    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        state = Recovering;
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;
        RecoverSpeed_Caculate = td ? RecoverSpeed / 2 : RecoverSpeed;
        PrepareSpeed_Caculate = td ? PrepareSpeed / 2 : PrepareSpeed;
        flySpeed_Caculate = td ? flySpeed / 2 : flySpeed;
    }

    public override void CheckAttack()
    {
        var s = my_CharacterState;
        if (s == null)
            return;
        int n = ++caculateAttackFrameCount;
        switch (state)
        {
            case Recovering:
                if (n < RecoverSpeed_Caculate)
                    return;
                state = Preparing;
                ShowPrepare();
                caculateAttackFrameCount = 0;
                return;
            case Preparing:
                if (n < PrepareSpeed_Caculate)
                    return;
                state = Armed;
                caculateAttackFrameCount = 0;
                return;
        }
        if (hasTraget)
        {
            Attack();
            return;
        }
        var candidates = CommonFunc.GetEnemyCheractersByPositionAndRange(Position, s.AttackRange, true);
        if (candidates.Count > 0)
        {
            var chosen = candidates[GameData.g_srand.Next(candidates.Count)];
            HoldTarget(chosen);
            targetPosition_Logic = chosen.baseObject?.logicPosition ?? Position;
            Attack();
        }
        else if (state == Falling)
        {
            Attack();
        }
        else
        {
            EndAttack();
        }
    }

    /// <summary>The launch, the end of the flight, or the explosion, by the state.</summary>
    public override void Attack()
    {
        switch (state)
        {
            case Armed:
                ShowLaunch();
                state = Launched;
                break;
            case Launched:
                if (caculateAttackFrameCount < flySpeed_Caculate)
                    return;
                ShowFall();
                state = Falling;
                caculateAttackFrameCount = 0;
                break;
            case Falling:
                if (caculateAttackFrameCount < fallDownSpeed)
                    return;
                Explode();
                ShowExplosion();
                state = Recovering;
                caculateAttackFrameCount = 0;
                hasTraget = false;
                break;
        }
    }

    /// <summary>No enemy in range: an armed silo stays armed and looks again next frame.</summary>
    public override void EndAttack()
    {
        if (state != Armed)
            state = Recovering;
        caculateAttackFrameCount = 0;
    }

    // Every living enemy at most damageRange from the landing point is hit; no buff is given.
    private void Explode()
    {
        var me = myCharacter;
        if (me == null)
            return;
        long rangeSq = (long)damageRange.i * damageRange.i;
        CopyQuery(targetPosition_Logic, damageRange, false);
        foreach (var e in hitScratch)
        {
            var b = e.baseObject;
            var health = e.characterState?.characterStateBase.blood ?? 0;
            if (((int)e.characterSide & (int)me.characterSide) != 0 || health <= 0 || b == null)
                continue;
            if ((b.logicPosition - targetPosition_Logic).sqrMagnitudeLong <= rangeSq)
                CommonFunc_GameLogic.Attack(me, e, 1000);
        }
        hitScratch.Clear();
    }
}
