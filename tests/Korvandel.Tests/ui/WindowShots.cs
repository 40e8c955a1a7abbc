using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>Screenshots of the game window for pixel checks: kept when a check fails, or always with KORVANDEL_SAVE_SHOTS.</summary>
internal static class WindowShots
{
    /// <summary>A few frames, then the window's pixels, checked; a failed check leaves the shot in the temp folder.</summary>
    public static PixelTexture Shot(WindowHost window, string name, Action<PixelTexture> check)
    {
        window.Frames(3);
        var shot = ScreenCapture.Capture();
        try
        {
            if (Environment.GetEnvironmentVariable("KORVANDEL_SAVE_SHOTS") is { Length: > 0 } folder)
                ScreenCapture.SavePng(shot, Path.Combine(folder, "korvandel-" + name + ".png"));
            check(shot);
        }
        catch
        {
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-" + name + ".png"));
            throw;
        }
        return shot;
    }
}
