/*
 * Walks GuideManager through the eight steps of the tutorial, each tied to one layer and one
 * button in it. CheckGuide offers a layer; if it is the current step's, a pointer appears over the
 * button, and a tap on the pointer moves to the next step and clicks the button beneath. The guide
 * and the stage number outlive a test, so the constructor sets them and Dispose puts them back.
 */
using System.Numerics;

namespace Korvandel.Tests.presentation;

/// <summary>
/// The tutorial's steps over stand-in layers that carry the buttons at the steps' paths (nested
/// in panels, as the shipped layers are); each button counts its clicks.
/// </summary>
public sealed class GuideTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly int oldStage = GameData.NowStage;
    private readonly Dictionary<string, int> clicks = new();
    private readonly Transform hud;
    private readonly Transform list;
    private readonly Transform widget;

    public GuideTests()
    {
        // The managers outlive a host: a stage-1 battle run before this leaves the guide on its step, with its
        // pointers in a world that is gone.
        GuideManager.GetInstance().Reset();
        GameData.NowStage = 1;
        Resources.ContentRoot = Resources.DefaultRoot;
        var root = UIManager.GetInstance().RootLayer;
        hud = Layer("UIControlLayer", root, "View/MainRoot/Button_Build");
        list = Layer("UIListLayer", root, "Panel/Scroll View/Viewport/Content/0", "Panel/Scroll View/Viewport/Content/1", "Panel/ButtonOK");
        // Under the world root and not the UI root: its steps expect the world pointer.
        widget = Layer("UI_WorldBuildingState", UIWorldState.GetInstance().Transform, "ButtonHandle", "ControlButtons/Cancel");
    }

    public void Dispose()
    {
        GuideManager.GetInstance().Reset();
        GameData.NowStage = oldStage;
        host.Dispose();
    }

    private Transform Layer(string name, Transform parent, params string[] buttons)
    {
        var layer = new GameObject(name, parent);
        layer.AddComponent<RectTransform>().StretchToParent();
        foreach (var path in buttons)
        {
            var at = layer.Transform;
            foreach (var part in path.Split('/'))
            {
                // A part that exists is used again, so the list's three paths share one Panel and
                // its two items one Content.
                var next = at.Find(part);
                if (next == null)
                {
                    var go = new GameObject(part, at);
                    go.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 60);
                    next = go.Transform;
                }
                at = next;
            }
            at.GameObject.AddComponent<Image>();
            string key = name + "/" + path;
            at.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks[key] = clicks.GetValueOrDefault(key) + 1);
        }
        return layer.Transform;
    }

    private static GuideManager Guide => GuideManager.GetInstance();

    private void Offer(Transform layer)
    {
        Guide.CheckGuide(layer.Name, layer, -1);
        // The result of the wait is dropped because some callers expect no pointer; they ask
        // Shown.
        host.StepUntil(() => Guide.ScreenGuider != null || Guide.Finished, TimeSpan.FromSeconds(10));
    }

    // The pointer shown now: over which button, and active.
    private Guider? Shown() =>
        new[] { Guide.ScreenGuider, Guide.WorldGuider }.FirstOrDefault(g => g != null && g.GameObject.ActiveInHierarchy && g.Binded);

    private void Tap()
    {
        var pointer = Shown();
        Assert.NotNull(pointer);
        // This clicks the pointer's button, not the target's, so the target's count rises only if
        // the guide passes the tap on.
        Assert.True(pointer.button!.Click());
    }

    private int Clicks(string key) => clicks.GetValueOrDefault(key);

    [Fact]
    public void EightTapsOnThePointerWalkTheTutorialAndClickEachButtonBeneath()
    {
        // The stored step lags behind the current one: it stays 1 until the sixth tap stores 7,
        // and the eighth stores 9, past the last step.
        var steps = new (Transform Layer, string Button, bool World, int StoredAfterTap)[]
        {
            (hud, "View/MainRoot/Button_Build", false, 1),
            (list, "Panel/Scroll View/Viewport/Content/0", false, 1),
            (list, "Panel/ButtonOK", false, 1),
            (hud, "View/MainRoot/Button_Build", false, 1),
            (list, "Panel/Scroll View/Viewport/Content/1", false, 1),
            (list, "Panel/ButtonOK", false, 7),
            (widget, "ButtonHandle", true, 7),
            (widget, "ControlButtons/Cancel", true, 9),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            var (layer, button, world, stored) = steps[i];
            Assert.Equal(i + 1, Guide.Step);
            // Another step's layer never sees the pointer.
            foreach (var other in new[] { hud, list, widget }.Where(l => l != layer))
                Guide.CheckGuide(other.Name, other, -1);
            Assert.Null(Shown());
            Offer(layer);
            var pointer = Shown();
            Assert.NotNull(pointer);
            Assert.Equal(world, pointer.IsWorld);
            Assert.Same(layer.Find(button), pointer.targetTransform);
            Assert.Same(layer, pointer.Transform.Parent);
            // As the last child the pointer lies over the layer's other children.
            Assert.Equal(layer.ChildCount - 1, pointer.Transform.GetSiblingIndex());

            Tap();
            // Some buttons serve two steps: Button_Build is the target of 1 and 4, so after the
            // fourth tap its count must be 2.
            int expected = steps.Take(i + 1).Count(s => s.Layer == layer && s.Button == button);
            Assert.Equal(expected, Clicks(layer.Name + "/" + button));
            Assert.Equal(stored, KeyValueStore.GetInt(GuideManager.GuideStepKey, 1));
            Assert.Null(Shown());
        }
        Assert.True(Guide.Finished);
        host.Step();
        Assert.Null(Guide.ScreenGuider);
        Assert.Null(Guide.WorldGuider);
    }

    private void WalkTo(int step)
    {
        // Entry i - 1 is the layer of step i. The last layer is offered but not tapped, so
        // WalkTo(3) taps twice and leaves step 3's pointer up.
        var order = new[] { hud, list, list, hud, list, list, widget, widget };
        for (int i = 1; i < step; i++)
        {
            Offer(order[i - 1]);
            Tap();
        }
        Offer(order[step - 1]);
        Assert.Equal(step, Guide.Step);
        Assert.NotNull(Shown());
    }

    /// <summary>
    /// Cancelling the list at step 3 goes back to 2, where the list's item is picked, and stores 2;
    /// at step 2 the guide stays and the stored 1 is kept. A cancel that names another step or
    /// layer changes nothing.
    /// </summary>
    public static TheoryData<int, string, bool, int, int> Cancels => new()
    {
        // step, how (a layer's name or a step's number), whether that cancels, the step after, the step stored
        { 3, "UIListLayer", true, 2, 2 },
        { 2, "UIListLayer", true, 2, 1 },
        { 6, "UIListLayer", true, 5, 5 },
        { 8, "8", true, 7, 7 },
        { 7, "7", true, 7, 7 },
        { 7, "8", false, 7, 7 },
        { 4, "UIListLayer", false, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void ACancelHidesThePointerAndFallsBackToTheStepItRestsOn(int step, string how, bool cancelled, int after, int stored)
    {
        WalkTo(step);
        var pointer = Shown()!;
        // A number goes to the overload that takes a step, other text to the one that takes a
        // layer's name.
        if (int.TryParse(how, out int number))
            Guide.CancelGuide(number);
        else
            Guide.CancelGuide(how);
        Assert.Equal(after, Guide.Step);
        Assert.Equal(stored, KeyValueStore.GetInt(GuideManager.GuideStepKey, 1));
        Assert.Equal(!cancelled, pointer.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingTheMinesRowDuringTheLastStepShowsTheHandButtonAgainAndQuittingResumesThere()
    {
        WalkTo(8);
        // This falls back to step 7, whose button the next offer must point at.
        Guide.CancelGuide(8);
        Offer(widget);
        Assert.Same(widget.Find("ButtonHandle"), Shown()!.targetTransform);

        // The next battle of the first stage reads the stored step again.
        Guide.Reset();
        // The guide resumes at the stored 7, so the first step's layer gets no pointer.
        Offer(hud);
        Assert.Null(Shown());
        Offer(widget);
        Assert.Same(widget.Find("ButtonHandle"), Shown()!.targetTransform);
    }

    [Fact]
    public void NoPointerWhenTheTutorialIsDoneOnOtherStagesOrWithoutTheTarget()
    {
        // With eight steps, 9 means that all are done.
        KeyValueStore.SetInt(GuideManager.GuideStepKey, 9);
        Offer(hud);
        Assert.True(Guide.Finished);
        Assert.Null(Shown());

        Guide.Reset();
        KeyValueStore.SetInt(GuideManager.GuideStepKey, 1);
        GameData.NowStage = 2;
        // Not through Offer, which waits for a pointer or the end; neither comes here, so it would
        // run out its ten seconds.
        Guide.CheckGuide(hud.Name, hud, -1);
        host.Step(30);
        Assert.Null(Guide.ScreenGuider);

        GameData.NowStage = 1;
        // This layer has the right name but no button: the step must stay 1 for the real one.
        var bare = new GameObject("UIControlLayer", UIManager.GetInstance().RootLayer).Transform;
        Offer(bare);
        Assert.Null(Shown());
        Assert.Equal(1, Guide.Step);
        Offer(hud);
        Assert.NotNull(Shown());
    }

    /// <summary>
    /// In step order, like the layer arrays in WalkTo, Target and ClickKey; a change to the steps
    /// has to be made in all of them.
    /// </summary>
    private static readonly string[] Targets =
        ["View/MainRoot/Button_Build", "Panel/Scroll View/Viewport/Content/0", "Panel/ButtonOK", "View/MainRoot/Button_Build",
         "Panel/Scroll View/Viewport/Content/1", "Panel/ButtonOK", "ButtonHandle", "ControlButtons/Cancel"];

    private Button Target(int step)
    {
        var layer = new[] { hud, list, list, hud, list, list, widget, widget }[step - 1];
        return layer.Find(Targets[step - 1])!.GetComponent<Button>()!;
    }

    // A tap can reach the button around its pointer (at the pointer's edge, or while the pointer
    // catches up with a gliding camera): the step is done all the same, and only once.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void AButtonTappedAroundItsPointerCountsAsItsStepOnce(int step)
    {
        WalkTo(step);
        int before = Clicks(ClickKey(step));
        // The target is clicked directly; its count may rise by one only, so the guide must not
        // click it again.
        Assert.True(Target(step).Click());
        Assert.Equal(step + 1, Guide.Step);
        Assert.Equal(before + 1, Clicks(ClickKey(step)));
        Assert.Null(Shown());
        // The same button again is only the button.
        Assert.True(Target(step).Click());
        Assert.Equal(step + 1, Guide.Step);
        Assert.Equal(step == 8, Guide.Finished);
    }

    private string ClickKey(int step) => new[] { hud, list, list, hud, list, list, widget, widget }[step - 1].Name + "/" + Targets[step - 1];

    [Fact]
    public void TheMinesHandButtonTappedAroundThePointerOpensTheDigStepAndAHiddenButtonTakesNoTap()
    {
        // As the mine's widget does: its hand button opens the row and offers the widget again.
        var hand = Target(7);
        // Offers the widget from within the click, so one click has to finish step 7 and bring up
        // the pointer of step 8 without another offer.
        hand.OnClick.AddListener(() => Guide.CheckGuide(widget.Name, widget, -1));
        WalkTo(7);
        hand.Click();
        Assert.Equal(8, Guide.Step);
        Assert.Same(widget.Find("ControlButtons/Cancel"), Shown()!.targetTransform);
        Assert.Equal(1, Clicks("UI_WorldBuildingState/ButtonHandle"));

        // The dig button goes out of sight under its pointer: a tap on the pointer is no dig.
        Target(8).GameObject.SetActive(false);
        // The pointer is the layer's child, not the button's, so it stays up and takes the tap
        // while its target is hidden.
        Tap();
        Assert.Equal(8, Guide.Step);
        Assert.Equal(0, Clicks("UI_WorldBuildingState/ControlButtons/Cancel"));
        Target(8).GameObject.SetActive(true);
        Tap();
        Assert.True(Guide.Finished);
        Assert.Equal(1, Clicks("UI_WorldBuildingState/ControlButtons/Cancel"));
    }
}
