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
    /// <summary>The template's material; assigning another swaps the whole look (and drops this renderer's copy).</summary>
    public RenderMaterial? sharedMaterial;

    [NotCopied] private RenderMaterial? _ownMaterial;

    /// <summary>This renderer's own material: a copy of <see cref="sharedMaterial"/> made on first use, so changing
    /// it never reaches the template or other renderers. Setting it swaps the whole material for this renderer.</summary>
    public RenderMaterial Material
    {
        get => _ownMaterial ??= sharedMaterial?.Clone() ?? new RenderMaterial();
        set => _ownMaterial = value;
    }

    /// <summary>What is drawn: the own copy once made, else the shared material.</summary>
    public RenderMaterial? DrawnMaterial => _ownMaterial ?? sharedMaterial;

    /// <summary>The colour drawn: the renderer's times the material's "_Color".</summary>
    public Color DrawnTint => DrawnMaterial is { } m ? (Color)((System.Numerics.Vector4)color * (System.Numerics.Vector4)m.color) : color;

    /// <summary>The hue turn drawn, in degrees: the material's "_Hue" (0 without one). It turns the texture, the tint
    /// and an untextured colour alike.</summary>
    public int DrawnHue => DrawnMaterial?.GetInt(RenderMaterial.Hue) ?? 0;

    /// <summary>Drawn after the opaque geometry: a blended material or a tint with alpha below 1.</summary>
    public bool IsBlended => DrawnMaterial?.IsBlended == true || DrawnTint.A < 1f;

    /// <summary>Swaps the shared material and forgets the own copy (a fade material in, the default back).</summary>
    public void SetSharedMaterial(RenderMaterial? material)
    {
        sharedMaterial = material;
        _ownMaterial = null;
    }

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Active => s_all;

    /// <summary>The same list, for the drawing's walk.</summary>
    internal static List<MeshRenderer> All => s_all;

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();
}
