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
}
