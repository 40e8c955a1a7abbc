using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU texture a material or sprite draws with: a bound run-time texture, else its texture path; white without
/// one. Hue turns happen in the shader, so one texture serves every owner's colour.
/// </summary>
internal static class MaterialTextures
{
    // The default texture stands from the window's opening to its closing; the drawing asks for it for nearly every
    // renderer a frame, where asking the GL layer each time was a native call.
    private static Texture2D s_white;

    public static Texture2D White => s_white;

    /// <summary>The window just opened: its default texture.</summary>
    public static void WindowOpened() => s_white = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The texture of a material's "_MainTex"; <paramref name="bottomUp"/> when its rows are stored from the
    /// bottom (render targets, pixel textures), which the shader turns back over.</summary>
    public static Texture2D Get(RenderMaterial? m, out bool bottomUp)
    {
        bottomUp = false;
        if (m is null) return White;
        ref readonly var look = ref m.Drawn;
        if (look.Bound.Texture is not null) return Get(look.Bound, null, out bottomUp);
        return Get(default, look.Path, out bottomUp);
    }

    /// <summary>A run-time texture when one is set, else the texture at <paramref name="path"/>.</summary>
    public static Texture2D Get(TextureRef bound, string? path, out bool bottomUp)
    {
        if (bound.Texture is not null && RaylibGraphics.Gpu(bound, out var b, out bottomUp)) return b;
        bottomUp = false;
        if (string.IsNullOrEmpty(path)) return White;
        return Resources.DrawnTexture(path)?.Native is Texture2D gpu ? gpu : White;
    }
}
