namespace Engine;

/// <summary>Headless graphics: makes the objects, keeps a journal of the passes, draws nothing.</summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    public readonly List<string> Journal = new();

    public RenderTexture CreateTarget(int width, int height) => new(width, height);
    public void Release(RenderTexture target) => target.Released = true;
    public void Upload(PixelTexture texture) { }
    public void Release(PixelTexture texture) { }

    public void Blit(TextureRef source, RenderTexture target, string shader, int pass, IReadOnlyList<(string Name, TextureRef Texture)> textures)
    {
        var names = string.Join(",", textures.Select(t => t.Name));
        Journal.Add($"{shader}#{pass} {target.Width}x{target.Height}" + (names.Length > 0 ? " " + names : ""));
    }
}
