using Engine.RaylibBackend;
using MyNetWork;

namespace Korvandel.Bench.ui;

/// <summary>
/// Stage 1 in the window with four heroes, three of the local player's buildings with their control widgets and,
/// at night, the most enemies a stage-1 night holds with four players (140), all within the widgets' window
/// around the local hero with every health bar shown. The battle's logic is held afterwards, so every later
/// frame draws the same scene, until a benchmark lets it run.
/// </summary>
internal static class BattleWindowScene
{
    public const int NightEnemies = 140;

    /// <summary>Frames of a fixed length under a clock that stands still, so two runs draw the same (<see cref="FrameDump"/>).</summary>
    public static bool FixedFrames;

    private static int s_fixedFrame;

    /// <summary>One window frame: as the window times it, or of a fixed length.</summary>
    public static void Frame(WindowHost window)
    {
        if (!FixedFrames)
        {
            window.RunFrame();
            return;
        }
        s_fixedFrame++;
        FrameLoop.Tick(1f / 30, s_fixedFrame / 30.0, render: true);
    }

    /// <summary>A single-play battle of the stage started in the window from the title scene, as the chooser starts it, then <paramref name="settle"/> more frames.</summary>
    public static void StartSinglePlay(WindowHost window, int stage, int settle)
    {
        Time.TargetFrameRate = 100000;
        Resources.ContentRoot = Resources.DefaultRoot;
        if (FixedFrames)
            Clock.Current = new FakeClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Frame(window);
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        Frame(window);
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        for (int i = 0; i < 400 && !GameLogic.isBattleStart; i++)
            Frame(window);
        if (!GameLogic.isBattleStart)
            throw new InvalidOperationException($"stage {stage} did not start");
        for (int i = 0; i < settle; i++)
            Frame(window);
    }

    public static WindowHost Open(bool night, int enemies = NightEnemies)
    {
        var window = new WindowHost("Korvandel bench", 1280, 720);
        StartSinglePlay(window, 1, 30);
        // The ninth day, in its morning or at night; the clock and the spawner hold from here on.
        GameTimeController.GetInstance().LogicTimeFrame = 8 * 12000 + (night ? 9000 : 3000);
        GameLogic.GetInstance().pauseBattleLogic();

        var manager = CharacterManager.GetInstance();
        var hero = manager.GetPlayerCharacterByPlayerId(GameData.MyId)!;
        var at = hero.baseObject!.logicPosition;
        for (int n = 2; n <= 4; n++)
        {
            var go = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>("Prefabs/LoadCharacter/" + n)!.Instantiate();
            manager.AddCharacter(CharacterSide.Friend, go, new VInt3(at.x + (n - 3) * 3000, 0, at.z - 3000), "", (ushort)n, "");
        }
        for (int i = 0; i < 3; i++)
        {
            int cell = CommonFunc.PositionToBuildBlockIndex(at) - 1 + i + CommonFunc.buildBlockU;
            var go = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>("Prefabs/LoadBuilding/11")!.Instantiate();
            manager.AddCharacter(CharacterSide.My, go, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), "", GameData.MyId, "kuangjing1");
        }
        if (night)
        {
            var kinds = EnemyTable.GetInstance().dicEnemyConfig.Keys.ToList();
            // The scene's own enemies bring their own objects, so the night's spawns still find those the battle built ahead.
            var creator = ObjectCreator.GetInstance();
            var table = EnemyTable.GetInstance();
            foreach (var group in Enumerable.Range(0, enemies).GroupBy(i => table.GetEnemyAttribute(kinds[i % kinds.Count])!.TemplatePath))
                creator.Warm(group.Key, creator.WarmedCount(group.Key) + group.Count());
            // and their own records and registry slots, beyond the most the battle made ahead.
            manager.Reserve(EnemyCreateManager.MaxWarmEnemies + enemies, 8);
            for (int i = 0; i < enemies; i++)
            {
                var p = new VInt3(at.x - 38000 + i % 20 * 4000, 0, at.z - 18000 + i / 20 * 6000);
                var enemy = EnemyCreateManager.GetInstance().CreateEnemy(kinds[i % kinds.Count], p, false);
                if (enemy?.characterState is { } state)
                    state.characterStateBase.Blood = state.Max_Blood * (1 + i % 4) / 4;
            }
        }
        for (int i = 0; i < 60; i++) Frame(window);
        int bars = UIWorldState.GetInstance().Dic_WorldCharacterState.Count;
        int expected = (night ? enemies : 0) + 4;
        if (bars < expected)
            throw new InvalidOperationException($"{bars} health bars for {expected} units");
        if (Environment.GetEnvironmentVariable("KORVANDEL_SAVE_SHOTS") is { Length: > 0 } folder)
            ScreenCapture.SavePng(ScreenCapture.Capture(), Path.Combine(folder, night ? "korvandel-night.png" : "korvandel-day.png"));
        return window;
    }

    /// <summary>The heroes and buildings stand any bite, so a running night goes on as long as a benchmark does.</summary>
    public static void MakeFriendsInvulnerable()
    {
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
    }
}
