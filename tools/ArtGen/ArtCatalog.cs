using ArtGen.Drawing;
using GenKit;

namespace ArtGen;

/// <summary>Every image the recipes make, drawn and encoded.</summary>
public static class ArtCatalog
{
    /// <summary>Folders whose PNG files all come from recipes.</summary>
    public static readonly string[] Folders = ["UI/UIIcon", "UI/UILayer"];

    /// <summary>A single image may not exceed this; icons and panels are a few KiB.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Every family in this assembly, in name order.</summary>
    public static IEnumerable<IArtFamily> Families() => GenKit.Families.Of<IArtFamily>();

    public static IEnumerable<ArtAsset> Assets() => Families().SelectMany(f => f.Assets());

    /// <summary>One drawn image: its pixels (8-bit RGBA, rows from the top) and its file.</summary>
    public sealed record Rendered(ArtAsset Asset, byte[] Rgba, byte[] Png);

    /// <summary>Draws every asset (side by side: each has its own picture), in catalogue order.</summary>
    public static List<Rendered> RenderAll()
    {
        var assets = Assets().ToList();
        var rendered = new Rendered[assets.Count];
        Parallel.For(0, assets.Count, i => rendered[i] = Render(assets[i]));
        return rendered.ToList();
    }

    public static GeneratedFiles Generate()
    {
        var files = new GeneratedFiles(".png", Folders);
        foreach (var r in RenderAll())
        {
            if (r.Png.Length > MaxFileBytes)
                throw new ArgumentException($"{r.Asset.Path} is {r.Png.Length / 1024} KiB, above {MaxFileBytes / 1024} KiB: draw it smaller");
            files.Add(r.Asset.Path, r.Png);
        }
        return files;
    }

    /// <summary>Draws and encodes one image, checking its nine-slice borders.</summary>
    public static Rendered Render(ArtAsset asset)
    {
        var picture = new Picture(asset.Width, asset.Height, asset.Supersample);
        asset.Draw(picture);
        var rgba = picture.ToRgba();
        if (asset.Slice is { } slice) CheckSlice(asset, slice, rgba);
        return new Rendered(asset, rgba, PngEncoder.Encode(asset.Width, asset.Height, rgba));
    }

    private static void CheckSlice(ArtAsset asset, NineSlice s, byte[] rgba)
    {
        int w = asset.Width, h = asset.Height;
        if (s.Left + s.Right >= w || s.Top + s.Bottom >= h || s.Left < 0 || s.Top < 0 || s.Right < 0 || s.Bottom < 0)
            throw new ArgumentException($"{asset.Path}: nine-slice borders {s} leave no middle in {w}x{h}");
        // Fully transparent pixels all count as one: their colour is only the edge bleed.
        uint At(int x, int y) => BitConverter.ToUInt32(rgba, (y * w + x) * 4) is var v && v >> 24 == 0 ? 0 : v;
        // The middle columns must all equal the first of them, the middle rows likewise.
        for (int y = 0; y < h; y++)
            for (int x = s.Left + 1; x < w - s.Right; x++)
                if (At(x, y) != At(s.Left, y))
                    throw new ArgumentException($"{asset.Path}: column {x} differs from column {s.Left} at row {y}, so it does not stretch across");
        for (int y = s.Top + 1; y < h - s.Bottom; y++)
            for (int x = 0; x < w; x++)
                if (At(x, y) != At(x, s.Top))
                    throw new ArgumentException($"{asset.Path}: row {y} differs from row {s.Top} at column {x}, so it does not stretch down");
    }
}
