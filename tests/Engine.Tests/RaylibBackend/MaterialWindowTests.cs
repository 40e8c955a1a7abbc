/*
 * Draws two boxes and a particle burst from a temporary content folder in the shared window, then
 * counts coloured pixels in a screenshot. Both boxes start from one template material; only the
 * left one changes its hue, so green on the left and red on the right prove that the change stayed
 * with its renderer. Drawing runs in a first try block that puts the static content root back, and
 * counting runs in a second one that frees the screenshot.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.RaylibBackend;

[Collection("Window")]
public class MaterialWindowTests(SharedWindow window)
{
    [WindowFact]
    public void HueShiftedTextureAndParticlesAreDrawn()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvandel-mat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Tex"));
        Raylib_cs.Image shot;
        try
        {
            var host = window.Open(320, 180);
            var red = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib.ExportImage(red, Path.Combine(root, "Tex", "red.png"));
            Raylib.UnloadImage(red);
            Engine.Resources.ContentRoot = root;

            var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
            cam.background = new Engine.Color(0, 0, 0);
            Lighting.AmbientIntensity = 1;
            // The owner's colour: a red texture turned by 120 degrees draws green, on the left.
            var template = new RenderMaterial("Tower") { textures = { [RenderMaterial.MainTex] = "Tex/red" } };
            var tower = new GameObject("Tower").AddComponent<MeshRenderer>();
            tower.sharedMaterial = template;
            // Going through Material instead of sharedMaterial gives this renderer its own copy;
            // setting the hue on the template would turn both boxes green.
            tower.Material.SetInt(RenderMaterial.Hue, 120);
            tower.Transform.Position = new Vector3(-1.5f, 0, 6);
            tower.Transform.LocalScale = new Vector3(1.5f);
            // The template itself stays red, on the right.
            var plain = new GameObject("Plain").AddComponent<MeshRenderer>();
            plain.sharedMaterial = template;
            plain.Transform.Position = new Vector3(1.5f, 0, 6);
            plain.Transform.LocalScale = new Vector3(1.5f);
            // An additive white burst low in the middle.
            var fx = new GameObject("Sparks").AddComponent<ParticleEffect>();
            fx.Transform.Position = new Vector3(0, -1.2f, 5);
            fx.burst = 30;
            fx.startSpeed = 0;
            fx.startSize = 0.4f;
            fx.startColor = Engine.Color.White;
            fx.endColor = Engine.Color.White;
            fx.Play();

            for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
            shot = Raylib.LoadImageFromScreen();
        }
        finally
        {
            // The root is static, so it must be back at its default before the folder it points to
            // is deleted, even when a frame fails.
            Engine.Resources.ContentRoot = Engine.Resources.DefaultRoot;
            Directory.Delete(root, true);
        }
        try
        {
            int w = shot.Width, h = shot.Height;
            int green = 0, greenRight = 0, redLeft = 0, redRight = 0, bright = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(shot, x, y);
                    // Colour and side are tested together. With w = 320, a green pixel counts as
                    // right from x = 161 on, a red one from x = 160 on.
                    if (c.G > 120 && c.R < 60 && c.B < 60) { green++; if (x > w / 2) greenRight++; }
                    if (c.R > 120 && c.G < 60 && c.B < 60) { if (x < w / 2) redLeft++; else redRight++; }
                    // Image rows run downward, so this is the lowest third: rows 121 to 179 for h
                    // = 180. Requiring all three channels above 200 keeps the red and green boxes
                    // out of the count.
                    if (y > h * 2 / 3 && c.R > 200 && c.G > 200 && c.B > 200) bright++;
                }
            Assert.True(green > 100 && greenRight == 0, $"recoloured copy: green {green}, on the right {greenRight}");
            Assert.True(redRight > 100 && redLeft == 0, $"template: red right {redRight}, left {redLeft}");
            Assert.True(bright > 10, $"particles: {bright} bright pixels");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
