/*
 * Sets up one scene with a tilted camera, 200 sprites and 50 animated models, and times separate
 * parts of it. DebugOff and SpriteCorners call straight into their subject, while DebugFrame and
 * AnimatorFrame step the whole host, so the rest of the scene is in their figures too. The
 * benchmarks share the static DebugDraw.Enabled switch, which DebugFrame turns on and must turn
 * off again, or the others would run with debug drawing on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.engine;

/// <summary>
/// The per-frame work beside the window's drawing, headless: debug shapes off (must cost nothing) and on, sprite
/// quads for a camera, and animators swinging again with clip events to several receivers. Steady state should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneDrawBench
{
    private HeadlessHost? _host;
    private Camera? _camera;
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Animator> _animators = new();
    private int _frame;

    public sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public int heard;
        public void OnAnimationEvent(string name) => heard++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _camera = new GameObject("Cam").AddComponent<Camera>();
        _camera.Transform.EulerAngles = new Vector3(40, 30, 0);
        for (int i = 0; i < 200; i++)
        {
            var s = new GameObject("item" + i).AddComponent<SpriteRenderer>();
            // Cycles through facing values 0, 1 and 2, so the corner benchmark covers each of
            // them; positions form a grid of 20 by 10.
            s.facing = (SpriteFacing)(i % 3);
            s.Transform.Position = new Vector3(i % 20, 0, i / 20);
            _sprites.Add(s);
        }
        for (int i = 0; i < 50; i++)
        {
            var model = new GameObject("enemy" + i);
            var anim = model.AddComponent<Animator>();
            anim.states.Add(new AnimatorState { name = "Idle", clip = "Idle", length = 1, loop = true });
            // The swing lasts 0.1 s, six frames at 1/60 s, and then falls back to Idle; its Hit
            // event lies halfway, at 0.05 s.
            anim.states.Add(new AnimatorState
            {
                name = "Attack", clip = "Attack1", length = 0.1f, next = "Idle",
                events = { new ClipEvent(0.05f, "Hit") },
            });
            anim.transitions.Add(new AnimatorTransition { parameter = "AnimationTag", value = 11, state = "Attack" });
            anim.defaultState = "Idle";
            model.AddComponent<Receiver>();
            // A second receiver on a child object, so one Hit has to reach both the model and its
            // weapon.
            new GameObject("Weapon", model.Transform).AddComponent<Receiver>();
            _animators.Add(anim);
        }
        DebugDraw.Enabled = true;
        // Warms both paths before timing, and leaves debug drawing off for the benchmarks that
        // follow.
        for (int i = 0; i < 20; i++) DebugFrame();
        DebugDraw.Enabled = false;
        for (int i = 0; i < 20; i++) AnimatorFrame();
    }

    [Benchmark]
    public void DebugOff()
    {
        for (int i = 0; i < 100; i++)
        {
            DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
            DebugDraw.Sphere(Vector3.One, 2, Color.Red);
        }
    }

    [Benchmark]
    public void DebugFrame()
    {
        DebugDraw.Enabled = true;
        for (int i = 0; i < 100; i++)
        {
            DebugDraw.Line(Vector3.Zero, new Vector3(i, 0, 1), Color.Red);
            DebugDraw.Box(new Vector3(i, 0, 0), Vector3.One, Color.Red);
        }
        // The step runs while drawing is still enabled, so the frame handles the 200 shapes just
        // queued.
        _host!.Step(1f / 60f);
        DebugDraw.Enabled = false;
    }

    [Benchmark]
    public float SpriteCorners()
    {
        // One stack buffer serves every sprite, so the loop needs no heap memory. Returning the
        // sum keeps the corner work from being optimised away.
        Span<Vector3> c = stackalloc Vector3[4];
        float sum = 0;
        for (int i = 0; i < _sprites.Count; i++)
        {
            _sprites[i].GetCorners(_camera, c);
            sum += c[2].X;
        }
        return sum;
    }

    /// <summary>Every animator swings again every sixth frame (the same tag), raising its event to two receivers.</summary>
    [Benchmark]
    public void AnimatorFrame()
    {
        // Six frames of 1/60 s match the 0.1 s swing, so the tag is set again about when the last
        // swing ends. After the 20 warm-up frames, the next trigger comes at frame 24.
        if (++_frame % 6 == 0)
            for (int i = 0; i < _animators.Count; i++) _animators[i].SetInteger("AnimationTag", 11);
        _host!.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
