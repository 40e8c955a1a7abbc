using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>The window tests' screenshots, kept in "screenshots" beside the test binaries for a person to look at.</summary>
public static class Screenshots
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>Captures the window as it stands and saves it as "&lt;name&gt;.png".</summary>
    public static PixelTexture Take(string name)
    {
        var shot = ScreenCapture.Capture();
        Directory.CreateDirectory(Folder);
        ScreenCapture.SavePng(shot, Path.Combine(Folder, name + ".png"));
        return shot;
    }
}
