using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// The one place where the engine's conventions meet Raylib's: the world is left-handed (z forward)
/// and the screen y-up; Raylib is right-handed with screen y down. Nothing else converts.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A world point or direction in Raylib's space (z negated).</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// An engine local-to-world matrix (System.Numerics, row vectors) as the matrix Raylib's draw calls
    /// take: mirrored into the right-handed space, then transposed into Raylib's layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 localToWorld) => Matrix4x4.Transpose(s_flipZ * localToWorld * s_flipZ);

    /// <summary>Screen y between the engine (up from the bottom) and Raylib (down from the top).</summary>
    public static float FlipY(float y, float screenHeight) => screenHeight - y;

    public static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
