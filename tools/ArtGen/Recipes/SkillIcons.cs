using ArtGen.Drawing;

namespace ArtGen.Recipes;

/// <summary>
/// The twelve skill icons of the HUD ("UI/UILayer/skill_" + the skill's name): a disc in the
/// skill's colour with its mark, the second spin and transformation ringed in gold.
/// </summary>
public sealed class SkillIcons : IArtFamily
{
    private const int Size = 96;
    private const double C = 48;

    private sealed record Icon(string Name, string Light, string Deep, Func<Shape> Mark, bool Second = false);

    private static readonly Icon[] Icons =
    [
        new("luanchuifengbao", "#c9d6e8", "#4a5f86", Spin),
        new("beihuazhishu", "#ffb0a0", "#a8322a", Grow),
        new("zhiliao", "#b8f5b0", "#2f8a3a", () => Symbols.Plus(C, C, 46, 14)),
        new("wudi", "#ffd9a0", "#b8662a", Shield),
        new("huoyanjian", "#ffd27a", "#e0531f", () => Arrowhead(Flame())),
        new("bingjian", "#c8f2ff", "#2a86c8", () => Arrowhead(Symbols.Star(C, 58, 20, 6, 0.4))),
        new("huifu", "#e0ffc0", "#4f9a2a", Heart),
        new("jipao", "#b8e0ff", "#2a62c8", Dash),
        new("baozhajian", "#ffe08a", "#b85a1a", () => Arrowhead(Symbols.Star(C, 60, 26, 8, 0.45))),
        new("shandianqiu", "#f5f0a0", "#7a6ad8", Bolt),
        new("luanchuifengbao2", "#c9d6e8", "#4a5f86", Spin, Second: true),
        new("beihuazhishu2", "#ffb0a0", "#a8322a", Grow, Second: true),
    ];

    public IEnumerable<ArtAsset> Assets()
    {
        foreach (var icon in Icons)
            yield return new ArtAsset("UI/UILayer/skill_" + icon.Name, Size, Size, c => Draw(c, icon));
    }

    private static void Draw(Picture c, Icon icon)
    {
        var disc = new Circle(C, C, 42);
        c.Shadow(disc, 0, 3, 3, Palette.Shade);
        c.Fill(disc, new RadialGradient(40, 36, 58, Rgba.Hex(icon.Light), Rgba.Hex(icon.Deep)));
        c.Stroke(disc, 3, icon.Second ? Palette.Gold : Palette.SlateDeep);
        if (icon.Second)
            c.Stroke(new Circle(C, C, 36), 2, Palette.Gold.WithAlpha(0.7));
        var mark = icon.Mark();
        c.Shadow(mark, 0, 2, 2, Palette.Shade);
        c.Fill(mark, Rgba.White);
        c.Stroke(mark, 1.5, Rgba.Hex(icon.Deep).Darker(0.3));
    }

    // Two curved blades round the middle: the spin.
    private static Shape Spin() =>
        new Circle(C, C, 26).Subtract(new Circle(C, C, 17)).Subtract(new RoundedRect(C - 4, 20, 8, 56))
            .Union(Symbols.Arrow(C + 4, 26, 16, 0.25)).Union(Symbols.Arrow(C - 4, 70, 16, 0.75));

    // A figure under an upward arrow: growing big.
    private static Shape Grow() =>
        Symbols.Arrow(C, 34, 30).Union(new Circle(C, 58, 8)).Union(new RoundedRect(C - 11, 66, 22, 14, 5));

    private static Shape Shield() =>
        new Polygon((C, 18), (74, 28), (70, 56), (C, 78), (26, 56), (22, 28));

    private static Shape Flame() =>
        new Ellipse(C, 62, 11, 13).Union(new Polygon((C - 10, 58), (C, 38), (C + 10, 58)));

    // An arrow shaft pointing up and to the right, with its head drawn by the given mark.
    private static Shape Arrowhead(Shape head) =>
        new Segment(30, 70, 62, 30, 6).Union(Symbols.Arrow(64, 28, 22, 0.125)).Union(head.Move(-10, 8));

    private static Shape Heart() =>
        new Circle(C - 10, 40, 12).Union(new Circle(C + 10, 40, 12)).Union(new Polygon((C - 21, 45), (C + 21, 45), (C, 72)));

    // A running boot's dash lines behind a forward chevron.
    private static Shape Dash() =>
        Symbols.Chevron(58, C, 30, 9, 0.25).Union(new Segment(22, 38, 40, 38, 5)).Union(new Segment(18, 50, 40, 50, 5))
            .Union(new Segment(24, 62, 40, 62, 5));

    private static Shape Bolt() =>
        new Polygon((54, 16), (30, 52), (46, 52), (40, 80), (66, 42), (50, 42), (58, 16));
}
