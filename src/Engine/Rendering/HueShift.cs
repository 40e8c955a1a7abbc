namespace Engine;

/// <summary>
/// Owner recolouring: turns every pixel's hue by a number of degrees in HSV, keeping saturation, value and alpha.
/// Greys have no hue and stay grey; black stays black.
/// </summary>
public static class HueShift
{
    /// <summary>Shifts RGBA32 pixels in place.</summary>
    public static void Apply(Span<byte> rgba, float degrees)
    {
        float shift = degrees % 360f;
        if (shift < 0) shift += 360f;
        if (shift == 0) return;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            var (h, s, v) = ToHsv(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
            if (s == 0) continue;
            var (r, g, b) = FromHsv((h + shift) % 360f, s, v);
            rgba[i] = ToByte(r);
            rgba[i + 1] = ToByte(g);
            rgba[i + 2] = ToByte(b);
        }
    }

    /// <summary>Hue in degrees [0, 360), saturation and value in [0, 1]; hue 0 when there is no chroma, saturation 0 at black.</summary>
    public static (float H, float S, float V) ToHsv(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float s = max <= 0 ? 0 : delta / max;
        if (delta <= 0) return (0, s, max);
        float h;
        if (max == r) h = 60 * ((g - b) / delta % 6);
        else if (max == g) h = 60 * ((b - r) / delta + 2);
        else h = 60 * ((r - g) / delta + 4);
        if (h < 0) h += 360;
        return (h, s, max);
    }

    public static (float R, float G, float B) FromHsv(float h, float s, float v)
    {
        float c = v * s;
        float x = c * (1 - MathF.Abs(h / 60 % 2 - 1));
        float m = v - c;
        var (r, g, b) = (int)(h / 60) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return (r + m, g + m, b + m);
    }

    private static byte ToByte(float c) => (byte)Math.Clamp(MathF.Round(c * 255f), 0, 255);
}
