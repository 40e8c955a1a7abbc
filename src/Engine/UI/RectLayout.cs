using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UiRect Intersect(UiRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>
/// Anchor layout. A child's anchors are fractions of its parent's rect; its size is the anchored span plus
/// <c>sizeDelta</c>; its pivot sits at the anchored position from the pivot-weighted anchor point. Rects are in
/// the parent's local space, whose origin is the parent's pivot.
/// </summary>
public static class RectLayout
{
    /// <summary>The child's rect in the parent's space, and its pivot point there.</summary>
    public static (UiRect Rect, Vector2 Pivot) Place(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return (new UiRect(min.X, min.Y, size.X, size.Y), pivotPoint);
    }

    /// <summary>Offsets of the rect's corners from its anchor corners, as authored in the editor convention.</summary>
    public static (Vector2 OffsetMin, Vector2 OffsetMax) Offsets(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, UiRect rect)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        return (rect.Min - aMin, rect.Max - aMax);
    }

    /// <summary>Anchored position and size delta that give these offsets (the inverse of <see cref="Offsets"/>).</summary>
    public static (Vector2 AnchoredPosition, Vector2 SizeDelta) FromOffsets(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var min = aMin + offsetMin;
        var max = aMax + offsetMax;
        var size = max - min;
        var sizeDelta = size - (aMax - aMin);
        var pivotPoint = min + size * pivot;
        return (pivotPoint - Vector2.Lerp(aMin, aMax, pivot), sizeDelta);
    }

    /// <summary>
    /// Scale that fits a reference resolution to the screen: a geometric blend between matching the width
    /// (<paramref name="match"/> 0) and the height (1).
    /// </summary>
    public static float CanvasScale(float screenW, float screenH, float refW, float refH, float match)
    {
        if (screenW <= 0 || screenH <= 0 || refW <= 0 || refH <= 0) return 1;
        float lw = MathF.Log2(screenW / refW), lh = MathF.Log2(screenH / refH);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0, 1));
    }

    /// <summary>Local-to-parent transform: rotate about z and scale around the pivot, then move to the pivot point.</summary>
    public static Matrix3x2 LocalToParent(Vector2 pivotPoint, float rotationZDegrees, Vector2 scale)
        => Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationZDegrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivotPoint);
}
