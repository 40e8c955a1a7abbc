using System.Numerics;

namespace Engine;

/// <summary>Maps world points to the screen for world-space canvases (the camera that draws them).</summary>
public interface IScreenProjector
{
    /// <summary>Screen pixels (y up) and view depth of a world point; false when it is behind the camera.</summary>
    bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth);

    /// <summary>The camera's up direction in the world (world widgets copy the camera's rotation).</summary>
    Vector3 Up { get; }
}
