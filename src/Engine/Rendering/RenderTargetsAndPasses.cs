namespace Engine;

/// <summary>An off-screen picture the GPU draws into (a camera's view, a pass of an image effect).</summary>
public sealed class RenderTexture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Backend data; none headless.</summary>
    public object? Native { get; internal set; }
    public bool Released { get; internal set; }

    internal RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }
}

/// <summary>Something an image effect can read: a pixel texture, a render texture or a loaded texture.</summary>
public readonly record struct TextureRef(object? Texture)
{
    public static implicit operator TextureRef(PixelTexture t) => new(t);
    public static implicit operator TextureRef(RenderTexture t) => new(t);
    public static implicit operator TextureRef(Texture t) => new(t);
}

/// <summary>Render targets and image-effect passes.</summary>
public static class Graphics
{
    private static readonly List<RenderTexture> s_temporary = new();
    private static readonly List<(string, TextureRef)> s_none = new();

    public static IGraphicsBackend Backend { get; set; } = new NullGraphicsBackend();

    /// <summary>Whether nothing is drawn (no window): pictures made only to be seen can be left out.</summary>
    public static bool Headless => Backend is NullGraphicsBackend;

    /// <summary>A render target of that size, reused from released temporaries when one fits.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (int i = 0; i < s_temporary.Count; i++)
        {
            var t = s_temporary[i];
            if (t.Width == width && t.Height == height)
            {
                s_temporary.RemoveAt(i);
                return t;
            }
        }
        return Backend.CreateTarget(width, height);
    }

    public static void ReleaseTemporary(RenderTexture target)
    {
        if (!s_temporary.Contains(target)) s_temporary.Add(target);
    }

    public static RenderTexture CreateTarget(int width, int height) => Backend.CreateTarget(Math.Max(1, width), Math.Max(1, height));

    public static void Release(RenderTexture target) => Backend.Release(target);

    public static void Blit(TextureRef source, RenderTexture target, string shader, int pass = 0, IReadOnlyList<(string Name, TextureRef Texture)>? textures = null)
        => Backend.Blit(source, target, shader, pass, textures ?? s_none);

    /// <summary>
    /// A new readable RGBA32 copy of a texture (rows from the bottom): a loaded texture (in the window read back from
    /// the GPU, headless decoded from its file), a render target (what was drawn into it; blank headless) or a pixel
    /// texture. Not uploaded; <see cref="PixelTexture.Apply"/> it to draw it. None when there are no pixels to read.
    /// </summary>
    public static PixelTexture? ReadPixels(TextureRef source) =>
        source.Texture is PixelTexture p ? p.Copy() : source.Texture is null ? null : Backend.ReadPixels(source);

    internal static void Reset()
    {
        foreach (var t in s_temporary) Backend.Release(t);
        s_temporary.Clear();
        Backend = new NullGraphicsBackend();
    }
}

/// <summary>Renders its object's camera into a texture instead of the screen (a 3-D view shown in the UI).</summary>
public sealed class CameraTarget : Behaviour
{
    public int width = 256;
    public int height = 256;

    internal static readonly List<CameraTarget> All = new();

    /// <summary>The texture drawn into, once the window backend made it.</summary>
    public RenderTexture? Texture { get; internal set; }

    public Camera? Camera => GetComponent<Camera>();

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);

    protected override void OnDestroy()
    {
        if (Texture is { } t) Graphics.Release(t);
        Texture = null;
    }

    /// <summary>Whether a camera draws into a target rather than the screen.</summary>
    public static bool HasTarget(Camera camera, out CameraTarget? target)
    {
        foreach (var t in All)
            if (t.IsActiveAndEnabled && ReferenceEquals(t.GameObject, camera.GameObject)) { target = t; return true; }
        target = null;
        return false;
    }
}
