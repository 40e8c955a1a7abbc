namespace Engine.Tests.RaylibBackend;

/// <summary>A temporary content root for a window test: made after the window opened (opening resets the root),
/// put back and deleted at the end.</summary>
public sealed class WindowContent : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-window-" + Guid.NewGuid().ToString("N"));

    public WindowContent()
    {
        Directory.CreateDirectory(Root);
        Engine.Resources.ContentRoot = Root;
    }

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Engine.Resources.Refresh();
    }

    public void Dispose()
    {
        Engine.Resources.ContentRoot = Engine.Resources.DefaultRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
