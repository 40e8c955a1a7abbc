using BenchmarkDotNet.Attributes;
using Engine.RaylibBackend;
using MyNetWork;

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
        // The heroes and buildings stand any bite, so the night goes on as long as the benchmark does.
        foreach (var unit in CharacterManager.GetInstance().GetAllCharacters().Values)
        {
            if (unit.characterSide == CharacterSide.Enemy || unit.characterState is not { } state)
                continue;
            var s = state.characterStateBase;
            s.Max_blood = 1_000_000_000;
            s.Blood = 1_000_000_000;
            s.Max_food = 1_000_000_000;
            s.Food = 1_000_000_000;
            state.UpdateAll();
        }
        GameLogic.GetInstance().unpauseBattleLogic();
        for (int i = 0; i < 300; i++) _window!.RunFrame();
        Console.WriteLine($"// logic frame {GameLogic.GameLogicFrame}, {CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.Enemy && !c.isDead)} enemies alive, night: {!GameTimeController.GetInstance().isDay}");
    }

    private void Battle()
    {
        _window = new WindowHost("Korvandel bench", 1280, 720);
        Time.TargetFrameRate = 100000;
        Resources.ContentRoot = Resources.DefaultRoot;
        _window.RunFrame();
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        _window.RunFrame();
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(1, 100);
        for (int i = 0; i < 400 && !GameLogic.isBattleStart; i++) _window.RunFrame();
        for (int i = 0; i < 30; i++) _window.RunFrame();
        // The ninth night; the clock and the spawner hold from here on.
        GameTimeController.GetInstance().LogicTimeFrame = 8 * 12000 + 9000;
        GameLogic.GetInstance().pauseBattleLogic();

        var manager = CharacterManager.GetInstance();
        var hero = manager.GetPlayerCharacterByPlayerId(GameData.MyId)!;
        var at = hero.baseObject!.logicPosition;
        for (int n = 2; n <= 4; n++)
        {
            var go = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>("Prefabs/LoadCharacter/" + n)!.Instantiate();
            manager.AddCharacter(CharacterSide.Friend, go, new VInt3(at.x + (n - 3) * 3000, 0, at.z - 3000), "", (ushort)n, "");
        }
        // Buildings of the local player around the hero, each with its control widget.
        for (int i = 0; i < 3; i++)
        {
            int cell = CommonFunc.PositionToBuildBlockIndex(at) - 1 + i + CommonFunc.buildBlockU;
            var go = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>("Prefabs/LoadBuilding/11")!.Instantiate();
            manager.AddCharacter(CharacterSide.My, go, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), "", GameData.MyId, "kuangjing1");
        }
        var kinds = EnemyTable.GetInstance().dicEnemyConfig.Keys.ToList();
        for (int i = 0; i < Enemies; i++)
        {
            var p = new VInt3(at.x - 38000 + i % 20 * 4000, 0, at.z - 18000 + i / 20 * 6000);
            var enemy = EnemyCreateManager.GetInstance().CreateEnemy(kinds[i % kinds.Count], p, false);
            if (enemy?.characterState is { } state)
                state.characterStateBase.Blood = state.Max_Blood * (1 + i % 4) / 4;
        }
        for (int i = 0; i < 60; i++) _window.RunFrame();
        int bars = UIWorldState.GetInstance().Dic_WorldCharacterState.Count;
        if (bars < Enemies + 4)
            throw new InvalidOperationException($"{bars} health bars for {Enemies} enemies and four heroes");
        if (Environment.GetEnvironmentVariable("KORVANDEL_SAVE_SHOTS") is { Length: > 0 } folder)
            ScreenCapture.SavePng(ScreenCapture.Capture(), Path.Combine(folder, "korvandel-night.png"));
    }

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
