namespace Engine;

/// <summary>GPU work outside the scene: targets, uploads, read-backs and full-screen shader passes.</summary>
public interface IGraphicsBackend
{
    RenderTexture CreateTarget(int width, int height);
    void Release(RenderTexture target);
    void Upload(PixelTexture texture);
    void Release(PixelTexture texture);

    /// <summary>A readable copy of a loaded texture or a render target (rows from the bottom), or none when it has no
    /// pixels to give (not loaded, released).</summary>
    PixelTexture? ReadPixels(TextureRef source);

    /// <summary>Draws <paramref name="source"/> into <paramref name="target"/> through pass <paramref name="pass"/> of
    /// shader <paramref name="shader"/>, with extra textures bound by their sampler names.</summary>
    void Blit(TextureRef source, RenderTexture target, string shader, int pass, IReadOnlyList<(string Name, TextureRef Texture)> textures);
}
