using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>The colours the UI families share, so panels, buttons and frames look of one set.</summary>
public static class Palette
{
    public static readonly Rgba Slate = Rgba.Hex("#2b3445");
    public static readonly Rgba SlateDeep = Rgba.Hex("#1a202b");
    public static readonly Rgba Gold = Rgba.Hex("#d9b45a");
    public static readonly Rgba GoldDeep = Rgba.Hex("#8a5a12");
    public static readonly Rgba Shade = new(0, 0, 0, 0.45);

    /// <summary>Item quality 1 to 5: common, good, rare, epic, legendary.</summary>
    public static readonly Rgba[] Quality =
    [
        Rgba.Hex("#a4abb5"), Rgba.Hex("#4cbf56"), Rgba.Hex("#3a8ff0"), Rgba.Hex("#a95ff2"), Rgba.Hex("#f5a623"),
    ];
}
