using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

public class UiWindowTests
{
    private static Engine.Image Box(Transform parent, Vector2 center, Vector2 size, Engine.Color color)
    {
        var go = new GameObject("Image", parent) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = center - new Vector2(320, 180);
        var img = go.AddComponent<Engine.Image>();
        img.Color = color;
        return img;
    }

    [WindowFact]
    public void SceneWithCameraTintedBoxRichTextAndButtonLandsWherePlaced()
    {
        Raylib_cs.Image shot;
        using (var host = new WindowHost("Korvandel", 640, 360))
        {
            RaylibServices.Install();
            try
            {
                var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
                cam.background = new Engine.Color(0, 0, 0);
                // World +x is screen right: the box at -x must land in the left half.
                var box = new GameObject("Box").AddComponent<MeshRenderer>();
                box.color = Engine.Color.Red;
                box.Transform.Position = new Vector3(-2.5f, 0, 8);

                var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
                canvas.referenceResolution = new Vector2(640, 360);
                // A button low on the left (y up: 60 px above the bottom edge).
                var button = Box(canvas.Transform, new Vector2(80, 60), new Vector2(100, 60), Engine.Color.Green);
                button.GameObject.AddComponent<Button>();
                // Two colour runs of one text, high on the right.
                var textGo = new GameObject("Title", canvas.Transform) { Layer = Layers.UI };
                var trt = textGo.AddComponent<RectTransform>();
                trt.sizeDelta = new Vector2(300, 60);
                trt.anchoredPosition = new Vector2(480, 300) - new Vector2(320, 180);
                var text = textGo.AddComponent<Engine.Text>();
                text.fontSize = 48;
                text.alignment = TextAnchor.MiddleCenter;
                text.content = "<color=#00ffff>MMM</color><color=#ffff00>MMM</color>";

                for (var i = 0; i < 5; i++) Assert.True(host.RunFrame());
                shot = Raylib.LoadImageFromScreen();
            }
            finally
            {
                RaylibServices.Shutdown();
            }
        }
        try
        {
            int w = shot.Width, h = shot.Height;
            Raylib_cs.Color At(int x, int yUp) => Raylib.GetImageColor(shot, x, h - 1 - yUp);
            bool IsGreen(Raylib_cs.Color c) => c.G > 200 && c.R < 60 && c.B < 60;

            Assert.Equal((640, 360), (w, h));
            Assert.True(IsGreen(At(80, 60)), $"button centre is {At(80, 60)}");
            Assert.False(IsGreen(At(80, 300)), "the button is drawn upside down");
            Assert.False(IsGreen(At(20, 60)), "the button is too wide");

            int red = 0, cyan = 0, yellow = 0, cyanRight = 0, yellowLeft = 0, redRight = 0;
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                if (c.R > 100 && c.G < 60 && c.B < 60) { red++; if (x >= w / 2) redRight++; }
                if (y < 120 && c.R < 80 && c.G > 150 && c.B > 150) { cyan++; if (x > 480) cyanRight++; }
                if (y < 120 && c.R > 150 && c.G > 150 && c.B < 80) { yellow++; if (x < 480) yellowLeft++; }
            }
            Assert.True(red > 100 && redRight == 0, $"box pixels: {red}, right of centre {redRight}");
            Assert.True(cyan > 30 && yellow > 30, $"text runs: cyan {cyan}, yellow {yellow}");
            Assert.True(cyanRight == 0 && yellowLeft == 0, $"runs out of order: cyan right {cyanRight}, yellow left {yellowLeft}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
