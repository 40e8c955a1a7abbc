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
        return new View(true, t.Position, Quaternion.Inverse(t.Rotation), cam.Lens,
            cam.Aspect, Application.ScreenWidth, Application.ScreenHeight, t.Up);
    }

    internal readonly record struct View(bool Held, Vector3 Position, Quaternion Inverse, float F, float Aspect, float Width, float Height, Vector3 Up)
    {
        /// <summary>What <see cref="WorldToScreen"/> answers, by the camera's own projection.</summary>
        public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
        {
            if (!Held)
            {
                screen = default;
                depth = 0;
                return false;
            }
            return Camera.Project(world, Position, Inverse, F, Aspect, Width, Height, out screen, out depth);
        }
    }
}
