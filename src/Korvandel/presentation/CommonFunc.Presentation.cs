using System.Diagnostics;
using System.Numerics;
using System.Text;

/// <summary>Colour, texture and diagnostics helpers of drawing: never used by the simulation.</summary>
public static partial class CommonFunc
{
    /// <summary>
    /// Hue in degrees [0, 360), saturation and value of a colour, as (hue, saturation, value, 0). A grey has
    /// no hue (0) and black no saturation (0), so recolouring leaves both as they are.
    /// </summary>
    public static Vector4 RGBConvertToHSV(Color rgb)
    {
        float r = rgb.R, g = rgb.G, b = rgb.B;
        float v = MathF.Max(r, MathF.Max(g, b));
        float delta = v - MathF.Min(r, MathF.Min(g, b));
        float h = 0;
        if (delta > 0)
        {
            // Blue is asked first when channels tie, then green.
            if (b == v)
                h = 60 * ((r - g) / delta + 4);
            else if (g == v)
                h = 60 * ((b - r) / delta + 2);
            else
                h = 60 * ((g - b) / delta);
            if (h < 0)
                h += 360;
        }
        float s = v > 0 ? delta / v : 0;
        return new Vector4(h, s, v, 0);
    }

    /// <summary>The colour of a hue in degrees, a saturation and a value (alpha 1); saturation 0 is a grey.</summary>
    public static Color HSVConvertToRGB(float h, float s, float v)
    {
        if (s == 0)
            return new Color(v, v, v, 1);
        int sector = (int)(h / 60);
        float f = h / 60 - sector;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    /// <summary>
    /// A readable RGBA32 copy of a texture (rows from the bottom): the window reads the drawn copy back, a headless
    /// run decodes its file. None when there is nothing to read.
    /// </summary>
    public static PixelTexture? TextureToTexture2D(Texture? texture) =>
        texture == null ? null : Graphics.ReadPixels(texture);

    /// <summary>Blackens every UI image under a transform, inactive ones included (a dead player's head).</summary>
    public static void SetGrayWithAllChildren(Transform? transform)
    {
        if (transform.IsAlive())
            Image.RecolorAll(transform.GameObject, new Color(0, 0, 0, 1));
    }

    /// <summary>The current call stack for a log line: "Type.Method[line]" per frame, else "file.Method".</summary>
    public static string GetStack()
    {
        var text = new StringBuilder();
        foreach (var frame in new StackTrace(1, true).GetFrames())
        {
            var method = frame.GetMethod();
            int line = frame.GetFileLineNumber();
            if (line > 0)
                text.Append(method?.DeclaringType?.FullName).Append('.').Append(method?.Name).Append('[').Append(line).Append("]\n");
            else
                text.Append(Path.GetFileName(frame.GetFileName())).Append('.').Append(method?.Name);
        }
        return text.ToString();
    }
}
