/*
 * Checks RectLayout's arithmetic against hand-worked numbers: placing a rect from anchors, pivot,
 * position and size, turning it into edge offsets and back, and scaling a canvas. Nothing here
 * needs a world, so the class stands without UiFixture.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    private static readonly UiRect Parent = new(-400, -300, 800, 600);

    [Fact]
    public void FixedAnchorPlacesThePivotAtTheAnchoredPosition()
    {
        // Anchored to the top-right corner, pivot at its own top-right, 10 units in.
        var (rect, pivot) = RectLayout.Place(Parent, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        Assert.Equal(new Vector2(390, 290), pivot);
        Assert.Equal(new UiRect(290, 240, 100, 50), rect);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndOffsetsRoundTrip()
    {
        // The anchors span the whole parent, so the size is added to the parent's: 800 - 20 = 780
        // and 600 - 40 = 560.
        var (rect, _) = RectLayout.Place(Parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -40));
        Assert.Equal(new UiRect(-390, -280, 780, 560), rect);
        var (omin, omax) = RectLayout.Offsets(Parent, Vector2.Zero, Vector2.One, rect);
        Assert.Equal((new Vector2(10, 20), new Vector2(-10, -20)), (omin, omax));
        var (pos, size) = RectLayout.FromOffsets(Parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), omin, omax);
        Assert.Equal((Vector2.Zero, new Vector2(-20, -40)), (pos, size));
    }

    /// <summary>
    /// Match 0 takes the width ratio, 640 / 1280 = 0.5, and match 1 the height ratio, 720 / 720 =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    public void CanvasScaleBlendsWidthAndHeight(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, RectLayout.CanvasScale(w, h, 1280, 720, match), 4);
    }
}
