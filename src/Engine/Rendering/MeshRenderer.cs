using System.Numerics;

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

    // Beside the list, at the same places: each renderer's world matrix as the drawing last read it, and whether it
    // still holds (its transform has not moved since). The drawing's walk over thousands of renderers, most of them
    // out of view, reads these packed rows instead of every renderer and transform.
    private static Matrix4x4[] s_world = [];
    private static bool[] s_worldHolds = [];

    // This renderer's place in the list while it is enabled.
    private int _place = -1;

    internal static Span<Matrix4x4> Worlds => s_world.AsSpan(0, s_all.Count);
    internal static Span<bool> WorldsHold => s_worldHolds.AsSpan(0, s_all.Count);

    /// <summary>Its transform moved: the kept world matrix no longer holds.</summary>
    internal void Moved()
    {
        if (_place >= 0) s_worldHolds[_place] = false;
    }

    protected override void OnEnable()
    {
        _place = s_all.Count;
        s_all.Add(this);
        // The rows grow with the list's own storage, never at another moment.
        if (s_world.Length < s_all.Capacity)
        {
            Array.Resize(ref s_world, s_all.Capacity);
            Array.Resize(ref s_worldHolds, s_all.Capacity);
        }
        s_worldHolds[_place] = false;
        Transform.Drawn(this, true);
    }

    protected override void OnDisable()
    {
        int at = _place;
        s_all.RemoveAt(at);
        int after = s_all.Count - at;
        Array.Copy(s_world, at + 1, s_world, at, after);
        Array.Copy(s_worldHolds, at + 1, s_worldHolds, at, after);
        for (int i = at; i < s_all.Count; i++) s_all[i]._place = i;
        _place = -1;
        Transform.Drawn(this, false);
    }

    internal static void ResetAll()
    {
        foreach (var r in s_all) r._place = -1;
        s_all.Clear();
    }
}
