using System.Numerics;

/// <summary>
/// The gate of a wall building: closed (tag 1) it blocks, open it lets units through. The
/// wall-handle state event sets the tag and the collider; this component moves the gate piece.
/// </summary>
public sealed class BuildingWall : Behaviour
{
    private const string WallChild = "wall";
    private const string GateSound = "jixie4";
    private const float GateSoundScale = 0.5f;

    /// <summary>1 closed, any other value open.</summary>
    [SimState]
    public int wallTag = 1;

    /// <summary>The piece that moves; the child named "wall" when none is set.</summary>
    [NotSimState("a scene object that is drawn")]
    public Transform? wallTransform;

    public bool IsClosed => wallTag == 1;

    protected override void Awake()
    {
        if (!wallTransform.IsAlive())
            wallTransform = Transform.Find(WallChild);
    }

    /// <summary>Closed, the piece in place.</summary>
    public void ResetLogic()
    {
        wallTag = 1;
        if (wallTransform.IsAlive())
            wallTransform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Raises the closed piece to its place or sinks the open one, with the gate's sound.</summary>
    public void RefreshBuildingShowState()
    {
        if (wallTransform.IsAlive())
            wallTransform.LocalPosition = new Vector3(0f, IsClosed ? 0f : -1f, 0f);
        AudioManager.GetInstance().PlaySound(GateSound, GateSoundScale, GetComponent<AudioSource>());
    }
}
