using System.Numerics;
using BenchmarkDotNet.Attributes;
using FogOfWar;

namespace Korvandel.Bench.presentation;

/// <summary>
/// The fog over the area stage, headless: a 400-unit square in cells of 2, a ring of rocks, and four
/// heroes that see 16 units each, walking. One refresh (every heroes' view with its shadows, then
/// the picture rebuilt) and one rendered frame's blend. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FogRefreshBench
{
    private HeadlessHost? _host;
    private FowManager? _fog;
    private readonly List<Transform> _heroes = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var go = new GameObject("FowManager");
        go.Transform.Position = new Vector3(200, 0, 200);
        _fog = go.AddComponent<FowManager>();
        _fog.FogSizeX = _fog.FogSizeY = 400;
        _fog.MapTileSize = 2;
        var grid = new int[200, 200];
        // Rocks scattered through the middle, where the heroes walk.
        for (int i = 0; i < 200; i++)
            grid[80 + i * 7 % 40, 80 + i * 13 % 40] = 1;
        _fog.InitMap(grid);
        for (int i = 0; i < 4; i++)
        {
            var hero = new GameObject("hero" + i);
            hero.Transform.Position = new Vector3(190 + i * 6, 0, 195 + i * 3);
            hero.AddComponent<FowViewer>().viewerRange = 16;
            _heroes.Add(hero.Transform);
        }
        _host.Step();
        for (int i = 0; i < 50; i++) Refresh();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Refresh()
    {
        _frame++;
        for (int i = 0; i < _heroes.Count; i++)
        {
            var p = _heroes[i].Position;
            _heroes[i].Position = p with { X = p.X + ((_frame + i * 5) % 20 < 10 ? 1 : -1) };
        }
        _fog!.NewFog();
    }

    [Benchmark]
    public void Blend() => _fog!.map!.Lerp();
}
