using System.Numerics;

namespace Engine;

/// <summary>Projects through the main camera: world-space canvases face it and take their size from its depth.</summary>
public sealed class MainCameraProjector : IScreenProjector
{
    public static readonly MainCameraProjector Instance = new();

    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            screen = default;
            depth = 0;
            return false;
        }
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        return p.Z > 0;
    }

    public Vector3 Up => Camera.Main?.Transform.Up ?? Vector3.UnitY;

    /// <summary>
    /// The main camera as it stands, for a layout pass that places many world canvases: nothing moves it while
    /// the UI is laid out, and finding it, its place and its lens again for each of a battle's widgets costs more
    /// than laying them out.
    /// </summary>
    internal static View Hold()
    {
        var cam = Camera.Main;
        if (cam is null) return default;
        var t = cam.Transform;
        return new View(true, t.Position, Quaternion.Inverse(t.Rotation), 1f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f),
            cam.Aspect, Application.ScreenWidth, Application.ScreenHeight, t.Up);
    }

    internal readonly record struct View(bool Held, Vector3 Position, Quaternion Inverse, float F, float Aspect, float Width, float Height, Vector3 Up)
    {
        /// <summary>What <see cref="WorldToScreen"/> answers, worked out as <see cref="Camera.WorldToScreenPoint"/> does.</summary>
        public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
        {
            if (!Held)
            {
                screen = default;
                depth = 0;
                return false;
            }
            var local = Vector3.Transform(world - Position, Inverse);
            if (local.Z <= 1e-6f)
            {
                screen = default;
                depth = local.Z;
                return local.Z > 0;
            }
            var ndcX = local.X * F / (Aspect * local.Z);
            var ndcY = local.Y * F / local.Z;
            screen = new Vector2((ndcX + 1f) * 0.5f * Width, (ndcY + 1f) * 0.5f * Height);
            depth = local.Z;
            return true;
        }
    }
}
