using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// Panels and buttons for layers and dialogs, drawn for nine-slicing (borders in each asset). "Button" is light
/// grey so an image colour tints it to any colour; "ButtonRound" is the round action button behind HUD icons.
/// </summary>
public sealed class UiPanels : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UILayer/Panel", 64, 64, Panel) { Slice = new NineSlice(24) };
        yield return new ArtAsset("UI/UILayer/PanelInset", 48, 48, Inset) { Slice = new NineSlice(16) };
        yield return new ArtAsset("UI/UILayer/Button", 64, 64, Button) { Slice = new NineSlice(24) };
        yield return new ArtAsset("UI/UILayer/ButtonRound", 96, 96, RoundButton);
    }

    private static void Panel(Picture c)
    {
        var body = new RoundedRect(4, 3, 56, 56, 14);
        c.Shadow(body, 0, 2, 3, Palette.Shade);
        c.Fill(body, Palette.Slate.WithAlpha(0.95));
        c.Stroke(body.Grow(-3), 1.5, Rgba.White.WithAlpha(0.10));
        c.Stroke(body, 2.5, Palette.Gold);
        c.Stroke(body.Grow(1.5), 1, Palette.GoldDeep);
    }

    private static void Inset(Picture c)
    {
        var body = new RoundedRect(2, 2, 44, 44, 9);
        c.Outline(body, 1.2, Rgba.White.WithAlpha(0.10));
        c.Fill(body, Palette.SlateDeep.WithAlpha(0.92));
        c.Stroke(body.Grow(-1), 1.6, Rgba.Black.WithAlpha(0.55));
    }

    private static void Button(Picture c)
    {
        var body = new RoundedRect(3, 2, 58, 56, 12);
        c.Shadow(body, 0, 3, 2, Palette.Shade);
        // Light at the top, dark at the bottom, flat through the stretched middle rows.
        c.Fill(body, new LinearGradient(0, 0, 0, 64,
            new ColorStop(3 / 64.0, Rgba.Hex("#ffffff")), new ColorStop(24 / 64.0, Rgba.Hex("#e4e4e4")),
            new ColorStop(40 / 64.0, Rgba.Hex("#e4e4e4")), new ColorStop(58 / 64.0, Rgba.Hex("#a9a9a9"))));
        c.Stroke(body.Grow(-2.5), 1.5, Rgba.White.WithAlpha(0.6));
        c.Stroke(body, 2, Rgba.Hex("#3b3b3b").WithAlpha(0.85));
    }

    private static void RoundButton(Picture c)
    {
        const double cx = 48, cy = 46, r = 42;
        var body = new Circle(cx, cy, r);
        c.Shadow(body, 0, 3, 3, Palette.Shade);
        c.Fill(body, new RadialGradient(cx, cy - 14, r * 1.4, Palette.Slate.Lighter(0.25), Palette.Slate, Palette.SlateDeep));
        c.Stroke(body.Grow(-4), 1.5, Rgba.White.WithAlpha(0.15));
        c.Stroke(body, 3, Palette.Gold);
        c.Stroke(body.Grow(2), 1, Palette.GoldDeep);
    }
}
