/// <summary>Walking, sprinting, hand work (building, repairing, digging) and what interrupts what.</summary>
public partial class CharacterAnimationControler
{
    private const string ControlLayerName = "UIControlLayer";

    /// <summary>One walking or sprinting step along dir (length 1000).</summary>
    public override void Move_Logic(VInt2 dir, bool isLinear)
    {
        var b = baseObject;
        var state = characterState_Role;
        if (b == null || state == null || !CheckCancleNowAnim_Logic(CharacterAnimationTag.Run))
            return;
        CheckCancelDoingWork();
        isMoving = true;
        b.SetDir(new VInt3(dir.x, 0, dir.y), false);
        float animationSpeed = Math.Max(0.1f, 1f + state.MoveSpeed_Up.single);
        int speed;
        if (isSpeedUp)
        {
            speed = state.MoveSpeed_fast.i;
            AnimatorToState(CharacterAnimationTag.Run, animationSpeed);
            if (SprintCostsStamina())
                state.ChangeTili(-state.characterStateBase.tili_cost);
            if (state.characterStateBase.tili == 0)
            {
                isSpeedUp = false;
                if (IsOwnHero())
                    UIManager.GetInstance().GetLayer(ControlLayerName)?.GetComponent<UIControlLayer>()?.UpdateSpeedUpButtonColor(false);
            }
        }
        else
        {
            speed = state.MoveSpeed.i;
            AnimatorToState(CharacterAnimationTag.Walk, animationSpeed);
        }
        if (!cmc.IsAlive())
            return;
        var (point, _) = cmc.GetMoveablePoint(speed);
        b.SetPosition(point, isLinear, true);
    }

    // Sprinting is free on tower-defence stages and early on the first stage.
    private bool SprintCostsStamina()
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            return false;
        int clock = gameTimeControllerInstance?.LogicTimeFrame ?? 0;
        return !(GameData.NowStage == 1 && clock <= GameData.endlessTiliTimeFrame);
    }

    private bool IsOwnHero() => myCharacter != null && myCharacter.Belong_PlayerId == GameData.MyId;

    /// <summary>
    /// Turns sprinting on or off and answers the new state. Turning on needs the stamina of
    /// one sprinting step; short of it the state stays as it was.
    /// </summary>
    public virtual bool SpeedUp_Logic(bool isSpeedUp)
    {
        var state = characterState_Role;
        if (dead || state == null)
            return false;
        if (!isSpeedUp)
        {
            this.isSpeedUp = false;
            return false;
        }
        if (state.characterStateBase.tili < state.characterStateBase.tili_cost)
            return this.isSpeedUp;
        this.isSpeedUp = true;
        return true;
    }

    /// <summary>Starts working on a construction site.</summary>
    public override void Build_Logic(uint buildingCharacterId) => StartWork(ref isBuilding, ref this.buildingCharacterId, buildingCharacterId);

    /// <summary>Starts repairing a building.</summary>
    public override void Fix_Logic(uint fixingCharacterId) => StartWork(ref isFixing, ref this.fixingCharacterId, fixingCharacterId);

    /// <summary>Starts digging a mine.</summary>
    public override void Dig_Logic(uint diggingCharacterId) => StartWork(ref isDigging, ref this.diggingCharacterId, diggingCharacterId);

    // One kind of hand work at a time: whatever runs is stopped first. The same work ordered
    // again goes on: stopping it would send its break-off, or stop the repair just started.
    private void StartWork(ref bool flag, ref uint workId, uint characterId)
    {
        if (!CanStartWork())
            return;
        if (flag && workId == characterId)
            StopWalking();
        else
            CheckCancelDoingWork();
        flag = true;
        workId = characterId;
        AnimatorToState(CharacterAnimationTag.Build, 1);
        ShowHarmmer(false);
    }

    private bool CanStartWork() => !IsLockedAgainst(CharacterAnimationTag.Build) && !dead && attackProgress <= 0;

    /// <summary>
    /// Stops the hand work (when not locked against it, alive and not attacking) and the walk.
    /// A stopped construction or dig is reported as an input of this peer only, and only for
    /// its own hero: the interruption happens on every peer alike, and an input made for
    /// another player's hero here would displace this player's own pending order.
    /// </summary>
    public void CheckCancelDoingWork()
    {
        bool canStop = !IsLockedAgainst(CharacterAnimationTag.Build) && !dead && attackProgress == 0;
        if (canStop && isBuilding)
        {
            isBuilding = false;
            if (IsOwnHero())
                InputEventMaker.BreakBuild(buildingCharacterId);
            HideHarmmer(false);
        }
        if (canStop && isFixing)
        {
            isFixing = false;
            CharacterManager.GetInstance().GetCharacter(fixingCharacterId)?.building?.StopFixByPlayer();
            HideHarmmer(false);
        }
        if (canStop && isDigging)
        {
            isDigging = false;
            if (IsOwnHero())
                InputEventMaker.CancelDig(diggingCharacterId);
            HideHarmmer(false);
        }
        StopWalking();
    }

    private void StopWalking()
    {
        if (isMoving)
        {
            isMoving = false;
            AnimatorToState(CharacterAnimationTag.Idle, 1);
        }
    }

    /// <summary>The building ended the construction work itself: no input is made.</summary>
    public void CheckCancelBuildState_Logic()
    {
        isBuilding = false;
        EndWorkPose();
    }

    /// <summary>The building ended the repair itself.</summary>
    public void CheckCancelFixState_Logic()
    {
        isFixing = false;
        EndWorkPose();
    }

    /// <summary>The mine ended the digging itself.</summary>
    public void CheckCancelDigState_Logic()
    {
        isDigging = false;
        EndWorkPose();
    }

    private void EndWorkPose()
    {
        HideHarmmer(false);
        if (!dead && attackProgress == 0)
            AnimatorToState(CharacterAnimationTag.Idle, 1);
    }

    /// <summary>
    /// Whether an action of that tag may interrupt what the hero does now. A walk in the
    /// cancelable end of a swing ends the swing.
    /// </summary>
    public bool CheckCancleNowAnim_Logic(CharacterAnimationTag tag)
    {
        if (tag == CharacterAnimationTag.Dead)
            return true;
        if (IsLockedAgainst(tag))
            return false;
        switch (tag)
        {
            case CharacterAnimationTag.Run:
            case CharacterAnimationTag.Walk:
                if (dead)
                    return false;
                if (attackProgress == 0)
                    return true;
                if (attackProgress == 1 || attackProgress == 2)
                    return false;
                HideHarmmer(false);
                attackProgress = 0;
                return true;
            case CharacterAnimationTag.Attack:
                return !dead && attackProgress <= 0;
            default:
                return !dead && attackProgress == 0;
        }
    }
}
