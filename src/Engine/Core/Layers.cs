namespace Engine;

/// <summary>Named object layers (0..31) and masks built from them. The engine names "Default" and "UI"; a game
/// names its own (with <see cref="Define"/>, again in every fresh world: <see cref="FrameLoop.OnReset"/>).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[32];

    static Layers() => ResetNames();

    internal static void ResetNames()
    {
        Array.Clear(s_names);
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }

    /// <summary>Index of a layer name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>Names a free or existing layer index.</summary>
    public static void Define(int layer, string name) => s_names[layer] = name;

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
