namespace Engine.Tests;

/// <summary>A content root of the test's own in the temp folder: files written into it are seen at once, and it is deleted at the end.</summary>
public abstract class TempContentRoot(string prefix)
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>Makes the folder and reads content from it from now on.</summary>
    protected void Open()
    {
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

    protected void Delete()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
