/*
 * Measures the per-frame cost of world-space UI without a window, by stepping a headless engine
 * over a fixed scene. Setup fills the shared singletons with a hero, enemies and buildings, binds
 * widgets to them, then runs the benchmark body itself as warm-up. Each WidgetFrame call moves the
 * walkers and the building counters before stepping the host, so the widgets have fresh changes to
 * follow. Cleanup resets the character manager, then disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.ui;

/// <summary>
/// The world widgets' rendered-frame work, headless: health bars over a hero, 60 enemies walking around it and 8
/// buildings, the control widgets over the buildings, progress badges, and the UI layout that places every widget
/// canvas; one engine frame per call. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WidgetUpdateBench
{
    private HeadlessHost? _host;
    private readonly List<BaseObject> _walkers = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        // The local player's id must match the player added below and the owner given to the hero
        // and buildings; enemies get owner 0.
        GameData.MyId = 1;
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        PlayersData.GetInstance().AddNewPlayer(1, "");
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(100, 12, 90);
        camera.Transform.EulerAngles = new Vector3(50, 0, 0);
        var hero = Unit(CharacterSide.My, 100, 100, 1);
        // Ten columns by six rows, 4 apart: i = 37 stands at x = 108, z = 100.
        for (int i = 0; i < 60; i++)
            _walkers.Add(Unit(CharacterSide.Enemy, 80 + i % 10 * 4, 88 + i / 10 * 4, 0).baseObject!);
        var widgets = UIWorldState.GetInstance();
        for (int i = 0; i < 8; i++)
        {
            // Going through the cell index and back puts each building on a build-grid position; i
            // = 7 asks for x = 100000, z = 102000.
            int cell = CommonFunc.PositionToBuildBlockIndex(new VInt3(98000 + i % 3 * 2000, 0, 98000 + i / 3 * 2000));
            var go = new GameObject("building");
            go.AddComponent<BaseObject>();
            go.AddComponent<CharacterState>();
            var building = go.AddComponent<Building>();
            var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), "", 1, "");
            c.characterState!.characterStateBase.Max_blood = 300;
            c.characterState.UpdateAll();
            c.characterState.characterStateBase.Blood = 150;
            building.nextTechnology = new TechnologyTreeBlock("kuangjing1", TechnologyType.Building, "");
            building.totalCount_BuildorResearchingFrame = 120;
            widgets.BindWorldTechnologyState(c);
        }
        widgets.BindMyCharacter(hero);
        // 400 is a multiple of the walkers' 40-frame cycle, so measuring starts with them back at
        // their starting x.
        for (int i = 0; i < 400; i++) WidgetFrame();
    }

    private static Character Unit(CharacterSide side, float x, float z, ushort owner)
    {
        var go = new GameObject("unit");
        go.AddComponent<BaseObject>();
        go.AddComponent<CharacterState>();
        var c = CharacterManager.GetInstance().AddCharacter(side, go, new VInt3(new Vector3(x, 0, z)), "", owner, "");
        c.characterState!.characterStateBase.Max_blood = 100;
        c.characterState.UpdateAll();
        c.characterState.characterStateBase.Blood = 60;
        return c;
    }

    /// <summary>Every enemy steps along a small circle, the buildings' work advances, one engine frame runs.</summary>
    [Benchmark]
    public void WidgetFrame()
    {
        _frame++;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var b = _walkers[i];
            var p = b.logicPosition;
            // Twenty steps forward and twenty back along x cancel out, so walkers never drift;
            // adding i staggers their turns.
            int step = (_frame + i) % 40 < 20 ? 100 : -100;
            b.SetPosition(new VInt3(p.x + step, 0, p.z), true, true);
        }
        foreach (var (_, badge) in UIWorldState.GetInstance().Dic_WorldTechnologyState)
        {
            var building = badge.building!;
            // Wraps 119 to 0, keeping the count below the total of 120 set in Setup.
            building.count_BuildorResearchingFrame = (building.count_BuildorResearchingFrame + 1) % 120;
        }
        // A fixed time step gives each call the same simulated time, however long it really takes.
        _host!.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CharacterManager.GetInstance().Init();
        _host?.Dispose();
    }
}
