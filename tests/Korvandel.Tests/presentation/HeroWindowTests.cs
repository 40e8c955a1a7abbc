using System.Numerics;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.presentation;

[Collection("Window")]
public sealed class HeroWindowTests(WindowFixture fixture)
{
    private enum Tint { None, Blue, Red, Green, Yellow, Cyan }

    // By hue, which the light's strength leaves alone; greys, skin and wood are too pale or too dark.
    private static Tint Classify(Engine.Color c)
    {
        float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max < 0.3f || max - min < 0.4f * max)
            return Tint.None;
        float d = max - min;
        float hue = max == c.R ? 60 * ((c.G - c.B) / d) : max == c.G ? 60 * ((c.B - c.R) / d) + 120 : 60 * ((c.R - c.G) / d) + 240;
        if (hue < 0)
            hue += 360;
        return hue switch
        {
            < 15 or >= 340 => Tint.Red,
            >= 40 and < 62 when max > 0.6f => Tint.Yellow,
            >= 90 and < 150 => Tint.Green,
            >= 170 and < 206 => Tint.Cyan,
            >= 206 and < 250 => Tint.Blue,
            _ => Tint.None,
        };
    }

    // The four heroes in a row facing the camera, drawn into a target and read back: the pixels
    // of each tint in each hero's quarter of the picture.
    private int[,] Draw(Action<GameObject[]> dress)
    {
        var host = fixture.Fresh();
        Lighting.AmbientIntensity = 1;
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0, 1.1f, -7);
        camera.AddComponent<Engine.Camera>().background = new Engine.Color(0, 0, 0);
        var target = camera.AddComponent<CameraTarget>();
        // Large enough that the heroes draw at full detail: the tints are under test, not the levels of detail.
        target.width = 640;
        target.height = 320;
        var heroes = new GameObject[4];
        for (int n = 1; n <= 4; n++)
        {
            var hero = Engine.Resources.Load<ObjectTemplate>("Prefabs/LoadCharacter/" + n)!.Instantiate();
            hero.Transform.Position = new Vector3(-4.5f + 3 * (n - 1), 0, 0);
            hero.Transform.EulerAngles = new Vector3(0, 180, 0);
            heroes[n - 1] = hero;
        }
        dress(heroes);
        for (int i = 0; i < 3; i++)
            Assert.True(host.RunFrame());
        var shot = Graphics.ReadPixels(target.Texture!)!;
        var counts = new int[4, 6];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
                counts[x * 4 / shot.Width, (int)Classify(shot.GetPixel(x, y))]++;
        }
        return counts;
    }

    // The main tint fills the body; another shows only where it is allowed (a few blended edge
    // pixels aside).
    private static void AssertQuarter(int[,] counts, int quarter, Tint main, params Tint[] alsoAllowed)
    {
        int own = counts[quarter, (int)main];
        Assert.True(own > 150, $"hero {quarter + 1}: {own} pixels of its {main}");
        for (int t = 1; t < 6; t++)
        {
            int seen = counts[quarter, t];
            if ((Tint)t != main && !alsoAllowed.Contains((Tint)t))
                Assert.True(seen * 20 < own, $"hero {quarter + 1}: {seen} pixels of {(Tint)t} beside {own} of its {main}");
        }
    }

    [WindowFact]
    public void TheFourHeroesDrawInTheirOwnersColours()
    {
        var counts = Draw(_ => { });
        AssertQuarter(counts, 0, Tint.Blue);
        AssertQuarter(counts, 1, Tint.Red);
        AssertQuarter(counts, 2, Tint.Green);
        AssertQuarter(counts, 3, Tint.Yellow);
    }

    [WindowFact]
    public void StatusTintsShowOnTheBodyTheHeaviestOnTop()
    {
        var counts = Draw(heroes =>
        {
            ColorController Colors(GameObject hero)
            {
                var colors = hero.AddComponent<ColorController>();
                colors.Init(hero.GetComponent<CharacterAnimationControler>()!.myRenderer);
                return colors;
            }
            Colors(heroes[0]).SetColor((int)ColorIdAndWeight.Ice_Cyan, 1, CharacterStateColor.Cyan);
            var both = Colors(heroes[2]);
            both.SetColor((int)ColorIdAndWeight.Ice_Cyan, 1, CharacterStateColor.Cyan);
            both.SetColor((int)ColorIdAndWeight.Wudi_Oriange, 2, CharacterStateColor.Oriange);
            var over = Colors(heroes[3]);
            over.SetColor((int)ColorIdAndWeight.Ice_Cyan, 1, CharacterStateColor.Cyan);
            over.ClearColor();
        });
        AssertQuarter(counts, 0, Tint.Cyan, Tint.Blue); // frozen: a cyan body, blue sleeves
        AssertQuarter(counts, 1, Tint.Red);
        AssertQuarter(counts, 2, Tint.Red, Tint.Green); // invincible and frozen: the orange shows
        AssertQuarter(counts, 3, Tint.Yellow);          // cleared: its own colour again
    }
}
