using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;

namespace Korvandel.Bench.ui;

/// <summary>
/// One window frame of a stage-1 night with four heroes and the most enemies a stage-1 night holds with four players
/// (140), all within the widgets' window around the local hero, with every health bar and the buildings' control
/// widgets shown, against the same scene with the world widgets off (the baseline). The battle's logic is held, so
/// both measure drawing and the rendered-frame work only. Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --filter '*BattleFrameWindow*'</c>.
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class BattleFrameWindowBench
{
    public const int Enemies = 140;
    private WindowHost? _window;

    [GlobalSetup(Target = nameof(WidgetsOn))]
    public void SetupOn() => Battle();

    [GlobalSetup(Target = nameof(WidgetsOff))]
    public void SetupOff()
    {
        Battle();
        var widgets = UIWorldState.GetInstance();
        widgets.Enabled = false;
        foreach (var root in new[] { widgets.worldStateRoot, widgets.buildingStateRoot, widgets.flyWordRoot })
            root?.GameObject.SetActive(false);
        for (int i = 0; i < 5; i++) _window!.RunFrame();
    }

    [GlobalSetup(Target = nameof(NightRunning))]
    public void SetupRunning()
    {
        Battle();
        BattleWindowScene.MakeFriendsInvulnerable();
        GameLogic.GetInstance().unpauseBattleLogic();
        for (int i = 0; i < 300; i++) _window!.RunFrame();
        Console.WriteLine($"// logic frame {GameLogic.GameLogicFrame}, {CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.Enemy && !c.isDead)} enemies alive, night: {!GameTimeController.GetInstance().isDay}");
    }

    private void Battle() => _window = BattleWindowScene.Open(night: true, Enemies);

    [Benchmark]
    public void WidgetsOn() => _window!.RunFrame();

    [Benchmark(Baseline = true)]
    public void WidgetsOff() => _window!.RunFrame();

    [Benchmark]
    public void NightRunning() => _window!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLogic.GetInstance().StopBattle();
        _window?.Dispose();
    }
}
