using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class ImageEffectWindowTests(SharedWindow window)
{
    private static Raylib_cs.Color Read(RenderTexture target, int x, int yUp)
    {
        var gpu = ((RenderTexture2D)target.Native!).Texture;
        var image = Raylib.LoadImageFromTexture(gpu);
        try
        {
            // Render targets are stored bottom-up, so a texture row is already y-up.
            return Raylib.GetImageColor(image, x, yUp);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void BlurAveragesNeighboursAndTheBlendPassReadsLastTexByName()
    {
        var host = window.Open(320, 180);
        var map = new PixelTexture(9, 9);
        map.SetPixel(4, 6, Engine.Color.White);
        map.Apply();
        var blurred = Graphics.GetTemporary(9, 9);
        Graphics.Blit(map, blurred, "ImageEffect/AverageBlur", 0);

        var centre = Read(blurred, 4, 6);
        var next = Read(blurred, 5, 6);
        var far = Read(blurred, 4, 2); // where the texel would land if the pass turned the rows over
        Assert.InRange(centre.A, 20, 40); // one white texel in nine
        Assert.InRange(next.A, 20, 40);
        Assert.Equal(0, far.A);

        // Blend: a quarter of the way from "_LastTex" (all white) to the source (the blurred map).
        var white = new PixelTexture(9, 9);
        for (int y = 0; y < 9; y++) for (int x = 0; x < 9; x++) white.SetPixel(x, y, Engine.Color.White);
        white.Apply();
        var blended = Graphics.GetTemporary(9, 9);
        Graphics.Blit(blurred, blended, "ImageEffect/AverageBlur", 1, [("_LastTex", white)]);
        var mixed = Read(blended, 4, 2);
        Assert.InRange(mixed.R, 180, 200); // 255 * 0.75
        Assert.True(host.RunFrame());
    }
}
