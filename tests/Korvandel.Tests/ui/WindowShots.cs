using Engine.RaylibBackend;
using MyNetWork;

namespace Korvandel.Tests.ui;

/// <summary>Screenshots of the game window for pixel checks: kept when a check fails, or always with KORVANDEL_SAVE_SHOTS.</summary>
internal static class WindowShots
{
    /// <summary>A few frames, then the window's pixels, checked; a failed check leaves the shot in the temp folder.</summary>
    public static PixelTexture Shot(WindowHost window, string name, Action<PixelTexture> check)
    {
        for (int i = 0; i < 3; i++) window.RunFrame();
        var shot = ScreenCapture.Capture();
        try
        {
            if (Environment.GetEnvironmentVariable("KORVANDEL_SAVE_SHOTS") is { Length: > 0 } folder)
                ScreenCapture.SavePng(shot, Path.Combine(folder, "korvandel-" + name + ".png"));
            check(shot);
        }
        catch
        {
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-" + name + ".png"));
            throw;
        }
        return shot;
    }

    /// <summary>A stage-1 single-play battle started in the window as the title's single play starts it, then
    /// <paramref name="settleFrames"/> more frames (the camera glides over the hero).</summary>
    public static void StartStageOne(WindowHost window, int settleFrames)
    {
        window.RunFrame();
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        window.RunFrame();
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(1, 100);
        for (int i = 0; i < 200 && !GameLogic.isBattleStart; i++) window.RunFrame();
        Assert.True(GameLogic.isBattleStart);
        for (int i = 0; i < settleFrames; i++) window.RunFrame();
    }
}
