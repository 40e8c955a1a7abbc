using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Lays out, orders, hits and feeds the UI. Canvases draw world-space ones first (far to near), then screen-space
/// ones by sort order; within a canvas in pre-order, so later siblings draw on top. A pointer ray cast answers the
/// reverse of that order: topmost first, screen space above world space.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<UiDrawCommand> s_draw = new();
    private static readonly List<(Graphic Graphic, Canvas Canvas, UiRect? Clip)> s_targets = new();
    private static readonly Dictionary<int, PointerEventData> s_pointers = new();
    private static readonly List<int> s_ended = new();
    private static readonly List<UiHit> s_hits = new();
    private static readonly PointerEventData s_scroll = new();

    private static int s_laidFrame = -1;

    public static ITextMeasurer TextMeasurer { get; set; } = FixedTextMeasurer.Instance;

    /// <summary>Projector of world-space canvases that name none (the main camera).</summary>
    public static IScreenProjector? Projector { get; set; }

    /// <summary>Pixels a press may move and still click; beyond it the press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10;

    /// <summary>The pointers that are down, by finger id (the mouse is 0).</summary>
    public static IReadOnlyDictionary<int, PointerEventData> Pointers => s_pointers;

    internal static void ReserveCanvases(int count) => s_canvases.EnsureCapacity(count);

    /// <summary>
    /// Set by a backend that draws the UI every frame: the frame's layout then waits for the drawing, which lays
    /// out and lists what to draw in one walk (nothing runs in between that reads or moves the UI).
    /// </summary>
    internal static bool DrawnEveryFrame;

    /// <summary>Computes every rect of every active canvas.</summary>
    public static void Layout() => Layout(list: false);

    /// <summary>The frame's layout, after the late updates; with a drawing backend, the drawing does it.</summary>
    internal static void FrameLayout()
    {
        if (!DrawnEveryFrame) Layout(list: false);
    }

    // Where the last layout found each node's parts (its transform, object, rect, graphic, children and their
    // list), in its order: a battle's widgets lie spread through memory and the walk waits on their loads more than
    // it works. The canvases' placing keeps one of each canvas, its transform, object and rect.
    private const int TrailAhead = 6, CanvasesAhead = 4;
    // A transform's fields the layout reads and a node's, its rect transform's or its graphic's lie within these.
    private const int TransformBytes = 192, NodeBytes = 128;
    private static readonly CacheTrail s_trail = new(4096, TrailAhead, TransformBytes, NodeBytes, NodeBytes, NodeBytes, 64, 64);
    private static readonly CacheTrail s_canvasTrail = new(1024, CanvasesAhead, NodeBytes, TransformBytes, NodeBytes, NodeBytes);

    private static void Layout(bool list)
    {
        SortCanvases();
        if (list)
        {
            s_draw.Clear();
            s_targets.Clear();
        }
        foreach (var c in s_canvases)
        {
            var rt = c.RectTransform;
            // World canvases were just placed for their depth, and no other canvas's layout reaches them.
            if (c.mode != CanvasMode.WorldSpace) c.PlaceRoot(rt);
            LayoutChildren(rt, list && c.Visible ? c : null, null);
        }
        s_laidFrame = Time.FrameCount;
        s_trail.End();
        RectTransform.Refreshes.End();
    }

    // Asks for the parts of the node the last layout reached a few places after this one, and notes this one's.
    private static void FollowTrail(RectTransform node, GameObject go)
    {
        var here = s_trail.Next();
        if (here.IsEmpty) return;
        var t = node.Transform;
        here[0] = CacheHint.Address(t);
        here[1] = CacheHint.Address(go);
        here[2] = CacheHint.Address(node);
        here[3] = CacheHint.Address(go.graphic);
        here[4] = t.children.Count == 0 ? 0 : CacheHint.Address(ref CollectionsMarshal.AsSpan(t.children)[0]);
        here[5] = CacheHint.Address(t.children);
    }

    // Lays out the node's children, and with a canvas lists the node's graphics before them (their rects no longer
    // change: a layout below resizes only its own node and what is under it), in the order the drawing walks them.
    private static void LayoutChildren(RectTransform parent, Canvas? listed, UiRect? clip)
    {
        var go = parent.GameObject;
        FollowTrail(parent, go);
        if ((go.uiParts & UiParts.Layout) != 0)
        {
            bool laid = false;
            if (go.GetComponent<VerticalLayout>() is { } v && v.IsActiveAndEnabled) { v.Apply(); laid = true; }
            if (go.GetComponent<GridLayout>() is { } g && g.IsActiveAndEnabled) { g.Apply(); laid = true; }
            // A layout may have resized its own node to fit; place it again before its children.
            if (laid && go.GetComponent<Canvas>() is not { IsRoot: true }) parent.Refresh();
        }
        if (listed is not null) clip = ListNode(parent, go, listed, clip, draw: true);
        var children = parent.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.RectTransformPart is not { } rt) continue;
            rt.Compute(parent.rect, parent.localToScreen);
            LayoutChildren(rt, listed, clip);
        }
    }

    private static void SortCanvases()
    {
        s_canvases.Clear();
        var all = Canvas.All;
        var main = MainCameraProjector.Hold();
        for (int i = 0; i < all.Count; i++)
        {
            // The canvases lie spread through memory as well: their parts are asked for a few ahead.
            if (i + 2 * CanvasesAhead < all.Count) CacheHint.Prefetch(all[i + 2 * CanvasesAhead], NodeBytes);
            if (i + CanvasesAhead < all.Count)
            {
                var ahead = all[i + CanvasesAhead];
                CacheHint.Prefetch(ahead.Transform, TransformBytes);
                CacheHint.Prefetch(ahead.GameObject, NodeBytes);
            }
            var c = all[i];
            var here = s_canvasTrail.Next();
            if (!here.IsEmpty)
            {
                var go = c.GameObject;
                here[0] = CacheHint.Address(c);
                here[1] = CacheHint.Address(c.Transform);
                here[2] = CacheHint.Address(go);
                here[3] = CacheHint.Address(go.RectTransformPart);
            }
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            s_canvases.Add(c);
            // World canvases need their depth before sorting.
            if (c.mode == CanvasMode.WorldSpace) c.PlaceRoot(c.RectTransform, main);
        }
        s_canvasTrail.End();
        s_canvases.Sort(static (a, b) =>
        {
            if (a.mode != b.mode) return a.mode == CanvasMode.WorldSpace ? -1 : 1;
            int k = a.mode == CanvasMode.WorldSpace ? b.Depth.CompareTo(a.Depth) : a.sortOrder.CompareTo(b.sortOrder);
            return k != 0 ? k : a.InstanceId.CompareTo(b.InstanceId);
        });
    }

    /// <summary>Lays out and lists what to draw this frame, back to front. The list is reused.</summary>
    public static List<UiDrawCommand> BuildDrawList()
    {
        // Drawing follows the late-update layout of the same frame; nothing moves in between.
        if (s_laidFrame != Time.FrameCount || !FrameLoop.InFrame)
        {
            Layout(list: true);
            return s_draw;
        }
        s_draw.Clear();
        s_targets.Clear();
        foreach (var c in s_canvases)
        {
            if (!c.Visible) continue;
            Walk(c.RectTransform, c, null, draw: true);
        }
        return s_draw;
    }

    private static void Walk(RectTransform node, Canvas canvas, UiRect? clip, bool draw)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        clip = ListNode(node, go, canvas, clip, draw);
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.RectTransformPart is { } rt) Walk(rt, canvas, clip, draw);
    }

    // One node's graphics drawn and hit targets noted; answers the clip its children are in.
    private static UiRect? ListNode(RectTransform node, GameObject go, Canvas canvas, UiRect? clip, bool draw)
    {
        // Read straight from the object's components: nothing a graphic draws adds or removes one, and the node's
        // own activity, which every graphic on it shares, is asked once.
        var parts = go.uiParts;
        if ((parts & UiParts.Graphic) != 0 && go.ActiveInHierarchy)
        {
            // Most nodes hold one graphic, kept on the object: their other components need no look.
            if ((parts & UiParts.Graphics) == 0) ListGraphic(go.graphic!, canvas, clip, draw);
            else
            {
                var components = go.components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Graphic g) ListGraphic(g, canvas, clip, draw);
            }
        }
        if ((parts & UiParts.Mask) != 0 && go.GetComponent<RectMask>() is { } mask && mask.IsActiveAndEnabled)
        {
            var r = node.ScreenRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }

    private static void ListGraphic(Graphic g, Canvas canvas, UiRect? clip, bool draw)
    {
        if (g.destroyed || !g.enabled || !g.IsAttached) return;
        if (draw) g.Draw(s_draw, clip);
        if (g.raycastTarget) s_targets.Add((g, canvas, clip));
    }

    /// <summary>Every active ray-cast target under a screen point (pixels, y up), topmost first, each inside its clip.</summary>
    public static int Raycast(Vector2 screen, List<UiHit> results)
    {
        results.Clear();
        CollectTargets();
        for (int i = s_targets.Count - 1; i >= 0; i--)
        {
            var (g, canvas, clip) = s_targets[i];
            if (!g.IsActiveAndEnabled || !g.raycastTarget) continue;
            if (clip is { } c && !c.Contains(screen)) continue;
            if (!g.RectTransform.ContainsScreenPoint(screen)) continue;
            results.Add(new UiHit(g, canvas, results.Count));
        }
        return results.Count;
    }

    private static void CollectTargets()
    {
        Layout();
        s_targets.Clear();
        foreach (var c in s_canvases)
            if (c.Visible) Walk(c.RectTransform, c, null, draw: false);
    }

    /// <summary>Turns the frame's input into pointer events, wheel scrolls, submits and typing. Once per frame, after input.</summary>
    public static void ProcessInput(InputState input)
    {
        foreach (var t in input.Pointers)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(t.FingerId, t.Position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Hold(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Release(t.FingerId, t.Position, canceled: false); break;
                case TouchPhase.Canceled: Release(t.FingerId, t.Position, canceled: true); break;
            }
        }

        if (input.Wheel != 0)
        {
            Raycast(input.MousePosition, s_scroll.Hits);
            s_scroll.Position = input.MousePosition;
            s_scroll.ScrollDelta = input.Wheel;
            if (s_scroll.Hits.Count > 0) UiEvents.ExecuteHierarchy(s_scroll.Hits[0].GameObject, s_scroll, UiEvents.Scroll);
        }

        if (InputField.Focused is { } field && input.GetKeyDown(Key.Enter))
        {
            UiEvents.Execute(field.GameObject, s_scroll, UiEvents.Submit);
            return;
        }
        InputField.ApplyTyping(input);
    }

    private static void Press(int id, Vector2 pos)
    {
        if (s_pointers.ContainsKey(id)) Release(id, pos, canceled: true);
        var data = new PointerEventData { PointerId = id, Position = pos, PressPosition = pos, PressTime = Time.UnscaledTime, EligibleForClick = true };
        Raycast(pos, data.Hits);
        var top = data.Hits.Count > 0 ? data.Hits[0].GameObject : null;
        // A press anywhere but on the focused field ends its edit.
        if (InputField.Focused is { } f && (top is null || UiEvents.FindHandler<IPointerClickHandler>(top) != f.GameObject)) f.Unfocus();
        data.PointerPress = UiEvents.ExecuteHierarchy(top, data, UiEvents.PointerDown) ?? UiEvents.FindHandler<IPointerClickHandler>(top);
        data.PointerDrag = UiEvents.FindHandler<IDragHandler>(top);
        s_pointers[id] = data;
    }

    private static void Hold(int id, Vector2 pos)
    {
        if (!s_pointers.TryGetValue(id, out var data)) return;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) > DragThreshold)
        {
            data.EligibleForClick = false;
            if (data.PointerDrag.IsAlive())
            {
                data.Dragging = true;
                UiEvents.Execute(data.PointerDrag, data, UiEvents.BeginDrag);
                if (data.PointerPress is { } press && !ReferenceEquals(press, data.PointerDrag))
                {
                    UiEvents.Execute(press, data, UiEvents.PointerUp);
                    data.PointerPress = null;
                }
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero) UiEvents.Execute(data.PointerDrag, data, UiEvents.Drag);
    }

    private static void Release(int id, Vector2 pos, bool canceled)
    {
        if (!s_pointers.Remove(id, out var data)) return;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (data.PointerPress is { } press) UiEvents.Execute(press, data, UiEvents.PointerUp);
        if (!canceled && data.EligibleForClick && data.PointerPress is { } pressed && Vector2.Distance(pos, data.PressPosition) <= DragThreshold)
        {
            Raycast(pos, s_hits);
            var under = s_hits.Count > 0 ? UiEvents.FindHandler<IPointerClickHandler>(s_hits[0].GameObject) : null;
            if (under is not null && ReferenceEquals(under, UiEvents.FindHandler<IPointerClickHandler>(pressed)))
                UiEvents.Execute(under, data, UiEvents.PointerClick);
        }
        if (data.Dragging) UiEvents.Execute(data.PointerDrag, data, UiEvents.EndDrag);
    }

    /// <summary>Forgets pointers, focus and ordering; part of a fresh world.</summary>
    public static void Reset()
    {
        s_canvases.Clear();
        s_draw.Clear();
        s_targets.Clear();
        s_pointers.Clear();
        s_laidFrame = -1;
        s_trail.Forget();
        s_canvasTrail.Forget();
        RectTransform.Refreshes.Forget();
        DrawnEveryFrame = false;
        Canvas.All.Clear();
        Canvas.Made = 0;
        InputField.ResetFocus();
        Projector = null;
        DragThreshold = 10;
    }
}
