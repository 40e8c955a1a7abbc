using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.engine;

/// <summary>
/// The UI's per-frame work over a HUD-sized tree: layout, the draw list, a pointer ray cast, plus the
/// clip players, animators and particles that run beside it. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost? _host;
    private readonly List<UiHit> _hits = new();

    [Params(200)]
    public int Widgets;

    /// <summary>Widgets drawn as nine-sliced buttons from the shipped art (nine quads each) instead of plain rects.</summary>
    [Params(false, true)]
    public bool Sliced;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        for (int i = 0; i < Widgets; i++)
        {
            var go = new GameObject("w" + i, canvas.Transform) { Layer = Layers.UI };
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(120, 40);
            rt.anchoredPosition = new Vector2(i % 10 * 125 - 600, i / 10 * 35 - 350);
            var image = go.AddComponent<Image>();
            if (Sliced)
            {
                image.sprite = "UI/UILayer/Button";
                image.type = ImageType.Sliced;
                image.border = new Vector4(24);
                image.borderScale = 0.5f;
            }
            go.AddComponent<Button>();
            var label = new GameObject("t", go.Transform) { Layer = Layers.UI };
            label.AddComponent<RectTransform>().StretchToParent();
            label.AddComponent<Text>().content = "<color=#FFD400>" + i + "</color> gold";
        }
        for (int i = 0; i < 50; i++)
        {
            var model = new GameObject("m" + i);
            var anim = model.AddComponent<Animator>();
            anim.states.Add(new AnimatorState { name = "Idle", clip = "Idle", length = 1, loop = true });
            anim.defaultState = "Idle";
            var fx = new GameObject("fx" + i).AddComponent<ParticleEffect>();
            fx.loop = true;
        }
        _host.Step(10, 1f / 60f);
    }

    [Benchmark]
    public int UiFrame()
    {
        _host!.Step(1f / 60f);
        var list = UiSystem.BuildDrawList();
        return list.Count + UiSystem.Raycast(new Vector2(640, 360), _hits);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
