namespace Engine.Tests.RaylibBackend;

/// <summary>A temporary content root for a window test: made after the window opened (opening resets the root),
/// put back and deleted at the end.</summary>
public sealed class WindowContent : TempContentRoot, IDisposable
{
    public WindowContent()
        : base("korvandel-window-") => Open();

    public void Dispose()
    {
        Engine.Resources.ContentRoot = Engine.Resources.DefaultRoot;
        Delete();
    }
}
