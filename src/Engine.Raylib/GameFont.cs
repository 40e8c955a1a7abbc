using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The game's one font ("fonts/NotoSansCJKsc-Subset" under the content root), baked with every code point
/// listed in "fonts/charset.txt" plus those of the texts asked for at run time. Falls back to Raylib's
/// default font (Latin only) when the files are missing; read again when the content root changes (a fresh world
/// in the same window may use other content). Main thread, after the window opened.
/// </summary>
public static class GameFont
{
    public const string FontPath = "fonts/NotoSansCJKsc-Subset";
    public const string CharsetPath = "fonts/charset";
    /// <summary>Glyphs are baked at this pixel size and scaled when drawn.</summary>
    public const int BakeSize = 48;

    private static Font s_font;
    private static bool s_loaded, s_custom;
    private static byte[]? s_fontBytes;
    private static readonly SortedSet<int> s_codepoints = new();
    private static bool s_dirty;
    private static string? s_root;
    private static byte[] s_utf8 = new byte[256];

    public static bool HasCjkFont => s_loaded && s_custom;

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are baked (re-bakes on the next draw if needed).</summary>
    public static void Require(string text) => Require(text.AsSpan());

    private static void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            // Printable ASCII is baked with every font (Load adds it), so most texts ask the set nothing.
            if (rune.Value < 0x20 || rune.Value < 0x7F && s_loaded) continue;
            if (s_codepoints.Add(rune.Value)) s_dirty = true;
        }
    }

    public static Font Get()
    {
        if (s_loaded && !string.Equals(s_root, Resources.ContentRoot, StringComparison.Ordinal)) Unload();
        if (!s_loaded) Load();
        else if (s_dirty && s_custom) Bake();
        return s_font;
    }

    /// <summary>Draws at a Raylib screen position (top-left of the text, y down).</summary>
    public static void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        Require(text);
        Raylib.DrawTextEx(Get(), text, topLeft, size, Spacing(size), RaylibSpace.ToRaylib(color));
    }

    public static Vector2 Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Measures a part of a text (a word while laying out) through a kept buffer: no garbage.</summary>
    public static unsafe Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Require(text);
        var font = Get();
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (s_utf8.Length < most) s_utf8 = new byte[Math.Max(most, s_utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, s_utf8);
        s_utf8[n] = 0;
        fixed (byte* p = s_utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    private static float Spacing(float size) => size / 24f;

    private static void Load()
    {
        s_loaded = true;
        s_root = Resources.ContentRoot;
        var font = Resources.Load<FontAsset>(FontPath);
        var charset = Resources.Load<TextAsset>(CharsetPath);
        for (var c = 0x20; c < 0x7F; c++) s_codepoints.Add(c);
        if (font is null)
        {
            Log.Warning("GameFont: font missing, using the default font (no CJK)");
            s_font = Raylib.GetFontDefault();
            return;
        }
        if (charset is not null) Require(charset.Text);
        s_fontBytes = font.Bytes;
        s_custom = true;
        Bake();
    }

    private static void Bake()
    {
        s_dirty = false;
        var points = new int[s_codepoints.Count];
        s_codepoints.CopyTo(points);
        var baked = Raylib.LoadFontFromMemory(".otf", s_fontBytes!, BakeSize, points, points.Length);
        if (!Raylib.IsFontValid(baked))
        {
            Log.Error("GameFont: the font could not be baked; using the default font");
            s_custom = false;
            s_font = Raylib.GetFontDefault();
            return;
        }
        if (s_font.Texture.Id != 0 && s_font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(s_font);
        Raylib.SetTextureFilter(baked.Texture, TextureFilter.Bilinear);
        s_font = baked;
    }

    /// <summary>Forgets the baked font (the window closes).</summary>
    internal static void Unload()
    {
        if (s_loaded && s_custom) Raylib.UnloadFont(s_font);
        s_font = default;
        s_loaded = s_custom = s_dirty = false;
        s_fontBytes = null;
        s_root = null;
        s_codepoints.Clear();
    }
}
