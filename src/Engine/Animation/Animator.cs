namespace Engine;

/// <summary>A state of an animation state machine and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>Clip name as content knows it (e.g. "Mine1/Attack1").</summary>
    public string Clip = "";
    /// <summary>Clip length in seconds (presentation only).</summary>
    public float Length;
    public bool Loop;
    /// <summary>State entered when a non-looping clip ends; none holds the last pose.</summary>
    public string? Next;
    public List<ClipEvent> Events = new();
}

/// <summary>Enter <see cref="State"/> whenever integer parameter <see cref="Parameter"/> becomes <see cref="Value"/>.</summary>
public sealed class AnimatorTransition
{
    public string Parameter = "";
    public int Value;
    public string State = "";
}

/// <summary>Receives the clip events of an animator above it (on the model or one of its children).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Animation state machine of one model. It only holds state: integer parameters pick states through transitions,
/// states play on layers at a speed, and it advances on rendered frames (headless too) by scaled time. Nothing it
/// does reaches the simulation. When the object carries a <see cref="ClipPlayer"/>, the current state's clip poses
/// the rigid parts through it.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Layer
    {
        public AnimatorState? State;
        public float Time;
    }

    private readonly List<Layer> _layers = new() { new Layer() };
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private IAnimationEventReceiver? _receiver;
    private bool _receiverLooked;

    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();
    /// <summary>State of layer 0 at start.</summary>
    public string DefaultState = "";
    public float Speed = 1;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Sets a parameter; a transition on the new value enters its state (from its start) on layer 0.
    /// Setting the value it already has changes nothing.</summary>
    public void SetInteger(string name, int value)
    {
        if (_ints.TryGetValue(name, out var old) && old == value) return;
        _ints[name] = value;
        foreach (var t in Transitions)
            if (t.Parameter == name && t.Value == value)
            {
                Play(t.State, 0);
                return;
            }
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Plays a state from its start on a layer (1 and up overlay the base layer and clear when done).</summary>
    public void Play(string state, int layer = 0)
    {
        if (layer < 0) return;
        while (_layers.Count <= layer) _layers.Add(new Layer());
        var s = GetState(state);
        if (s is null) return;
        _layers[layer].State = s;
        _layers[layer].Time = 0;
        Pose(_layers[layer]);
    }

    public string? CurrentState(int layer = 0) => layer < _layers.Count ? _layers[layer].State?.Name : null;

    /// <summary>Seconds into the current state of the layer.</summary>
    public float StateTime(int layer = 0) => layer < _layers.Count ? _layers[layer].Time : 0;

    /// <summary>Whether a state whose clip name contains <paramref name="part"/> (any case) plays on any layer.</summary>
    public bool IsPlayingClipLike(string part)
    {
        foreach (var l in _layers)
            if (l.State is { } s && s.Clip.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Clip names and lengths in state order.</summary>
    public IEnumerable<(string Clip, float Length)> Clips => States.Select(s => (s.Clip, s.Length));

    /// <summary>Length of the clip of that name, or 0.</summary>
    public float ClipLength(string clip)
    {
        foreach (var s in States) if (s.Clip == clip) return s.Length;
        return 0;
    }

    protected override void Start()
    {
        if (_layers[0].State is null && DefaultState.Length > 0) Play(DefaultState);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    public void Advance(float dt)
    {
        if (dt <= 0 || Speed <= 0) return;
        float step = dt * Speed;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var s = layer.State;
            if (s is null) continue;
            float from = layer.Time, to = from + step;
            if (s.Loop && s.Length > 0)
            {
                while (to >= s.Length)
                {
                    Raise(s, from, s.Length);
                    if (layer.State != s) break;
                    to -= s.Length;
                    from = -1;
                }
                if (layer.State != s) continue;
                Raise(s, from, to);
                layer.Time = to;
            }
            else
            {
                layer.Time = s.Length > 0 ? MathF.Min(to, s.Length) : to;
                Raise(s, from, layer.Time);
                if (layer.State == s && s.Length > 0 && to >= s.Length)
                {
                    if (i > 0) { layer.State = null; continue; }
                    if (s.Next is { } next && GetState(next) is { } n) { layer.State = n; layer.Time = 0; }
                }
            }
            Pose(layer);
        }
    }

    private void Pose(Layer layer)
    {
        if (layer.State is { } s && GetComponent<ClipPlayer>() is { } clips) clips.Sample(s.Clip, layer.Time);
    }

    private void Raise(AnimatorState s, float after, float upTo)
    {
        foreach (var e in s.Events)
        {
            if (e.Time <= after || e.Time > upTo) continue;
            if (!_receiverLooked || !(_receiver as EngineObject).IsAlive())
            {
                _receiver = GetComponentInChildren<IAnimationEventReceiver>(true);
                _receiverLooked = true;
            }
            _receiver?.OnAnimationEvent(e.Name);
        }
    }
}
