using System.Numerics;

/// <summary>Projectiles drawn in a straight line from their fire point.</summary>
public class FlyTool2001_to_2004 : FlyTool
{
    public override void AimToTarget() => DrawPath(PathShape.Straight);
}

/// <summary>Projectiles drawn in a straight line from their fire point.</summary>
public class FlyTool7001_to_7005 : FlyTool
{
    public override void AimToTarget() => DrawPath(PathShape.Straight);
}

/// <summary>Projectiles drawn in a straight line, turned as the tower's head is.</summary>
public class FlyTool53001_to_53002 : FlyTool
{
    public override void AimToTarget() => DrawPath(PathShape.StraightAsHead);
}

/// <summary>Projectiles drawn along a curve with a trail, shown from the first drawn frame and hidden at the hit.</summary>
public class FlyTool6001_to_6005 : FlyTool
{
    [NotSimState("a scene object that is drawn")]
    public GameObject? tuowei;

    [NotSimState("the drawn path")]
    public Vector3 preRanderP;

    [NotSimState("the drawn path")]
    public Vector3 randerP;

    public override void AimToTarget() => DrawPath(PathShape.Curve);

    protected override void PrepareDrawnPath()
    {
        base.PrepareDrawnPath();
        preRanderP = rander_StartPosition;
        randerP = rander_StartPosition;
        ShowTrail(false);
    }

    protected override void OnFirstDrawn() => ShowTrail(true);

    protected override void OnDrawn(Vector3 at)
    {
        preRanderP = randerP;
        randerP = at;
    }

    public override void OnHitTarget()
    {
        preRanderP = randerP;
        base.OnHitTarget();
        ShowTrail(false);
    }

    private void ShowTrail(bool shown)
    {
        if (!tuowei.IsAlive())
            return;
        tuowei.SetActive(shown);
        if (shown)
            PlayAll(tuowei);
    }
}
