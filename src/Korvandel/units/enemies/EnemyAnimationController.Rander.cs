using System.Globalization;
using System.Numerics;

/// <summary>
/// What an enemy shows: the animator tag the logic chose (0 idle, 10 + n the n-th attack clip,
/// 20 + n a walk clip, 90 + n a death clip), its speed, the sounds, and the animator switched off
/// far from the camera. The logic only writes the rander fields; the animator takes them on the
/// next drawn frame and nothing is read back.
/// </summary>
public sealed partial class EnemyAnimationController
{
    public const int AttackTagBase = 10;
    public const int WalkTagBase = 20;
    public const int DeathTagBase = 90;

    /// <summary>Beyond this distance from the camera along x or z an enemy's animator stands still.</summary>
    public const float AnimateWithin = 50f;

    private const float FrameSeconds = 0.05f;

    /// <summary>Sound of the hit, under "Audio/Sounds/"; empty for none.</summary>
    [NotSimState("presentation: a sound name")] public string attackSound = string.Empty;

    /// <summary>Sound of the death, under "Audio/Sounds/"; empty for none.</summary>
    [NotSimState("presentation: a sound name")] public string deathSound = string.Empty;

    [NotSimState("presentation: clip lengths by name")]
    public readonly Dictionary<string, float> dic_AnimationclipsTime = new();

    [NotSimState("presentation: attack clip lengths by number")]
    public readonly Dictionary<string, float> dic_AnimationStateTime = new();

    [NotSimState("presentation: the idle clips")]
    public readonly List<string> animList_Idle = new();

    [NotSimState("presentation: clip counts")] public int walkAnimCount;
    [NotSimState("presentation: clip counts")] public int attackAnimCount;
    [NotSimState("presentation: clip counts")] public int dieAnimCount;

    /// <summary>The animator tag of this enemy's walk clip.</summary>
    [NotSimState("presentation: a clip choice")] public int walkAnimIndex = 1;

    /// <summary>Seconds of the chosen attack clip.</summary>
    [NotSimState("presentation: a clip length")] public float attackNeetTime;

    /// <summary>The clip tables are built.</summary>
    [NotSimState("presentation: clip tables built once per object")] public bool otherInited;

    [NotSimState("presentation: a flyer's model offset, kept across its death")]
    public Vector3 flyPosition;

    [NotSimState("presentation: the animator state the logic chose last")] public int rander_animTag;
    [NotSimState("presentation: the animator speed the logic chose last")] public float rander_animSpeed = 1;
    [NotSimState("presentation: restart requests")] public int rander_animRestart;
    [NotSimState("presentation: the animator runs while the body is shown")] public bool rander_animatorOn = true;

    private int rander_shownTag = -1;

    [NotSimState("presentation: the body is hidden under the fog")] private bool rander_underFog;
    [NotSimState("presentation: the body's renderers, found once per object")] private List<MeshRenderer>? rander_body;

    // The keys of the attack clip lengths, made once: "attack_01", "attack_02", ...
    [NotSimState("presentation: clip names made once")]
    private static readonly string[] AttackKeys = Enumerable.Range(0, 10).Select(AttackKeyText).ToArray();

    private static string AttackKeyText(int n) => "attack_" + n.ToString("D2", CultureInfo.InvariantCulture);

    private static string AttackKey(int n) => n < AttackKeys.Length ? AttackKeys[n] : AttackKeyText(n);
    private int rander_shownRestart;

    /// <summary>For an object built ahead: the clip tables, the body's own material and its sounds, made now instead of at its first spawn.</summary>
    public void PrepareForFirstSpawn()
    {
        EnsureClipTables();
        if (myRenderer.IsAlive())
        {
            // Its own material, already holding the tint and hue a spawn writes (each as it reads now).
            var material = myRenderer.Material;
            material.SetColor(RenderMaterial.ColorProperty, material.GetColor(RenderMaterial.ColorProperty));
            material.SetFloat(RenderMaterial.Hue, material.GetFloat(RenderMaterial.Hue));
        }
        var audio = AudioManager.GetInstance();
        audio.PreLoadNamedSound(attackSound);
        audio.PreLoadNamedSound(deathSound);
        Reach();
    }

    // Once per object.
    private void EnsureClipTables()
    {
        if (!animator.IsAlive() && characterObject.IsAlive())
            animator = characterObject.GetComponent<Animator>();
        if (!otherInited && animator.IsAlive())
        {
            otherInited = true;
            BuildClipTables(animator);
        }
    }

    // Clip tables once per object; then this spawn's walk clip and a flyer's model offset back.
    private void InitAnimation_Rander()
    {
        EnsureClipTables();
        walkAnimIndex = WalkTagBase + (walkAnimCount > 0 ? VisualRandom.Range(1, walkAnimCount + 1) : 1);
        var model = baseObject?.characterMode;
        if (baseObject != null && baseObject.isFlyCharacter && flyPosition != Vector3.Zero && model.IsAlive())
            model.Transform.LocalPosition = flyPosition;
        rander_animatorOn = true;
        rander_shownTag = -1;
    }

    private void BuildClipTables(Animator a)
    {
        foreach (var (clip, length) in a.Clips)
        {
            dic_AnimationclipsTime[clip] = length;
            string name = clip.ToLowerInvariant();
            if (name.Contains(AnimationNamePart_Attack, StringComparison.Ordinal))
            {
                attackAnimCount++;
                dic_AnimationStateTime[AttackKey(attackAnimCount)] = length;
            }
            if (name.Contains(AnimationNamePart_Walk, StringComparison.Ordinal))
                walkAnimCount++;
            if (name.Contains(AnimationNamePart_Death, StringComparison.Ordinal))
                dieAnimCount++;
            if (name.Contains(AnimationNamePart_Idle, StringComparison.Ordinal))
                animList_Idle.Add(clip);
        }
    }

    /// <summary>Chooses the animator state by kind: idle, a walk at its speed, the death.</summary>
    public void AnimatorToState(EnemyAnimationTag tag, float speed)
    {
        int t = tag switch
        {
            EnemyAnimationTag.Run => walkAnimIndex,
            EnemyAnimationTag.Dead => DeathTagBase + 1,
            EnemyAnimationTag.Attack => AttackTagBase + 1,
            _ => 0,
        };
        SetTag(t, speed, false);
    }

    private void AnimatorToWalk(float speed) => SetTag(walkAnimIndex, speed, false);

    private void SetTag(int tag, float speed, bool restart)
    {
        rander_animTag = tag;
        rander_animSpeed = speed;
        if (restart)
            rander_animRestart++;
    }

    // An attack clip chosen by the visual random, squeezed into the attack interval when it is longer.
    private void StartAttackAnimation_Rander()
    {
        int n = attackAnimCount > 0 ? VisualRandom.Range(1, attackAnimCount + 1) : 1;
        attackNeetTime = dic_AnimationStateTime.TryGetValue(AttackKey(n), out float t) ? t : 0;
        int interval = characterState_Role?.AttackSpeed ?? 1;
        float speed = attackNeetTime > FrameSeconds * interval ? attackNeetTime / (Math.Max(interval, 1) * FrameSeconds) : 1f;
        // The same attack again must start over: the restart plays it from its beginning.
        SetTag(AttackTagBase + n, speed, true);
    }

    private void StartDeathAnimation_Rander()
    {
        int n = dieAnimCount > 0 ? VisualRandom.Range(1, dieAnimCount + 1) : 1;
        SetTag(DeathTagBase + n, 1, true);
        var model = baseObject?.characterMode;
        if (baseObject != null && baseObject.isFlyCharacter && model.IsAlive())
        {
            flyPosition = model.Transform.LocalPosition;
            Tweens.LocalMove(model.Transform, Vector3.Zero, 0.5f);
        }
        PlaySound_Rander(deathSound);
    }

    private void PlayAttackSound_Rander() => PlaySound_Rander(attackSound);

    private void PlaySound_Rander(string sound)
    {
        if (sound.Length > 0 && audioSource.IsAlive() && GameEffectCounter.GetInstance().CheckRunPlayOneshotAudio(sound, 2))
            AudioManager.GetInstance().PlaySound(sound, 1f, audioSource);
    }

    /// <summary>The walk tag at speed 1 (the wave preview shows a walking enemy).</summary>
    public void RunMoveAnim() => SetTag(walkAnimIndex, 1, false);

    /// <summary>The idle tag at speed 1.</summary>
    public void Idle_Rander() => SetTag(0, 1, false);

    protected override void LateUpdate()
    {
        ShowAnimation_Rander();
        CoverUnderFog_Rander();
    }

    /// <summary>
    /// In ground no hero has seen the fog is black, and a body taller than the fog plane would stand out above it:
    /// the body is not drawn while it stands there.
    /// </summary>
    private void CoverUnderFog_Rander()
    {
        // The wave panel's preview enemy stands in its own picture, not on the ground.
        var b = baseObject;
        var at = b != null && GameObject.Layer != Layers.UI ? b.Transform.Position : (Vector3?)null;
        bool hide = at is { } p && FogOfWar.FowCover.HidesAll(p.X, p.Z, p.X, p.Z);
        if (hide == rander_underFog)
            return;
        rander_underFog = hide;
        rander_body ??= GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in rander_body)
        {
            if (r.IsAlive())
                r.Enabled = !hide;
        }
    }

    /// <summary>
    /// Hands the chosen state to the animator, which runs only near the camera. An idle choice
    /// waits while an attack clip plays to its end (it returns to idle by itself).
    /// </summary>
    public void ShowAnimation_Rander()
    {
        var a = animator;
        if (!a.IsAlive())
            return;
        a.Enabled = rander_animatorOn && NearCamera();
        if (rander_animRestart != rander_shownRestart)
        {
            rander_shownRestart = rander_animRestart;
            PlayTagState(a, rander_animTag);
            rander_shownTag = rander_animTag;
        }
        else if (rander_animTag != rander_shownTag && !(rander_animTag == 0 && a.IsPlayingClipLike(AnimationNamePart_Attack)))
        {
            a.SetInteger(CharacterAnimationParam_AnimChange, rander_animTag);
            rander_shownTag = rander_animTag;
        }
        if (rander_shownTag == rander_animTag)
            a.speed = rander_animSpeed;
    }

    private bool NearCamera()
    {
        var camera = Camera.Main;
        var b = baseObject;
        if (camera == null || b == null)
            return true;
        var c = camera.Transform.Position;
        var p = b.Transform.Position;
        return Math.Abs(c.X - p.X) <= AnimateWithin && Math.Abs(c.Z - p.Z) <= AnimateWithin;
    }

    [NotSimState("presentation: how far the body's parts reach from its root, measured once per object")]
    private float rander_reach = -1;

    /// <summary>
    /// A body the main camera cannot see this frame, out of its view or hidden under the fog, writes no pose: its
    /// animator runs its clock and events on, and writes the pose it is due the moment the body can be seen again.
    /// </summary>
    public void HoldPoseUnseen(in UnitView view)
    {
        var a = animator;
        if (!a.IsAlive() || GameObject.Layer == Layers.UI)
            return;
        a.HoldPose = rander_underFog || !view.Sees(Transform.Position, Reach());
    }

    // The parts' farthest reach from the root as the body stands when first measured, with room for the swings of
    // its clips, in the model's own scale: a kind's size scales the model, and a pooled body serves kinds of any size.
    internal float Reach()
    {
        var root = Transform;
        var model = characterObject.IsAlive() ? characterObject.Transform : root;
        float scale = MaxScale(model.LossyScale);
        if (rander_reach < 0)
        {
            float reach = 0;
            var centre = root.Position;
            // Measured once per body; one made in a battle frame takes no new storage for it.
            var parts = rander_body ?? ReachParts;
            if (rander_body == null)
                GameObject.GetComponentsInChildren(true, parts);
            foreach (var r in parts)
            {
                if (r.IsAlive())
                    reach = MathF.Max(reach, Vector3.Distance(r.Transform.Position, centre) + r.Transform.LossyScale.Length());
            }
            ReachParts.Clear();
            rander_reach = (1.5f * reach + 1f) / Math.Max(scale, 1e-3f);
        }
        return rander_reach * scale;
    }

    [NotSimState("presentation: a list the measure borrows")] private static readonly List<MeshRenderer> ReachParts = new();

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    private static void PlayTagState(Animator a, int tag)
    {
        a.SetInteger(CharacterAnimationParam_AnimChange, tag);
        foreach (var t in a.transitions)
        {
            if (t.parameter == CharacterAnimationParam_AnimChange && t.value == tag)
            {
                a.Play(t.state, 0);
                return;
            }
        }
    }
}
