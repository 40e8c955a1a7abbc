using System.Numerics;

namespace Engine;

/// <summary>
/// Layout of a UI node inside its parent's rect: anchors (fractions of the parent), pivot, size delta and anchored
/// position, in canvas units with y up. Rotation about z and scale come from the object's <see cref="Transform"/>.
/// The local rect is relative to the pivot; <see cref="LocalToScreen"/> maps it to screen pixels (y up).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f);
    public Vector2 anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    // Filled by the layout pass (and on demand).
    internal UiRect rect;
    internal Matrix3x2 localToScreen = Matrix3x2.Identity;

    /// <summary>The node's rect relative to its pivot, in its own units.</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    public Matrix3x2 LocalToScreen
    {
        get
        {
            Refresh();
            return localToScreen;
        }
    }

    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parent = ParentRect();
            sizeDelta = value - parent.Size * (anchorMax - anchorMin);
        }
    }

    public Vector2 OffsetMin
    {
        get => RectLayout.Offsets(ParentRect(), anchorMin, anchorMax, PlacedRect()).OffsetMin;
        set => SetOffsets(value, OffsetMax);
    }

    public Vector2 OffsetMax
    {
        get => RectLayout.Offsets(ParentRect(), anchorMin, anchorMax, PlacedRect()).OffsetMax;
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>The pivot's position on the screen (pixels, y up).</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreen);

    /// <summary>The rect's width on the screen (pixels), scale and canvas scale included.</summary>
    public float ScreenWidth
    {
        get
        {
            var m = LocalToScreen;
            return Rect.Width * new Vector2(m.M11, m.M12).Length();
        }
    }

    public float ScreenHeight
    {
        get
        {
            var m = LocalToScreen;
            return Rect.Height * new Vector2(m.M21, m.M22).Length();
        }
    }

    /// <summary>Axis-aligned screen bounds of the (possibly rotated) rect.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var m = LocalToScreen;
            var r = Rect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
            var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point falls inside the rect (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    public void SetScaleX(float x) => Transform.LocalScale = Transform.LocalScale with { X = x };

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var (pos, size) = RectLayout.FromOffsets(ParentRect(), anchorMin, anchorMax, pivot, min, max);
        anchoredPosition = pos;
        sizeDelta = size;
    }

    internal RectTransform? ParentRectTransform => Transform.Parent?.GameObject.RectTransformPart;

    private UiRect ParentRect() => ParentRectTransform?.Rect ?? new UiRect(0, 0, 0, 0);

    private UiRect PlacedRect()
    {
        var (r, _) = RectLayout.Place(ParentRect(), anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        return r;
    }

    // Where the rects asked for since the last layout found each level's parts, in their order: the texts that fit
    // their rects ask every frame, in the same order, and each climbs to its canvas through parts that lie spread
    // through memory.
    internal static readonly CacheTrail Refreshes = new(1024, 6, 128, 192, 128);

    /// <summary>Recomputes from the root canvas down to this node.</summary>
    internal void Refresh()
    {
        var go = GameObject;
        var here = Refreshes.Next();
        if (!here.IsEmpty)
        {
            here[0] = CacheHint.Address(this);
            here[1] = CacheHint.Address(Transform);
            here[2] = CacheHint.Address(go);
        }
        // Most levels hold no canvas, and the object's kinds of UI part say so without a look through its components.
        var canvas = (go.uiParts & UiParts.Canvas) != 0 ? go.GetComponent<Canvas>() : null;
        if (canvas is not null && canvas.IsRoot)
        {
            canvas.PlaceRoot(this);
            return;
        }
        var parent = ParentRectTransform;
        if (parent is null)
        {
            // Loose node: its own rect at the screen origin.
            Compute(new UiRect(0, 0, 0, 0), Matrix3x2.Identity);
            return;
        }
        parent.Refresh();
        Compute(parent.rect, parent.localToScreen);
    }

    /// <summary>Places this node in a parent whose rect and transform are known (the layout pass).</summary>
    internal void Compute(UiRect parentRect, in Matrix3x2 parentToScreen)
    {
        var (r, pivotPoint) = RectLayout.Place(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        rect = new UiRect(r.X - pivotPoint.X, r.Y - pivotPoint.Y, r.Width, r.Height);
        var t = Transform;
        var s = t.LocalScale;
        // Most nodes are not turned; reading Euler angles back from the rotation is the costly part.
        float angle = t.LocalRotation.IsIdentity ? 0 : t.LocalEulerAngles.Z;
        localToScreen = angle == 0 && s.X == 1 && s.Y == 1
            ? Matrix3x2.CreateTranslation(pivotPoint) * parentToScreen
            : RectLayout.LocalToParent(pivotPoint, angle, new Vector2(s.X, s.Y)) * parentToScreen;
    }
}
