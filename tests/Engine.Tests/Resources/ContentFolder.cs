namespace Engine.Tests.Resources;

/// <summary>A temporary content root with a fresh headless world.</summary>
public sealed class ContentFolder : TempContentRoot, IDisposable
{
    public readonly HeadlessHost Host;

    public ContentFolder()
        : base("korvandel-content-")
    {
        Host = new HeadlessHost();
        Open();
    }

    public void Dispose()
    {
        Host.Dispose();
        Delete();
    }
}
