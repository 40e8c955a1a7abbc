using System.Numerics;

namespace Engine;

public enum DebugShapeKind { Line, Box, Sphere }

/// <summary>A wire shape waiting to be drawn: a line (from, to), a box (centre, full size, rotation) or a sphere
/// (centre, radius).</summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, float Radius, Color Color, float Until);

/// <summary>
/// Development drawing of wire lines, boxes and spheres in world space, over the scene of every camera. Off by
/// default: then every call returns at once and nothing is kept. A shape lasts its seconds of real time, or with 0
/// the frame it was asked in.
/// </summary>
public static class DebugDraw
{
    private static readonly List<DebugShape> s_shapes = new();

    public static bool Enabled { get; set; }

    /// <summary>The shapes to draw this frame (tests read them headless).</summary>
    public static IReadOnlyList<DebugShape> Shapes => s_shapes;

    public static void Line(Vector3 from, Vector3 to, Color color, float seconds = 0)
    {
        if (Enabled) Add(new DebugShape(DebugShapeKind.Line, from, to, Quaternion.Identity, 0, color, Until(seconds)));
    }

    public static void Box(Vector3 centre, Vector3 size, Color color, float seconds = 0) => Box(centre, size, Quaternion.Identity, color, seconds);

    public static void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color, float seconds = 0)
    {
        if (Enabled) Add(new DebugShape(DebugShapeKind.Box, centre, size, rotation, 0, color, Until(seconds)));
    }

    public static void Sphere(Vector3 centre, float radius, Color color, float seconds = 0)
    {
        if (Enabled) Add(new DebugShape(DebugShapeKind.Sphere, centre, default, Quaternion.Identity, radius, color, Until(seconds)));
    }

    /// <summary>The twelve edges of a box shape as corner pairs (indices into <see cref="BoxCorners"/>).</summary>
    public static ReadOnlySpan<byte> BoxEdges => [0, 1, 1, 3, 3, 2, 2, 0, 4, 5, 5, 7, 7, 6, 6, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    /// <summary>The eight corners of a box shape in world space.</summary>
    public static void BoxCorners(in DebugShape box, Span<Vector3> corners)
    {
        var half = box.B * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            corners[i] = box.A + Vector3.Transform(local, box.Rotation);
        }
    }

    private static float Until(float seconds) => Time.UnscaledTime + MathF.Max(0, seconds);

    private static void Add(in DebugShape shape) => s_shapes.Add(shape);

    /// <summary>Drops the shapes whose time is up, after the frame drew them.</summary>
    internal static void EndFrame()
    {
        if (s_shapes.Count > 0) s_shapes.RemoveAll(static s => s.Until <= Time.UnscaledTime);
    }

    internal static void Reset()
    {
        s_shapes.Clear();
        Enabled = false;
    }
}
