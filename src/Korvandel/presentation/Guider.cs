using System.Numerics;

/// <summary>
/// The tutorial's pointer: its own button laid over the target button, so a tap on it is taken
/// first, and a hand drawn at an offset from the target, turned and scaled per step. The screen
/// pointer lives among the interface layers; the world pointer is a world-space canvas that sits
/// on a world widget and faces the camera.
/// </summary>
public sealed class Guider : Behaviour
{
    // The world pointer comes this much nearer the camera than its target, so it is hit first.
    private const float InFrontOfTarget = 0.05f;

    public Camera? worldcamera;
    public bool Binded;
    public Button? button;
    public RectTransform? center;
    public Transform? targetTransform;
    public Vector3 positionOffset;

    // Where the pointer waits between steps: a layer it was laid on may close and take it along.
    private Transform? home;

    // Set for the world pointer, camera or not.
    private bool isWorld;

    public bool IsWorld => isWorld;

    /// <summary>Makes the action the pointer's only click listener.</summary>
    public void Bind(Action action)
    {
        home ??= Transform.Parent;
        Binded = true;
        button?.OnClick.SetListener(action);
    }

    /// <summary>Back to the origin, hidden, with no target.</summary>
    public void UnBind()
    {
        Binded = false;
        GoHome();
        Transform.LocalPosition = Vector3.Zero;
        if (GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = Vector2.Zero;
        targetTransform = null;
        GameObject.SetActive(false);
    }

    /// <summary>Back under the object it was made under, where no closing layer takes it along.</summary>
    public void GoHome()
    {
        if (home.IsAlive() && Transform.Parent != home)
            Transform.SetParent(home, false);
    }

    /// <summary>Remembers where the pointer was made, before it is first laid on a layer.</summary>
    public void SetHome(Transform parent) => home = parent;

    public void SetTarget(Transform? target, Vector3 offset)
    {
        targetTransform = target;
        positionOffset = offset;
        Follow();
    }

    public void SetWorldGuiderParam(Camera? camera, float scale)
    {
        worldcamera = camera;
        isWorld = true;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public void SetRotation(float degrees)
    {
        if (center != null)
            center.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
    }

    public void SetScale(float scale)
    {
        if (center != null)
            center.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void LateUpdate()
    {
        if (Binded)
            Follow();
    }

    private void Follow()
    {
        if (!targetTransform.IsAlive())
            return;
        var self = GetComponent<RectTransform>();
        var target = targetTransform.GameObject.GetComponent<RectTransform>();
        if (self == null)
            return;
        if (IsWorld)
            FollowInWorld(self, target);
        else if (target != null)
            FollowOnScreen(self, target);
    }

    // Over the target's rect, in the units of the pointer's parent; the hand at the offset from it.
    private void FollowOnScreen(RectTransform self, RectTransform target)
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent == null || !Matrix3x2.Invert(parent.LocalToScreen, out var toParent))
            return;
        var screen = target.ScreenRect;
        var min = Vector2.Transform(screen.Min, toParent);
        var max = Vector2.Transform(screen.Max, toParent);
        var centre = (min + max) / 2;
        var rect = parent.Rect;
        self.anchorMin = self.anchorMax = self.pivot = new Vector2(0.5f);
        self.anchoredPosition = centre - (rect.Min + rect.Size * 0.5f);
        self.sizeDelta = Vector2.Abs(max - min);
        if (center != null)
            center.anchoredPosition = new Vector2(positionOffset.X, positionOffset.Y);
    }

    // A button laid out inside a world widget shows away from the widget's own spot (the dig button sits
    // at the end of its row): the world step from the spot to the button's middle, facing the camera.
    private static Vector3 InCanvasOffset(RectTransform target, Camera camera)
    {
        Canvas? canvas = null;
        for (var t = target.Transform; t != null && canvas == null; t = t.Parent)
            canvas = t.GameObject.GetComponent<Canvas>();
        var root = canvas?.GameObject.GetComponent<RectTransform>();
        if (canvas == null || root == null || root == target || canvas.ScaleFactor <= 0)
            return Vector3.Zero;
        var pixels = target.ScreenRect.Center - root.ScreenPosition;
        var scale = canvas.Transform.LossyScale;
        var right = camera.Transform.Right * (pixels.X * scale.X / canvas.ScaleFactor);
        var up = camera.Transform.Up * (pixels.Y * scale.Y / canvas.ScaleFactor);
        return right + up;
    }

    // On the target's spot, facing the camera, a little nearer it; the hand where target plus the
    // world offset shows on the screen.
    private void FollowInWorld(RectTransform self, RectTransform? target)
    {
        var camera = worldcamera.IsAlive() ? worldcamera : null;
        var at = targetTransform!.Position;
        if (camera != null && target != null)
            at += InCanvasOffset(target, camera);
        Transform.Position = at - (camera?.Transform.Forward ?? Vector3.Zero) * InFrontOfTarget;
        if (camera != null)
            Transform.Rotation = camera.Transform.Rotation;
        if (target != null)
        {
            var scale = targetTransform.LossyScale;
            var own = Transform.LossyScale;
            self.sizeDelta = target.Rect.Size * new Vector2(own.X > 0 ? scale.X / own.X : 1, own.Y > 0 ? scale.Y / own.Y : 1);
        }
        if (center == null || camera == null)
            return;
        var from = camera.WorldToScreenPoint(at);
        var to = camera.WorldToScreenPoint(at + positionOffset);
        var canvas = GetComponent<Canvas>();
        float perUnit = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        center.anchoredPosition = new Vector2(to.X - from.X, to.Y - from.Y) / perUnit;
    }
}
