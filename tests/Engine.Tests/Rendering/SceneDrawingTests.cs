/*
 * Checks drawing decisions through the values they leave behind, such as `DrawnTint`, `IsBlended`,
 * quad corners and the debug shape list, with no pixels compared. Each test builds its objects in
 * the world owned by `_host`. Material and sprite results are read directly after a property is
 * set, but debug shapes age as the host steps, so the order and length of the steps matter there.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>What the window draws, read headless: hue and tint, shader names, sprite quads, debug shapes.</summary>
public class SceneDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", false, 1f, true, false)]
    [InlineData(Shaders.Lit, false, 1f, true, false)]
    [InlineData(Shaders.Unlit, false, 1f, false, false)]
    [InlineData(Shaders.Fade, false, 1f, true, true)]
    [InlineData(Shaders.UnlitTransparent, false, 1f, false, true)]
    [InlineData(Shaders.Lit, true, 1f, true, true)] // the transparent flag on any shader
    [InlineData(Shaders.Lit, false, 0.5f, true, true)] // a see-through tint
    public void ShaderNamesPickLightAndBlending(string shader, bool transparent, float alpha, bool lit, bool blended)
    {
        var r = new GameObject("Scenery").AddComponent<MeshRenderer>();
        // Lighting follows from the shader name alone. Blending has three separate causes: a
        // see-through shader name, the `transparent` flag, or an alpha below 1.
        r.sharedMaterial = new RenderMaterial { shader = shader, transparent = transparent, color = new Color(1, 1, 1, alpha) };
        Assert.Equal((lit, blended), (r.DrawnMaterial!.IsLit, r.IsBlended));
    }

    [Fact]
    public void HueAndTintAreKeptHeadlessAndAnUnknownShaderIsLitWithOneWarning()
    {
        var enemy = new GameObject("Enemy").AddComponent<MeshRenderer>();
        enemy.color = new Color(1, 0, 0, 0.8f);
        Assert.Equal((0, enemy.color), (enemy.DrawnHue, enemy.DrawnTint));
        enemy.Material.SetInt(RenderMaterial.Hue, 200);
        // The drawn tint is the renderer's colour times the material's, channel by channel: (1, 0,
        // 0, 0.8) x (0.5, 1, 1, 1) gives (0.5, 0, 0, 0.8).
        enemy.Material.color = new Color(0.5f, 1, 1);
        Assert.Equal((200, new Color(0.5f, 0, 0, 0.8f)), (enemy.DrawnHue, enemy.DrawnTint));

        using var log = Log.Capture(quiet: true);
        var odd = new RenderMaterial { shader = "Legacy/Bumped" };
        // Reads `IsLit` twice on purpose: the second read must not log the warning again, or
        // `Assert.Single` below fails.
        Assert.True(odd.IsLit && odd.IsLit);
        Assert.Single(log.Entries, e => e.Message.Contains("Legacy/Bumped"));
    }

    [Fact]
    public void SpriteCornersFaceTheCameraStandUprightOrLieFlat()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(40, 90, 0); // looking down toward +x
        var s = new GameObject("Icon").AddComponent<SpriteRenderer>();
        s.Transform.Position = new Vector3(5, 0, 2);
        s.Transform.LocalScale = new Vector3(2, 3, 4);
        // Size is multiplied by the object's scale: 1 x 2 gives a width of 2, and 0.5 x 3 a height
        // of 1.5.
        s.size = new Vector2(1, 0.5f);
        s.pivot = new Vector2(0.5f, 0);
        // Corner 0 to corner 1 runs across and corner 0 to corner 3 runs up. The same buffer is
        // refilled for each facing.
        Span<Vector3> c = stackalloc Vector3[4];

        s.GetCorners(cam, c);
        var right = c[1] - c[0];
        var up = c[3] - c[0];
        Assert.Equal(2, right.Length(), 3);
        Assert.Equal(1.5f, up.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(up), cam.Transform.Up) > 0.999f, "camera-facing: up is the camera's");
        Assert.Equal(s.Transform.Position, (c[0] + c[1]) / 2); // the pivot at the bottom middle

        s.facing = SpriteFacing.Upright;
        s.GetCorners(cam, c);
        // Up is the world's Y here, untouched by the camera's pitch of 40, and the bottom edge
        // stays level.
        Assert.Equal(Vector3.UnitY * 1.5f, c[3] - c[0]);
        Assert.Equal(0, (c[1] - c[0]).Y, 4);

        s.facing = SpriteFacing.Ground;
        // A ground sprite ignores the camera and uses the object's own axes. A yaw of 90 turns +x
        // to -z and +z to +x, so the width of 2 is expected as (0, 0, -2).
        s.Transform.EulerAngles = new Vector3(0, 90, 0);
        s.GetCorners(cam, c);
        Assert.True(Vector3.Distance(c[1] - c[0], new Vector3(0, 0, -2)) < 1e-4f, $"across {c[1] - c[0]}");
        Assert.True(Vector3.Distance(c[3] - c[0], new Vector3(2, 0, 0)) < 1e-4f, $"up {c[3] - c[0]}"); // its +z, 4 x 0.5
    }

    [Fact]
    public void DebugShapesAreKeptOnlyWhileOnAndOnlyForTheirTime()
    {
        // A shape asked for while drawing is off is dropped, whatever its lifetime, and does not
        // appear once drawing is turned on.
        DebugDraw.Sphere(Vector3.Zero, 1, Color.Red, 5);
        Assert.Empty(DebugDraw.Shapes);

        DebugDraw.Enabled = true;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
        DebugDraw.Box(new Vector3(1, 2, 3), new Vector3(2, 2, 2), Rotations.FromEuler(new Vector3(0, 90, 0)), Color.Red, seconds: 0.25f);
        _host.Step(0.1f);
        Assert.Single(DebugDraw.Shapes); // the line lasted the frame it was asked in (here: the set-up's)
        Span<Vector3> corners = stackalloc Vector3[8];
        // Corner 0 starts at (-1, -1, -1) from the centre, half the size of 2. The yaw of 90 turns
        // that to (-1, -1, 1), and adding the centre (1, 2, 3) gives (0, 1, 4).
        DebugDraw.BoxCorners(DebugDraw.Shapes[0], corners);
        Assert.True(Vector3.Distance(corners[0], new Vector3(0, 1, 4)) < 1e-4f, $"corner {corners[0]}");
        _host.Step(0.1f); // 0.2 s of its 0.25
        Assert.Single(DebugDraw.Shapes);
        // Brings the total to 0.3 s, past the box's 0.25 s.
        _host.Step(0.1f);
        Assert.Empty(DebugDraw.Shapes);

        // A fresh world starts with drawing off.
        using (new HeadlessHost()) Assert.False(DebugDraw.Enabled);
    }
}
