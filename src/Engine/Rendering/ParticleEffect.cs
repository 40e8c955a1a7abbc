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
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private uint _seed = 1;

    public float Duration = 1;
    public bool Loop;
    public bool PlayOnEnable = true;
    public float EmissionRate = 20;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst;
    public int MaxParticles = 64;
    public float StartLifetime = 1;
    public float StartSpeed = 1;
    public float StartSize = 0.5f;
    public float EndSize = 0.5f;
    /// <summary>Spread of directions around up: 0 straight up, 1 any direction.</summary>
    public float Spread = 0.3f;
    public Vector3 Gravity;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public string Texture = "";
    public BlendKind Blend = BlendKind.Additive;

    /// <summary>Followed transform (the effect sits at its position plus <see cref="Offset"/>).</summary>
    public Transform? Target;
    public Vector3 Offset;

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
        if (_particles.Length < MaxParticles) _particles = new Particle[MaxParticles];
        Follow();
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>Stops emitting and clears what was emitted.</summary>
    public void Stop()
    {
        _playing = false;
        _count = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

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
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
        }
        if (!_playing) return;
        _time += dt;
        _emitCarry += EmissionRate * dt;
        while (_emitCarry >= 1)
        {
            _emitCarry -= 1;
            Emit();
        }
        if (!Loop && _time >= Duration) _playing = false;
    }

    /// <summary>Colour of a particle by its age.</summary>
    public Color ColorOf(in Particle p) => Vector4.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    private void Follow()
    {
        if (Target.IsAlive()) Transform.Position = Target.Position + Offset;
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var dir = new Vector3((Next() * 2 - 1) * Spread, 1, (Next() * 2 - 1) * Spread);
        dir = Vector3.Normalize(dir);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(dir, Transform.Rotation) * StartSpeed,
            Lifetime = StartLifetime,
            Size = StartSize,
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
