/*
 * Gives tests a throwaway content folder, which they fill through Write before loading from it.
 */
namespace Korvandel.Tests.core.data;

/// <summary>A fresh headless engine world whose content root is a temporary folder.</summary>
public sealed class ContentFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Directory.CreateDirectory(Root);
        Resources.ContentRoot = Root;
    }

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        // Refreshing after the write lets Resources pick up a file added after the root was set.
        Resources.Refresh();
    }

    public void Dispose()
    {
        // The engine world goes before the folder it reads from.
        Host.Dispose();
        Directory.Delete(Root, true);
    }
}
