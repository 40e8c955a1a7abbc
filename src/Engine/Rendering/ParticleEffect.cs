using System.Numerics;

namespace Engine;

public enum BlendKind
{
    Alpha,
    Additive,
}

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A CPU particle effect drawn as camera-facing quads with blending. Play restarts it; it emits for
/// <see cref="Duration"/> seconds (forever when looping) and counts as playing for that time, headless too; its
/// last particles fade out after. Runs on rendered frames by scaled time. With <see cref="Target"/> set it follows
/// that transform, as if parented to it.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private static readonly List<ParticleEffect> s_active = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private uint _seed = 1;

    public float duration = 1;
    public bool loop;
    public bool playOnEnable = true;
    public float emissionRate = 20;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int burst;
    public int maxParticles = 64;
    public float startLifetime = 1;
    public float startSpeed = 1;
    public float startSize = 0.5f;
    public float endSize = 0.5f;
    /// <summary>Spread of directions around up: 0 straight up, 1 any direction.</summary>
    public float spread = 0.3f;
    public Vector3 gravity;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public string texture = "";
    public BlendKind blend = BlendKind.Additive;

    /// <summary>Followed transform (the effect sits at its position plus <see cref="Offset"/>).</summary>
    public Transform? target;
    public Vector3 offset;

    /// <summary>From Play until the duration has passed (looping: until Stop).</summary>
    public bool IsPlaying => _playing;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void Play()
    {
        _playing = true;
        _time = 0;
        _emitCarry = 0;
        _count = 0;
        if (_particles.Length < maxParticles) _particles = new Particle[maxParticles];
        Follow();
        for (int i = 0; i < burst; i++) Emit();
    }

    /// <summary>Stops emitting and clears what was emitted.</summary>
    public void Stop()
    {
        _playing = false;
        _count = 0;
    }

    /// <summary>Enabled effects on active objects.</summary>
    public static IReadOnlyList<ParticleEffect> Active => s_active;

    protected override void OnEnable()
    {
        s_active.Add(this);
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        s_active.Remove(this);
        Stop();
    }

    internal static void ResetAll() => s_active.Clear();

    protected override void Update() => Advance(Time.DeltaTime);

    public void Advance(float dt)
    {
        if (dt <= 0) return;
        Follow();
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = startSize + (endSize - startSize) * (p.Age / p.Lifetime);
        }
        if (!_playing) return;
        _time += dt;
        _emitCarry += emissionRate * dt;
        while (_emitCarry >= 1)
        {
            _emitCarry -= 1;
            Emit();
        }
        if (!loop && _time >= duration) _playing = false;
    }

    /// <summary>Colour of a particle by its age.</summary>
    public Color ColorOf(in Particle p) => Vector4.Lerp(startColor, endColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    private void Follow()
    {
        if (target.IsAlive()) Transform.Position = target.Position + offset;
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var dir = new Vector3((Next() * 2 - 1) * spread, 1, (Next() * 2 - 1) * spread);
        dir = Vector3.Normalize(dir);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(dir, Transform.Rotation) * startSpeed,
            Lifetime = startLifetime,
            Size = startSize,
        };
    }

    // A private xorshift: the look of an effect needs no shared generator and must not touch any other.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
