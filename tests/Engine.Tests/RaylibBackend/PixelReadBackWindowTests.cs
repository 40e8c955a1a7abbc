using Engine.Tests.Resources;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class PixelReadBackWindowTests(SharedWindow window)
{
    [WindowFact]
    public void TexturesAndTargetsReadBackRightSideUp()
    {
        var host = window.Open(160, 120);
        using var content = new WindowContent();
        // Top row red, bottom row blue, a see-through pixel at the bottom right.
        content.Write("Tex/Flag.png", PngWriter.Rgba(3, 2, (x, y) =>
            y == 0 ? new Engine.Color(1, 0, 0) : x == 2 ? new Engine.Color(0, 0, 1, 0) : new Engine.Color(0, 0, 1)));
        var drawn = Engine.Resources.Load<Engine.Texture>("Tex/Flag")!;
        Assert.IsType<Texture2D>(drawn.Native);

        var read = Graphics.ReadPixels(drawn)!;
        Assert.Equal((3, 2), (read.Width, read.Height));
        Assert.Equal(new Engine.Color(1, 0, 0), read.GetPixel(0, 1));
        Assert.Equal(new Engine.Color(0, 0, 1), read.GetPixel(0, 0));
        Assert.Equal(0, read.GetPixel(2, 0).A8);
        // The window's read of the GPU copy equals the CPU decode of the file.
        Assert.Equal(Engine.Resources.Load<PixelTexture>("Tex/Flag")!.Pixels, read.Pixels);

        // Drawn into a target, the picture reads back the same way up.
        var target = Graphics.CreateTarget(3, 2);
        Graphics.Blit(drawn, target, "");
        var copied = Graphics.ReadPixels(target)!;
        Assert.Equal((new Engine.Color(1, 0, 0), new Engine.Color(0, 0, 1)), (copied.GetPixel(1, 1), copied.GetPixel(1, 0)));
        // A read-back pixel texture draws as it reads: through a target and back, unchanged.
        var again = Graphics.CreateTarget(3, 2);
        Graphics.Blit(copied, again, "");
        Assert.Equal(copied.Pixels, Graphics.ReadPixels(again)!.Pixels);
        Assert.True(host.RunFrame());
    }

    [WindowFact]
    public void FilesOfAnotherEncoderDecodeAsTheWindowDecodesThem()
    {
        var host = window.Open(160, 120);
        using var content = new WindowContent();
        var image = Raylib.GenImageGradientRadial(37, 23, 0.2f, new Raylib_cs.Color(250, 20, 90, 255), new Raylib_cs.Color(10, 200, 60, 128));
        var file = Path.Combine(content.Root, "radial.png");
        try
        {
            Assert.True(Raylib.ExportImage(image, file));
            var mine = PixelTexture.FromPng(File.ReadAllBytes(file));
            Assert.Equal((37, 23), (mine.Width, mine.Height));
            for (int y = 0; y < 23; y++)
                for (int x = 0; x < 37; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    Assert.Equal(Engine.Color.FromBytes(c.R, c.G, c.B, c.A), mine.GetPixel(x, 22 - y));
                }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
