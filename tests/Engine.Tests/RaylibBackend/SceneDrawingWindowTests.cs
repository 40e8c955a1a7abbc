/*
 * Draws small scenes in the shared window and checks them either by sampling screenshot pixels or
 * by examining the draw calls recorded during one frame. BlackCamera and Box set up a scene,
 * Frames runs frames and takes a screenshot, and Recorded runs a single frame with a recorder
 * switched on. Several tests walk through a table of named steps, apply a change, run a frame and
 * compare what was drawn with what the transforms and materials hold at that moment. The window
 * has to be opened before objects are created, and positions read from recorded copies need their
 * z negated to get back to world space.
 */
using System.Numerics;
using Engine.RaylibBackend;
using Engine.Tests.Resources;

namespace Engine.Tests.RaylibBackend;

/// <summary>Hue, shader names, sprites and debug drawing, checked on the window's pixels.</summary>
[Collection("Window")]
public class SceneDrawingWindowTests(SharedWindow window)
{
    /// <summary>
    /// A black background means that the colour thresholds in the tests can only be met by
    /// something drawn. Unless a test moves it, the camera looks along +z from the origin, so
    /// positive z in the test positions is depth ahead of the eye.
    /// </summary>
    private static Engine.Camera BlackCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.background = new Engine.Color(0, 0, 0);
        return cam;
    }

    /// <summary>
    /// The mesh is left at the renderer's default, the box. With no material passed, only the
    /// renderer's own colour tints it; a test that needs hue or a texture then goes through
    /// box.Material.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Engine.Color color, RenderMaterial? material = null, float scale = 1.2f)
    {
        var box = new GameObject(name).AddComponent<MeshRenderer>();
        box.color = color;
        box.sharedMaterial = material;
        box.Transform.Position = at;
        box.Transform.LocalScale = new Vector3(scale);
        return box;
    }

    /// <summary>
    /// The screenshot is taken after the last frame, so it shows only that one. Callers that ignore
    /// the result use this just to let the scene run for n frames before they record or change
    /// something.
    /// </summary>
    private static ScreenShot Frames(WindowHost host, int n = 3)
    {
        for (int i = 0; i < n; i++) Assert.True(host.RunFrame());
        return new ScreenShot();
    }

    /// <summary>One frame run with every call and copy of its drawing recorded.</summary>
    private static FrameRecorder Recorded(WindowHost host)
    {
        var frame = new FrameRecorder();
        // The recorder is static, so it is set for this one frame only and cleared in the finally
        // block; otherwise a failed frame would leave it collecting the draws of later tests.
        FrameRecorder.Active = frame;
        try
        {
            Assert.True(host.RunFrame());
        }
        finally
        {
            FrameRecorder.Active = null;
        }
        return frame;
    }

    /// <summary>
    /// Puts six cases side by side in one picture, spaced far enough apart that each can be sampled
    /// at the projected centre of its own box.
    /// </summary>
    [WindowFact]
    public void HueTurnsPlainAndTexturedPrimitivesAndShaderNamesPickLightAndBlending()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        // Dim ambient light is what separates lit from unlit white: the lit box must end up
        // between 60 and 200, while the unlit one must reach exactly 255.
        Lighting.AmbientIntensity = 0.3f;
        // A red box with no texture, turned 120 degrees: green, and so is a bound red pixel texture.
        var plain = Box("Plain", new Vector3(-4, 1.5f, 9), Engine.Color.Red);
        plain.Material.SetInt(RenderMaterial.Hue, 120);
        var red = new PixelTexture(2, 2);
        // The index is split into column i % 2 and row i / 2, giving (0,0), (1,0), (0,1) and
        // (1,1), so all four pixels are filled.
        for (int i = 0; i < 4; i++) red.SetPixel(i % 2, i / 2, Engine.Color.Red);
        var textured = Box("Textured", new Vector3(-1.5f, 1.5f, 9), Engine.Color.White);
        textured.Material.SetTexture(RenderMaterial.MainTex, red);
        textured.Material.SetInt(RenderMaterial.Hue, 120);
        // The tint colour turns too: a blue material colour at 120 degrees draws red.
        var tinted = Box("Tinted", new Vector3(1.5f, 1.5f, 9), Engine.Color.White);
        tinted.Material.color = new Engine.Color(0, 0, 1);
        tinted.Material.SetInt(RenderMaterial.Hue, 120);
        // Lit and unlit white.
        var lit = Box("Lit", new Vector3(-3, -1.5f, 9), Engine.Color.White);
        var unlit = Box("Unlit", new Vector3(0, -1.5f, 9), Engine.Color.White, new RenderMaterial { shader = Shaders.Unlit });
        // A half see-through fade surface in front of an unlit red box shows the red through it.
        Box("Behind", new Vector3(3, -1.5f, 10), Engine.Color.Red, new RenderMaterial { shader = Shaders.Unlit });
        // The sample point projects to x/z = 3/8 = 0.375. The red box's front face at z = 9.4
        // reaches 3.6/9.4, about 0.383, so there is red behind the sample, but with little room:
        // moving or shrinking either box can break the check.
        var fade = Box("Fade", new Vector3(3, -1.5f, 8), new Engine.Color(1, 1, 1, 0.5f), new RenderMaterial { shader = Shaders.Fade }, 0.8f);

        var shot = Frames(host);
        var g1 = shot.At(cam, plain.Transform.Position);
        var g2 = shot.At(cam, textured.Transform.Position);
        var r3 = shot.At(cam, tinted.Transform.Position);
        Assert.True(g1.G > 80 && g1.R < 20 && g1.B < 20, "plain box " + ScreenShot.Show(g1));
        Assert.True(g2.G > 80 && g2.R < 20 && g2.B < 20, "textured box " + ScreenShot.Show(g2));
        Assert.True(r3.R > 80 && r3.G < 20 && r3.B < 20, "tinted box " + ScreenShot.Show(r3));
        var l = shot.At(cam, lit.Transform.Position);
        var u = shot.At(cam, unlit.Transform.Position);
        Assert.True(u.R == 255 && u.G == 255 && l.R < 200 && l.R > 60, $"lit {ScreenShot.Show(l)}, unlit {ScreenShot.Show(u)}");
        var f = shot.At(cam, fade.Transform.Position);
        // Half white over red raises green and blue equally and leaves red on top. Bare red, with
        // no fade surface drawn, would fail G > 30; opaque white would fail the gap of 60 between
        // red and green.
        Assert.True(f.R > f.G + 60 && f.G > 30 && Math.Abs(f.G - f.B) < 8, "fade over red " + ScreenShot.Show(f));
    }

    /// <summary>
    /// Goes from a file-backed sprite to a pixel texture on the same sprite, then adds a wall and a
    /// ground sprite to that scene, so the later checks depend on the objects placed earlier.
    /// </summary>
    [WindowFact]
    public void SpritesFaceTheCameraOrLieOnTheGroundRightSideUpAndBehindOpaqueGeometry()
    {
        var host = window.Open(320, 180);
        using var content = new WindowContent();
        // Top half red, bottom half blue.
        content.Write("Tex/Flag.png", PngWriter.Rgba(4, 4, (_, y) => y < 2 ? new Engine.Color(1, 0, 0) : new Engine.Color(0, 0, 1)));
        var cam = BlackCamera();
        cam.Transform.Position = new Vector3(0, 0, 0);
        cam.Transform.EulerAngles = new Vector3(0, 20, 0); // turned: a camera-facing sprite still shows square on

        var facing = new GameObject("Icon").AddComponent<SpriteRenderer>();
        facing.sprite = "Tex/Flag";
        facing.size = new Vector2(2, 2);
        // The offset is given in the camera's own frame and turned with it, so the icon stays
        // straight ahead, 8 units away, despite the 20 degree turn.
        facing.Transform.Position = Vector3.Transform(new Vector3(0, 0.5f, 8), cam.Transform.Rotation);

        var shot = Frames(host);
        var red = shot.Find(c => c.R > 200 && c.G < 40 && c.B < 40);
        var blue = shot.Find(c => c.B > 200 && c.R < 40 && c.G < 40);
        Assert.True(red.Count > 200 && blue.Count > 200, $"red {red.Count}, blue {blue.Count}");
        // Y in these boxes grows upward. For whole numbers the test means red.Y0 >= blue.Y1: the
        // two halves may meet in one row but not overlap further.
        Assert.True(red.Y0 > blue.Y1 - 1, $"the picture's top is drawn on top: red from y {red.Y0}, blue up to {blue.Y1}");
        // The picture's height is the sum of its red and blue halves, while its width is measured
        // on the red half alone. A sprite not turned to the camera would come out narrower than it
        // is high.
        int w = red.X1 - red.X0, h = (red.Y1 - red.Y0) + (blue.Y1 - blue.Y0);
        Assert.InRange(w - h, -4, 4); // square to the camera

        // A pixel texture of the same picture (rows from the bottom) shows the same way up.
        var pixels = Engine.Resources.Load<PixelTexture>("Tex/Flag")!;
        facing.Texture = pixels;
        shot = Frames(host, 1);
        Assert.True(shot.Find(c => c.R > 200 && c.G < 40 && c.B < 40).Y0 > shot.Find(c => c.B > 200 && c.R < 40 && c.G < 40).Y1 - 1);

        // Behind an opaque box it is hidden; lying on the ground below the eye it is a flat band.
        Box("Wall", facing.Transform.Position - cam.Transform.Forward * 3, Engine.Color.White, new RenderMaterial { shader = Shaders.Unlit }, 2.5f);
        var ground = new GameObject("Frame").AddComponent<SpriteRenderer>();
        ground.facing = SpriteFacing.Ground;
        ground.color = new Engine.Color(0, 1, 0);
        ground.size = new Vector2(3, 3);
        ground.Transform.Position = Vector3.Transform(new Vector3(2, -1.5f, 7), cam.Transform.Rotation);
        shot = Frames(host, 1);
        // The wall is 2.5 units wide and stands 3 units nearer than the 2 by 2 icon, so it covers
        // the icon completely. It is white, and thus matches neither the blue nor the green
        // filter.
        Assert.Equal(0, shot.Find(c => c.B > 200 && c.R < 40 && c.G < 40).Count);
        var green = shot.Find(c => c.G > 200 && c.R < 40 && c.B < 40);
        Assert.True(green.Count > 100, $"ground sprite: {green.Count} pixels");
        // Lying flat 1.5 below the eye, the square is strongly foreshortened. A sprite facing the
        // camera would be about as wide as high and fail the factor of 2.
        Assert.True(green.X1 - green.X0 > 2 * (green.Y1 - green.Y0), $"ground sprite box {green}");
        // The camera is turned but not tilted, so the horizon is at half the screen height and
        // anything below eye level must stay in the lower half.
        Assert.True(green.Y1 < shot.Height / 2, "the ground sprite lies below the eye");
    }

    /// <summary>
    /// The three sources can store their rows in different orders, so each is bound to the same
    /// plane and must show the same way up.
    /// </summary>
    [WindowFact]
    public void TexturesOnTheGroundPlaneKeepTheirTopTowardPlusZWhateverTheirSource()
    {
        var host = window.Open(320, 180);
        using var content = new WindowContent();
        // Top row red, bottom row blue; seen from above, the screen's up is the world's +z.
        content.Write("Tex/Map.png", PngWriter.Rgba(2, 2, (_, y) => y == 0 ? new Engine.Color(1, 0, 0) : new Engine.Color(0, 0, 1)));
        var cam = BlackCamera();
        cam.Transform.Position = new Vector3(0, 10, 0);
        // A pitch of 90 degrees looks straight down, which puts world +z at the top of the screen.
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var pixels = Engine.Resources.Load<PixelTexture>("Tex/Map")!;
        var target = Graphics.CreateTarget(2, 2);
        // The blit copies the picture into a render target, so that the third source shows the
        // same picture from a target's storage.
        Graphics.Blit(pixels, target, "");

        var plane = new GameObject("Fog").AddComponent<MeshRenderer>();
        plane.mesh = PrimitiveMesh.Plane;
        plane.Transform.LocalScale = new Vector3(6, 1, 6);
        var sources = new (string Name, Action<RenderMaterial> Bind)[]
        {
            ("file texture", m => m.mainTexture = "Tex/Map"),
            ("pixel texture", m => m.SetTexture(RenderMaterial.MainTex, pixels)),
            ("render target", m => m.SetTexture(RenderMaterial.MainTex, target)),
        };
        foreach (var (name, bind) in sources)
        {
            // A fresh material for each source keeps the texture bound in the previous round from
            // hiding a binding that doesn't work.
            var m = new RenderMaterial { shader = Shaders.UnlitTransparent };
            bind(m);
            plane.SetSharedMaterial(m);
            var shot = Frames(host, 2);
            var north = shot.At(cam, new Vector3(0, 0, 2));
            var south = shot.At(cam, new Vector3(0, 0, -2));
            Assert.True(north.R > 200 && north.B < 40 && south.B > 200 && south.R < 40, $"{name}: +z {ScreenShot.Show(north)}, -z {ScreenShot.Show(south)}");
        }
    }

    [WindowFact]
    public void DebugShapesDrawWhileOnForTheirTimeAndNothingWhileOff()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        var yellow = new Engine.Color(1, 1, 0);
        bool IsYellow(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B < 60;

        // Drawing is still switched off here, so the call must be dropped at once: nothing may be
        // stored that would show up when it is switched on below.
        DebugDraw.Line(new Vector3(-3, 0, 6), new Vector3(3, 0, 6), yellow);
        Assert.Empty(DebugDraw.Shapes);
        Assert.Equal(0, Frames(host, 1).Find(IsYellow).Count);

        DebugDraw.Enabled = true;
        DebugDraw.Line(new Vector3(-3, 0, 6), new Vector3(3, 0, 6), yellow);
        // Ten seconds is far longer than the two frames run below, whereas the line above gives no
        // time and lasts a single frame.
        DebugDraw.Box(new Vector3(-2, 1, 8), Vector3.One, Rotations.FromEuler(new Vector3(0, 45, 0)), yellow, seconds: 10);
        DebugDraw.Sphere(new Vector3(2, 1, 8), 0.7f, yellow, seconds: 10);
        // At depth 6 the view is about 12.3 units across, so the line of 6 units covers roughly
        // 156 of 320 pixels, well over the 100 asked for.
        var line = Frames(host, 1).Find(IsYellow);
        Assert.True(line.X1 - line.X0 > 100, $"line and shapes across {line}");
        // The line lasted its one frame; the timed box and sphere stay.
        Assert.Equal(2, DebugDraw.Shapes.Count);
        var shapes = Frames(host, 1).Find(IsYellow);
        // Box and sphere are centred at height 1, above the line at height 0. If the line were
        // still drawn, it would pull the lowest yellow row down to its own projected row and fail
        // the check.
        Assert.True(shapes.Count > 20 && shapes.Y0 > cam.WorldToScreenPoint(new Vector3(0, 0, 6)).Y + 2, $"box and sphere {shapes}");
    }
    /// <summary>
    /// Guards against a visibility result being kept from earlier frames: first a box moves under a
    /// still camera, then the camera turns around a box that never moved.
    /// </summary>
    [WindowFact]
    public void ABoxLeftOutOfAStillViewIsDrawnOnceItOrTheCameraComesRound()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        Box("Behind", new Vector3(0, 0, -12), Engine.Color.White, scale: 0.5f);
        var coming = Box("Coming", new Vector3(3, 0, -12), Engine.Color.White, scale: 0.5f);
        // The z of every box drawn in one frame (Raylib's space mirrors z).
        string DrawnAt()
        {
            var frame = Recorded(host);
            // Gives the sorted depths as text, so a single comparison checks both how many boxes
            // were drawn and which ones. An empty string means that no box was drawn.
            return string.Join(" ", frame.Instances.Select(i => MathF.Round(-i.Model.Translation.Z)).Order());
        }
        // Both behind a camera that stands still for a few frames.
        Frames(host, 3);
        Assert.Equal("", DrawnAt());
        coming.Transform.Position = new Vector3(0, 1, 12);
        // There is no spare frame between the move and the recording, so the box must appear in
        // the first frame after it moved.
        Assert.Equal("12", DrawnAt());
        // Turned round: the box that never moved is in view now, the other one out.
        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.Equal("-12", DrawnAt());
        // The second recording has no change before it, so it checks that the new result also
        // holds once the view is still again.
        Assert.Equal("-12", DrawnAt());
    }

    /// <summary>
    /// Compares the positions of the drawn copies with the current positions of the active
    /// renderers after each kind of change that could leave a stored matrix or list index out of
    /// date.
    /// </summary>
    [WindowFact]
    public void EveryBoxIsDrawnWhereItStandsNowAfterMovesOfItsOwnOrAboveAndRenderersComingAndGoing()
    {
        var host = window.Open(320, 180);
        BlackCamera();
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0, 0, 12);
        MeshRenderer Child(string name, Vector3 local)
        {
            var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
            r.Transform.LocalPosition = local;
            r.Transform.LocalScale = new Vector3(0.5f);
            return r;
        }
        var a = Child("A", new Vector3(-2, 0, 0));
        var b = Child("B", new Vector3(0, 0, 0));
        var c = Child("C", new Vector3(2, 0, 0));
        var loose = Box("Loose", new Vector3(0, 2, 12), Engine.Color.White, scale: 0.5f);
        MeshRenderer? second = null;
        // The steps build on each other, so their order matters: b has to be back on before it is
        // switched off again, and c hangs under loose by the time loose moves and is destroyed.
        var steps = new (string What, Action Change)[]
        {
            ("as built", () => { }),
            ("a box moved", () => a.Transform.LocalPosition = new Vector3(-3, 1, 0)),
            ("the parent moved", () => parent.Position = new Vector3(1, -1, 14)),
            ("the parent turned", () => parent.LocalEulerAngles = new Vector3(0, 30, 0)),
            ("a box given to another parent", () => c.Transform.SetParent(loose.Transform, worldPositionStays: false)),
            ("that parent moved", () => loose.Transform.Position = new Vector3(-1, 1, 11)),
            ("a box in the middle switched off, the last one moved", () =>
            {
                b.Enabled = false;
                c.Transform.LocalPosition = new Vector3(2, 1, 0);
            }),
            ("it is back, at the end of the list, and moved", () =>
            {
                b.Enabled = true;
                b.Transform.LocalPosition = new Vector3(0, -2, 0);
            }),
            ("a second renderer on a box, then the box moved", () =>
            {
                // From here on, two renderers share one transform, so the same position is
                // expected twice. The next step turns the first one off, and the second must still
                // follow the moves.
                second = a.GameObject.AddComponent<MeshRenderer>();
                second.mesh = PrimitiveMesh.Sphere;
                a.Transform.LocalPosition = new Vector3(-2, 2, 0);
            }),
            ("the first renderer of that box off, the box moved again", () =>
            {
                a.Enabled = false;
                a.Transform.LocalPosition = new Vector3(-3, -1, 0);
            }),
            ("a box destroyed", () => EngineObject.Destroy(loose.GameObject)),
            ("a box switched off and a new one made elsewhere", () =>
            {
                b.Enabled = false;
                Box("New", new Vector3(2, -2, 12), Engine.Color.White, scale: 0.5f);
            }),
        };
        foreach (var (what, change) in steps)
        {
            change();
            Frames(host, 1);
            var frame = Recorded(host);
            // Raylib's space mirrors z.
            static Vector3 Drawn(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(-p.Z, 3));
            // Both lists are sorted by x, then y, then z, because only the positions matter here
            // and not the order of drawing. Rounding to three decimals absorbs small differences
            // from the matrix arithmetic.
            var drawn = frame.Instances.Select(i => Drawn(i.Model.Translation)).Order(Comparer<Vector3>.Create((x, y) => (x.X, x.Y, x.Z).CompareTo((y.X, y.Y, y.Z)))).ToList();
            // Z is negated here and once more inside Drawn, so the expected list ends up in world
            // space just like the drawn one.
            var expected = MeshRenderer.Active.Select(r => Drawn(r.Transform.Position with { Z = -r.Transform.Position.Z }))
                .Order(Comparer<Vector3>.Create((x, y) => (x.X, x.Y, x.Z).CompareTo((y.X, y.Y, y.Z)))).ToList();
            // Comparing whole sequences also catches a box drawn twice, left out, or still drawn
            // after it was switched off or destroyed.
            Assert.True(expected.SequenceEqual(drawn), $"after '{what}': drawn at {string.Join(" ", drawn)}, standing at {string.Join(" ", expected)}");
        }
    }

    /// <summary>
    /// Checks that detail falls with size on the screen by comparing triangle counts, then samples
    /// pixels to make sure that the coarse shapes haven't vanished.
    /// </summary>
    [WindowFact]
    public void SpheresAndCylindersSmallOnTheScreenAreDrawnWithFewerTrianglesAndStillShow()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        MeshRenderer Shape(PrimitiveMesh mesh, Vector3 at, float scale)
        {
            var r = new GameObject(mesh + "@" + at.Z).AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.color = Engine.Color.White;
            r.Transform.Position = at;
            r.Transform.LocalScale = new Vector3(scale);
            return r;
        }
        // Near and big, halfway, and far and small (in that order of depth); the far one is a few pixels across.
        var near = Shape(PrimitiveMesh.Sphere, new Vector3(-2.5f, 0, 4), 2.5f);
        Shape(PrimitiveMesh.Sphere, new Vector3(0, 0, 6), 1.5f);
        var far = Shape(PrimitiveMesh.Sphere, new Vector3(6, 0, 40), 1f);
        Shape(PrimitiveMesh.Cylinder, new Vector3(2.5f, 0, 4), 2f);
        Shape(PrimitiveMesh.Cylinder, new Vector3(-8, 0, 40), 1f);
        Frames(host);
        var frame = Recorded(host);
        // The recorder identifies primitives by number: 0 for boxes, 1 for cylinders and 2 for
        // spheres.
        var spheres = frame.TrianglesOf(2);
        var cylinders = frame.TrianglesOf(1);
        Assert.Equal(3, spheres.Count);
        Assert.Equal(2, cylinders.Count);
        // Three different counts mean that each of the three spheres got its own level of detail,
        // not just a near and a far one.
        Assert.Equal(3, spheres.Distinct().Count());
        Assert.True(spheres.Max() >= 700 && spheres.Min() <= 100, "sphere triangles " + string.Join(", ", spheres));
        Assert.True(cylinders.Max() > 2 * cylinders.Min(), "cylinder triangles " + string.Join(", ", cylinders));
        var shot = new ScreenShot();
        Assert.True(shot.At(cam, near.Transform.Position).R > 60, "near sphere " + ScreenShot.Show(shot.At(cam, near.Transform.Position)));
        // At depth 40 the view is about 46 units high, so one unit covers only about 4 of the 180
        // rows. The pixel at the centre must still be hit.
        Assert.True(shot.At(cam, far.Transform.Position).R > 60, "far sphere " + ScreenShot.Show(shot.At(cam, far.Transform.Position)));
    }

    /// <summary>
    /// Unlike the tests that sort positions, this one requires the boxes to be drawn in the order
    /// of the renderer list, even when moving and still ones alternate in it.
    /// </summary>
    [WindowFact]
    public void CopiesKeepTheListsOrderWhenMovedAndStillRenderersInterleaveAndTwoShareAMovingTransform()
    {
        var host = window.Open(320, 180);
        BlackCamera();
        var boxes = Enumerable.Range(0, 12).Select(i => Box("B" + i, new Vector3(i - 5.5f, 0, 12), Engine.Color.White, scale: 0.3f)).ToList();
        // A sphere on the same object as a box, and one on its own: near and large while all stands still, then
        // moving far off, where both are small and drawn coarse.
        var pair = Box("Pair", new Vector3(-2, 2, 6), Engine.Color.White, scale: 4f);
        var riding = pair.GameObject.AddComponent<MeshRenderer>();
        riding.mesh = PrimitiveMesh.Sphere;
        var lone = new GameObject("Lone").AddComponent<MeshRenderer>();
        lone.mesh = PrimitiveMesh.Sphere;
        lone.Transform.Position = new Vector3(2, 2, 6);
        lone.Transform.LocalScale = new Vector3(4f);
        Frames(host, 2);
        // The twelve small boxes only ever move in y, so x identifies each one. Pair does move in
        // x, but both lists below are read after that move.
        static float X(InstancedMeshes.Instance i) => MathF.Round(i.Model.Translation.X, 3);
        for (int f = 0; f < 3; f++)
        {
            // Every other box moves, and from the second frame on the ones that stood still move instead.
            for (int i = f % 2; i < boxes.Count; i += 2) boxes[i].Transform.Position += new Vector3(0, 0.1f, 0);
            // Pair and lone stand at mirrored x with equal height, depth and scale, so both
            // spheres have the same size on the screen and must get the same detail.
            pair.Transform.Position = new Vector3(-6, 3, 40 + f);
            lone.Transform.Position = new Vector3(6, 3, 40 + f);
            var frame = Recorded(host);
            // Each instanced record covers Count copies starting at First. Expanding the records
            // in turn gives the boxes in the order they were submitted, even if they are spread
            // over several calls.
            var drawnBoxes = frame.Records.Where(r => r.Kind == FrameRecorder.Kind.Instanced && r.Primitive == 0)
                .SelectMany(r => frame.Instances.Skip(r.First).Take(r.Count)).Select(X);
            var listed = MeshRenderer.Active.Where(r => r.mesh == PrimitiveMesh.Box).Select(r => MathF.Round(r.Transform.Position.X, 3));
            // Neither side is sorted, so boxes drawn in a group of moving and a group of still
            // ones would fail even with all positions right.
            Assert.Equal(string.Join(" ", listed), string.Join(" ", drawnBoxes));
            var spheres = frame.TrianglesOf(2);
            Assert.Equal(2, spheres.Count);
            // The bound of 100 shows that both spheres dropped the fine detail they had while
            // near, including the one that shares its transform with a box.
            Assert.True(spheres[0] == spheres[1] && spheres[0] < 100, $"frame {f}: the spheres riding a box and standing alone drew {spheres[0]} and {spheres[1]} triangles");
        }
    }

    /// <summary>
    /// Blended surfaces need the farther ones drawn first, so order, position, tint and sphere
    /// detail are checked together after each change.
    /// </summary>
    [WindowFact]
    public void SeeThroughRenderersAreDrawnFarToNearWhereTheyStandNowInTheirTintAndDetail()
    {
        var host = window.Open(320, 180);
        BlackCamera();
        MeshRenderer Sphere(string name, Transform? parent, float scale)
        {
            var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Sphere;
            r.Transform.LocalScale = new Vector3(scale);
            return r;
        }
        // A faded sphere moved only by its parent, a box see-through by its tint alone, and a sphere faded and
        // tinted by its own material; opaque ones around them.
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(-2, 0, 5);
        var riding = Sphere("Riding", parent, 4f);
        riding.sharedMaterial = new RenderMaterial { shader = Shaders.Fade };
        // No material is given: the alpha of 0.5 in the renderer's colour alone has to move this
        // box into the blended pass.
        var glass = Box("Glass", new Vector3(2, 0, 10), new Engine.Color(1, 0, 0, 0.5f), scale: 1f);
        var tinted = Sphere("Tinted", null, 1f);
        tinted.Transform.Position = new Vector3(0, 1, 20);
        tinted.Material.shader = Shaders.Fade;
        tinted.Material.color = new Engine.Color(0, 1, 0, 0.5f);
        Box("Solid", new Vector3(0, -2, 12), Engine.Color.White, scale: 1f);
        // The last two numbers limit the riding sphere's triangles: at least 700 when its parent
        // is near, at most 100 when it is far. The sphere's own local position never changes, so
        // its detail must follow the parent.
        var steps = new (string What, Action Change, int RidingAtMost, int RidingAtLeast)[]
        {
            ("as built", () => { }, int.MaxValue, 700),
            ("the parent gone far, the tinted sphere near", () =>
            {
                parent.Position = new Vector3(-2, 0, 40);
                tinted.Transform.Position = new Vector3(0, 1, 8);
            }, 100, 0),
            ("tints changed, the parent back near", () =>
            {
                glass.color = new Engine.Color(0, 0, 1, 0.4f);
                tinted.Material.color = new Engine.Color(1, 1, 0, 0.6f);
                parent.Position = new Vector3(-2, 0, 5);
            }, int.MaxValue, 700),
        };
        // Raylib's space mirrors z.
        static string Show(Vector3 p, Vector4 c) => $"({MathF.Round(p.X, 2)} {MathF.Round(p.Y, 2)} {MathF.Round(-p.Z, 2)} {c.X:F2} {c.Y:F2} {c.Z:F2} {c.W:F2})";
        Frames(host, 2);
        foreach (var (what, change, atMost, atLeast) in steps)
        {
            change();
            Frames(host, 1);
            var frame = Recorded(host);
            // The first record that turns depth writing off marks where the blended pass begins,
            // so the opaque box drawn before it is left out of the comparison.
            int from = frame.Records.FindIndex(r => r.Kind == FrameRecorder.Kind.DepthMask && !r.On);
            var blended = frame.Records.Skip(from).Where(r => r.Kind == FrameRecorder.Kind.Instanced).ToList();
            var drawn = blended.SelectMany(r => frame.Instances.Skip(r.First).Take(r.Count)).Select(i => Show(i.Model.Translation, i.Colour));
            // The camera is at the origin, so squared length gives the distance order. As built,
            // that is tinted at 401, glass at 104 and riding at 29; in the second step riding at
            // 1604 comes first, then glass at 104 and tinted at 65.
            var standing = new[] { riding, glass, tinted }.OrderByDescending(r => r.Transform.Position.LengthSquared())
                .Select(r => Show(r.Transform.Position with { Z = -r.Transform.Position.Z }, (Vector4)r.DrawnTint));
            Assert.True(standing.SequenceEqual(drawn), $"after '{what}': drawn {string.Join(" ", drawn)}, standing {string.Join(" ", standing)}");
            // Riding is at x = -2 and the tinted sphere at x = 0, so x < -1 picks out riding.
            // Single also fails if it was drawn in no call or in two.
            int ridingTriangles = blended.Single(r => r.Primitive == 2 && frame.Instances[r.First].Model.Translation.X < -1).Triangles;
            Assert.InRange(ridingTriangles, atLeast, atMost);
        }
    }

    /// <summary>
    /// Tests each side of the view with a pair of small boxes, one just inside and one just
    /// outside, so culling too much and culling too little both show up.
    /// </summary>
    [WindowFact]
    public void BoxesJustPastEachOfTheViewsSixSidesAreLeftOutAndThoseJustInsideDrawn()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        // Pulling the far side in to 30 lets the boxes at 29 and 31 fall on either side of it.
        cam.farClip = 30f;
        // At 10 ahead the view is about 20.5 across and 11.5 high; the near side at 0.3, the far one at 30.
        var cases = new (string Side, Vector3 Inside, Vector3 Outside)[]
        {
            ("left", new(-9, 0, 10), new(-11.5f, 0, 10)),
            ("right", new(9, 0, 10), new(11.5f, 0, 10)),
            ("bottom", new(0, -4.8f, 10), new(0, -6.8f, 10)),
            ("top", new(0, 4.8f, 10), new(0, 6.8f, 10)),
            ("near", new(0, 0, 1), new(0, 0, -0.5f)),
            ("far", new(0, 0, 29), new(0, 0, 31)),
        };
        // The boxes are only 0.2 in size, so none of them straddles a side. The outside box for
        // the near side is at z = -0.5, behind the eye.
        foreach (var (side, inside, outside) in cases)
        {
            Box(side + " in", inside, Engine.Color.White, scale: 0.2f);
            Box(side + " out", outside, Engine.Color.White, scale: 0.2f);
        }
        Frames(host, 2);
        // Raylib's space mirrors z.
        static string At(Vector3 p) => $"({MathF.Round(p.X, 1)} {MathF.Round(p.Y, 1)} {MathF.Round(p.Z, 1)})";
        var drawn = Recorded(host).Instances.Select(i => At(i.Model.Translation with { Z = -i.Model.Translation.Z })).Order();
        // Equal lists mean that exactly the six inside boxes were drawn; an outside box that
        // slipped through would add an entry.
        Assert.Equal(string.Join(" ", cases.Select(c => At(c.Inside)).Order()), string.Join(" ", drawn));
    }

    /// <summary>
    /// Guards against drawing from remembered material values: after each change the very next
    /// frame must match what the material itself reports.
    /// </summary>
    [WindowFact]
    public void AMaterialDrawsEachChangeMadeThroughItsSettersOrByASwappedTableInTheNextFrame()
    {
        var host = window.Open(320, 180);
        BlackCamera();
        var box = Box("Box", new Vector3(0, 0, 8), new Engine.Color(1, 1, 1, 1));
        var m = box.Material;
        // The pixels are never filled in, because only whether a texture is bound gets compared,
        // not its colour.
        var red = new PixelTexture(2, 2);
        // Each change comes after a frame that drew the material as it stood; the next frame draws the change.
        var steps = new (string What, Action Change)[]
        {
            ("as built", () => { }),
            ("colour set", () => m.color = new Engine.Color(0, 1, 0, 1)),
            ("hue set", () => m.SetInt(RenderMaterial.Hue, 120)),
            ("hue set as a number", () => m.SetFloat(RenderMaterial.Hue, 240)),
            ("texture bound", () => m.SetTexture(RenderMaterial.MainTex, red)),
            ("texture unbound", () => m.SetTexture(RenderMaterial.MainTex, default(TextureRef))),
            ("shader named unlit", () => m.shader = Shaders.Unlit),
            ("shader named lit again", () => m.shader = Shaders.Lit),
            ("made see-through", () => m.transparent = true),
            ("opaque again, colour table swapped", () =>
            {
                m.transparent = false;
                // Replacing the whole table goes past SetInt, SetFloat and the color setter, so a
                // change noticed only in those setters would be missed here.
                m.colors = new Dictionary<string, Engine.Color>(StringComparer.Ordinal) { [RenderMaterial.ColorProperty] = new Engine.Color(0, 0, 1, 1) };
            }),
            ("number table swapped", () => m.floats = new Dictionary<string, float>(StringComparer.Ordinal)),
        };
        Frames(host, 1);
        foreach (var (what, change) in steps)
        {
            change();
            // The frame straight after the change is the one recorded; a spare frame in between
            // would hide a change that is drawn one frame late.
            var frame = Recorded(host);
            var copy = Assert.Single(frame.Instances);
            var record = frame.Records.Single(r => r.Kind == FrameRecorder.Kind.Instanced);
            // FindIndex gives -1 when depth writing was never turned off, and the >= 0 pattern
            // then makes this false. Otherwise the box counts as blended if its record comes after
            // that point.
            bool afterOpaque = frame.Records.FindIndex(r => r.Kind == FrameRecorder.Kind.DepthMask && !r.On) is int from and >= 0
                && frame.Records.IndexOf(record) > from;
            // What the material's tables and fields hold now, read as they are.
            var tint = (Vector4)box.color * (Vector4)m.GetColor(RenderMaterial.ColorProperty);
            var want = $"colour {tint} hue {m.GetInt(RenderMaterial.Hue)} lit {Shaders.IsLit(m.shader)} textured {m.GetBoundTexture(RenderMaterial.MainTex).Texture is not null} blended {m.IsBlended}";
            // Written in the same layout as the expected text. Shading.X carries the hue and
            // Shading.Y is 1 for a lit copy; the id of the white texture stands for no texture
            // bound.
            var drawn = $"colour {copy.Colour} hue {copy.Shading.X} lit {copy.Shading.Y == 1} textured {record.TextureId != MaterialTextures.White.Id} blended {afterOpaque}";
            Assert.True(want == drawn, $"after '{what}': drawn {drawn}, the material holds {want}");
        }
    }

    [WindowFact]
    public void ACameraLeavingALayerOutDrawsNoRendererOrSpriteOnItAndOneDrawingAllDrawsThem()
    {
        var host = window.Open(320, 180);
        var cam = BlackCamera();
        Box("Kept", new Vector3(-1.5f, 0, 8), Engine.Color.White);
        var hidden = Box("Hidden", new Vector3(1.5f, 0, 8), Engine.Color.White);
        hidden.GameObject.Layer = 5;
        var sprite = new GameObject("Sign") { Layer = 5 }.AddComponent<SpriteRenderer>();
        sprite.Transform.Position = new Vector3(0, 1.5f, 8);
        // Bit n of the mask stands for layer n. Without bit 5 only Kept is drawn; with -1, which
        // has all bits set, both boxes and the sprite are; with bit 5 alone only Hidden and the
        // sprite are.
        foreach (var (mask, boxes, sprites) in new[] { (~(1 << 5), 1, 0), (-1, 2, 1), (1 << 5, 1, 1) })
        {
            cam.cullingMask = mask;
            var frame = Recorded(host);
            Assert.True(frame.Instances.Count == boxes && frame.Records.Count(r => r.Kind == FrameRecorder.Kind.Sprite) == sprites,
                $"mask {mask:X}: {frame.Instances.Count} boxes and {frame.Records.Count(r => r.Kind == FrameRecorder.Kind.Sprite)} sprites drawn");
        }
    }
}
