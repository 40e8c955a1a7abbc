using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class UiWindowTests(SharedWindow window)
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
        var host = window.Open(640, 360);
        {
            var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
            cam.background = new Engine.Color(0, 0, 0);
            cam.cullingMask = ~Layers.Mask("UI");
            // Two boxes share a white template; only the left one is tinted, through its own copy.
            // World +x is screen right: the box at -x must land in the left half.
            var template = new RenderMaterial("Box");
            var box = new GameObject("Box").AddComponent<MeshRenderer>();
            box.sharedMaterial = template;
            box.Material.color = Engine.Color.Red;
            box.Transform.Position = new Vector3(-2.5f, 0, 8);
            var plain = new GameObject("Plain").AddComponent<MeshRenderer>();
            plain.sharedMaterial = template;
            plain.Transform.Position = new Vector3(2.5f, 0, 8);

            // A 3-D view: a camera that sees only "UI" renders a blue box high in its view into a texture.
            var viewCam = new GameObject("Preview Camera").AddComponent<Engine.Camera>();
            viewCam.cullingMask = Layers.Mask("UI");
            viewCam.background = new Engine.Color(0, 0, 0);
            viewCam.Transform.Position = new Vector3(100, 0, 0);
            viewCam.GameObject.AddComponent<CameraTarget>();
            var model = new GameObject("Model") { Layer = Layers.UI }.AddComponent<MeshRenderer>();
            model.color = Engine.Color.Blue;
            model.Transform.Position = new Vector3(100, 1.2f, 5);

            var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(640, 360);
            // A button low on the left (y up: 60 px above the bottom edge).
            var button = Box(canvas.Transform, new Vector2(80, 60), new Vector2(100, 60), Engine.Color.Green);
            button.GameObject.AddComponent<Button>();
            var view = Box(canvas.Transform, new Vector2(320, 180), new Vector2(160, 160), Engine.Color.White);
            var viewImage = view.GameObject.AddComponent<ViewImage>();
            viewImage.source = viewCam.GetComponent<CameraTarget>();
            view.Enabled = false;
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
            // The plain box's centre: x = 320 + 320 * (2.5 / 8) * cot 30° / (16 / 9), about 417.
            var plainBox = At(417, 180);
            Assert.True(plainBox.R > 120 && plainBox.G > 120 && plainBox.B > 120, $"the untinted box is {plainBox}: the tint reached the template");

            // The view shows the model in its upper half: right side up.
            int blueTop = 0, blueBottom = 0;
            for (var y = 100; y < 260; y++)
                for (var x = 240; x < 400; x++)
                {
                    var c = At(x, y);
                    if (c.B > 100 && c.R < 60 && c.G < 60) { if (y >= 180) blueTop++; else blueBottom++; }
                }
            Assert.True(blueTop > 50 && blueBottom == 0, $"3-D view: blue above {blueTop}, below {blueBottom}");
            Assert.True(cyan > 30 && yellow > 30, $"text runs: cyan {cyan}, yellow {yellow}");
            Assert.True(cyanRight == 0 && yellowLeft == 0, $"runs out of order: cyan right {cyanRight}, yellow left {yellowLeft}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
