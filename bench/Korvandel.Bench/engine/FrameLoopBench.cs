/*
 * Fills a headless scene with spinning objects and times one 1/60 s step of it. Each Spinner gives
 * the frame an update, a late update and a fixed update to run, and some also keep a coroutine
 * going. Setup steps ten frames first, so Start has run before measurement.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.engine;

/// <summary>One headless frame over a populated scene: updates, late updates, fixed steps, routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost? _host;

    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Shared by the spinners' routines, so waiting again creates no new object.
        /// </summary>
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public float speed = 30f;

        protected override void Start()
        {
            if (InstanceId % 10 == 0) StartCoroutine(Tick());
        }

        protected override void Update() => Transform.Rotate(new Vector3(0, speed * Time.DeltaTime, 0));

        protected override void LateUpdate() => _ = Transform.Position;

        protected override void FixedUpdate() => speed += 0f;

        private IEnumerator Tick()
        {
            while (true)
            {
                // Alternates a timed wait with a one-frame wait, so both kinds of resumption are
                // exercised.
                yield return s_wait;
                yield return null;
            }
        }
    }

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new GameObject("root");
        for (var i = 0; i < Objects; i++)
        {
            // Even indices hang under root and odd ones stand alone: 500 of each for 1000 objects.
            var go = new GameObject("o" + i, i % 2 == 0 ? root.Transform : null);
            go.AddComponent<Spinner>();
            go.AddComponent<MeshRenderer>();
        }
        _host.Step(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step(1f / 60f);
}
