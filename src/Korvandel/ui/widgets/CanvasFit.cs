/// <summary>
/// Keeps the whole 1280x720 reference area of the UI root inside the window at any size: a window
/// wider than 16:9 matches its height, a narrower one its width.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    public Canvas? canvas;

    protected override void Awake() => canvas ??= GetComponent<Canvas>();

    protected override void Update()
    {
        if (canvas == null || Application.ScreenHeight <= 0)
            return;
        var reference = canvas.referenceResolution;
        bool wider = Application.ScreenWidth * reference.Y > reference.X * Application.ScreenHeight;
        canvas.match = wider ? 1f : 0f;
    }
}
