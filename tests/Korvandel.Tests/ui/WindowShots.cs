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

    /// <summary>How many pixels within <paramref name="reach"/> of the point differ between the two shots; with
    /// <paramref name="steadyIn"/>, only those of them that <paramref name="a"/> and it agree on.</summary>
    public static int CountChanged(PixelTexture a, PixelTexture b, (int X, int Y) at, int reach, PixelTexture? steadyIn = null)
    {
        int n = 0;
        for (int y = Math.Max(0, at.Y - reach); y <= Math.Min(a.Height - 1, at.Y + reach); y++)
            for (int x = Math.Max(0, at.X - reach); x <= Math.Min(a.Width - 1, at.X + reach); x++)
                if (Distance(a.GetPixel(x, y), b.GetPixel(x, y)) > 0.05f
                    && (steadyIn is null || Distance(a.GetPixel(x, y), steadyIn.GetPixel(x, y)) <= 0.05f))
                    n++;
        return n;
    }

    /// <summary>The largest of the three channels' differences.</summary>
    public static float Distance(Color a, Color b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));

    /// <summary>A lit surface facing up is drawn this much brighter than its colour by day (sun and ambient together).</summary>
    public const float DayLight = 1.76f;

    /// <summary>The colour a surface facing up is drawn in by day.</summary>
    public static Color Lit(Color c) => new(MathF.Min(1, c.R * DayLight), MathF.Min(1, c.G * DayLight), MathF.Min(1, c.B * DayLight), 1);
}
