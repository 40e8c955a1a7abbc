/*
 * Checks how screen points become UI hits and how hits become clicks and drags. Tests place
 * widgets around (640, 360), the middle of the screen, and either ask UiSystem.Raycast directly or
 * play pointer input through the fixture's helpers. World-space canvases get their screen place
 * from a projector: a simple fixed one where exact pixels matter, and the main camera's in
 * WorldWidgetTests, which also compares the held camera view with the live one.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class PointerTests : UiFixture
{
    /// <summary>
    /// One list for repeated raycasts: Raycast has to replace what the last call left, or the exact
    /// comparisons on its names would fail.
    /// </summary>
    private readonly List<UiHit> _hits = new();

    private string[] HitNames(Vector2 at)
    {
        UiSystem.Raycast(at, _hits);
        return _hits.Select(h => h.GameObject.Name).ToArray();
    }

    [Fact]
    public void HitsComeTopmostFirstAndRespectClipsAndFlags()
    {
        Node<Image>("Back", new Vector2(640, 360), new Vector2(400, 400));
        Node<Image>("Front", new Vector2(640, 360), new Vector2(100, 100));
        // Ghost and Hidden are later siblings with the same place as Front, so either would come
        // first in the list if it were counted.
        Node<Image>("Ghost", new Vector2(640, 360), new Vector2(100, 100)).raycastTarget = false;
        Node<Image>("Hidden", new Vector2(640, 360), new Vector2(100, 100)).GameObject.SetActive(false);
        // A viewport clips its children: an item sticking out of it is not hit outside the viewport.
        var view = Node<Image>("View", new Vector2(200, 200), new Vector2(100, 100));
        view.GameObject.AddComponent<RectMask>();
        // Item spans y 210 to 310 and the viewport y 150 to 250. At y = 240 both are hit; y = 290
        // is inside Item but outside the viewport, so nothing is.
        Node<Image>("Item", view.Transform, new Vector2(200, 260), new Vector2(100, 100));

        Assert.Equal(new[] { "Front", "Back" }, HitNames(new Vector2(640, 360)));
        // Back reaches x = 840 and Front only 690, so this point touches Back alone.
        Assert.Equal(new[] { "Back" }, HitNames(new Vector2(800, 360)));
        Assert.Equal(new[] { "Item", "View" }, HitNames(new Vector2(200, 240)));
        Assert.Empty(HitNames(new Vector2(200, 290)));

        // Moving the back node last puts it on top.
        GameObject.Find("Canvas/Back")!.Transform.SetAsLastSibling();
        Assert.Equal("Back", HitNames(new Vector2(640, 360))[0]);
    }

    /// <summary>
    /// A flat projection with no perspective: 100 pixels per world unit around a given point, with
    /// depth shrinking as z grows. It answers true for every point, so nothing is ever hidden as
    /// behind the viewer.
    /// </summary>
    private sealed class FixedProjector(Vector2 at) : IScreenProjector
    {
        public bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth)
        {
            screen = at + new Vector2(world.X, world.Y) * 100;
            depth = 10 - world.Z;
            return true;
        }

        public Vector3 Up => Vector3.UnitY;
    }

    [Fact]
    public void ScreenSpaceRanksAboveWorldSpace()
    {
        UiSystem.Projector = new FixedProjector(new Vector2(640, 360));
        var world = new GameObject("Marker");
        world.Transform.LocalScale = new Vector3(0.01f);
        var wc = world.AddComponent<Canvas>();
        wc.mode = CanvasMode.WorldSpace;
        wc.RectTransform.sizeDelta = new Vector2(100, 100);
        // 100 units at 0.01 scale and 100 px per world unit: a 100 px widget around (640, 360).
        var mark = new GameObject("MarkImage", world.Transform);
        mark.AddComponent<RectTransform>().StretchToParent();
        mark.AddComponent<Image>();
        // Covers 615 to 665 in x, within the marker's 590 to 690. The point at 685 therefore finds
        // the marker alone, and 695 is 5 pixels past it.
        Node<Image>("Overlay", new Vector2(640, 360), new Vector2(50, 50));

        Assert.Equal(new[] { "Overlay", "MarkImage" }, HitNames(new Vector2(640, 360)));
        Assert.Equal(new[] { "MarkImage" }, HitNames(new Vector2(685, 400)));
        Assert.Empty(HitNames(new Vector2(695, 360)));
    }

    [Fact]
    public void WorldCanvasesMadeAheadAndFirstShownLaterTakeNoNewStorage()
    {
        UiSystem.Projector = new FixedProjector(new Vector2(640, 360));
        // Forty world-space widgets made and hidden, as a battle builds its health bars before its frames.
        var bars = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var bar = new GameObject("Bar");
            bar.AddComponent<Canvas>().mode = CanvasMode.WorldSpace;
            bar.SetActive(false);
            bars.Add(bar);
        }
        // This pass runs while the bars are hidden. Whatever storage they need must be taken by
        // now, because the next pass is measured.
        UiSystem.Layout();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var bar in bars)
            bar.SetActive(true);
        UiSystem.Layout();
        // Read before the checks, since those may allocate themselves. The window covers both
        // switching the bars on and laying them out.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The 40 bars and the one canvas that was there before them.
        Assert.Equal(41, Canvas.All.Count);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Counts the clicks it receives, so a handler called twice for one event shows up as 2.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData data) => Clicks++;
    }

    [Fact]
    public void ForwardingReachesEveryHitsHandlerOnce()
    {
        // Two hits lead to the same handler (a label bubbles up to its button); a third hit has its own.
        var a = Node<Image>("A", new Vector2(640, 360), new Vector2(200, 200));
        var recA = a.GameObject.AddComponent<Recorder>();
        Node<Image>("Label", a.Transform, new Vector2(640, 360), new Vector2(50, 50));
        var b = Node<Image>("B", new Vector2(640, 360), new Vector2(300, 300));
        // Puts B underneath, which gives the hit order Label, A, B asserted below.
        b.Transform.SetAsFirstSibling();
        var recB = b.GameObject.AddComponent<Recorder>();

        UiSystem.Raycast(new Vector2(640, 360), _hits);
        Assert.Equal(new[] { "Label", "A", "B" }, _hits.Select(h => h.GameObject.Name));
        // Label has no handler and leads up to A, which is also hit directly. Three hits therefore
        // give two calls, and A's handler runs once.
        var calls = UiEvents.ForwardToAll(_hits, new PointerEventData(), UiEvents.PointerClick);
        Assert.Equal((2, 1, 1), (calls, recA.Clicks, recB.Clicks));
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameObjectWithinTheThreshold()
    {
        var button = Node<Button>("Button", new Vector2(640, 360), new Vector2(200, 100));
        button.GameObject.AddComponent<Image>();
        // The label must take the hit itself, otherwise the click would land on the button
        // directly and bubbling would not be tested.
        Node<Text>("Label", button.Transform, new Vector2(640, 360), new Vector2(100, 50)).raycastTarget = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(new Vector2(640, 360)); // on the label: bubbles to the button
        Assert.Equal(1, clicks);

        // Moving past the threshold turns the press into a drag, so the release no longer counts
        // as a click.
        Press(new Vector2(640, 360));
        MoveTo(new Vector2(640 + UiSystem.DragThreshold + 5, 360));
        Release(new Vector2(640 + UiSystem.DragThreshold + 5, 360));
        Assert.Equal(1, clicks);

        Press(new Vector2(640, 360));
        Release(new Vector2(900, 600)); // released elsewhere
        Assert.Equal(1, clicks);

        // The pointer shifts 5 across and 2 up, about 5.4 pixels, which is still a click: small
        // slips of the hand are allowed.
        Press(new Vector2(645, 360));
        Release(new Vector2(640, 362));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void DragOnAListItemBubblesToItsScrollView()
    {
        var scroll = Node<ScrollRect>("Scroll", new Vector2(640, 360), new Vector2(200, 200));
        scroll.GameObject.AddComponent<Image>();
        scroll.GameObject.AddComponent<RectMask>();
        var content = new GameObject("Content", scroll.Transform).AddComponent<RectTransform>();
        // Anchored by its top left corner, so a positive anchoredPosition.Y moves the content up
        // and brings later items into view.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.GameObject.AddComponent<VerticalLayout>();
        for (int i = 0; i < 10; i++)
        {
            var item = new GameObject("Item" + i, content.Transform).AddComponent<RectTransform>();
            item.sizeDelta = new Vector2(0, 50);
            item.GameObject.AddComponent<Button>();
            item.GameObject.AddComponent<Image>();
        }
        scroll.content = content;
        // Layout runs in the step; before it the content does not yet have its height of 10 items
        // times 50 = 500.
        Host.Step();
        Assert.Equal(500, content.Rect.Height, 3);

        // The list's top edge is at y = 460, so y = 300 is 160 below it and falls on the fourth
        // item, a Button that does not scroll by itself.
        Press(new Vector2(640, 300));
        MoveTo(new Vector2(640, 330));
        MoveTo(new Vector2(640, 400));
        Release(new Vector2(640, 400));
        // The full distance from 300 to 400 arrives, so the part of the way spent reaching the
        // drag threshold is not lost.
        Assert.Equal(100, content.anchoredPosition.Y, 3);

        // The wheel scrolls too, and the content stays inside its bounds.
        for (int i = 0; i < 20; i++)
        {
            // Set again before each step. The pointer was left at (640, 400), still over the list,
            // and 20 turns are more than enough to reach the end.
            Script.Next.Wheel = -1;
            Host.Step();
        }
        // The furthest it can go is content height minus viewport height, 500 - 200 = 300.
        Assert.Equal(300, content.anchoredPosition.Y, 3);
    }
}

public class WorldWidgetTests : UiFixture
{
    [Fact]
    public void WorldWidgetsProjectThroughTheMainCameraAndHideBehindIt()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var bar = new GameObject("HealthBar");
        bar.Transform.Position = new Vector3(2.5f, 0, 8);
        // At this scale the 100 by 20 canvas is 1 by 0.2 world units.
        bar.Transform.LocalScale = new Vector3(0.01f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.mode = CanvasMode.WorldSpace;
        canvas.RectTransform.sizeDelta = new Vector2(100, 20);
        var fill = new GameObject("Fill", bar.Transform);
        fill.AddComponent<RectTransform>().StretchToParent();
        fill.AddComponent<Image>();
        bar.AddComponent<Billboard>();
        var hits = new List<UiHit>();

        // x = 640 + 640 * (2.5 / 8) * cot 30° / (16 / 9) ≈ 835; one unit at depth 8 is 360 * cot 30° / 8 ≈ 78 px tall.
        Assert.Equal(1, UiSystem.Raycast(new Vector2(835, 360), hits));
        Assert.Equal(0, UiSystem.Raycast(new Vector2(640, 360), hits));
        // The bar is about 78 * 0.2 = 15.6 pixels tall, so it ends about 8 above its middle and a
        // point 12 above misses.
        Assert.Equal(0, UiSystem.Raycast(new Vector2(835, 372), hits));
        Assert.Equal(78, canvas.RectTransform.ScreenWidth, 0);

        // Dividing by a depth of -8 would still give a place on the screen, mirrored to about x =
        // 445, so the sign must hide the widget. No step runs after the move; Raycast itself has
        // to take up the new position.
        bar.Transform.Position = new Vector3(2.5f, 0, -8);
        Assert.Equal(0, UiSystem.Raycast(new Vector2(835, 360), hits));
        Assert.False(canvas.Visible);
    }

    // A layout pass holds the main camera once for all its world canvases; what it places them by must be what the
    // camera itself answers, to the bit, or a widget would be drawn elsewhere than before.
    [Fact]
    public void TheHeldMainCameraProjectsAsTheCameraDoes()
    {
        // No camera exists yet, and holding one must still work: the result simply projects
        // nothing.
        Assert.False(MainCameraProjector.Hold().WorldToScreen(Vector3.One, out _, out _));
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // A hair in front of a camera at the origin: on the screen's corner, yet in front.
        Same("at the origin", new Vector3(0, 0, 5e-7f));
        // A turned and shifted parent, a local offset and a changed field of view make each part
        // of the camera's transform count; a camera at the origin would hide a mistake in their
        // order.
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(3, 12, -7);
        rig.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0.05f);
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0.5f, 1, -2);
        camera.fieldOfView = 47;
        // The first point lies 5 units behind the camera, where both must refuse. The other 200
        // are spread over about ±30 in x, ±9 in y and -20 to 53.6 in z.
        var points = new List<Vector3> { camera.Transform.Position - camera.Transform.Forward * 5 };
        for (int i = 0; i < 200; i++) points.Add(new Vector3(MathF.Sin(i) * 30, MathF.Cos(i * 1.3f) * 9, i * 0.37f - 20));
        Same("on a rig", [.. points]);

        // Holds the camera anew on each call, because it is moved between the two calls and a view
        // held earlier would show its old place.
        void Same(string where, params Vector3[] at)
        {
            var view = MainCameraProjector.Hold();
            Assert.Equal(MainCameraProjector.Instance.Up, view.Up);
            foreach (var p in at)
            {
                bool live = MainCameraProjector.Instance.WorldToScreen(p, out var screen, out var depth);
                bool held = view.WorldToScreen(p, out var heldScreen, out var heldDepth);
                // Compares exactly, with no tolerance. The outputs must agree even where both
                // answer false, and Equals on the depth also accepts NaN against NaN, which ==
                // would not.
                Assert.True(live == held && screen.Equals(heldScreen) && depth.Equals(heldDepth),
                    $"{where}, {p}: held {held} {heldScreen} {heldDepth}, the camera {live} {screen} {depth}");
            }
        }
    }
}
