using System.Numerics;

namespace Engine;

/// <summary>How a sprite's quad is turned in the world.</summary>
public enum SpriteFacing
{
    /// <summary>Square to the camera that draws it (an icon over a ground item).</summary>
    Camera,
    /// <summary>Turned about the world's up axis only, toward the camera: stands upright however the camera tilts.</summary>
    Upright,
    /// <summary>Lying in its object's x-z plane, the picture's top toward the object's +z (a quality frame on the ground).</summary>
    Ground,
}

/// <summary>
/// A picture on a quad in the world, drawn blended with the see-through surfaces (far to near, testing depth, not
/// writing it), on both sides and without light. Its size is in world units, times the object's scale.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly List<SpriteRenderer> s_all = new();

    /// <summary>Texture path (a logical path without extension); empty draws the colour alone.</summary>
    public string sprite = "";
    public Color color = Color.White;
    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>The point of the picture (0..1 from its bottom-left) that sits on the object's position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public SpriteFacing facing = SpriteFacing.Camera;

    [NotCopied] private TextureRef _texture;

    /// <summary>A run-time texture (a render target, a pixel texture) drawn instead of <see cref="sprite"/>.</summary>
    public TextureRef Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>Enabled sprites on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<SpriteRenderer> Active => s_all;

    /// <summary>The same list, for the drawing's walk.</summary>
    internal static List<SpriteRenderer> All => s_all;

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();

    /// <summary>
    /// The quad's world corners as <paramref name="camera"/> sees it (none: the object's own axes), in the order
    /// bottom-left, bottom-right, top-right, top-left of the picture.
    /// </summary>
    public void GetCorners(Camera? camera, Span<Vector3> corners)
    {
        var t = Transform;
        var scale = t.LossyScale;
        Vector3 right, up;
        float w, h;
        switch (facing)
        {
            case SpriteFacing.Ground:
                right = t.Right;
                up = t.Forward;
                (w, h) = (scale.X, scale.Z);
                break;
            case SpriteFacing.Upright when camera is not null:
                up = Vector3.UnitY;
                var flat = camera.Transform.Right with { Y = 0 };
                right = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
                (w, h) = (scale.X, scale.Y);
                break;
            case SpriteFacing.Camera when camera is not null:
                right = camera.Transform.Right;
                up = camera.Transform.Up;
                (w, h) = (scale.X, scale.Y);
                break;
            default:
                right = t.Right;
                up = t.Up;
                (w, h) = (scale.X, scale.Y);
                break;
        }
        var across = right * (size.X * w);
        var high = up * (size.Y * h);
        var bottomLeft = t.Position - across * pivot.X - high * pivot.Y;
        corners[0] = bottomLeft;
        corners[1] = bottomLeft + across;
        corners[2] = bottomLeft + across + high;
        corners[3] = bottomLeft + high;
    }
}
