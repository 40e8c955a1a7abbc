using System.Numerics;

namespace Engine;

public enum CanvasMode
{
    /// <summary>Drawn over the 3-D view, scaled from the reference resolution to the window.</summary>
    ScreenSpace,
    /// <summary>Placed in the world; faces the camera, drawn and hit as a 2-D layer at its projected position.</summary>
    WorldSpace,
}

/// <summary>
/// Root of a UI tree. A screen-space canvas scales <see cref="ReferenceResolution"/> to the window (blending width
/// and height by <see cref="Match"/>) and follows resizes; its rect is the window in reference units, centred.
/// A world-space canvas uses its own size delta and its object's world position and scale.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasMode mode = CanvasMode.ScreenSpace;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 matches the width, 1 the height.</summary>
    public float match;
    /// <summary>Higher draws later (on top) and is hit first, among screen-space canvases.</summary>
    public int sortOrder;
    /// <summary>World-space canvases: the projector used; none means <see cref="UiSystem.Projector"/>.</summary>
    public IScreenProjector? projector;

    internal static readonly List<Canvas> All = new();

    /// <summary>Current scale from reference units to pixels (the canvas's horizontal scale).</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>View depth of a world-space canvas after the last layout; screen space is 0.</summary>
    public float Depth { get; private set; }

    /// <summary>False when a world-space canvas is behind the camera (not drawn, not hit).</summary>
    public bool Visible { get; private set; } = true;

    /// <summary>A canvas with no canvas above it lays out its own tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if ((p.GameObject.uiParts & UiParts.Canvas) != 0 && p.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    public RectTransform RectTransform => GameObject.RectTransformPart ?? GameObject.AddComponent<RectTransform>();

    // Canvases made and not destroyed: no more can be enabled at once, so the lists of enabled ones get room for
    // them all as they are made, and widgets built ahead and first shown mid-battle take no new storage.
    internal static int Made;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        Made++;
        All.EnsureCapacity(Made);
        UiSystem.ReserveCanvases(Made);
    }

    protected override void OnDestroy() => Made--;

    // The engine pairs every enable with one disable.
    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);

    internal void PlaceRoot(RectTransform rt) => PlaceRoot(rt, default);

    /// <summary>Places the root; a world canvas that projects through the main camera uses <paramref name="main"/>
    /// when it is held.</summary>
    internal void PlaceRoot(RectTransform rt, in MainCameraProjector.View main)
    {
        if (mode == CanvasMode.ScreenSpace)
        {
            float w = Application.ScreenWidth, h = Application.ScreenHeight;
            ScaleFactor = RectLayout.CanvasScale(w, h, referenceResolution.X, referenceResolution.Y, match);
            float cw = w / ScaleFactor, ch = h / ScaleFactor;
            // The object's scale shows the same factor, for code that reads the canvas's local scale.
            var scale = new Vector3(ScaleFactor, ScaleFactor, 1);
            if (Transform.LocalScale != scale) Transform.LocalScale = scale;
            rt.rect = new UiRect(-cw * 0.5f, -ch * 0.5f, cw, ch);
            rt.localToScreen = Matrix3x2.CreateScale(ScaleFactor) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            Depth = 0;
            Visible = true;
            return;
        }

        var size = rt.sizeDelta;
        rt.rect = new UiRect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);
        var proj = projector ?? UiSystem.Projector ?? MainCameraProjector.Instance;
        var pos = Transform.Position;
        Vector2 screen, above = default;
        float depth;
        bool seen = main.Held && ReferenceEquals(proj, MainCameraProjector.Instance)
            ? main.WorldToScreen(pos, out screen, out depth) && main.WorldToScreen(pos + main.Up, out above, out _)
            : proj.WorldToScreen(pos, out screen, out depth) && proj.WorldToScreen(pos + proj.Up, out above, out _);
        if (!seen)
        {
            Visible = false;
            rt.localToScreen = Matrix3x2.CreateScale(0);
            return;
        }
        // Pixels per world unit at this depth; the widget faces the camera, so it is drawn unrotated.
        float ppu = Vector2.Distance(screen, above);
        var s = Transform.LossyScale;
        ScaleFactor = s.X * ppu;
        Depth = depth;
        Visible = true;
        rt.localToScreen = Matrix3x2.CreateScale(s.X * ppu, s.Y * ppu) * Matrix3x2.CreateTranslation(screen);
    }
}
