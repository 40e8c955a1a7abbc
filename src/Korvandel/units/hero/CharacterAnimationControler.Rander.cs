/// <summary>
/// What the hero shows: the animator state chosen by the logic, the attachments, the build-knock
/// sound. The logic only writes here; the chosen state reaches the animator on the next drawn
/// frame, so several logic frames run in one engine frame show only their last choice.
/// </summary>
public partial class CharacterAnimationControler
{
    private const float BuildKnockVolume = 0.8f;

    [NotSimState("presentation: the animator state the logic chose last")]
    public int rander_animTag;

    [NotSimState("presentation: the animator speed the logic chose last")]
    public float rander_animSpeed = 1;

    // Raised when a state must start again although its tag did not change (a new swing).
    [NotSimState("presentation: restart requests")]
    public int rander_animRestart;

    private int rander_shownTag = -1;
    private int rander_shownRestart;

    /// <summary>Chooses the animator state and speed; a lock keeps the skill's state.</summary>
    public void AnimatorToState(CharacterAnimationTag tag, float speed) => AnimatorToState(tag, speed, false);

    private void AnimatorToState(CharacterAnimationTag tag, float speed, bool restart)
    {
        if (lockTag != 0)
            return;
        rander_animTag = (int)tag;
        rander_animSpeed = speed;
        if (restart)
            rander_animRestart++;
    }

    protected override void LateUpdate()
    {
        ShowAnimation_Rander();
        DrawDeveloperView_Rander();
    }

    /// <summary>
    /// The developer view, while debug drawing is on: the melee reach (red) and the bow range
    /// (grey) around the living hero, and the rectangle its swing tests (yellow).
    /// </summary>
    public void DrawDeveloperView_Rander()
    {
        var b = baseObject;
        var state = characterState_Role;
        if (!DebugDraw.Enabled || dead || b == null || state == null)
            return;
        var at = b.logicPosition;
        DebugDraw.Sphere(at.vec3, state.AttackRange.scalar, Color.Red);
        DebugDraw.Sphere(at.vec3, state.AttackRangeArrow.scalar, Color.Gray);
        var (p, q, r, s) = CommonFunc_GameLogic.RectangleCornersXZ(at, b.nowDir, attackRange_w100, attackRange_L100);
        var yellow = new Color(1f, 1f, 0f);
        DebugDraw.Line(p.vec3, q.vec3, yellow);
        DebugDraw.Line(q.vec3, r.vec3, yellow);
        DebugDraw.Line(r.vec3, s.vec3, yellow);
        DebugDraw.Line(s.vec3, p.vec3, yellow);
    }

    /// <summary>Hands the chosen state to the animator.</summary>
    public void ShowAnimation_Rander()
    {
        var a = animator;
        if (!a.IsAlive())
            return;
        if (rander_animRestart != rander_shownRestart)
        {
            rander_shownRestart = rander_animRestart;
            a.SetInteger(CharacterAnimationParam_AnimChange, rander_animTag);
            PlayTagState(a, rander_animTag);
        }
        else if (rander_animTag != rander_shownTag)
        {
            a.SetInteger(CharacterAnimationParam_AnimChange, rander_animTag);
        }
        rander_shownTag = rander_animTag;
        a.speed = rander_animSpeed;
    }

    private static void PlayTagState(Animator a, int tag)
    {
        foreach (var t in a.transitions)
        {
            if (t.parameter == CharacterAnimationParam_AnimChange && t.value == tag)
            {
                a.Play(t.state, 0);
                return;
            }
        }
    }

    /// <summary>Plays a named animator state on a layer (skills use layer 1).</summary>
    public void PlayAnimation(string name, int layer)
    {
        if (animator.IsAlive())
            animator.Play(name, layer);
    }

    public AudioSource? GetAudioSoure() => audioSource;

    /// <summary>Back to idle unless dead or attacking.</summary>
    public void Idle_Rander()
    {
        if (!dead && attackProgress == 0)
            AnimatorToState(CharacterAnimationTag.Idle, 1);
    }

    /// <summary>Shows the small or the big hammer and hides the arrow.</summary>
    public void ShowHarmmer(bool isBigOne)
    {
        var hammer = isBigOne ? Harmmer_Big : Harmmer;
        if (hammer.IsAlive() && !hammer.ActiveSelf)
            hammer.SetActive(true);
        HideArrow();
    }

    public void HideHarmmer(bool isBigOne)
    {
        var hammer = isBigOne ? Harmmer_Big : Harmmer;
        if (hammer.IsAlive() && hammer.ActiveSelf)
            hammer.SetActive(false);
    }

    /// <summary>Shows the arrow on the bow and hides both hammers.</summary>
    public void ShowArrow()
    {
        HideHarmmer(false);
        HideHarmmer(true);
        if (Arrow.IsAlive() && !Arrow.ActiveSelf)
            Arrow.SetActive(true);
    }

    public void HideArrow()
    {
        if (Arrow.IsAlive() && Arrow.ActiveSelf)
            Arrow.SetActive(false);
    }

    /// <summary>The big or the small rectangle becomes the one the melee hit tests.</summary>
    public void SwitchDamageChecker(bool BigOne)
    {
        attackRange_w100 = BigOne ? attackRange_w100_Big : attackRange_w100_Small;
        attackRange_L100 = BigOne ? attackRange_L100_Big : attackRange_L100_Small;
    }

    /// <summary>The model's build-knock event: the knock sound, within the frame's budget of unnamed sounds.</summary>
    public void OnBuildKnocked_Rander()
    {
        if (BuildSound == null || !audioSource.IsAlive())
            return;
        if (GameEffectCounter.GetInstance().CheckRunPlayOneshotAudio(string.Empty, 1))
            audioSource.PlayOneShot(BuildSound, BuildKnockVolume * AudioManager.VolumeScale_Sound);
    }
}
