using System.Numerics;
using Engine.Tests.Resources;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class SlicedImageWindowTests(SharedWindow window)
{
    // A 12 x 12 sprite of nine 4 x 4 blocks, each its own colour (rows from the top, as in the file).
    private static readonly Engine.Color[,] Blocks =
    {
        { new(1, 0, 0), new(1, 0, 1), new(0, 1, 0) },
        { new(1, 1, 1), new(1, 0.5f, 0), new(0.5f, 0.5f, 0.5f) },
        { new(0, 0, 1), new(0, 1, 1), new(1, 1, 0) },
    };

    [WindowFact]
    public void CornersKeepTheirPixelsWhileEdgesAndCentreStretch()
    {
        var host = window.Open(320, 180);
        using var content = new WindowContent();
        content.Write("UI/Frame.png", PngWriter.Rgba(12, 12, (x, y) => Blocks[y / 4, x / 4]));
        var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(320, 180);
        // 200 x 100 with its bottom-left corner at (60, 40), y up.
        var go = new GameObject("Frame", canvas.Transform) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(60, 40);
        rt.sizeDelta = new Vector2(200, 100);
        var image = go.AddComponent<Engine.Image>();
        image.sprite = "UI/Frame";
        image.type = ImageType.Sliced;
        image.border = new Vector4(4, 4, 4, 4);
        for (int i = 0; i < 3; i++) Assert.True(host.RunFrame());
        var shot = new ScreenShot();

        // Each block's pixels on the screen (x0, y0, x1, y1, y up): columns 60-63 | 64-255 | 256-259, rows 136-139 at the
        // top | 44-135 | 40-43 at the bottom.
        int[][] columns = [[60, 63], [64, 255], [256, 259]], rows = [[136, 139], [44, 135], [40, 43]];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var want = Blocks[row, col];
                var found = shot.Find(c => Math.Abs(c.R - want.R8) < 8 && Math.Abs(c.G - want.G8) < 8 && Math.Abs(c.B - want.B8) < 8);
                int w = columns[col][1] - columns[col][0] + 1, h = rows[row][1] - rows[row][0] + 1;
                Assert.True(found == (w * h, columns[col][0], rows[row][0], columns[col][1], rows[row][1]),
                    $"block {row}, {col}: {found}, {(w * h, columns[col][0], rows[row][0], columns[col][1], rows[row][1])} expected");
            }
    }
}
