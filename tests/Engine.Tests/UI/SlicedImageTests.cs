using System.Numerics;
using Engine.Tests.RaylibBackend;
using Engine.Tests.Resources;

namespace Engine.Tests.UI;

/// <summary>Where the nine pieces of a sliced image land on the screen and what part of the sprite each shows.</summary>
public sealed class SlicedImageTests : UiFixture, IDisposable
{
    private readonly WindowContent _content;

    // A 12 x 8 sprite with borders left 3, top 2, right 4, bottom 1; the root is set after the fixture's fresh world.
    public SlicedImageTests()
    {
        _content = new WindowContent();
        _content.Write("UI/Frame.png", PngWriter.Rgba(12, 8, (_, _) => Color.White));
    }

    private Image Frame(Vector2 size, float scale = 1, ImageType type = ImageType.Sliced, string sprite = "UI/Frame")
    {
        var image = Node<Image>("Frame", new Vector2(100, 100) + size / 2, size);
        image.sprite = sprite;
        image.type = type;
        image.border = new Vector4(3, 2, 4, 1);
        image.borderScale = scale;
        return image;
    }

    private static List<UiDrawCommand> Quads() => UiSystem.BuildDrawList().Where(c => c.Kind == UiDrawKind.Quad).ToList();

    private static float[] Edges(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 3)).Distinct().Order().ToArray();

    [Theory]
    // Corners keep their size times the scale; the middle column and row take the rest.
    [InlineData(100, 50, 1, new float[] { 100, 103, 196, 200 }, new float[] { 100, 101, 148, 150 }, 9)]
    [InlineData(100, 50, 2, new float[] { 100, 106, 192, 200 }, new float[] { 100, 102, 146, 150 }, 9)]
    // Exactly the two borders wide: no middle column.
    [InlineData(7, 50, 1, new float[] { 100, 103, 107 }, new float[] { 100, 101, 148, 150 }, 6)]
    // Narrower and lower than the borders: each side gets its share, nothing overlaps.
    [InlineData(3.5f, 1.5f, 1, new float[] { 100, 101.5f, 103.5f }, new float[] { 100, 100.5f, 101.5f }, 4)]
    public void PiecesKeepTheirCornersAndStretchTheMiddle(float width, float height, float scale, float[] xs, float[] ys, int pieces)
    {
        Frame(new Vector2(width, height), scale);
        var quads = Quads();
        Assert.Equal(pieces, quads.Count);
        Assert.Equal(xs, Edges(quads.SelectMany(q => new[] { q.P0.X, q.P2.X })));
        Assert.Equal(ys, Edges(quads.SelectMany(q => new[] { q.P0.Y, q.P2.Y })));
        Assert.All(quads, q => Assert.True(q.P1.X == q.P2.X && q.P0.Y == q.P1.Y && q.P3.X == q.P0.X && q.P3.Y == q.P2.Y, "not a rect"));
        Assert.All(quads, q => Assert.Equal("UI/Frame", q.Texture));
    }

    [Fact]
    public void EachPieceShowsItsPartOfTheSprite()
    {
        Frame(new Vector2(100, 50));
        var quads = Quads();
        UiRect PartAt(float x, float y) => quads.Single(q => q.P0.X <= x && x < q.P2.X && q.P0.Y <= y && y < q.P2.Y).Uv!.Value;
        // Fractions from the sprite's bottom-left: the bottom-left corner, the centre and the top-right corner.
        AssertPart(new UiRect(0, 0, 3 / 12f, 1 / 8f), PartAt(101, 100.5f));
        AssertPart(new UiRect(3 / 12f, 1 / 8f, 5 / 12f, 5 / 8f), PartAt(150, 125));
        AssertPart(new UiRect(8 / 12f, 6 / 8f, 4 / 12f, 2 / 8f), PartAt(198, 149));
    }

    private static void AssertPart(UiRect expected, UiRect actual)
    {
        float[] e = [expected.X, expected.Y, expected.Width, expected.Height], a = [actual.X, actual.Y, actual.Width, actual.Height];
        Assert.True(e.Zip(a).All(p => MathF.Abs(p.First - p.Second) < 1e-6f), $"{actual} shown, {expected} expected");
    }

    [Theory]
    [InlineData(ImageType.Simple, "UI/Frame")]
    [InlineData(ImageType.Sliced, "UI/Missing")]
    [InlineData(ImageType.Sliced, "")]
    public void SimpleImagesAndSpritesWithoutAPictureDrawOneQuad(ImageType type, string sprite)
    {
        Frame(new Vector2(100, 50), type: type, sprite: sprite);
        var quad = Assert.Single(Quads());
        Assert.Null(quad.Uv);
        Assert.Equal((new Vector2(100, 100), new Vector2(200, 150)), (quad.P0, quad.P2));
    }

    void IDisposable.Dispose()
    {
        _content.Dispose();
        Dispose();
    }
}
