using System.Numerics;

/// <summary>
/// The battle camera: after every other per-frame step it glides toward a point behind and above its target (the
/// local or watched hero), looking along the scene's viewing angles, a little farther on narrow screens. A scene
/// drag moves it freely within the stage's drag bounds until the drag ends; then it follows again. Drawing only:
/// nothing here reaches the simulation.
/// </summary>
[ExecutionOrder(1000)]
public sealed class CameraComtroler : Behaviour
{
    /// <summary>The transform followed; none keeps the camera still.</summary>
    public Transform? target;

    public float distanceMax = 25;
    public float distance = 15;

    /// <summary>Viewing angles in degrees: about the world x axis (down), and first about the world y axis.</summary>
    public float xRotation = 45;
    public float yRotation = -180;

    /// <summary>Height added to the followed point.</summary>
    public float offsetCenterPersent = 0.5f;

    /// <summary>Share of the way to the wanted position covered per second.</summary>
    public float followSmooth = 5;

    /// <summary>World units per unit of drag.</summary>
    public float dragSpeedScale = 0.05f;

    /// <summary>The player drags the scene: the camera stays where the drag put it.</summary>
    public bool isFreeCamera;

    public Vector3 toPosition;

    /// <summary>The screen aspect range over which the extra distance falls from 5 to 0.</summary>
    public float wh_1 = 1.3f;
    public float wh_2 = 2f;

    /// <summary>Extra distance from the screen aspect.</summary>
    public float distanceOffset;

    /// <summary>The camera position after the last follow step (enemies far from it stop animating).</summary>
    public static Vector3 nowCameraPosition;

    /// <summary>The largest x and z a drag reaches on stages 2, 3 and 5.</summary>
    public Vector3 dragRangeMax_Stage2 = new(180, 0, 100);
    public Vector3 dragRangeMax_Stage3 = new(120, 0, 120);
    public Vector3 dragRangeMax_Stage5 = new(400, 0, 400);

    /// <summary>The smallest x and z a drag reaches on every stage.</summary>
    public const float DragMinX = 0, DragMinZ = -10;

    /// <summary>Seconds since the camera started, counted up to <see cref="DragHoldSeconds"/>.</summary>
    public float t;

    /// <summary>On stage 5 drags are ignored for this long after the camera starts.</summary>
    public const float DragHoldSeconds = 4;

    private const float MaxExtraDistance = 5;

    private Action<GlobalEventParam>? onDrag;

    static CameraComtroler() => FrameLoop.OnReset(() => nowCameraPosition = default);

    protected override void Start()
    {
        t = 0;
        distanceOffset = ExtraDistance((float)Application.ScreenWidth / Math.Max(1, Application.ScreenHeight));
        // The bus drops the listener of a destroyed camera by itself.
        onDrag ??= OnDragScene;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.UI_OnDragScene, onDrag);
    }

    /// <summary>The extra distance of a screen aspect: 5 at <see cref="wh_1"/> or narrower, 0 at <see cref="wh_2"/> or wider.</summary>
    public float ExtraDistance(float aspect)
    {
        float a = Math.Clamp((aspect - wh_1) / (wh_2 - wh_1), 0, 1);
        return MaxExtraDistance - MaxExtraDistance * a;
    }

    /// <summary>The viewing direction: turned by <see cref="yRotation"/> about the world y axis, then by <see cref="xRotation"/> about the world x axis.</summary>
    public Vector3 ViewDirection()
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, yRotation, 0));
        return Vector3.Transform(turned, Rotations.FromEuler(xRotation, 0, 0));
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
            return;
        if (t < DragHoldSeconds)
            t += Time.DeltaTime;
        distance = Math.Min(distance, distanceMax);
        var dir = ViewDirection();
        var current = Transform.Position;
        toPosition = target.Position - dir * (distance + distanceOffset) + new Vector3(0, offsetCenterPersent, 0);
        if (isFreeCamera)
            toPosition = toPosition with { X = current.X, Z = current.Z };
        var moved = Vector3.Lerp(current, toPosition, Math.Clamp(Time.DeltaTime * followSmooth, 0, 1));
        Transform.Position = moved;
        nowCameraPosition = moved;
        Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    private void OnDragScene(GlobalEventParam param)
    {
        if (!param.P_Bool_1)
        {
            isFreeCamera = false;
            return;
        }
        int stage = GameData.NowStage;
        if (stage == 5 && t < DragHoldSeconds)
            return;
        isFreeCamera = true;
        var p = Transform.Position;
        float x = Math.Max(DragMinX, p.X - param.vec3.X * dragSpeedScale);
        float z = Math.Max(DragMinZ, p.Z - param.vec3.Y * dragSpeedScale);
        // Stages without bounds of their own let a drag move the camera only toward smaller x and z.
        var bound = stage switch
        {
            2 => dragRangeMax_Stage2,
            3 => dragRangeMax_Stage3,
            5 => dragRangeMax_Stage5,
            _ => p,
        };
        Transform.Position = new Vector3(Math.Min(x, bound.X), p.Y, Math.Min(z, bound.Z));
    }
}
