using System.Numerics;

/// <summary>
/// What a projectile shows: its body drawn from the fire point to the target as far as the logic
/// flight has got (p = how much of the launch distance is behind it), and the impact effect. None
/// of it is read by the simulation; the random spread comes from the visual generator.
/// </summary>
public partial class FlyTool
{
    /// <summary>How a kind draws its body between the fire point and the aim point.</summary>
    protected enum PathShape
    {
        /// <summary>An arc up through the raised corner, facing along the path.</summary>
        Curve,

        /// <summary>A straight line, facing the aim point.</summary>
        Straight,

        /// <summary>A straight line, turned as the tower's head is.</summary>
        StraightAsHead,

        /// <summary>A lob to the launch-time aim point: the straight line lifted by an arc.</summary>
        Lob,
    }

    /// <summary>Share of the drawn path before its corner.</summary>
    [NotSimState("the drawn path's shape")]
    public float cornerPersent = 0.5f;

    [NotSimState("the drawn path's shape")]
    public Vector3 connerOffet = new(0, 5, 0);

    [NotSimState("the drawn path's shape")]
    public Vector3 connerRandomOffet = new(1, 2, 1);

    /// <summary>Below this launch distance the corner shrinks in proportion.</summary>
    [NotSimState("the drawn path's shape")]
    public float connerFitDis = 2;

    /// <summary>The launch distance, for the drawn path.</summary>
    [NotSimState("the drawn path")]
    public float distance = 1;

    [NotSimState("the drawn path's progress")]
    public float totalDis;

    [NotSimState("the drawn path's progress")]
    public float nowDis;

    [NotSimState("the drawn path's progress")]
    public float persent;

    private const float rander_ImpactRayExtra = 2f;
    private const float rander_LobHeight = 3f;

    [NotSimState("scratch of a drawn ray")]
    private readonly List<RaycastHit> rander_Hits = new();

    [NotSimState("whether the body was drawn since the launch")]
    protected bool rander_Shown;

    protected override void LateUpdate()
    {
        if (isEnable && NeedRanferAimToTarget && myCharacterId != 0)
            AimToTarget();
    }

    /// <summary>Draws the body along the path once per rendered frame.</summary>
    public virtual void AimToTarget() => DrawPath(PathShape.Curve);

    /// <summary>The drawn path of a new shot: from the tower's fire point (or above the shooter) towards the target.</summary>
    protected virtual void PrepareDrawnPath()
    {
        rander_Shown = false;
        var t = targetCharacter;
        var aimHeight = t?.characterState?.rander_AimHeight ?? 0f;
        if (tower != null)
        {
            rander_StartPosition = tower.FirePointPosition(randerfirePointIndex);
            particleAimHelperPoint = tower.FirePointPosition(-1);
            rander_AimOffset = tower.rander_AimOffset;
            randomOffet = tower.ApplyRanderAimOffset && t != null ? Tower.RandomAimOffset(t) : Vector3.Zero;
        }
        else
        {
            var from = towerCharacter?.baseObject?.logicPosition ?? aimToPositionLogic;
            rander_StartPosition = from.vec3 + Vector3.UnitY;
            particleAimHelperPoint = rander_StartPosition;
            rander_AimOffset = new Vector3(0, aimHeight, 0);
            randomOffet = Vector3.Zero;
        }
        startOffset = rander_StartPosition - Transform.Position;
        rander_AimToPosition = AimPoint();
        distance = MathF.Max(Vector3.Distance(rander_StartPosition, rander_AimToPosition), 0.001f);
        var spread = new Vector3(VisualRandom.Range(-connerRandomOffet.X, connerRandomOffet.X),
            VisualRandom.Range(-connerRandomOffet.Y, connerRandomOffet.Y), VisualRandom.Range(-connerRandomOffet.Z, connerRandomOffet.Z));
        var lift = connerOffet + spread;
        if (distance < connerFitDis && connerFitDis > 0)
            lift *= distance / connerFitDis;
        conner = Vector3.Lerp(rander_StartPosition, rander_AimToPosition, cornerPersent) + lift;
        if (conner.Y < rander_StartPosition.Y)
            conner.Y = rander_StartPosition.Y;
        totalDis = distance;
        nowDis = distance;
        persent = 0;
        endOffset = rander_AimOffset + randomOffet;
        if (randerObject.IsAlive())
            randerObject.SetActive(false);
    }

    // The target's drawn position plus the aim offsets.
    private Vector3 AimPoint()
    {
        var body = targetCharacter?.sceneObject;
        var at = body != null ? body.Transform.Position : aimToPositionLogic.vec3;
        return at + rander_AimOffset + randomOffet;
    }

    /// <summary>Moves the body to where the logic flight has got, along the kind's path.</summary>
    protected void DrawPath(PathShape shape)
    {
        var t = targetCharacter;
        var body = randerObject;
        if (!body.IsAlive() || t == null || (shape != PathShape.Lob && (t.IsDestroyed(targetAliveId) || t.id != targetCharacterId)))
            return;
        if (shape != PathShape.Lob)
            rander_AimToPosition = AimPoint();
        var logicAim = aimToPositionLogic.vec3;
        totalDis = MathF.Max(Vector3.Distance(rander_StartPosition, logicAim), 0.001f);
        nowDis = Vector3.Distance(Transform.Position, logicAim);
        persent = Math.Clamp((totalDis - nowDis) / totalDis, 0f, 1f);
        if (!rander_Shown)
        {
            rander_Shown = true;
            body.SetActive(true);
            OnFirstDrawn();
        }

        var start = rander_StartPosition;
        var aim = rander_AimToPosition;
        Vector3 at, ahead;
        switch (shape)
        {
            case PathShape.Curve:
                at = Bezier(start, conner, aim, persent);
                ahead = Bezier(start, conner, aim, MathF.Min(persent + 0.05f, 1f));
                break;
            case PathShape.Lob:
                at = Lob(start, aim, persent);
                ahead = Lob(start, aim, MathF.Min(persent + 0.05f, 1f));
                break;
            default:
                at = Vector3.Lerp(start, aim, persent);
                ahead = aim;
                break;
        }
        body.Transform.Position = at;
        var head = tower?.towerObject;
        if (shape == PathShape.StraightAsHead && head.IsAlive())
            body.Transform.Rotation = head.Transform.Rotation;
        else if (Vector3.DistanceSquared(ahead, at) > 1e-8f)
            body.Transform.LookAt(ahead);
        OnDrawn(at);
    }

    /// <summary>The body's first drawn frame.</summary>
    protected virtual void OnFirstDrawn()
    {
    }

    /// <summary>After the body was drawn at <paramref name="at"/>.</summary>
    protected virtual void OnDrawn(Vector3 at)
    {
    }

    private static Vector3 Lob(Vector3 a, Vector3 b, float p) => Vector3.Lerp(a, b, p) + Vector3.UnitY * (rander_LobHeight * 4f * p * (1f - p));

    private static Vector3 Bezier(Vector3 a, Vector3 c, Vector3 b, float p)
    {
        float q = 1f - p;
        return q * q * a + 2f * q * p * c + p * p * b;
    }

    /// <summary>
    /// The impact effect, when the frame's budget grants one: where a ray from the fire point
    /// meets one of the target's hit nodes, else at the aim point, facing the aim point.
    /// </summary>
    protected virtual void ShowImpact()
    {
        var fx = TakeImpactEffect();
        if (fx == null)
            return;
        var aim = rander_AimToPosition;
        var point = ImpactPoint(particleAimHelperPoint, aim, totalDis + rander_ImpactRayExtra);
        fx.Transform.Position = point;
        if (Vector3.DistanceSquared(aim, point) > 1e-8f)
            fx.Transform.LookAt(aim);
        StartImpactEffect(fx, ImpactFollow());
    }

    /// <summary>The impact effect, budget granting, as a blast lying at the aim point facing down.</summary>
    protected void ShowBlastAtAim()
    {
        var fx = TakeImpactEffect();
        if (fx == null)
            return;
        fx.Transform.Position = aimToPositionLogic.vec3;
        FaceDown(fx);
        StartImpactEffect(fx, null);
    }

    /// <summary>What the impact effect follows: the target.</summary>
    protected virtual Transform? ImpactFollow() => targetCharacter?.sceneObject?.Transform;

    /// <summary>The target model's renderer, which the arrows' impacts stick to.</summary>
    protected Transform? TargetModel()
    {
        var model = targetCharacter?.baseObject?.characterMode;
        if (!model.IsAlive())
            return targetCharacter?.sceneObject?.Transform;
        var renderer = model.GetComponentInChildren<MeshRenderer>();
        return renderer.IsAlive() ? renderer.Transform : model.Transform;
    }

    /// <summary>The impact effect's object from the pool, or none without a template or budget.</summary>
    protected GameObject? TakeImpactEffect()
    {
        if (hitParticleId.Length == 0 || !GameEffectCounter.GetInstance().CheckRunParticleBoom())
            return null;
        return ObjectCreator.GetInstance().Create(hitParticleId);
    }

    protected static void StartImpactEffect(GameObject fx, Transform? follow)
    {
        var recycle = fx.GetComponent<ParticleRecycle>();
        if (recycle != null)
            recycle.Init(follow);
        else
            PlayAll(fx);
    }

    [NotSimState("scratch of a drawn effect")]
    private static readonly List<ParticleEffect> rander_Effects = new();

    /// <summary>Starts every particle effect of an object and its children.</summary>
    protected static void PlayAll(GameObject obj)
    {
        obj.GetComponentsInChildren(true, rander_Effects);
        foreach (var particles in rander_Effects)
            particles.Play();
        rander_Effects.Clear();
    }

    /// <summary>Faces an effect straight down.</summary>
    protected static void FaceDown(GameObject fx) => fx.Transform.Rotation = Rotations.FromEuler(90, 0, 0);

    private Vector3 ImpactPoint(Vector3 from, Vector3 aim, float length)
    {
        var tool = targetCharacter?.componentTool;
        if (tool == null)
            return aim;
        int layer = Layers.NameToLayer(layerMaskName.Enemy);
        Physics.RaycastAll(from, aim - from, length, layer < 0 ? 0 : 1 << layer, rander_Hits);
        var point = aim;
        foreach (var hit in rander_Hits)
        {
            if (tool.CheckEnemyBeHitRayedObject(hit.GameObject))
            {
                point = hit.Point;
                break;
            }
        }
        rander_Hits.Clear();
        return point;
    }
}
