using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

/// <summary>The window's last frame as colours, addressed in y-up screen pixels like the engine's.</summary>
public sealed class ScreenShot
{
    private readonly Raylib_cs.Color[] _pixels;
    public readonly int Width, Height;

    public ScreenShot()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Width = image.Width;
            Height = image.Height;
            _pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    _pixels[y * Width + x] = Raylib.GetImageColor(image, x, Height - 1 - y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Raylib_cs.Color this[int x, int yUp] => _pixels[Math.Clamp(yUp, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The pixel where a world point lands for <paramref name="camera"/>.</summary>
    public Raylib_cs.Color At(Engine.Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return this[(int)p.X, (int)p.Y];
    }

    /// <summary>Pixels matching <paramref name="match"/>, and the box around them (x0, y0, x1, y1; y up).</summary>
    public (int Count, int X0, int Y0, int X1, int Y1) Find(Func<Raylib_cs.Color, bool> match)
    {
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!match(_pixels[y * Width + x])) continue;
                n++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return (n, x0, y0, x1, y1);
    }

    public static string Show(Raylib_cs.Color c) => $"({c.R},{c.G},{c.B},{c.A})";
}
