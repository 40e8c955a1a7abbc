using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The layout and the draw list follow components added to and destroyed on nodes already laid out.</summary>
public sealed class UiComponentChangeTests : UiFixture
{
    [Fact]
    public void ADrawingThatLaysOutAsItListsDrawsWhatTheFramesLayoutAndThenTheListWouldHave()
    {
        var inTurn = DrawnFrames(layoutInDrawing: false);
        using var fresh = new HeadlessHost();
        var inOne = DrawnFrames(layoutInDrawing: true);
        Assert.Equal(inTurn.Count, inOne.Count);
        for (int i = 0; i < inTurn.Count; i++)
            Assert.True(inTurn[i] with { Owner = null } is var a && inOne[i] with { Owner = null } is var b && a.Equals(b) && a.Text == b.Text
                && inTurn[i].Owner?.Name == inOne[i].Owner?.Name, $"command {i} ({inTurn[i].Owner?.Name}): {inOne[i].P0} {inOne[i].P2}, laid out first {inTurn[i].P0} {inTurn[i].P2}");
    }

    // Two frames of a list that fits its height to its rows, framed by its own image, inside a masked panel, with a
    // grid in it, all growing in the second frame; what that frame draws.
    private static List<UiDrawCommand> DrawnFrames(bool layoutInDrawing)
    {
        var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        var panel = Node<Image>("Panel", canvas.Transform, new Vector2(640, 360), new Vector2(400, 300));
        panel.GameObject.AddComponent<RectMask>();
        var list = Node<Image>("List", panel.Transform, new Vector2(640, 360), new Vector2(300, 10));
        list.GameObject.AddComponent<VerticalLayout>().spacing = 4;
        var grid = Node<Image>("Grid", list.Transform, new Vector2(640, 360), new Vector2(300, 10));
        grid.GameObject.AddComponent<GridLayout>().cellSize = new Vector2(40, 30);
        void Row(Transform under, float height) => Node<Image>("Row", under, new Vector2(640, 360), new Vector2(300, height));
        Row(list.Transform, 20);
        Row(grid.Transform, 1);
        Node<Text>("Label", list.Transform, new Vector2(640, 360), new Vector2(300, 24)).content = "nine lives";
        List<UiDrawCommand> drawn = [];
        // Where the drawing asks for the list: after the late updates and the frame's layout hook.
        void Draw() => drawn = [.. UiSystem.BuildDrawList()];
        FrameLoop.AddHook(FrameHook.AfterLateUpdate, Draw, int.MaxValue);
        UiSystem.DrawnEveryFrame = layoutInDrawing;
        try
        {
            FrameLoop.Tick(1f / 60);
            Row(list.Transform, 35);
            for (int i = 0; i < 9; i++) Row(grid.Transform, 1);
            FrameLoop.Tick(1f / 60);
        }
        finally
        {
            UiSystem.DrawnEveryFrame = false;
            FrameLoop.RemoveHook(FrameHook.AfterLateUpdate, Draw);
        }
        Assert.True(drawn.Count > 10, $"{drawn.Count} commands");
        return drawn;
    }

    [Fact]
    public void TheDrawListFollowsEveryComponentAddedOrDestroyedAfterTheFirstLayout()
    {
        var panel = Node<RectTransform>("Panel", new Vector2(640, 360), new Vector2(200, 200));
        var icon = Node<Image>("Icon", panel.Transform, new Vector2(640, 360), new Vector2(300, 40));
        icon.color = Color.White;
        Image? back = null;
        Button? button = null;
        var steps = new (string What, Action Change, Func<List<UiDrawCommand>, string?> Check)[]
        {
            ("as built", () => { }, list => Expect(list, 1, null)),
            ("an image added to the panel", () => { back = panel.GameObject.AddComponent<Image>(); },
                list => list.Count == 2 && list[0].Owner == back ? null : "the panel's image first"),
            ("a mask added to the panel", () => panel.GameObject.AddComponent<RectMask>(),
                list => list.Find(c => c.Owner == icon).Clip is { } clip && clip.Width == 200 ? null : "the icon clipped to the panel"),
            ("the panel's image destroyed", () => EngineObject.Destroy(back!), list => Expect(list, 1, new UiRect(540, 260, 200, 200))),
            ("the mask destroyed", () => EngineObject.Destroy(panel.GetComponent<RectMask>()!), list => Expect(list, 1, null)),
            ("a button on the icon, not pressable", () =>
            {
                button = icon.GameObject.AddComponent<Button>();
                button.interactable = false;
            }, list => (Vector4)list[0].Color == (Vector4)button!.disabledTint ? null : "the icon tinted as disabled"),
            ("the button destroyed", () => EngineObject.Destroy(button!), list => (Vector4)list[0].Color == (Vector4)Color.White ? null : "the icon white again"),
            ("the icon's rect transform destroyed", () => EngineObject.Destroy(icon.GameObject.GetComponent<RectTransform>()!), list => Expect(list, 0, null)),
            ("a new rect transform on the icon", () =>
            {
                var rt = icon.GameObject.AddComponent<RectTransform>();
                rt.sizeDelta = new Vector2(50, 20);
            }, list => Expect(list, 1, null) ?? (Width(list[0]) == 50 ? null : $"the new rect drawn, not {Width(list[0])} wide")),
            ("a second rect transform on the icon, then the first destroyed", () =>
            {
                var first = icon.GameObject.GetComponent<RectTransform>()!;
                icon.GameObject.AddComponent<RectTransform>().sizeDelta = new Vector2(70, 20);
                EngineObject.Destroy(first);
            }, list => Expect(list, 1, null) ?? (Width(list[0]) == 70 ? null : $"the second rect drawn, not {Width(list[0])} wide")),
            ("a list layout on the panel", () => panel.GameObject.AddComponent<VerticalLayout>().fitContent = false,
                list => Width(list[0]) == 200 ? null : $"the icon as wide as the panel, not {Width(list[0])}"),
        };
        foreach (var (what, change, check) in steps)
        {
            change();
            Assert.True(check(UiSystem.BuildDrawList()) is not { } fault, $"after '{what}': {check(UiSystem.BuildDrawList())}");
        }

        string? Expect(List<UiDrawCommand> list, int count, UiRect? clip)
        {
            if (list.Count != count) return $"{list.Count} commands, not {count}";
            if (count > 0 && list[0].Clip != clip) return $"clip {list[0].Clip}, not {clip}";
            return null;
        }

        static float Width(UiDrawCommand c) => MathF.Round((c.P1 - c.P0).Length(), 2);
    }

    // A node may carry several graphics: each draws and is hit in the order they were added, unless it is switched off
    // or gone.
    [Fact]
    public void ANodesGraphicsDrawInTheirOrderAndOnlyWhileEnabled()
    {
        var icon = Node<Image>("Icon", new Vector2(640, 360), new Vector2(100, 40));
        var label = icon.GameObject.AddComponent<Text>();
        label.content = "gold";
        label.raycastTarget = true;
        var glow = icon.GameObject.AddComponent<Image>();
        glow.sprite = "UI/Glow";
        var hits = new List<UiHit>();
        var steps = new (string What, Action Change, string Drawn, string Hit)[]
        {
            ("as built", () => { }, "Quad Text Quad/UI/Glow", "Image Text Image"),
            ("the first image off", () => icon.Enabled = false, "Text Quad/UI/Glow", "Text Image"),
            ("the text off too", () => label.Enabled = false, "Quad/UI/Glow", "Image"),
            ("the first image on again", () => icon.Enabled = true, "Quad Quad/UI/Glow", "Image Image"),
            // Down to one graphic, to none and to one again: the node's lone graphic is the one left.
            ("the first image destroyed", () => EngineObject.Destroy(icon), "Quad/UI/Glow", "Image"),
            ("the text back on", () => label.Enabled = true, "Text Quad/UI/Glow", "Text Image"),
            ("the text destroyed", () => EngineObject.Destroy(label), "Quad/UI/Glow", "Image"),
            ("the glow destroyed", () => EngineObject.Destroy(glow), "", ""),
            ("a new image", () => glow.GameObject.AddComponent<Image>(), "Quad", "Image"),
        };
        foreach (var (what, change, drawn, hit) in steps)
        {
            change();
            var list = UiSystem.BuildDrawList();
            var seen = string.Join(" ", list.Select(c => c.Kind + (c.Texture is { } t ? "/" + t : "")));
            Assert.True(seen == drawn, $"after '{what}': drawn {seen}, not {drawn}");
            // Hits come topmost first: the reverse of the drawing.
            UiSystem.Raycast(new Vector2(640, 360), hits);
            var struck = string.Join(" ", hits.Select(h => h.Graphic.GetType().Name).Reverse());
            Assert.True(struck == hit, $"after '{what}': hit {struck}, not {hit}");
        }
    }

    [Fact]
    public void ATreeLongerThanTheLayoutsTrailAndCutAndMovedBetweenLayoutsListsEveryNodeWhereItIs()
    {
        // More nodes than the layout notes for the next one to load ahead: each a dot at a place of its own.
        const int Count = 5000;
        var dots = new List<Image>(Count);
        for (int i = 0; i < Count; i++)
            dots.Add(Node<Image>("Dot", At(i), new Vector2(2, 2)));
        Assert.Equal(Count, UiSystem.BuildDrawList().Count);
        for (int i = 0; i < Count; i += 2)
            EngineObject.Destroy(dots[i].GameObject);
        dots.Clear();
        Host.Step();
        // What the last layout noted is gone or moved: the next one still reaches every node left, in order.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var list = UiSystem.BuildDrawList();
        Assert.Equal(Count / 2, list.Count);
        for (int k = 0; k < list.Count; k++)
            Assert.Equal(At(2 * k + 1), (list[k].P0 + list[k].P2) / 2);
    }

    [Fact]
    public void MoreCanvasesThanTheirPlacingNotesAreEachListedInTheirOrderAsSomeGo()
    {
        // More canvases than the placing notes for the next one to load ahead, each with a dot of its own.
        const int Count = 1500;
        var canvases = new List<Canvas>(Count);
        for (int i = 0; i < Count; i++)
        {
            var canvas = new GameObject("Layer") { Layer = Layers.UI }.AddComponent<Canvas>();
            canvas.sortOrder = i % 3;
            Node<Image>("Dot", canvas.Transform, At(i), new Vector2(2, 2));
            canvases.Add(canvas);
        }
        for (int round = 0; round < 2; round++)
        {
            Host.Step();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // Drawn by sort order, then in the order they were made.
            var expected = Enumerable.Range(0, Count).Where(i => canvases[i] != null).OrderBy(i => i % 3).Select(At).ToList();
            var list = UiSystem.BuildDrawList();
            Assert.Equal(expected.Count, list.Count);
            for (int k = 0; k < list.Count; k++)
                Assert.Equal(expected[k], (list[k].P0 + list[k].P2) / 2);
            for (int i = round; i < Count; i += 4)
            {
                EngineObject.Destroy(canvases[i].GameObject);
                canvases[i] = null!;
            }
        }
    }

    [Fact]
    public void ARectReadStraightAfterACanvasIsAddedToOrDestroyedOnAnAncestorFollowsIt()
    {
        // A loose holder, not under any canvas, with a panel and a label each filling their parent.
        var holder = new GameObject("Holder") { Layer = Layers.UI };
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 40);
        var label = Filling(Filling(holder.Transform).Transform);
        Assert.Equal(new Vector2(300, 40), label.Rect.Size);
        // The holder becomes a canvas of its own: the label fills the screen, read before any frame.
        var canvas = holder.AddComponent<Canvas>();
        var screen = new Vector2(Application.ScreenWidth, Application.ScreenHeight) / canvas.ScaleFactor;
        Assert.Equal(screen, label.Rect.Size);
        // Without it, loose again.
        EngineObject.Destroy(canvas);
        holder.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 40);
        Assert.Equal(new Vector2(300, 40), label.Rect.Size);
    }

    [Fact]
    public void RectsAskedForByTheThousandBetweenLayoutsAreEachWhereTheirNodeIs()
    {
        // More climbs to the canvas between two layouts than are noted for the next ones to load ahead.
        const int Count = 1500;
        var rows = new List<RectTransform>(Count);
        for (int i = 0; i < Count; i++)
        {
            var panel = Node<RectTransform>("Panel", At(i), new Vector2(4, 2));
            rows.Add(Filling(Filling(panel.Transform).Transform));
        }
        for (int round = 0; round < 2; round++)
        {
            Host.Step();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            for (int i = 0; i < Count; i++)
            {
                var panel = rows[i].Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!;
                panel.anchoredPosition += new Vector2(round, 0);
                Assert.Equal(At(i) + new Vector2(round * (round + 1) / 2, 0), rows[i].ScreenPosition);
            }
        }
    }

    private static RectTransform Filling(Transform parent)
    {
        var rt = new GameObject("Fill", parent) { Layer = Layers.UI }.AddComponent<RectTransform>();
        rt.StretchToParent();
        return rt;
    }

    private static Vector2 At(int i) => new(10 + i % 1200, 10 + i / 1200 * 3);
}
