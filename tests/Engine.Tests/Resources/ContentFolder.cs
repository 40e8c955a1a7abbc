namespace Engine.Tests.Resources;

/// <summary>A temporary content root with a fresh headless world.</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-content-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public ContentFolder()
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(Root);
        Engine.Resources.ContentRoot = Root;
    }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Engine.Resources.Refresh();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
