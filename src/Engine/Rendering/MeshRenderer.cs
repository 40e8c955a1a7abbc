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
    public Color DrawnTint => TintWith(DrawnMaterial);

    /// <summary>The colour drawn with <paramref name="m"/> as the drawn material, for a caller holding it already.</summary>
    internal Color TintWith(RenderMaterial? m) => m is null ? color : (Color)((System.Numerics.Vector4)color * (System.Numerics.Vector4)m.Drawn.Color);

    /// <summary>The hue turn drawn, in degrees: the material's "_Hue" (0 without one). It turns the texture, the tint
    /// and an untextured colour alike.</summary>
    public int DrawnHue => HueOf(DrawnMaterial);

    /// <summary>Drawn after the opaque geometry: a blended material or a tint with alpha below 1.</summary>
    public bool IsBlended => Blends(DrawnMaterial, DrawnTint);

    /// <summary>The hue turn <paramref name="m"/> draws, for a caller holding the drawn material already.</summary>
    internal static int HueOf(RenderMaterial? m) => m is null ? 0 : m.Drawn.Hue;

    /// <summary>Whether the drawn material and tint a caller holds already are drawn after the opaque geometry.</summary>
    internal static bool Blends(RenderMaterial? m, Color tint)
    {
        if (m is null) return tint.A < 1f;
        m.DrawnLit(out bool blends);
        return blends || tint.A < 1f;
    }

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

    // The drawing's walk over thousands of renderers, most of them out of view and standing still, reads packed
    // rows instead of every renderer and transform: per drawn transform (a slot it holds while it has an enabled
    // renderer) its world matrix as the drawing last read it, whether that still holds (it has not moved since) and
    // the transform itself; beside the list, at the same places, the slot of each renderer's transform.
    private static Matrix4x4[] s_world = [];
    private static Transform?[] s_transformOf = [];
    private static bool[] s_worldHolds = [];
    private static int[] s_outOfViewIn = [];
    private static int[] s_slotOf = [];
    private static int[] s_freeSlots = [];
    private static int s_freeCount, s_slotsUsed;

    internal static ReadOnlySpan<int> Slots => s_slotOf.AsSpan(0, s_all.Count);
    internal static Matrix4x4[] Worlds => s_world;
    internal static bool[] WorldsHold => s_worldHolds;

    /// <summary>Per slot, the transform that holds it: a moved one's matrix is read without touching its renderer.</summary>
    internal static Transform?[] TransformsOf => s_transformOf;

    /// <summary>Per slot, the view (by the drawing's count of views) in which it was last found wholly out of view
    /// with its kept matrix; anything else means it was not.</summary>
    internal static int[] OutOfViewIn => s_outOfViewIn;

    protected override void OnEnable()
    {
        s_all.Add(this);
        // The rows grow with the list's own storage, never at another moment: slots never outnumber renderers.
        if (s_slotOf.Length < s_all.Capacity)
        {
            int n = s_all.Capacity;
            Array.Resize(ref s_slotOf, n);
            Array.Resize(ref s_world, n);
            Array.Resize(ref s_transformOf, n);
            Array.Resize(ref s_worldHolds, n);
            Array.Resize(ref s_outOfViewIn, n);
            Array.Resize(ref s_freeSlots, n);
        }
        int slot = Transform.Drawn(true);
        s_slotOf[s_all.Count - 1] = slot;
        s_transformOf[slot] = Transform;
    }

    protected override void OnDisable()
    {
        int at = s_all.IndexOf(this);
        s_all.RemoveAt(at);
        Array.Copy(s_slotOf, at + 1, s_slotOf, at, s_all.Count - at);
        Transform.Drawn(false);
    }

    internal static int TakeSlot()
    {
        int slot = s_freeCount > 0 ? s_freeSlots[--s_freeCount] : s_slotsUsed++;
        s_worldHolds[slot] = false;
        return slot;
    }

    internal static void FreeSlot(int slot)
    {
        s_transformOf[slot] = null;
        s_freeSlots[s_freeCount++] = slot;
    }

    /// <summary>The transform of that slot moved: its kept world matrix no longer holds.</summary>
    internal static void Moved(int slot) => s_worldHolds[slot] = false;

    internal static void ResetAll()
    {
        s_all.Clear();
        Array.Clear(s_transformOf);
        s_freeCount = s_slotsUsed = 0;
    }
}
