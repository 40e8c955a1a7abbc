using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU texture a material draws with: its bound run-time texture, or its "_MainTex" path, recoloured by its
/// "_Hue" (one shifted copy per texture and hue, made once from the read-back pixels). White without a texture.
/// </summary>
internal sealed unsafe class MaterialTextures : IDisposable
{
    private readonly Dictionary<(string Path, int Hue), Texture2D> _shifted = new();

    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(RenderMaterial? m)
    {
        if (m is null) return White;
        if (m.GetBoundTexture(RenderMaterial.MainTex) is { Texture: not null } bound && RaylibGraphics.Gpu(bound, out var b, out _)) return b;
        var path = m.mainTexture;
        if (path is null) return White;
        var tex = Resources.Load<Engine.Texture>(path);
        if (tex?.Native is not Texture2D gpu) return White;
        int hue = m.GetInt(RenderMaterial.Hue);
        if (hue % 360 == 0) return gpu;
        if (_shifted.TryGetValue((path, hue), out var done)) return done;
        var image = Raylib.LoadImageFromTexture(gpu);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        HueShift.Apply(pixels, hue);
        var shifted = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _shifted[(path, hue)] = shifted;
        return shifted;
    }

    public void Dispose()
    {
        foreach (var t in _shifted.Values) Raylib.UnloadTexture(t);
        _shifted.Clear();
    }
}
