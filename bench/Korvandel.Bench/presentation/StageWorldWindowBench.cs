using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;
using Korvandel.Bench.ui;

namespace Korvandel.Bench.presentation;

/// <summary>
/// The heaviest stage-1 night frame (four heroes, 140 enemies round the local hero, health bars and building widgets)
/// with the stage's drawn world, against the same frame on the one flat ground plane the stage had before (the
/// baseline). The logic is held, so both measure drawing and the rendered-frame work only. Each setup prints the
/// renderers and the triangles it submits after culling. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*StageWorldWindow*'</c>.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class StageWorldWindowBench
{
    private WindowHost? _window;

    [GlobalSetup(Target = nameof(WorldDrawn))]
    public void SetupDrawn()
    {
        Battle();
        Report("drawn world");
    }

    [GlobalSetup(Target = nameof(FlatGround))]
    public void SetupFlat()
    {
        Battle();
        GameObject.FindObjectOfType<StageWorld>()!.root!.SetActive(false);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(200, 0, 200);
        ground.Transform.LocalScale = new Vector3(384, 1, 384);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.mesh = PrimitiveMesh.Plane;
        Color.TryParseHex("#5d7a3a", out plane.color);
        for (int i = 0; i < 5; i++) _window!.RunFrame();
        Report("flat ground");
    }

    // The window bench's heaviest night, with whatever ground the stage draws.
    private void Battle() => _window = BattleWindowScene.Open(night: true);

    // Raylib's primitives: box, cylinder (24 sides), sphere (16 rings of 24), plane; a capsule is a cylinder and two spheres.
    private static int Triangles(PrimitiveMesh m) => m switch
    {
        PrimitiveMesh.Box => 12,
        PrimitiveMesh.Cylinder => 96,
        PrimitiveMesh.Sphere => 768,
        PrimitiveMesh.Plane => 2,
        _ => 96 + 2 * 768,
    };

    // Renderers whose bounding sphere reaches into the main camera's picture, and their triangles.
    private static void Report(string what)
    {
        var camera = Camera.Main!;
        float f = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        int renderers = 0;
        long triangles = 0;
        foreach (var r in MeshRenderer.Active)
        {
            var world = r.Transform.LocalToWorldMatrix;
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var p = camera.WorldToScreenPoint(world.Translation);
            float radius = scale * 0.9f, z = Vector3.Distance(camera.Transform.Position, world.Translation);
            if (z < radius) { renderers++; triangles += Triangles(r.mesh); continue; }
            if (p.Z <= 0) continue;
            float reach = radius * f * Application.ScreenHeight / 2 / p.Z;
            if (p.X < -reach || p.X > Application.ScreenWidth + reach || p.Y < -reach || p.Y > Application.ScreenHeight + reach) continue;
            renderers++;
            triangles += Triangles(r.mesh);
        }
        Console.WriteLine($"// {what}: {MeshRenderer.Active.Count} renderers, {renderers} in view, about {triangles} triangles submitted");
    }

    [Benchmark]
    public void WorldDrawn() => _window!.RunFrame();

    [Benchmark(Baseline = true)]
    public void FlatGround() => _window!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLogic.GetInstance().StopBattle();
        _window?.Dispose();
    }
}
