using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// Slider parts: the track and its fill (nine-slice, stretched along), and the handle; "BarFill" is the fill in light
/// grey, for bars that an image colour tints (the HUD's health, stamina and food).
/// </summary>
public sealed class UiSlider : IArtFamily
{
    private static readonly NineSlice Ends = new(12, 9, 12, 9);

    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/SliderTrack", 40, 20, Track) { Slice = Ends };
        yield return new ArtAsset("UI/UILayer/SliderFill", 40, 20, GoldFill) { Slice = Ends };
        yield return new ArtAsset("UI/UILayer/BarFill", 40, 20, LightFill) { Slice = Ends };
        yield return new ArtAsset("UI/UILayer/SliderHandle", 36, 36, Handle);
    }

    // A pill whose ends are rounded short of its half height, so its middle rows stretch.
    private static RoundedRect Pill => new(1, 2, 38, 16, 7);

    private static void Track(Picture c)
    {
        c.Outline(Pill, 1, Rgba.White.WithAlpha(0.12));
        c.Fill(Pill, Palette.SlateDeep.WithAlpha(0.95));
        c.Stroke(Pill.Grow(-0.8), 1.4, Rgba.Black.WithAlpha(0.6));
    }

    private static void GoldFill(Picture c) =>
        Fill(c, Palette.Gold.Lighter(0.45), Palette.Gold, Palette.Gold.Darker(0.35), Palette.GoldDeep);

    private static void LightFill(Picture c) =>
        Fill(c, Rgba.White, Rgba.Hex("#f0f0f0"), Rgba.Hex("#a8a8a8"), Rgba.Black.WithAlpha(0.35));

    // Lit at the top, flat through the middle rows, shaded at the bottom.
    private static void Fill(Picture c, Rgba light, Rgba mid, Rgba dark, Rgba edge)
    {
        var bar = Pill.Grow(-1.5);
        c.Fill(bar, new LinearGradient(0, 0, 0, 20,
            new ColorStop(3.5 / 20, light), new ColorStop(9 / 20.0, mid), new ColorStop(11 / 20.0, mid), new ColorStop(16.5 / 20, dark)));
        c.Stroke(bar, 1, edge);
    }

    private static void Handle(Picture c)
    {
        var knob = new Circle(18, 17, 14);
        c.Shadow(knob, 0, 2, 2, Palette.Shade);
        c.Fill(knob, new RadialGradient(14, 12, 20, Rgba.Hex("#ffffff"), Rgba.Hex("#dcdcdc"), Rgba.Hex("#9e9e9e")));
        c.Stroke(knob, 2, Palette.Gold.Darker(0.2));
        c.Fill(new Circle(18, 17, 4), Palette.Gold);
    }
}
