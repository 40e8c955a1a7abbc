namespace Engine;

/// <summary>
/// The scene shaders a material can name. Every one tints by the material's and the renderer's colours, turns hues by
/// "_Hue" and samples "_MainTex"; they differ in light and blending. An unknown name draws lit (logged once).
/// </summary>
public static class Shaders
{
    /// <summary>The default (also the empty name): lit by the directional light and the ambient term, opaque.</summary>
    public const string Lit = "Lit";
    /// <summary>Colour as it is, no light (markers, icons, effects).</summary>
    public const string Unlit = "Unlit";
    /// <summary>Lit and see-through by its alpha (scenery faded in front of the hero).</summary>
    public const string Fade = "Transparent/Fade";
    /// <summary>No light, see-through by its alpha (the fog plane).</summary>
    public const string UnlitTransparent = "Unlit/Transparent";

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    public static bool IsKnown(string name) => name is "" or Lit or Unlit or Fade or UnlitTransparent;

    public static bool IsLit(string name)
    {
        if (name is Unlit or UnlitTransparent) return false;
        if (!IsKnown(name) && s_warned.Add(name)) Log.Warning($"shader \"{name}\" unknown; drawing it lit");
        return true;
    }

    public static bool IsBlended(string name) => name is Fade or UnlitTransparent;
}
