using System.Numerics;
using Engine.RaylibBackend;
using Korvandel.Tests.net;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.presentation;

/// <summary>
/// A new player's first battle on stage 1 in the game window, played with the mouse: the pointer
/// leads through its eight taps, each tap landing on the pointer over the button it shows
/// (screenshots "korvandel-tutorial-*.png" in the temporary folder).
/// </summary>
[Collection("Window")]
public sealed class TutorialWindowTests(WindowFixture fixture) : NetTestBase
{
    private WindowHost window = null!;
    private ScriptedInput mouse = null!;

    private static GuideManager Guide => GuideManager.GetInstance();

    private void Until(Func<bool> condition, int frames, string what)
    {
        for (int i = 0; i < frames && !condition(); i++)
            window.RunFrame();
        if (!condition())
        {
            ScreenCapture.SavePng(ScreenCapture.Capture(), Path.Combine(Path.GetTempPath(), "korvandel-tutorial-stuck.png"));
            Assert.Fail($"waited {frames} frames for {what}; the tutorial is at step {Guide.Step}");
        }
    }

    private void ClickAt(Vector2 screen) => ClickAt(() => screen);

    // A press and release, each aimed where the target shows at that frame.
    private void ClickAt(Func<Vector2> screen)
    {
        mouse.Next.MousePosition = screen();
        window.RunFrame();
        mouse.Next.MousePosition = screen();
        mouse.Next.MouseLeftDown = true;
        window.RunFrame();
        mouse.Next.MousePosition = screen();
        mouse.Next.MouseLeftDown = false;
        window.RunFrame();
    }

    // The pointer of the step shown now, in place over its target.
    private Guider Pointer(int step)
    {
        Until(() => Guide.Step == step && Shown() is { } g && g.targetTransform != null, 1500, $"the pointer of step {step}");
        window.RunFrame();
        return Shown()!;
    }

    private static Guider? Shown() =>
        new[] { Guide.ScreenGuider, Guide.WorldGuider }.FirstOrDefault(g => g != null && g.Binded && g.GameObject.ActiveInHierarchy);

    private void Tap(int step)
    {
        // Frames here run on the wall clock, so under load a pop-up or the gliding camera can take
        // a tap as a player's finger can miss: tap again, as a player would, a few times at most.
        for (int attempt = 0; attempt < 3 && Guide.Step == step; attempt++)
        {
            CloseOtherRows();
            var pointer = Pointer(step);
            // The camera glides after the hero, slower frames farther: tap once the pointer holds still.
            StillOver(pointer, $"the pointer of step {step}");
            var rect = pointer.GetComponent<RectTransform>()!;
            ClickAt(() => rect.ScreenRect.Center);
        }
        Assert.True(Guide.Step == step + 1, $"the tap on the pointer of step {step} left the tutorial at {Guide.Step}");
    }

    // A missed tap may have opened a neighbouring building's row, which hides every other
    // building's widget and the pointer on it: close that row, as a player would.
    private void CloseOtherRows()
    {
        foreach (var widget in UIWorldState.GetInstance().Dic_WorldBuildingState.Values.ToList())
        {
            if (widget.isHandling && widget.building?.my_technologyId != UI_WorldBuildingState.TutorialMine && widget.button_Close is { } close)
            {
                close.Click();
                window.RunFrame();
            }
        }
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // The build markers are up: a tap on a free one opens the build list for its cell.
    private void ChooseACell()
    {
        var markers = UIWorldControl.GetInstance();
        Until(() => Free(markers) != null, 60, "a free build marker");
        ClickAt(OnScreen(Free(markers)!.Position));
        Until(() => UIManager.GetInstance().GetLayer(UIListLayer.LayerName) is { ActiveInHierarchy: true }, 60, "the build list");
    }

    private static Transform? Free(UIWorldControl markers) =>
        new[] { markers.build_right, markers.build_up, markers.build_left, markers.build_down }
            .Select(m => m?.Transform.Find("Button"))
            .FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);

    private static int Count(PixelTexture shot, UiRect rect, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)rect.Y; y < rect.Y + rect.Height; y++)
            for (int x = (int)rect.X; x < rect.X + rect.Width; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    // The camera glides after the hero: wait until the pointer holds still over its target.
    private void StillOver(Guider pointer, string what = "the pointer")
    {
        var rect = pointer.GetComponent<RectTransform>()!;
        var last = new Vector2(float.NaN);
        Until(() =>
        {
            var now = rect.ScreenRect.Center;
            bool still = Vector2.Distance(now, last) < 0.5f;
            last = now;
            return still;
        }, 600, what + " to hold still");
    }

    private static PixelTexture Shot(string name)
    {
        var shot = ScreenCapture.Capture();
        ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-tutorial-" + name + ".png"));
        return shot;
    }

    // The window is shared by every window test: it goes back to its usual size.
    public override void Dispose()
    {
        window.BackToUsualSize();
        base.Dispose();
    }

    // Where the hand's finger is (the picture points down from its pivot) lies on the target, and the
    // pointer's own button covers the target's middle, so a tap where the hand points is taken.
    // Step 7's hand is drawn above its button by design: only its own button is checked there.
    private static void AssertOnTarget(Guider pointer, int step, bool finger = true)
    {
        var target = pointer.targetTransform!.GetComponent<RectTransform>()!.ScreenRect;
        var tip = pointer.center!.Transform.Find("Hand")!.GetComponent<RectTransform>()!.ScreenPosition;
        var own = pointer.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(!finger || target.Contains(tip), $"step {step}: the hand points at {tip}, the target is {target}");
        Assert.True(own.Contains(target.Center), $"step {step}: the pointer's button {own} misses the target's middle {target.Center}");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(WindowHost.MinWidth, WindowHost.MinHeight)]
    public void ANewPlayerIsLedThroughEightTapsAndTheTutorialIsKeptAsDone(int width, int height)
    {
        window = fixture.Fresh();
        window.Resize(width, height);
        window.RunFrame();
        mouse = WindowRuns.ScriptedInputOf(width, height);
        KeyValueStore.DeleteKey(GuideManager.GuideStepKey);
        // A run before this one in the process left the tutorial done: a new player starts it afresh.
        Guide.Reset();
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        window.StartStage(1, 0);

        // Step 1: the hand lies over the HUD's build button and points at it.
        var first = Pointer(1);
        var build = UIManager.GetInstance().GetLayer("UIControlLayer")!.Transform.Find("View/MainRoot/Button_Build")!;
        Assert.Same(build, first.targetTransform);
        var shot = Shot("step1");
        var hand = first.center!.Transform.Find("Hand")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Count(shot, hand, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) > 200, "no white glove where the hand is drawn");
        Assert.True(first.GetComponent<RectTransform>()!.ScreenRect.Contains(build.GetComponent<RectTransform>()!.ScreenRect.Center));

        // The first two builds: build button, a cell, the list's entry, its OK; the mine of the first stays at 1 stored.
        for (int round = 0; round < 2; round++)
        {
            int step = 1 + round * 3;
            Tap(step);
            ChooseACell();
            Tap(step + 1);
            Tap(step + 2);
            Assert.Equal(round == 0 ? 1 : 7, KeyValueStore.GetInt(GuideManager.GuideStepKey, 1));
        }

        // The tutorial's mine stands: its widget's hand button, then its dig button.
        var mineWidget = Pointer(7);
        Assert.True(mineWidget.IsWorld);
        Assert.Equal("ButtonHandle", mineWidget.targetTransform!.Name);
        StillOver(mineWidget);
        AssertOnTarget(mineWidget, 7, finger: false);
        Tap(7);
        var dig = Pointer(8);
        StillOver(dig);
        Shot($"step8-{width}x{height}");
        Assert.Equal("Cancel", dig.targetTransform!.Name);
        AssertOnTarget(dig, 8);
        var mine = Assert.IsType<BuildingKuangjing>(dig.targetTransform.GetComponentInParent<UI_WorldBuildingState>()!.building);
        Tap(8);

        Assert.True(Guide.Finished);
        Assert.Equal(9, KeyValueStore.GetInt(GuideManager.GuideStepKey, 1));
        Until(() => mine.isDigging, 60, "the hero digging the mine");
        window.Frames(10);
        Assert.Null(Shown());
        Shot("done");
        GameLogic.GetInstance().StopBattle();
    }
}
