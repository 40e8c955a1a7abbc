using System.Diagnostics;
using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>
/// The defeat screen in the game window, with the mouse driven through the display server as a player's hand: Attack
/// held as the starving hero falls, then mashed while the screen opens. None of those presses takes the screen
/// away; a click after it has settled leaves for the title.
/// </summary>
[Collection("Window")]
public sealed class ResultScreenWindowTests(WindowFixture fixture) : IDisposable
{
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;
    private readonly float usualCap = Time.MaximumDeltaTime;

    public void Dispose()
    {
        Time.MaximumDeltaTime = usualCap;
        window.EndBattle();
        desk.Dispose();
    }

    // Frames for a while of the wall clock.
    private void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        do
            window.RunFrame();
        while (clock.Elapsed.TotalSeconds < seconds);
    }

    [WindowFact]
    public void AttackHeldAndMashedAsTheHeroFallsLeavesTheDefeatScreenShown()
    {
        window = fixture.Fresh();
        Time.TargetFrameRate = 60;
        window.StartStage(1, 30);
        var handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var hud = GameObject.FindObjectOfType<UIControlLayer>()!;
        var attack = hud.Button_Attack!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        // Nothing to eat and next to no health: the hero starves within seconds.
        hero.characterState!.characterStateBase.Food = 0;
        hero.characterState.characterStateBase.Blood = 3;

        desk.Focus(handle);
        desk.MoveTo(handle, (int)attack.X, Application.ScreenHeight - (int)attack.Y);
        RunFor(0.1);
        desk.Button(down: true);
        var clock = Stopwatch.StartNew();
        GameObject? layer = null;
        while (clock.Elapsed.TotalSeconds < 30 && !(layer = UIManager.GetInstance().GetLayer("UIGameOver")).IsAlive())
            window.RunFrame();
        Assert.True(layer.IsAlive(), "the hero did not fall");
        var screen = layer!.GetComponent<UIBattleResult>()!;

        // The guard's clock advances by each frame's time, up to a cap: on a loaded machine a few slow frames would
        // carry the mashing past the screen's first second, so while it goes on a frame counts at most 1/30 s, as
        // the mashing at a player's frame rate does.
        Time.MaximumDeltaTime = 1f / 30;
        // Still held as the screen opens, let go, then mashed: quick presses, and one begun while the screen opens
        // and let go once it has settled.
        RunFor(0.25);
        desk.Button(down: false);
        foreach (double gap in new[] { 0.08, 0.08 })
        {
            RunFor(gap);
            desk.Button(down: true);
            RunFor(0.06);
            desk.Button(down: false);
        }
        RunFor(0.08);
        desk.Button(down: true);
        var held = Stopwatch.StartNew();
        while (!UiSystem.Pointers.ContainsKey(0) && held.Elapsed.TotalSeconds < 5)
            window.RunFrame();
        Assert.True(UiSystem.Pointers.ContainsKey(0), "the game did not see the last press");
        Assert.False(screen.animationFinish, "the machine is too slow for this check: the screen had settled before the last press reached the game");
        Time.MaximumDeltaTime = usualCap;
        while (!screen.animationFinish && held.Elapsed.TotalSeconds < 10)
            window.RunFrame();
        RunFor(0.15);
        desk.Button(down: false);
        RunFor(1.5);

        Assert.True(layer.IsAlive(), "a press begun before the defeat screen had settled took it away");
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
        WindowShots.Shot(window, "defeat-after-mashing", shot =>
        {
            var ribbon = shot.GetPixel(100, 420);
            Assert.True(ribbon.R > ribbon.B && ribbon.R < 0.3f, $"the defeat ribbon is {ribbon}");
        });

        // A click of its own, now, leaves the battle.
        desk.Button(down: true);
        RunFor(0.08);
        desk.Button(down: false);
        var leaving = Stopwatch.StartNew();
        while (SceneManager.ActiveSceneName != BattleSceneControler.TitleScene && leaving.Elapsed.TotalSeconds < 10)
            window.RunFrame();
        Assert.Equal(BattleSceneControler.TitleScene, SceneManager.ActiveSceneName);
    }
}
