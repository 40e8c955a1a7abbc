using ArtGen.Drawing;

namespace ArtGen;

/// <summary>
/// Borders, in pixels, that a nine-slice drawing keeps unscaled: the corners stay as drawn, the edges stretch
/// along their length and the middle both ways. The generator checks that the stretched parts repeat one row
/// and one column, so the image stretches without distortion.
/// </summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    public NineSlice(int all) : this(all, all, all, all) { }
}

/// <summary>One image: the logical path the game loads (no extension), its size and the code that draws it.</summary>
public sealed record ArtAsset(string Path, int Width, int Height, Action<Picture> Draw)
{
    public NineSlice? Slice { get; init; }

    /// <summary>Samples per pixel along each axis; 4 smooths edges well.</summary>
    public int Supersample { get; init; } = 4;
}

/// <summary>
/// A family of images drawn alike (quality frames, HUD panels, skill icons): one file under Recipes/ each, found
/// by the generator on its own, so families never touch each other's files.
/// </summary>
public interface IArtFamily
{
    IEnumerable<ArtAsset> Assets();
}
