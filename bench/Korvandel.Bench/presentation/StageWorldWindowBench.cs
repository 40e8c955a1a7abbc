using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;
using Korvandel.Bench.ui;

namespace Korvandel.Bench.presentation;

/// <summary>
/// The heaviest stage-1 night frame (four heroes, 140 enemies round the local hero, health bars and building widgets)
/// with the stage's drawn world, against the same frame on the one flat ground plane the stage had before (the
/// anchor). The logic is held, so both measure drawing and the rendered-frame work only. One window draws both:
/// each operation times the frame with the world, switches the world off and the flat plane on (not timed), times
/// that frame twice, switches back and times the world's once more, so the two share the machine's load of the
/// moment. Each iteration's ratio (world over flat) is printed at the end with the median and the spread, in wall
/// time and, steadier on a shared machine, in the CPU time of the whole process (the software rasteriser's threads
/// too) and of the game's thread; set-up prints the renderers, the pieces in view and the triangles each frame
/// submits. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*StageWorldWindow*'</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: Measured, invocationCount: InvocationCount)]
public class StageWorldWindowBench
{
    private const int Measured = 15, InvocationCount = 4;
    private WindowHost? _window;
    private GameObject? _world, _flat;
    private long _worldTicks, _flatTicks;
    // CPU time of the whole process (the drawing threads of the software rasteriser too) and of the game's thread.
    private long _worldCpu, _flatCpu, _worldMain, _flatMain;
    private readonly List<double> _ratios = new(), _cpuRatios = new(), _mainRatios = new();
    private readonly List<(double World, double Flat)> _millis = new();

    [GlobalSetup]
    public void Setup()
    {
        _window = BattleWindowScene.Open(night: true);
        _world = GameObject.FindObjectOfType<StageWorld>()!.root!;
        _flat = new GameObject("Ground");
        _flat.Transform.Position = new Vector3(200, 0, 200);
        _flat.Transform.LocalScale = new Vector3(384, 1, 384);
        var plane = _flat.AddComponent<MeshRenderer>();
        plane.mesh = PrimitiveMesh.Plane;
        Color.TryParseHex("#5d7a3a", out plane.color);
        _flat.SetActive(false);
        for (int i = 0; i < 5; i++) _window.RunFrame();
        Report("drawn world");
        Flat(true);
        for (int i = 0; i < 5; i++) _window.RunFrame();
        Report("flat ground");
        long t0 = Stopwatch.GetTimestamp();
        Flat(false);
        Console.WriteLine($"// switching the world on takes {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms (not timed)");
        for (int i = 0; i < 5; i++) _window.RunFrame();
    }

    private void Flat(bool on)
    {
        _world!.SetActive(!on);
        _flat!.SetActive(on);
    }

    // What the next frame hands to Raylib: calls, copies and triangles after culling and levels of detail, and the
    // renderers active and in view.
    private void Report(string what)
    {
        var frame = new FrameRecorder();
        FrameRecorder.Active = frame;
        _window!.RunFrame();
        FrameRecorder.Active = null;
        long triangles = 0;
        int copies = 0, calls = 0;
        foreach (var r in frame.Records)
        {
            if (r.Kind != FrameRecorder.Kind.Instanced) continue;
            calls++;
            copies += r.Count;
            triangles += (long)r.Triangles * r.Count;
        }
        Console.WriteLine($"// {what}: {MeshRenderer.Active.Count} renderers active, {copies} copies in view in {calls} instanced calls " +
            $"({frame.CopiesOf(0)} boxes, {frame.CopiesOf(1)} cylinders, {frame.CopiesOf(2)} spheres, {frame.CopiesOf(3)} planes), {triangles} triangles");
    }

    /// <summary>The frame with the world, twice the frame on the flat plane, then the world's again, each timed: the
    /// mirrored order cancels a load that rises or falls during the operation.</summary>
    [Benchmark]
    public void WorldFlatFlatWorld()
    {
        Timed(ref _worldTicks, ref _worldCpu, ref _worldMain);
        Flat(true);
        Timed(ref _flatTicks, ref _flatCpu, ref _flatMain);
        Timed(ref _flatTicks, ref _flatCpu, ref _flatMain);
        Flat(false);
        Timed(ref _worldTicks, ref _worldCpu, ref _worldMain);
    }

    private void Timed(ref long wall, ref long cpu, ref long main)
    {
        long c0 = CpuClock.Process(), m0 = CpuClock.Thread(), t0 = Stopwatch.GetTimestamp();
        _window!.RunFrame();
        wall += Stopwatch.GetTimestamp() - t0;
        main += CpuClock.Thread() - m0;
        cpu += CpuClock.Process() - c0;
    }

    [IterationCleanup]
    public void IterationRatio()
    {
        if (_flatTicks > 0)
        {
            _ratios.Add((double)_worldTicks / _flatTicks);
            _cpuRatios.Add((double)_worldCpu / Math.Max(1, _flatCpu));
            _mainRatios.Add((double)_worldMain / Math.Max(1, _flatMain));
            _millis.Add((_worldTicks * 1000.0 / Stopwatch.Frequency, _flatTicks * 1000.0 / Stopwatch.Frequency));
        }
        _worldTicks = _flatTicks = _worldCpu = _flatCpu = _worldMain = _flatMain = 0;
    }

    private static void Spread(string what, List<double> ratios)
    {
        var measured = ratios.Skip(Math.Max(0, ratios.Count - Measured)).Order().ToList();
        if (measured.Count > 0)
            Console.WriteLine($"// {what} over {measured.Count} iterations: median {measured[measured.Count / 2]:F3}, " +
                $"min {measured[0]:F3}, max {measured[^1]:F3} ({string.Join(" ", measured.Select(r => r.ToString("F2")))})");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The first iterations are the warm-up's; the last ones are the measured run's.
        Spread("world / flat, wall time", _ratios);
        Spread("world / flat, process CPU", _cpuRatios);
        Spread("world / flat, game thread CPU", _mainRatios);
        var ms = _millis.Skip(Math.Max(0, _millis.Count - Measured)).ToList();
        if (ms.Count > 0)
            Console.WriteLine($"// wall time per frame: world {ms.Average(m => m.World) / 2 / InvocationCount:F1} ms, flat {ms.Average(m => m.Flat) / 2 / InvocationCount:F1} ms");
        GameLogic.GetInstance().StopBattle();
        _window?.Dispose();
    }
}
