/*
 * Checks hue shifting, material cloning, billboards and image-effect passes in a headless world,
 * reading results from objects and the null backend's journal. xUnit makes a new instance of the
 * class for each test, so `_host` is built before a test body runs and disposed after it. The
 * billboard test has to step the host before it asserts, while the others see their results
 * straight after the call.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RenderingExtrasTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HueShiftTurnsColoursAndKeepsGreysAndAlpha()
    {
        byte[] px = [255, 0, 0, 255, 128, 128, 128, 200, 0, 0, 0, 0, 255, 255, 255, 255];
        // Works in place: red at hue 0 becomes green at hue 120. Grey, black and white have no
        // saturation, so turning the hue leaves them alone, and the alphas 200 and 0 must survive
        // too.
        HueShift.Apply(px, 120);
        Assert.Equal(new byte[] { 0, 255, 0, 255, 128, 128, 128, 200, 0, 0, 0, 0, 255, 255, 255, 255 }, px);
        HueShift.Apply(px, -120);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);
        // With all channels 0 the maximum is 0, the case where working out saturation as a ratio
        // would divide by zero.
        Assert.Equal((0f, 0f, 0f), HueShift.ToHsv(0, 0, 0));
    }

    [Fact]
    public void MaterialCopiesNeverChangeTheTemplate()
    {
        var template = new RenderMaterial("Building") { transparent = false };
        template.mainTexture = "Textures/Tower";
        template.SetInt(RenderMaterial.Hue, 0);
        var mine = template.Clone();
        mine.color = Color.Red;
        mine.SetInt(RenderMaterial.Hue, 120);
        var fog = new PixelTexture(4, 4);
        // Binding a texture object goes beside the `mainTexture` path and does not replace it,
        // which is why the path is still expected on the copy below.
        mine.SetTexture(RenderMaterial.MainTex, fog);

        Assert.Equal((Color.White, 0, 0), (template.color, template.GetInt(RenderMaterial.Hue), template.bound.Count));
        Assert.Equal((Color.Red, 120), (mine.color, mine.GetInt(RenderMaterial.Hue)));
        Assert.Same(fog, mine.GetBoundTexture(RenderMaterial.MainTex).Texture);
        Assert.Equal("Textures/Tower", mine.mainTexture);
    }

    [Fact]
    public void BillboardCopiesTheCameraRotation()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.LocalEulerAngles = new Vector3(30, 45, 0);
        var widget = new GameObject("Bar").AddComponent<Billboard>();
        var upright = new GameObject("Item").AddComponent<Billboard>();
        upright.upright = true;
        // The billboards take their rotation during the step, so the checks must come after it.
        _host.Step();
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, widget.Transform.Rotation) > 0.9999f);
        // An upright billboard follows the camera's yaw of 45 and drops its pitch of 30.
        Assert.Equal(45, upright.Transform.EulerAngles.Y, 2);
        Assert.Equal(0, upright.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void ImageEffectPassesBindTexturesByNameAndTemporariesAreReused()
    {
        var backend = (NullGraphicsBackend)Graphics.Backend;
        backend.KeepJournal = true;
        var journal = backend.Journal;
        var map = new PixelTexture(10, 10);
        map.SetPixel(2, 3, Color.Red);
        map.Apply();
        Assert.Equal(Color.Red, map.GetPixel(2, 3));
        var a = Graphics.GetTemporary(15, 15);
        var b = Graphics.GetTemporary(15, 15);
        Graphics.Blit(map, a, "ImageEffect/AverageBlur", 0);
        // Binds `b` by name while it is also the target. The journal entry holds the shader, pass
        // number, target size (15x15, not the map's 10x10) and bound names.
        Graphics.Blit(a, b, "ImageEffect/AverageBlur", 1, [("_LastTex", b)]);
        Assert.Equal(new[] { "ImageEffect/AverageBlur#0 15x15", "ImageEffect/AverageBlur#1 15x15 _LastTex" }, journal);
        // Releases `a` alone, so the first request below gets it back and the second, with `a`
        // taken again and `b` still held, must get another texture.
        Graphics.ReleaseTemporary(a);
        Assert.Same(a, Graphics.GetTemporary(15, 15));
        Assert.NotSame(b, Graphics.GetTemporary(15, 15));
    }
}
