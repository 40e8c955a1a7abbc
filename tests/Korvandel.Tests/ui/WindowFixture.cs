using Engine.RaylibBackend;
using MyNetWork;

namespace Korvandel.Tests.ui;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>
/// One game window for every window test of the run: each test takes a fresh world in it. Opening a
/// second window in one process is not reliable on the virtual display's GL driver.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private WindowHost? window;

    /// <summary>The window with a fresh world, the shipped content and frames as fast as they come.</summary>
    public WindowHost Fresh()
    {
        if (window == null)
            window = new WindowHost("Korvandel", 1280, 720);
        else
            window.ResetWorld();
        Time.TargetFrameRate = 1000; // pictures, not timing, are checked here
        Resources.ContentRoot = Resources.DefaultRoot;
        return window;
    }

    /// <summary>From the title scene, a single-player battle on the stage, run until it has begun.</summary>
    public static void StartBattle(WindowHost window, int stage = 1)
    {
        window.RunFrame();
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        window.RunFrame();
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        for (int i = 0; i < 200 && !GameLogic.isBattleStart; i++) window.RunFrame();
        Assert.True(GameLogic.isBattleStart, "the battle did not start");
    }

    public void Dispose() => window?.Dispose();
}
