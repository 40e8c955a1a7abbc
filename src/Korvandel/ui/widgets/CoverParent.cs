using System.Numerics;

/// <summary>
/// Keeps a picture covering its parent at the picture's own aspect, centred: a window of any shape is
/// filled and the picture is cropped at its edges, never stretched.
/// </summary>
public sealed class CoverParent : Behaviour
{
    /// <summary>Width over height of the picture.</summary>
    public float aspect = 16f / 9f;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt == null || parent == null || aspect <= 0)
            return;
        var size = parent.Rect.Size;
        var cover = size.X / size.Y > aspect ? new Vector2(size.X, size.X / aspect) : new Vector2(size.Y * aspect, size.Y);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = cover;
    }
}
