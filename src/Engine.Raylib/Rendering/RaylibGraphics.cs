using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Render targets, pixel uploads and image-effect passes on the GPU. Shaders are GLSL 330 fragment programs by
/// name and pass; a pass samples its source as <c>texture0</c> and extra textures by their sampler names, bound
/// after the shader is begun (in every pass).
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelSize;
        out vec4 finalColor;
        """;

    /// <summary>Built-in passes. Pass 0 of the blur averages each texel with its eight neighbours; pass 1 blends the
    /// source over "_LastTex" by <c>blend</c> (a quarter per frame).</summary>
    private static readonly Dictionary<(string, int), string> Sources = new()
    {
        [("ImageEffect/AverageBlur", 0)] = Header + """

            void main()
            {
                vec4 sum = vec4(0.0);
                for (int y = -1; y <= 1; y++)
                    for (int x = -1; x <= 1; x++)
                        sum += texture(texture0, fragTexCoord + vec2(x, y) * texelSize);
                finalColor = sum / 9.0;
            }
            """,
        [("ImageEffect/AverageBlur", 1)] = Header + """

            uniform sampler2D _LastTex;
            uniform float blend;
            void main()
            {
                finalColor = mix(texture(_LastTex, fragTexCoord), texture(texture0, fragTexCoord), blend);
            }
            """,
    };

    private readonly Dictionary<(string, int), Shader> _shaders = new();

    public RenderTexture CreateTarget(int width, int height)
    {
        var target = new RenderTexture(width, height);
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target.Native = rt;
        return target;
    }

    public void Release(RenderTexture target)
    {
        if (target.Released) return;
        target.Released = true;
        if (target.Native is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        target.Native = null;
    }

    public void Upload(PixelTexture texture) => UploadPixels(texture);

    private static void UploadPixels(PixelTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            if (texture.Native is Texture2D gpu)
            {
                Raylib.UpdateTexture(gpu, p);
                return;
            }
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            Raylib.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            texture.Native = t;
        }
    }

    public void Release(PixelTexture texture)
    {
        if (texture.Native is Texture2D t) Raylib.UnloadTexture(t);
        texture.Native = null;
    }

    public PixelTexture? ReadPixels(TextureRef source)
    {
        if (!Gpu(source, out var gpu, out bool bottomUp) || source.Texture is PixelTexture) return null;
        var image = Raylib.LoadImageFromTexture(gpu);
        if (!Raylib.IsImageValid(image)) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var copy = new PixelTexture(image.Width, image.Height);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            // GPU rows come back in the order they were stored: a render target's from the bottom, a file's from the top.
            if (bottomUp) pixels.CopyTo(copy.Pixels);
            else copy.SetRowsFromTop(pixels);
            return copy;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Blit(TextureRef source, RenderTexture target, string shader, int pass, IReadOnlyList<(string Name, TextureRef Texture)> textures)
    {
        if (target.Native is not RenderTexture2D rt || !Gpu(source, out var src, out var flip)) return;
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // A pass replaces the target's texels, alpha included (the fog lives in the alpha channel). The
        // batch is flushed before the shader binds its samplers: a flush forgets bound textures.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Shader sh = default;
        bool shaded = shader.Length > 0 && GetShader(shader, pass, out sh);
        if (shaded)
        {
            Raylib.BeginShaderMode(sh);
            var texel = new Vector2(1f / src.Width, 1f / src.Height);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "texelSize"), texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "blend"), 0.25f, ShaderUniformDataType.Float);
            // Indexed: an enumerator over the interface would be a new object every pass.
            for (int i = 0; i < textures.Count; i++)
                if (Gpu(textures[i].Texture, out var extra, out _)) Raylib.SetShaderValueTexture(sh, Raylib.GetShaderLocation(sh, textures[i].Name), extra);
        }
        var srcRect = new Rectangle(0, 0, src.Width, flip ? -src.Height : src.Height);
        Raylib.DrawTexturePro(src, srcRect, new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>The GPU texture behind a reference, and whether it is stored bottom-up (render targets, pixel textures).
    /// A pixel texture never uploaded is uploaded here.</summary>
    internal static bool Gpu(TextureRef r, out Texture2D texture, out bool flip)
    {
        switch (r.Texture)
        {
            case RenderTexture { Native: RenderTexture2D rt }:
                texture = rt.Texture;
                flip = true;
                return true;
            case PixelTexture p:
                // Uploaded when first drawn (a readable file texture); its rows run from the bottom, as a render target's do.
                if (p.Native is null) UploadPixels(p);
                texture = (Texture2D)p.Native!;
                flip = true;
                return true;
            case Engine.Texture { Native: Texture2D t2 }:
                texture = t2;
                flip = false;
                return true;
        }
        texture = default;
        flip = false;
        return false;
    }

    private bool GetShader(string name, int pass, out Shader shader)
    {
        if (_shaders.TryGetValue((name, pass), out shader)) return Raylib.IsShaderValid(shader);
        if (!Sources.TryGetValue((name, pass), out var fs))
        {
            Log.Warning($"image effect \"{name}\" pass {pass} unknown; drawing a plain copy");
            _shaders[(name, pass)] = default;
            return false;
        }
        shader = Raylib.LoadShaderFromMemory(null, fs);
        _shaders[(name, pass)] = shader;
        return Raylib.IsShaderValid(shader);
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
            if (Raylib.IsShaderValid(s)) Raylib.UnloadShader(s);
        _shaders.Clear();
    }
}
