using Engine.RaylibBackend;
using MyNetWork;

namespace Korvandel.Tests.ui;

/// <summary>
/// What the window tests do with the one shared window: run frames, start a battle as the title's single play
/// starts it, feed scripted input sized to the window, and give the window back at its usual size.
/// </summary>
internal static class WindowRuns
{
    public const int UsualWidth = 1280, UsualHeight = 720;

    public static void Frames(this WindowHost window, int n)
    {
        for (int i = 0; i < n; i++)
            window.RunFrame();
    }

    /// <summary>A single-play battle of the stage started in the window from the title scene, then
    /// <paramref name="settleFrames"/> more frames (the camera glides over the hero).</summary>
    public static void StartStage(this WindowHost window, int stage, int settleFrames)
    {
        window.RunFrame();
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        window.RunFrame();
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        for (int i = 0; i < 400 && !GameLogic.isBattleStart; i++)
            window.RunFrame();
        Assert.True(GameLogic.isBattleStart, $"stage {stage} did not start");
        window.Frames(settleFrames);
    }

    /// <summary>A stage started at a window size with scripted input of that size, paused, and the camera let glide
    /// over the hero until it settles: what a player sees the moment the stage starts.</summary>
    public static Camera StartSettled(this WindowHost window, int stage, int width, int height)
    {
        window.Resize(width, height);
        ScriptedInputOf(width, height);
        window.StartStage(stage, 0);
        GameLogic.GetInstance().pauseBattleLogic();
        var camera = Camera.Main!;
        for (int i = 0; i < 2000; i++)
        {
            var last = camera.Transform.Position;
            window.Frames(5);
            if (System.Numerics.Vector3.Distance(last, camera.Transform.Position) < 0.001f)
                break;
        }
        return camera;
    }

    /// <summary>Scripted mouse and keys for a window of this size, in place of the display's.</summary>
    public static ScriptedInput ScriptedInputOf(int width, int height)
    {
        var input = new ScriptedInput();
        input.Next.ScreenWidth = width;
        input.Next.ScreenHeight = height;
        Input.State.Backend = input;
        return input;
    }

    /// <summary>Ends a battle the test left running and lets a frame pass.</summary>
    public static void EndBattle(this WindowHost? window)
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        window?.RunFrame();
    }

    /// <summary>The window goes back to its usual size for the next test.</summary>
    public static void BackToUsualSize(this WindowHost? window)
    {
        if (window == null)
            return;
        window.Resize(UsualWidth, UsualHeight);
        window.RunFrame();
    }
}
