/*
 * Draws a white ground under the fog plane in a real window and reads two pixels back: the one at
 * the viewer must be bright and the one far from it dark. The fog manager gets its map before the
 * frames run, and the frames let its picture settle before the capture.
 */
using System.Numerics;
using Engine.RaylibBackend;
using FogOfWar;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.presentation;

[Collection("Window")]
public sealed class FogWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void TheFogPlaneDarkensWhatNoViewerSeesAndShowsTheGroundAroundTheViewer()
    {
        var window = fixture.Fresh();
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(10, 30, 10);
        camera.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        camera.AddComponent<Engine.Camera>().background = new Engine.Color(0, 0, 0);
        Lighting.AmbientIntensity = 1;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(10, 0, 10);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.mesh = PrimitiveMesh.Plane;
        // Unlit white on a black background leaves the fog as what sets a pixel's brightness, so
        // one channel is enough to judge it.
        plane.SetSharedMaterial(new RenderMaterial { shader = Shaders.Unlit });
        plane.color = new Engine.Color(1, 1, 1);

        var root = new GameObject("FogOfWar");
        root.Transform.Position = new Vector3(10, 0, 10);
        var managerObject = new GameObject("FowManager", root.Transform);
        var fog = managerObject.AddComponent<FowManager>();
        fog.FogSizeX = fog.FogSizeY = 20;
        fog.MapTileSize = 1;
        var renderer = new GameObject("FogRenderer", root.Transform);
        renderer.Transform.LocalPosition = new Vector3(0, 1, 0);
        var drawn = renderer.AddComponent<FowFogRenderer>();
        drawn.fowManager = fog;
        drawn.rendererTemplate = Resources.Load<ObjectTemplate>("Prefabs/Fog/FogPlane");
        fog.InitMap(new int[20, 20]);
        var viewer = new GameObject("Viewer").AddComponent<FowViewer>();
        viewer.viewerRange = 4;
        viewer.Transform.Position = new Vector3(5, 0, 5);

        window.Frames(90); // refreshes every 0.5 s; the picture blends toward them
        var shot = ScreenCapture.Capture();
        try
        {
            var near = Screen(camera, new Vector3(5, 0, 5), shot);
            // (16, 16) is about 15.6 from the viewer at (5, 5), far beyond its range of 4.
            var far = Screen(camera, new Vector3(16, 0, 16), shot);
            Assert.True(near.R > 0.8f, $"the ground by the viewer is {near}");
            Assert.True(far.R < 0.15f, $"the ground no one has seen is {far}");
        }
        catch
        {
            // The picture is kept for a failed check, and the rethrow still fails the test.
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-fog.png"));
            throw;
        }
    }

    private static Engine.Color Screen(GameObject camera, Vector3 world, PixelTexture shot)
    {
        var p = camera.GetComponent<Engine.Camera>()!.WorldToScreenPoint(world);
        // The point is used as a pixel unchanged, so the camera and the capture must count y from
        // the same edge.
        return shot.GetPixel((int)p.X, (int)p.Y);
    }
}
