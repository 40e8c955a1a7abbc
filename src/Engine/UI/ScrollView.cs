using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips, by its
/// <see cref="RectMask"/>) by dragging and by the wheel, and stays within its bounds.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float WheelStep = 40;

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        var scale = ScaleOf();
        Move(data.Delta / scale);
    }

    public void OnEndDrag(PointerEventData data) { }

    public void OnScroll(PointerEventData data)
    {
        // Wheel away from the user shows what is above: the content moves down.
        Move(new Vector2(0, -data.ScrollDelta * WheelStep));
    }

    /// <summary>Moves the content by a delta in canvas units, clamped so it never leaves the viewport empty.</summary>
    public void Move(Vector2 delta)
    {
        if (!Content.IsAlive()) return;
        if (!Vertical) delta.Y = 0;
        if (!Horizontal) delta.X = 0;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>Puts the content back inside the viewport's bounds.</summary>
    public void Clamp()
    {
        if (!Content.IsAlive()) return;
        var view = (Viewport.IsAlive() ? Viewport : GetComponent<RectTransform>())?.Rect ?? default;
        var size = Content.Rect.Size;
        var pos = Content.AnchoredPosition;
        // Content is anchored at the viewport's top-left with its pivot there, growing down and right.
        float maxY = MathF.Max(0, size.Y - view.Height);
        float minX = -MathF.Max(0, size.X - view.Width);
        pos.Y = Math.Clamp(pos.Y, 0, maxY);
        pos.X = Math.Clamp(pos.X, minX, 0);
        Content.AnchoredPosition = pos;
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            if (!Content.IsAlive()) return 0;
            var view = (Viewport.IsAlive() ? Viewport : GetComponent<RectTransform>())?.Rect ?? default;
            float range = Content.Rect.Height - view.Height;
            return range <= 0 ? 0 : Content.AnchoredPosition.Y / range;
        }
    }

    private float ScaleOf()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return 1;
        var m = rt.LocalToScreen;
        var s = new Vector2(m.M21, m.M22).Length();
        return s <= 0 ? 1 : s;
    }
}

/// <summary>Stacks the active children from the top, each at its own height; can size the object to fit.</summary>
public sealed class VerticalLayout : Behaviour
{
    public float Spacing;
    public float PaddingTop, PaddingBottom, PaddingLeft, PaddingRight;
    /// <summary>Children take the full width (minus padding).</summary>
    public bool ExpandWidth = true;
    /// <summary>The object's height follows its children.</summary>
    public bool FitContent = true;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float y = PaddingTop;
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            if (n++ > 0) y += Spacing;
            float h = c.SizeDelta.Y;
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(ExpandWidth ? 1 : 0, 1);
            c.Pivot = new Vector2(0, 1);
            c.AnchoredPosition = new Vector2(PaddingLeft, -y);
            if (ExpandWidth) c.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
            y += h;
        }
        y += PaddingBottom;
        if (FitContent) FitHeight(rt, y);
    }

    internal static void FitHeight(RectTransform rt, float height)
    {
        var parent = rt.ParentRectTransform?.Rect.Height ?? 0;
        rt.SizeDelta = rt.SizeDelta with { Y = height - parent * (rt.AnchorMax.Y - rt.AnchorMin.Y) };
    }
}

/// <summary>Places the active children in a grid of fixed cells, row by row from the top-left; can fit the height.</summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;
    public float PaddingTop, PaddingLeft, PaddingBottom;
    public bool FitContent = true;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        int cols = Columns;
        if (cols <= 0)
        {
            float w = rt.Rect.Width - PaddingLeft;
            cols = Math.Max(1, (int)((w + Spacing.X) / (CellSize.X + Spacing.X)));
        }
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            int col = n % cols, row = n / cols;
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 1);
            c.SizeDelta = CellSize;
            c.AnchoredPosition = new Vector2(PaddingLeft + col * (CellSize.X + Spacing.X), -(PaddingTop + row * (CellSize.Y + Spacing.Y)));
            n++;
        }
        int rows = (n + cols - 1) / cols;
        float height = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitContent) VerticalLayout.FitHeight(rt, height);
    }
}
