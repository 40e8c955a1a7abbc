using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips, by its
/// <see cref="RectMask"/>) by dragging and by the wheel, and stays within its bounds.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float wheelStep = 40;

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
        Move(new Vector2(0, -data.ScrollDelta * wheelStep));
    }

    /// <summary>Moves the content by a delta in canvas units, clamped so it never leaves the viewport empty.</summary>
    public void Move(Vector2 delta)
    {
        if (!content.IsAlive()) return;
        if (!vertical) delta.Y = 0;
        if (!horizontal) delta.X = 0;
        content.anchoredPosition += delta;
        Clamp();
    }

    /// <summary>Puts the content back inside the viewport's bounds.</summary>
    public void Clamp()
    {
        if (!content.IsAlive()) return;
        var view = (viewport.IsAlive() ? viewport : GetComponent<RectTransform>())?.Rect ?? default;
        var size = content.Rect.Size;
        var pos = content.anchoredPosition;
        // Content is anchored at the viewport's top-left with its pivot there, growing down and right.
        float maxY = MathF.Max(0, size.Y - view.Height);
        float minX = -MathF.Max(0, size.X - view.Width);
        pos.Y = Math.Clamp(pos.Y, 0, maxY);
        pos.X = Math.Clamp(pos.X, minX, 0);
        content.anchoredPosition = pos;
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            if (!content.IsAlive()) return 0;
            var view = (viewport.IsAlive() ? viewport : GetComponent<RectTransform>())?.Rect ?? default;
            float range = content.Rect.Height - view.Height;
            return range <= 0 ? 0 : content.anchoredPosition.Y / range;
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
    public float spacing;
    public float paddingTop, paddingBottom, paddingLeft, paddingRight;
    /// <summary>Children take the full width (minus padding).</summary>
    public bool expandWidth = true;
    /// <summary>The object's height follows its children.</summary>
    public bool fitContent = true;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float y = paddingTop;
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            if (n++ > 0) y += spacing;
            float h = c.sizeDelta.Y;
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(expandWidth ? 1 : 0, 1);
            c.pivot = new Vector2(0, 1);
            c.anchoredPosition = new Vector2(paddingLeft, -y);
            if (expandWidth) c.sizeDelta = new Vector2(-(paddingLeft + paddingRight), h);
            y += h;
        }
        y += paddingBottom;
        if (fitContent) FitHeight(rt, y);
    }

    internal static void FitHeight(RectTransform rt, float height)
    {
        var parent = rt.ParentRectTransform?.Rect.Height ?? 0;
        rt.sizeDelta = rt.sizeDelta with { Y = height - parent * (rt.anchorMax.Y - rt.anchorMin.Y) };
    }
}

/// <summary>Places the active children in a grid of fixed cells, row by row from the top-left; can fit the height.</summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int columns;
    public float paddingTop, paddingLeft, paddingBottom;
    public bool fitContent = true;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        int cols = columns;
        if (cols <= 0)
        {
            float w = rt.Rect.Width - paddingLeft;
            cols = Math.Max(1, (int)((w + spacing.X) / (cellSize.X + spacing.X)));
        }
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            int col = n % cols, row = n / cols;
            c.anchorMin = c.anchorMax = new Vector2(0, 1);
            c.pivot = new Vector2(0, 1);
            c.sizeDelta = cellSize;
            c.anchoredPosition = new Vector2(paddingLeft + col * (cellSize.X + spacing.X), -(paddingTop + row * (cellSize.Y + spacing.Y)));
            n++;
        }
        int rows = (n + cols - 1) / cols;
        float height = paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        if (fitContent) VerticalLayout.FitHeight(rt, height);
    }
}
