using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class WindowTests(SharedWindow window)
{
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "fonts", "charset.txt"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    [WindowFact]
    public void WindowDrawsTheSceneWithWorldRightOnScreenRightAndCjkText()
    {
        var shot = $"window-test-{Guid.NewGuid():N}.png";
        var host = window.Open(640, 360);
        Engine.Resources.ContentRoot = RepositoryContent();
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.background = new Engine.Color(0, 0, 0);
        // The camera looks along +z; a box at +x must show in the right half of the screen.
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.color = Engine.Color.Red;
        box.Transform.Position = new Vector3(2.5f, 0, 8);
        var label = new GameObject("Title").AddComponent<ScreenLabel>();
        label.text = "Korvandel 塔防 遊戲 ゲーム 게임";
        label.anchor = new Vector2(0.5f, 0.15f);

        for (var i = 0; i < 5; i++) Assert.True(host.RunFrame());
        Assert.True(GameFont.HasCjkFont);
        var font = GameFont.Get();
        Assert.NotEqual(Raylib.GetGlyphIndex(font, '?'), Raylib.GetGlyphIndex(font, '게'));
        Assert.NotEqual(Raylib.GetGlyphIndex(font, '?'), Raylib.GetGlyphIndex(font, '遊'));

        Raylib.TakeScreenshot(shot);

        var quitting = 0;
        Application.Quitting += () => quitting++;
        Application.Quit();
        Assert.False(host.RunFrame());
        Assert.Equal(1, quitting);
        // A fresh world in the same window runs again and raises its own quit.
        host = window.Open(640, 360);
        Assert.True(host.RunFrame());
        Application.Quitting += () => quitting++;
        Application.Quit();
        Assert.False(host.RunFrame());
        Assert.Equal(2, quitting);
        Assert.True(File.Exists(shot), "the screenshot was not written");
        try
        {
            var image = Raylib.LoadImage(shot);
            try
            {
                var w = image.Width;
                var h = image.Height;
                int redLeft = 0, redRight = 0, bright = 0;
                for (var y = 0; y < h; y += 2)
                    for (var x = 0; x < w; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R > 100 && c.G < 60 && c.B < 60)
                        {
                            if (x < w / 2) redLeft++; else redRight++;
                        }
                        if (c.R > 150 && c.G > 150 && c.B > 150) bright++;
                    }
                Assert.True(redRight > 50, $"the box is not drawn on the right (right {redRight}, left {redLeft})");
                Assert.Equal(0, redLeft);
                Assert.True(bright > 20, "no text drawn");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
