/// <summary>The swing and the bow shot: starting, the cycle frame by frame, and the hit.</summary>
public partial class CharacterAnimationControler
{
    public const string ArrowTemplate = "Prefabs/FlyTools/CharacterArrowFlyTool";
    private const string PlayerHitSound = "playerhit";
    private const string ArrowSound = "arrow";

    // The bow looses at this count of the cycle, whatever the hit frame.
    private const int ArrowShootFrame = 2;

    // The targets of one swing, copied out of the shared query list before any is struck: a
    // kill may run code that queries again.
    [NotSimState("scratch of one swing, empty between frames")]
    private readonly List<Character> swingTargets = new();

    /// <summary>
    /// Starts a melee swing; a given hit callback replaces the ordinary hit (none keeps the one
    /// stored). Refused while locked against attacks, dead or already attacking.
    /// </summary>
    public virtual bool RunAttack_Logic(bool isSHowHarmmer, Action? AttackAnimHitCallback) =>
        StartAttack(CharacterAttackType.normal, isSHowHarmmer, AttackAnimHitCallback);

    /// <summary>Starts a bow shot; as <see cref="RunAttack_Logic"/>.</summary>
    public virtual bool RunAttack_Arrow_Logic(bool isSHowArrow, Action? AttackAnimHitCallback) =>
        StartAttack(CharacterAttackType.arrowAttack, isSHowArrow, AttackAnimHitCallback);

    private bool StartAttack(CharacterAttackType type, bool showWeapon, Action? hitCallback)
    {
        if (IsLockedAgainst(CharacterAnimationTag.Attack) || dead || attackProgress > 0)
            return false;
        CheckCancelDoingWork();
        attackProgress = 1;
        attackFrameCount = 0;
        if (hitCallback != null)
            this.AttackAnimHitCallback = hitCallback;
        attackType = type;
        var tag = type == CharacterAttackType.normal ? CharacterAnimationTag.Attack : CharacterAnimationTag.AttackArrow;
        AnimatorToState(tag, SwingAnimationSpeed(), restart: true);
        if (showWeapon)
        {
            if (type == CharacterAttackType.normal)
                ShowHarmmer(false);
            else
                ShowArrow();
        }
        return true;
    }

    // The swing clip stretched or squeezed into the attack interval; never slower than as authored.
    private float SwingAnimationSpeed()
    {
        int interval = characterState_Role?.AttackSpeed ?? 1;
        const float frameSeconds = 0.05f;
        float t = attackAnimationTime;
        return t > frameSeconds * interval ? t / (Math.Max(interval, 1) * frameSeconds) : 1f;
    }

    /// <summary>Whether the running lock blocks actions of that tag.</summary>
    public bool IsLockedAgainst(CharacterAnimationTag tag) => lockFrame > 0 && (lockTag & (int)tag) != 0;

    // One frame of the attack cycle: the end, the hit and the cancelable point are exclusive
    // steps, so a swing that ends before its hit is over and never comes back as cancelable.
    private void CheckAttack()
    {
        if (attackProgress == 0)
            return;
        attackFrameCount++;
        int c = attackFrameCount;
        var state = characterState_Role;
        if (state == null || c > state.AttackSpeed)
        {
            attackProgress = 0;
            HideHarmmer(false);
        }
        else if (attackType == CharacterAttackType.normal)
        {
            if (c > state.AttackHitFrame && attackProgress == 1)
                Hit(false);
            else if (c > attackCancelableFrame)
                attackProgress = 3;
        }
        else
        {
            if (c > ArrowShootFrame && attackProgress == 1)
                Hit(true);
            else if (c > DefaultAttackCancelableFrame)
                attackProgress = 3;
        }
    }

    private void Hit(bool bow)
    {
        attackProgress = 2;
        AnimatorToState(CharacterAnimationTag.Idle, 1);
        var callback = AttackAnimHitCallback;
        if (callback != null)
        {
            AttackAnimHitCallback = null;
            callback();
        }
        else if (bow)
        {
            AttackArrowShoot();
        }
        else
        {
            CaculateAttack();
        }
    }

    /// <summary>The melee hit: the living enemies in range and inside the current rectangle, up to the attack count.</summary>
    public void CaculateAttack()
    {
        if (!TryGetParts(out var b, out var state, out var me))
            return;
        var position = b.logicPosition;
        var facing = b.nowDir;
        int count = state.AttackCount;
        swingTargets.Clear();
        foreach (var target in CommonFunc.GetEnemyCheractersByPositionAndRange(position, state.AttackRange, true))
        {
            var at = target.baseObject;
            if (at == null || !CommonFunc_GameLogic.IsPointInRectangleXZ(position, facing, attackRange_w100, attackRange_L100, at.logicPosition))
                continue;
            if (swingTargets.Count >= count)
                break;
            swingTargets.Add(target);
        }
        bool tagAssist = OwnsTeamwork();
        foreach (var target in swingTargets)
        {
            if (tagAssist)
                ZhugongManager.GetInstance().SetTag(target.id, me.Belong_PlayerId, ZhugongManager.TagFrames);
            CommonFunc_GameLogic.Attack(me, target, 1000);
        }
        if (swingTargets.Count > 0)
            AudioManager.GetInstance().PlaySound(PlayerHitSound, 1f, audioSource);
        swingTargets.Clear();
    }

    /// <summary>The bow shot: one arrow at each of the nearest enemies in bow range, up to the attack count.</summary>
    public void AttackArrowShoot()
    {
        if (!TryGetParts(out var b, out var state, out var me))
            return;
        var position = b.logicPosition;
        var list = CommonFunc.GetEnemyCheractersByPositionAndRange(position, state.AttackRangeArrow, true);
        int k = Math.Min(state.AttackCount, list.Count);
        if (k <= 0)
            return;
        // The nearest first, chosen in place; equal distances keep the earlier entry.
        for (int i = 0; i < k; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (Distance2D(position, list[j]) < Distance2D(position, list[i]))
                    (list[i], list[j]) = (list[j], list[i]);
            }
        }
        bool tagAssist = OwnsTeamwork();
        var events = GameEvent.StateEventManager.GetInstance();
        for (int i = 0; i < k; i++)
        {
            var target = list[i];
            if (tagAssist)
                ZhugongManager.GetInstance().SetTag(target.id, me.Belong_PlayerId, ZhugongManager.TagFrames);
            var shot = events.pool.Get<GameEvent.StateEvent_NewFlyTool>();
            shot.Set(me.id, target.id, ArrowTemplate, -1);
            events.AddToNext(shot);
        }
        AudioManager.GetInstance().PlaySound(ArrowSound, 1f, audioSource);
        var nearest = list[0].baseObject!.logicPosition - position;
        TurnTo(nearest);
    }

    /// <summary>Faces a ground-plane direction at once.</summary>
    public void TurnTo(VInt3 toward)
    {
        toward.y = 0;
        if (toward.x == 0 && toward.z == 0)
            return;
        baseObject?.SetDir(toward.NormalizeTo(1000), false);
    }

    private bool TryGetParts(out BaseObject b, out CharacterState state, out Character me)
    {
        b = baseObject!;
        state = characterState_Role!;
        me = myCharacter!;
        return b != null && state != null && me != null;
    }

    private static long Distance2D(VInt3 from, Character c) =>
        c.baseObject == null ? long.MaxValue : (c.baseObject.logicPosition - from).sqrMagnitudeLong2D;

    // Hits of a player with the teamwork research leave assist tags.
    private bool OwnsTeamwork()
    {
        var me = myCharacter;
        if (me == null || me.Belong_PlayerId == 0)
            return false;
        var player = PlayersData.GetInstance().GetPlayer(me.Belong_PlayerId);
        return player != null && player.GetTechnologyCountOrLevel(CommonFunc_GameLogic.TuanduihezuoTechnologyId) > 0;
    }
}
