using System.Numerics;

/// <summary>
/// What a tower shows: its head turned to the target on every rendered frame, the muzzle effect
/// and sound of a shot, the animation parameter "attack" and the impact of an instant hit. None
/// of it is read by the simulation; a missing effect, source or animator only skips its step.
/// </summary>
public partial class Tower
{
    public const string AttackParameter = "attack";
    protected const int ShotSoundCap = 3;
    private const float ImpactRayExtra = 2f;

    [NotSimState("scratch of a drawn ray")]
    private readonly List<RaycastHit> rander_Hits = new();

    protected override void LateUpdate()
    {
        if (!inited)
            return;
        if (NeedRanferAimToTarget)
            AimToTarget();
        if (!isLoopTowerAnimation)
            SetAttackAnimation(0);
    }

    /// <summary>How a kind turns its head.</summary>
    protected enum HeadAim
    {
        /// <summary>At the target's aim point.</summary>
        AtTarget,

        /// <summary>One unit above the target's aim point.</summary>
        OneUnitHigher,

        /// <summary>About the vertical axis only, at the head's own height.</summary>
        Flat,
    }

    /// <summary>Turns the head towards the held target.</summary>
    public virtual void AimToTarget() => AimAtHeldTarget(HeadAim.AtTarget);

    /// <summary>
    /// Turns the head to the held, living target's drawn position plus the aim offset, lowered by
    /// the fixed point's height over the head.
    /// </summary>
    protected void AimAtHeldTarget(HeadAim aim)
    {
        var t = target;
        if (!hasTraget || t == null || t.isDead || t.IsDestroyed(targetAliveId))
            return;
        AimHeadAt(t, aim);
    }

    protected void AimHeadAt(Character t, HeadAim mode)
    {
        bool horizontal = mode == HeadAim.Flat;
        float raise = mode == HeadAim.OneUnitHigher ? 1f : 0f;
        var head = towerObject;
        var body = t.sceneObject;
        if (!head.IsAlive() || body == null)
            return;
        var from = head.Transform.Position;
        var aim = body.Transform.Position + rander_AimOffset;
        if (horizontal)
        {
            aim.Y = from.Y;
        }
        else
        {
            aim.Y += raise;
            if (firePointTransformNoMove.IsAlive())
                aim.Y -= firePointTransformNoMove.Position.Y - from.Y;
        }
        if (Vector3.DistanceSquared(aim, from) > 1e-6f)
            head.Transform.LookAt(aim);
    }

    /// <summary>
    /// The fire point of this shot: the head's own when no further points are listed, else the
    /// next one in turn or one at random (the visual generator). Only where the shot is drawn from.
    /// </summary>
    protected Vector3 ChooseFirePoint()
    {
        var points = list_firePointTransform_fire;
        if (points.Count == 0)
        {
            randerFireIndex = -1;
            return FirePointPosition(-1);
        }
        randerFireIndex = NeedRanderLoopFirePoint ? (randerFireIndex + 1) % points.Count : VisualRandom.Range(0, points.Count);
        if (randerFireIndex < 0)
            randerFireIndex = 0;
        return FirePointPosition(randerFireIndex);
    }

    /// <summary>Where fire point <paramref name="index"/> is drawn (-1: the head's fire point).</summary>
    public Vector3 FirePointPosition(int index)
    {
        var points = list_firePointTransform_fire;
        if (index >= 0 && index < points.Count && points[index].IsAlive())
            return points[index].Position;
        if (firePointTransformMove.IsAlive())
            return firePointTransformMove.Position;
        return Transform.Position;
    }

    /// <summary>The muzzle effect at the muzzle: a looping one keeps playing, another restarts when <paramref name="restart"/>.</summary>
    protected void PlayMuzzle(Vector3 muzzle, bool restart)
    {
        var fx = fireParticle;
        if (!fx.IsAlive())
            return;
        fx.Position = muzzle;
        if (FireParticleLoop || !restart)
        {
            if (!fx.IsPlaying)
                fx.Play();
            return;
        }
        if (fx.IsPlaying)
            fx.Stop();
        fx.Play();
    }

    /// <summary>The shot's sound: once, within the frame's budget for the clip, or looping.</summary>
    protected void PlayShotSound()
    {
        var source = ShotSource();
        if (source == null)
            return;
        if (AudioLoop)
        {
            PlayLoopSound(source);
            return;
        }
        PlayClipOnce(source, ShotSoundCap);
    }

    protected void PlayLoopSound(AudioSource source)
    {
        source.loop = true;
        if (!source.IsPlaying)
            source.Play();
    }

    protected static void PlayClipOnce(AudioSource source, int cap)
    {
        var clip = source.Clip;
        // The path names the clip without making a text on every shot.
        if (clip != null && GameEffectCounter.GetInstance().CheckRunPlayOneshotAudio(clip.Path, cap))
            source.PlayOneShot(clip, AudioManager.VolumeScale_Sound);
    }

    protected AudioSource? ShotSource()
    {
        if (!audioSource.IsAlive())
            audioSource = GetComponent<AudioSource>();
        return audioSource.IsAlive() ? audioSource : null;
    }

    protected void SetAttackAnimation(int value)
    {
        if (towerAttackAnimator.IsAlive())
            towerAttackAnimator.SetInteger(AttackParameter, value);
    }

    /// <summary>The impact of an instant hit on the held target.</summary>
    public virtual void OnHitTarget()
    {
        var t = target;
        var fx = hitParticle;
        var body = t?.sceneObject;
        if (!fx.IsAlive() || t == null || body == null || t.IsDestroyed(targetAliveId))
            return;
        var aim = body.Transform.Position + rander_AimOffset;
        var spread = ApplyRanderAimOffset ? RandomAimOffset(t) : Vector3.Zero;
        var point = ImpactPoint(t, FirePointPosition(-1), aim + spread, (my_CharacterState?.AttackRange.scalar ?? 0) + ImpactRayExtra);
        fx.Position = point;
        var face = new Vector3(aim.X, point.Y, aim.Z);
        if (Vector3.DistanceSquared(face, point) > 1e-6f)
            fx.Transform.LookAt(face);
        fx.Play();
    }

    /// <summary>A random point of the target's aim box, from the visual generator.</summary>
    public static Vector3 RandomAimOffset(Character t)
    {
        var box = t.characterState?.rander_AimOffet ?? Vector3.Zero;
        return new Vector3(VisualRandom.Range(-box.X, box.X), VisualRandom.Range(-box.Y, box.Y), VisualRandom.Range(-box.Z, box.Z));
    }

    /// <summary>Where a ray from <paramref name="from"/> to the aim point first meets one of the target's hit nodes, else the aim point.</summary>
    public Vector3 ImpactPoint(Character t, Vector3 from, Vector3 aim, float length)
    {
        var tool = t.componentTool;
        if (tool != null)
        {
            int layer = Layers.NameToLayer(layerMaskName.Enemy);
            int mask = layer < 0 ? 0 : 1 << layer;
            Physics.RaycastAll(from, aim - from, length, mask, rander_Hits);
            foreach (var hit in rander_Hits)
            {
                if (tool.CheckEnemyBeHitRayedObject(hit.GameObject))
                {
                    rander_Hits.Clear();
                    return hit.Point;
                }
            }
            rander_Hits.Clear();
        }
        return aim;
    }

    /// <summary>An area shot's looks: the muzzle keeps playing, a looping sound starts; no one-shot sound, no head turn.</summary>
    protected void ShowAreaShot(bool setAnimation)
    {
        PlayMuzzle(FirePointPosition(-1), restart: false);
        var source = ShotSource();
        if (AudioLoop && source != null)
            PlayLoopSound(source);
        if (setAnimation)
            SetAttackAnimation(1);
    }
}
