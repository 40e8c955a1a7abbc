namespace Engine;

/// <summary>
/// An RGBA32 picture held on the CPU (the fog map, a readable copy of a file or a render target): change
/// <see cref="Pixels"/>, then <see cref="Apply"/> uploads them. Sampled clamped at its edges.
/// </summary>
public sealed class PixelTexture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row by row from the bottom, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }
    public object? Native { get; internal set; }
    /// <summary>Uploads so far (for tests and diagnostics).</summary>
    public int Version { get; private set; }
    /// <summary>Sampled between texels (the default) or at the nearest one, as textures read from image files are;
    /// read when first uploaded.</summary>
    public bool Smooth { get; set; } = true;

    public PixelTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply()
    {
        Version++;
        Graphics.Backend.Upload(this);
    }

    /// <summary>A copy of the same size and pixels (not uploaded).</summary>
    public PixelTexture Copy()
    {
        var copy = new PixelTexture(Width, Height);
        Pixels.AsSpan().CopyTo(copy.Pixels);
        return copy;
    }

    /// <summary>Pixels given row by row from the top (as image files store them), taken into this texture's
    /// bottom-up rows.</summary>
    public void SetRowsFromTop(ReadOnlySpan<byte> rgbaFromTop)
    {
        int stride = Width * 4;
        if (rgbaFromTop.Length < stride * Height) throw new ArgumentException("fewer pixels than the texture holds");
        for (int y = 0; y < Height; y++)
            rgbaFromTop.Slice((Height - 1 - y) * stride, stride).CopyTo(Pixels.AsSpan(y * stride, stride));
    }

    /// <summary>A PNG decoded on the CPU (readable headless and in the window; uploaded when first drawn).</summary>
    public static PixelTexture FromPng(ReadOnlySpan<byte> png)
    {
        var rgba = PngDecoder.Decode(png, out int w, out int h);
        var t = new PixelTexture(w, h);
        t.SetRowsFromTop(rgba);
        return t;
    }

    public void Release() => Graphics.Backend.Release(this);
}
