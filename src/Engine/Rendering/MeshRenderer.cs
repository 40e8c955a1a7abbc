namespace Engine;

/// <summary>Unit primitives, centred on the object's origin.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1.</summary>
    Box,
    /// <summary>Diameter 1, height 1, upright.</summary>
    Cylinder,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>1 × 1 in x and z, facing +y.</summary>
    Plane,
    /// <summary>Diameter 1, height 2 (cap to cap), upright.</summary>
    Capsule,
}

/// <summary>Draws a primitive in one colour, shaped by the object's transform.</summary>
public class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> s_all = new();

    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Color color = Color.White;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Active => s_all;

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();
}
