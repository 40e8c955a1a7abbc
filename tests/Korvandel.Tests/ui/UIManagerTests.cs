/*
 * Drives the UI manager's layer registry: each test writes small JSON templates through the
 * content fixture, opens them by name with Show, and checks the registered names, the active flags
 * and the counts kept by a test-only layer component. A template has to be written before the Show
 * that names it. The registry lists layers from bottom to top, so tests compare whole name arrays
 * to check the stacking as well.
 */
using Korvandel.Tests.core.data;

namespace Korvandel.Tests.ui;

/// <summary>A layer for the registry tests: counts its shows and keeps the last arguments.</summary>
public sealed class CountingLayer : UIBase
{
    /// <summary>
    /// Belongs to one component, so a rebuilt layer starts again from zero; a count of 2 proves
    /// that the same object was shown twice.
    /// </summary>
    public int shows;
    public UIParamater? last;

    public override bool ShowMe(UIParamater paramater)
    {
        shows++;
        last = paramater;
        return true;
    }
}

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object per case and field initialisers run before the constructor
    /// body, so the content exists before the manager is fetched.
    /// </summary>
    private readonly ContentFixture content = new();
    private readonly UIManager ui;

    public UIManagerTests()
    {
        ui = UIManager.GetInstance();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// With every flag left false the layer is destroyed on closing, hides nothing and can itself
    /// be hidden. The component type is taken from typeof, so renaming or moving the class can't
    /// break the template.
    /// </summary>
    private void Template(string name, bool cache = false, bool hideOthers = false, bool cantHide = false)
    {
        content.Write($"Prefabs/UILayer/{name}.template.json", $$"""
        { "name": "{{name}}", "layer": "UI", "components": [
            { "type": "Engine.RectTransform", "fields": { "sizeDelta": [10, 10] } },
            { "type": "{{typeof(CountingLayer).FullName}}",
              "fields": { "cacheMe": {{Json(cache)}}, "HideOthers": {{Json(hideOthers)}}, "cantBeHide": {{Json(cantHide)}} } } ] }
        """);
    }

    /// <summary>
    /// A C# bool would be written as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool b) => b ? "true" : "false";

    /// <summary>
    /// For layers that must be there: it throws with the layer's name. Tests that expect absence
    /// call GetLayer directly and check for null.
    /// </summary>
    private GameObject Layer(string name) => ui.GetLayer(name) ?? throw new Xunit.Sdk.XunitException(name + " is not registered");

    private string[] Names() => ui.RegisteredLayers.Select(l => l.Name).ToArray();

    [Fact]
    public void LayersOpenByNameAndCloseAsTheirTemplateSays()
    {
        Template("Plain");
        Template("Kept", cache: true);
        int called = 0;
        ui.Show("Plain", new UIParamater { intParamater = 7 }, () => called++);
        var plain = Layer("Plain");
        // No frame is stepped in between, so the callback must have run by the time Show returns.
        Assert.Equal(1, called);
        Assert.Same(ui.RootLayer, plain.Transform.Parent);
        Assert.Equal("Canvas", ui.RootLayer.GameObject.Name);
        Assert.Equal(7, plain.GetComponent<CountingLayer>()!.last!.intParamater);

        // Showing it again re-uses the object and calls its show again.
        ui.Show("Plain", null, null);
        Assert.Same(plain, Layer("Plain"));
        Assert.Equal(2, plain.GetComponent<CountingLayer>()!.shows);

        // Not cached: closing destroys and unregisters; opening builds a new one.
        ui.Remove("Plain");
        Assert.False(plain.IsAlive());
        Assert.Null(ui.GetLayer("Plain"));
        ui.Show("Plain", null, null);
        Assert.NotSame(plain, Layer("Plain"));

        // Cached: closing only deactivates; the same object comes back with its state.
        ui.Show("Kept", null, null);
        var kept = Layer("Kept");
        ui.Remove("Kept");
        Assert.False(kept.ActiveSelf);
        Assert.Same(kept, Layer("Kept"));
        ui.Show("Kept", null, null);
        Assert.True(kept.ActiveSelf);
        Assert.Equal(2, kept.GetComponent<CountingLayer>()!.shows);
        // Plain was reopened before Kept was first shown, and closing Kept did not cost it its
        // place.
        Assert.Equal(["Plain", "Kept"], Names());

        // Removing a name that is not registered does nothing.
        ui.Remove("Nobody");
        Assert.Equal(["Plain", "Kept"], Names());
    }

    [Fact]
    public void AMissingTemplateShowsNothingAndLeavesTheRegistryWorking()
    {
        Template("Real");
        using var log = Log.Capture(quiet: true);
        int called = 0;
        ui.Show("Missing", null, () => called++);
        Assert.Null(ui.GetLayer("Missing"));
        Assert.Equal(0, called);
        // A failed open must not leave the loading flag raised; the next Show then has to work as
        // usual.
        Assert.False(ui.isLoading);

        ui.Show("Real", null, () => called++);
        Assert.NotNull(ui.GetLayer("Real"));
        Assert.Equal(1, called);
    }

    [Fact]
    public void AShownLayerMovesToTheTopAndDestroyedOnesLeaveTheRegistry()
    {
        Template("A");
        Template("B");
        ui.Show("A", null, null);
        ui.Show("B", null, null);
        ui.Show("A", null, null);
        // Opened as A, B; showing A again moves it behind B in the list, which is sibling index 1
        // of 0 and 1.
        Assert.Equal(["B", "A"], Names());
        Assert.Equal(1, Layer("A").Transform.GetSiblingIndex());

        // Destroyed directly rather than through Remove, so the registry has to notice by itself.
        EngineObject.Destroy(Layer("B"));
        Assert.Equal(["A"], Names());
    }

    [Fact]
    public void AHideOthersLayerHidesTheLayersBelowAndClosingItBringsThemBack()
    {
        Template("A");
        Template("Kept", cache: true);
        Template("Sticky", cantHide: true);
        Template("B", hideOthers: true);
        Template("C");
        ui.Show("Kept", null, null);
        ui.Remove("Kept"); // closed but registered
        ui.Show("A", null, null);
        ui.Show("Sticky", null, null);
        ui.Show("B", null, null);
        Assert.False(Layer("A").ActiveSelf);
        Assert.True(Layer("Sticky").ActiveSelf);
        ui.Show("C", null, null);

        ui.Remove("B");
        // C was opened after B and lies above it, so closing B takes C away too.
        Assert.Null(ui.GetLayer("C"));
        Assert.Null(ui.GetLayer("B"));
        Assert.True(Layer("A").ActiveSelf);
        Assert.True(Layer("Sticky").ActiveSelf);
        // A closed cached layer stays closed: only what the hiding took away comes back.
        Assert.False(Layer("Kept").ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(1000, 750)]
    [InlineData(800, 1200)]
    public void TheUiRootKeepsTheWholeReferenceAreaInsideAnyWindow(int width, int height)
    {
        Template("A");
        ui.Show("A", null, null);
        Application.ReportSize(width, height);
        content.Host.Step(2);
        var root = ui.RootLayer.GetComponent<RectTransform>()!.Rect;
        Assert.True(root.Width >= 1279.9f && root.Height >= 719.9f, $"{width}x{height}: the root is {root.Width}x{root.Height}");
        // One side must match the reference exactly, so the area is no smaller than needed: in a
        // root of the window's shape, 1000x750 gives 1280x960 and 2560x720 stays 2560x720.
        Assert.True(Math.Abs(root.Width - 1280) < 0.1f || Math.Abs(root.Height - 720) < 0.1f);
    }

    [Fact]
    public void BoundSceneLayersKeepTheirPlaceAndTheirName()
    {
        Template("A");
        ui.Show("A", null, null);
        var hud = new GameObject("Hud object");
        ui.BindLayer("Hud", hud, 0);
        // The name is already taken, so this adds no second entry.
        ui.BindLayer("Hud", new GameObject("second"), 0);
        Assert.Equal(["Hud", "A"], Names());
        // The object was created as "Hud object"; binding gave it the registered name.
        Assert.Equal("Hud", hud.Name);

        ui.RemoveAll();
        Assert.Empty(Names());
        Assert.False(hud.IsAlive());
    }
}
