using ArtGen;
using ArtGen.Drawing;
using GenKit;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.tools;

[Collection("Window")]
public class ArtGenTests(WindowFixture window)
{
    private static readonly string Content = Path.Combine(RepositoryRoot.Find(AppContext.BaseDirectory), "content");

    // Drawn once for the tests that read every image.
    private static readonly Lazy<List<ArtCatalog.Rendered>> All = new(ArtCatalog.RenderAll);

    [Fact]
    public void Committed_images_match_a_fresh_run()
    {
        Assert.Empty(ArtCatalog.Generate().Differences(Content));
    }

    /// <summary>The drawn pixels, rows from the bottom as the engine's pixel textures hold them.</summary>
    private static byte[] BottomUp(ArtCatalog.Rendered r)
    {
        var t = new PixelTexture(r.Asset.Width, r.Asset.Height);
        t.SetRowsFromTop(r.Rgba);
        return t.Pixels;
    }

    [Fact]
    public void Every_image_loads_headless_as_drawn()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Content;
        foreach (var r in All.Value)
        {
            var texture = Resources.Load<Texture>(r.Asset.Path);
            Assert.True(texture is not null, r.Asset.Path);
            Assert.Equal((r.Asset.Width, r.Asset.Height), (texture.Width, texture.Height));
            Assert.True(BottomUp(r).AsSpan().SequenceEqual(Resources.Load<PixelTexture>(r.Asset.Path)!.Pixels), r.Asset.Path);
        }
    }

    // The window decodes files with another decoder than the headless one; both must see what was drawn.
    [WindowFact]
    public void Every_image_uploads_to_the_window_as_drawn()
    {
        var host = window.Fresh();
        Resources.ContentRoot = Content;
        try
        {
            foreach (var r in All.Value)
            {
                var texture = Resources.Load<Texture>(r.Asset.Path)!;
                Assert.NotNull(texture.Native);
                Assert.True(BottomUp(r).AsSpan().SequenceEqual(Graphics.ReadPixels(texture)!.Pixels), r.Asset.Path);
            }
            Assert.True(host.RunFrame());
        }
        finally
        {
            Resources.ContentRoot = Resources.DefaultRoot;
        }
    }

    [Fact]
    public void Edges_are_smoothed_layers_blend_and_clear_pixels_take_their_neighbours_colour()
    {
        var c = new Picture(8, 4);
        // A white bar ending half way across column 4; a half-clear red disc over its left part.
        c.Fill(new RoundedRect(0, 0, 4.5, 4), Rgba.White);
        c.Fill(new Circle(1.5, 1.5, 0.9), new Rgba(1, 0, 0, 0.5));
        var rgba = c.ToRgba();
        byte[] Px(int x, int y) => rgba.AsSpan((y * 8 + x) * 4, 4).ToArray();

        Assert.Equal([255, 255, 255, 255], Px(3, 3));
        Assert.Equal([255, 255, 255, 128], Px(4, 3)); // half covered
        Assert.Equal([255, 128, 128, 255], Px(1, 1)); // red at one half over white
        // Clear pixels two deep beside the drawing carry its colour, so filtering leaves no dark seam; further out, black.
        Assert.Equal([255, 255, 255, 0], Px(5, 2));
        Assert.Equal([255, 255, 255, 0], Px(6, 2));
        Assert.Equal([0, 0, 0, 0], Px(7, 2));
    }

    [Theory]
    [InlineData("flat", 8, null)]
    [InlineData("shaded down the middle", 8, "row 9 differs from row 8")]
    [InlineData("shaded across the middle", 8, "column 9 differs from column 8")]
    [InlineData("flat", 16, "leave no middle")]
    public void Nine_slice_images_must_stretch_without_distortion(string look, int border, string? error)
    {
        var asset = new ArtAsset("UI/UILayer/Test", 32, 32, c =>
        {
            Paint paint = look switch
            {
                "shaded down the middle" => LinearGradient.Vertical(0, 32, Rgba.White, Rgba.Black),
                "shaded across the middle" => new LinearGradient(0, 0, 32, 0, Rgba.White, Rgba.Black),
                _ => Rgba.White,
            };
            c.Fill(new RoundedRect(2, 2, 28, 28, 5), paint);
        })
        { Slice = new NineSlice(border) };
        if (error is null) ArtCatalog.Render(asset);
        else Assert.Contains(error, Assert.Throws<ArgumentException>(() => ArtCatalog.Render(asset)).Message);
    }
}
