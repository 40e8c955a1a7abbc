/*
 * Draws an oversized yellow image under a RectMask in a real window, then reads the screen back
 * and checks that the yellow pixels fill exactly the mask's rectangle. The bounds of those pixels
 * show both failures: too large if clipping leaks, too small if it cuts too much.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class ClipWindowTests(SharedWindow window)
{
    [WindowFact]
    public void AMaskClipsItsChildrenToItsRect()
    {
        Raylib_cs.Image shot;
        var host = window.Open(320, 180);
        var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        // The same size as the window, so one canvas unit is one pixel.
        canvas.referenceResolution = new Vector2(320, 180);
        // A 100 x 40 viewport whose bottom-left corner is at (20, 30), y up.
        var view = new GameObject("Viewport", canvas.Transform) { Layer = Layers.UI };
        var vrt = view.AddComponent<RectTransform>();
        // With anchors and pivot at zero, anchoredPosition is the bottom-left corner itself.
        vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
        vrt.anchoredPosition = new Vector2(20, 30);
        vrt.sizeDelta = new Vector2(100, 40);
        view.AddComponent<RectMask>();
        var item = new GameObject("Item", view.Transform) { Layer = Layers.UI };
        item.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 300);
        item.AddComponent<Engine.Image>().Color = new Engine.Color(1, 1, 0);
        for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
        shot = Raylib.LoadImageFromScreen();
        try
        {
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (var y = 0; y < shot.Height; y++)
                for (var x = 0; x < shot.Width; x++)
                {
                    var c = Raylib.GetImageColor(shot, x, y);
                    if (c.R < 200 || c.G < 200 || c.B > 60) continue;
                    // Image rows run from the top down, so row 179 of 180 becomes 0.
                    var yUp = shot.Height - 1 - y;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, yUp); maxY = Math.Max(maxY, yUp);
                }
            // Bounds are inclusive: 20 + 100 - 1 = 119 and 30 + 40 - 1 = 69.
            Assert.Equal((20, 119, 30, 69), (minX, maxX, minY, maxY));
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, even when the
            // assertion throws.
            Raylib.UnloadImage(shot);
        }
    }
}
