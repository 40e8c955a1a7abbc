using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Korvandel.Bench.engine;

/// <summary>
/// One window frame of many coloured boxes drawn by the scene renderer, against a bare loop of Raylib's own cube
/// drawing of the same boxes through the same camera (the baseline). Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*SceneRendererWindow*'</c>.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class SceneRendererWindowBench
{
    private WindowHost? _window;
    private Camera3D _view;
    private readonly List<(Vector3 Position, Vector3 Size, Raylib_cs.Color Color)> _boxes = new();

    [Params(100, 1000, 5000)]
    public int Boxes;

    [GlobalSetup]
    public void Setup()
    {
        _window = new WindowHost("Korvandel bench", 1280, 720);
        Time.TargetFrameRate = 100000;
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.background = new Engine.Color(0.2f, 0.25f, 0.3f);
        cam.farClip = 500;
        cam.Transform.Position = new Vector3(0, 60, -60);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        for (int i = 0; i < Boxes; i++)
        {
            var position = new Vector3((i % side - side / 2f) * 80f / side, 0.5f, (i / side - side / 2f) * 80f / side);
            var size = new Vector3(40f / side, 1 + i % 3, 40f / side);
            var colour = new Engine.Color(0.3f + 0.7f * (i % 7) / 6f, 0.3f + 0.7f * (i % 5) / 4f, 0.3f + 0.7f * (i % 3) / 2f);
            var go = new GameObject("box" + i);
            go.Transform.Position = position;
            go.Transform.LocalScale = size;
            go.AddComponent<MeshRenderer>().color = colour;
            // Raylib's view is right-handed: z mirrored.
            _boxes.Add((RaylibSpace.ToRaylib(position), size, RaylibSpace.ToRaylib(colour)));
        }
        var t = cam.Transform;
        _view = new Camera3D(RaylibSpace.ToRaylib(t.Position), RaylibSpace.ToRaylib(t.Position + t.Forward),
            RaylibSpace.ToRaylib(t.Up), cam.fieldOfView, CameraProjection.Perspective);
        for (int i = 0; i < 10; i++) _window.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(51, 64, 77, 255));
        Raylib.BeginMode3D(_view);
        foreach (var (position, size, colour) in _boxes)
            Raylib.DrawCubeV(position, size, colour);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void SceneRenderer() => _window!.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _window?.Dispose();
}
