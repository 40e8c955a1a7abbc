namespace Engine;

/// <summary>Headless graphics: makes the objects, keeps a journal of the passes, draws nothing. Read-backs give a
/// loaded texture's decoded file and a render target's size in transparent black (nothing is drawn into it).</summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    /// <summary>The passes blitted while <see cref="KeepJournal"/> is set, oldest first.</summary>
    public readonly List<string> Journal = new();

    /// <summary>Off by default: a long headless run (a fogged stage blits every frame) keeps nothing.</summary>
    public bool KeepJournal;

    public RenderTexture CreateTarget(int width, int height) => new(width, height);
    public void Release(RenderTexture target) => target.Released = true;
    public void Upload(PixelTexture texture) { }
    public void Release(PixelTexture texture) { }

    public PixelTexture? ReadPixels(TextureRef source) => source.Texture switch
    {
        Texture t => Resources.Load<PixelTexture>(t.Path)?.Copy(),
        RenderTexture { Released: false } rt => new PixelTexture(rt.Width, rt.Height),
        _ => null,
    };

    public void Blit(TextureRef source, RenderTexture target, string shader, int pass, IReadOnlyList<(string Name, TextureRef Texture)> textures)
    {
        if (!KeepJournal) return;
        var names = string.Join(",", textures.Select(t => t.Name));
        Journal.Add($"{shader}#{pass} {target.Width}x{target.Height}" + (names.Length > 0 ? " " + names : ""));
    }
}
