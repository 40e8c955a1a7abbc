using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Reads the window's last drawn frame back into pixels (tests check pictures with it). Main thread.</summary>
public static unsafe class ScreenCapture
{
    /// <summary>The frame as RGBA32, rows from the bottom like every <see cref="PixelTexture"/>.</summary>
    public static PixelTexture Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var shot = new PixelTexture(image.Width, image.Height);
            int row = image.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, row * image.Height);
            // The screen is read top row first.
            for (int y = 0; y < image.Height; y++)
                source.Slice((image.Height - 1 - y) * row, row).CopyTo(shot.Pixels.AsSpan(y * row, row));
            return shot;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes a capture as a PNG file (for looking at a failed picture).</summary>
    public static void SavePng(PixelTexture shot, string path)
    {
        var copy = new byte[shot.Pixels.Length];
        int row = shot.Width * 4;
        for (int y = 0; y < shot.Height; y++)
            shot.Pixels.AsSpan(y * row, row).CopyTo(copy.AsSpan((shot.Height - 1 - y) * row, row));
        fixed (byte* data = copy)
        {
            var image = new Raylib_cs.Image { Data = data, Width = shot.Width, Height = shot.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
