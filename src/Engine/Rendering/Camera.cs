using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its object's +z. Cameras draw in ascending <see cref="depth"/>;
/// the first one clears the screen with <see cref="background"/>.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> s_all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Color background = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    public float depth;

    /// <summary>The enabled camera with the lowest depth, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in s_all)
                if (c.IsActiveAndEnabled && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras sorted by depth, then creation (appended to <paramref name="results"/>).</summary>
    public static void GetActive(List<Camera> results)
    {
        var start = results.Count;
        foreach (var c in s_all)
            if (c.IsActiveAndEnabled) results.Add(c);
        results.Sort(start, results.Count - start, DepthOrder.Instance);
    }

    public float Aspect => Application.ScreenHeight > 0 ? Application.ScreenWidth / (float)Application.ScreenHeight : 1f;

    /// <summary>
    /// Screen point of a world point: pixels from the bottom-left corner (y up), z = distance along the
    /// view; z &lt;= 0 when the point is behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Project(world, Transform.Position, Quaternion.Inverse(Transform.Rotation), Lens, Aspect, Application.ScreenWidth, Application.ScreenHeight,
            out var screen, out var depth);
        return new Vector3(screen, depth);
    }

    /// <summary>The lens factor of <see cref="fieldOfView"/>: 1 / tan(half the view's height angle).</summary>
    internal float Lens => 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>
    /// The projection of <see cref="WorldToScreenPoint"/> from a camera's place, inverse turn, lens and screen as
    /// given, for those who hold them over many points. Answers whether the point lies in front; a point a hair in
    /// front or behind is put at the screen's corner.
    /// </summary>
    internal static bool Project(Vector3 world, Vector3 position, Quaternion inverse, float lens, float aspect, float width, float height,
        out Vector2 screen, out float depth)
    {
        // Distance along the view ignores the camera's own scale.
        var local = Vector3.Transform(world - position, inverse);
        depth = local.Z;
        if (local.Z <= 1e-6f)
        {
            screen = default;
            return local.Z > 0;
        }
        var ndcX = local.X * lens / (aspect * local.Z);
        var ndcY = local.Y * lens / local.Z;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height);
        return true;
    }

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();

    private sealed class DepthOrder : IComparer<Camera>
    {
        public static readonly DepthOrder Instance = new();
        public int Compare(Camera? a, Camera? b)
        {
            var c = a!.depth.CompareTo(b!.depth);
            return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
        }
    }
}
