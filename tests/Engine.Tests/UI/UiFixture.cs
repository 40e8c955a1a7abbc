/*
 * Gives each UI test a fresh headless world and drives it with scripted pointer input. The host
 * comes from a field initialiser, so it exists before the constructor builds the canvas. Tests
 * place nodes by screen point, then the pointer helpers write to Script.Next and step the host so
 * that the widgets react.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 1280x720 screen-space canvas (scale 1, centre at 640,360).</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly Canvas Canvas;

    protected UiFixture()
    {
        var go = new GameObject("Canvas") { Layer = Layers.UI };
        Canvas = go.AddComponent<Canvas>();
    }

    protected ScriptedInput Script => PlatformServices.Script!;

    /// <summary>A node of the given size whose centre sits at a screen point (canvas scale 1).</summary>
    protected static T Node<T>(string name, Transform parent, Vector2 center, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, parent) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var parentRt = parent.GameObject.GetComponent<RectTransform>()!;
        // Relative to the parent: under the canvas at 640, 360, a centre of 640, 600 becomes 0,
        // 240.
        rt.anchoredPosition = center - parentRt.ScreenPosition;
        return go.AddComponent<T>();
    }

    protected T Node<T>(string name, Vector2 center, Vector2 size) where T : Component, new() => Node<T>(name, Canvas.Transform, center, size);

    /// <summary>
    /// Steps once and leaves the button down; Release ends the press on a step of its own.
    /// </summary>
    protected void Press(Vector2 at)
    {
        Script.Next.MousePosition = at;
        Script.Next.MouseLeftDown = true;
        Host.Step();
    }

    protected void MoveTo(Vector2 at)
    {
        Script.Next.MousePosition = at;
        Host.Step();
    }

    protected void Release(Vector2 at)
    {
        Script.Next.MousePosition = at;
        Script.Next.MouseLeftDown = false;
        Host.Step();
    }

    protected void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose() => Host.Dispose();
}
