using System.Numerics;
using Engine.RaylibBackend;

namespace Korvandel.Tests.presentation;

public class HeroWindowTests
{
    private enum Tint { None, Blue, Red, Green, Yellow }

    private static Tint Classify(Engine.Color c)
    {
        if (c.B > c.R + 0.2f && c.B > c.G + 0.1f)
            return Tint.Blue;
        if (c.R > c.G + 0.3f && c.R > c.B + 0.3f)
            return Tint.Red;
        if (c.G > c.R + 0.2f && c.G > c.B + 0.2f)
            return Tint.Green;
        if (c.R > 0.6f && c.G > 0.55f && c.B < 0.3f)
            return Tint.Yellow;
        return Tint.None;
    }

    [WindowFact]
    public void TheFourHeroesDrawInTheirOwnersColours()
    {
        using var host = new WindowHost("Korvandel", 320, 180);
        Engine.Resources.ContentRoot = Engine.Resources.DefaultRoot;
        Lighting.AmbientIntensity = 1;
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 1.1f, -7);
        var cam = camera.AddComponent<Engine.Camera>();
        cam.background = new Engine.Color(0, 0, 0);
        var target = camera.AddComponent<CameraTarget>();
        target.width = 320;
        target.height = 160;
        for (int n = 1; n <= 4; n++)
        {
            var hero = Engine.Resources.Load<ObjectTemplate>("Prefabs/LoadCharacter/" + n)!.Instantiate();
            hero.Transform.Position = new Vector3(-4.5f + 3 * (n - 1), 0, 0);
            hero.Transform.EulerAngles = new Vector3(0, 180, 0); // facing the camera
        }
        for (int i = 0; i < 3; i++)
            Assert.True(host.RunFrame());

        var shot = Graphics.ReadPixels(target.Texture!)!;
        var counts = new int[4, 5];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
                counts[x * 4 / shot.Width, (int)Classify(shot.GetPixel(x, y))]++;
        }
        var expected = new[] { Tint.Blue, Tint.Red, Tint.Green, Tint.Yellow };
        for (int q = 0; q < 4; q++)
        {
            for (int t = 1; t <= 4; t++)
            {
                int seen = counts[q, t];
                if ((Tint)t == expected[q])
                    Assert.True(seen > 150, $"hero {q + 1}: {seen} pixels of its own {(Tint)t}");
                else
                    Assert.True(seen == 0, $"hero {q + 1}: {seen} pixels of {(Tint)t}");
            }
        }
    }
}
