namespace Engine;

/// <summary>A state of an animation state machine and the clip it plays.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Clip name as content knows it (e.g. "Mine1/Attack1").</summary>
    public string clip = "";
    /// <summary>Clip length in seconds (presentation only).</summary>
    public float length;
    public bool loop;
    /// <summary>State entered when a non-looping clip ends; none holds the last pose.</summary>
    public string? next;
    public List<ClipEvent> events = new();
}

/// <summary>Enter <see cref="State"/> whenever integer parameter <see cref="Parameter"/> becomes <see cref="Value"/>.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string parameter = "";
    public int value;
    public string state = "";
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
        public AnimatorState? state;
        public float Time;
    }

    private readonly List<Layer> _layers = new() { new Layer() };
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    // Looked up at each event (events are few), so receivers added or removed later are found.
    private readonly List<IAnimationEventReceiver> _receivers = new();

    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>State of layer 0 at start.</summary>
    public string defaultState = "";
    public float speed = 1;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>
    /// Sets a parameter. The first transition on that parameter and value enters its state (from its start) on
    /// layer 0, unless layer 0 is still playing that state: the same value set again restarts the state once another
    /// state was played or the state reached its end (an attack swung again), and changes nothing mid-play.
    /// </summary>
    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        foreach (var t in transitions)
            if (t.parameter == name && t.value == value)
            {
                if (!IsStillPlaying(_layers[0], t.state)) Play(t.state, 0);
                return;
            }
    }

    private static bool IsStillPlaying(Layer layer, string state)
    {
        if (layer.state is not { } s || s.name != state) return false;
        return s.loop || s.length <= 0 || layer.Time < s.length;
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    /// <summary>Plays a state from its start on a layer (1 and up overlay the base layer and clear when done).</summary>
    public void Play(string state, int layer = 0)
    {
        if (layer < 0) return;
        while (_layers.Count <= layer) _layers.Add(new Layer());
        var s = GetState(state);
        if (s is null) return;
        _layers[layer].state = s;
        _layers[layer].Time = 0;
        Pose(_layers[layer]);
    }

    public string? CurrentState(int layer = 0) => layer < _layers.Count ? _layers[layer].state?.name : null;

    /// <summary>Seconds into the current state of the layer.</summary>
    public float StateTime(int layer = 0) => layer < _layers.Count ? _layers[layer].Time : 0;

    /// <summary>Whether a state whose clip name contains <paramref name="part"/> (any case) plays on any layer.</summary>
    public bool IsPlayingClipLike(string part)
    {
        foreach (var l in _layers)
            if (l.state is { } s && s.clip.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Clip names and lengths in state order.</summary>
    public IEnumerable<(string Clip, float Length)> Clips => states.Select(s => (s.clip, s.length));

    /// <summary>Length of the clip of that name, or 0.</summary>
    public float ClipLength(string clip)
    {
        foreach (var s in states) if (s.clip == clip) return s.length;
        return 0;
    }

    protected override void Start()
    {
        if (_layers[0].state is null && defaultState.Length > 0) Play(defaultState);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    public void Advance(float dt)
    {
        if (dt <= 0 || speed <= 0) return;
        // The object, the clip player, the held poses and the state a frame reads lie apart in memory, each a
        // load that misses the cache on a night's crowd: they start loading together instead of one after another.
        if (IsAttached) CacheHint.Prefetch(GameObject);
        CacheHint.Prefetch(_player);
        CacheHint.Prefetch(_held);
        CacheHint.Prefetch(_layers[0].state);
        float step = dt * speed;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            var s = layer.state;
            if (s is null) continue;
            float from = layer.Time, to = from + step;
            if (s.loop && s.length > 0)
            {
                while (to >= s.length)
                {
                    Raise(s, from, s.length);
                    if (layer.state != s) break;
                    to -= s.length;
                    from = -1;
                }
                if (layer.state != s) continue;
                Raise(s, from, to);
                layer.Time = to;
            }
            else
            {
                layer.Time = s.length > 0 ? MathF.Min(to, s.length) : to;
                Raise(s, from, layer.Time);
                if (layer.state == s && s.length > 0 && to >= s.length)
                {
                    if (i > 0) { layer.state = null; continue; }
                    if (s.next is { } next && GetState(next) is { } n) { layer.state = n; layer.Time = 0; }
                }
            }
            Pose(layer);
        }
    }

    /// <summary>
    /// While set, the animator runs its clock, states and events as ever but writes no pose: a body parked out of
    /// sight (a pool's) costs no pose writes. Clearing it writes at once what the poses skipped meanwhile would have
    /// left: each skipped clip's last pose, in the order they were last due.
    /// </summary>
    public bool HoldPose
    {
        get => _holding;
        set
        {
            if (_holding == value) return;
            _holding = value;
            if (!value) ShowHeld();
        }
    }

    private bool _holding;
    // The poses skipped while holding, one per clip of a player, in the order they were last due; room for a few
    // made with the animator, so parking a body mid-battle takes no new storage.
    private HeldPose[] _held = new HeldPose[4];
    private int _heldCount;

    private struct HeldPose
    {
        public ClipPlayer Player;
        public string Clip;
        public float Time;
    }

    private void Pose(Layer layer)
    {
        if (layer.state is not { } s || Player() is not { } clips) return;
        if (_holding) Hold(clips, s.clip, layer.Time);
        else clips.Sample(s.clip, layer.Time);
    }

    private void Hold(ClipPlayer player, string clip, float time)
    {
        // Most frames hold the pose of the clip held last: it stays last, due at its new time.
        if (_heldCount > 0)
        {
            ref var last = ref _held[_heldCount - 1];
            if (ReferenceEquals(last.Player, player) && ReferenceEquals(last.Clip, clip))
            {
                last.Time = time;
                return;
            }
        }
        int at = 0;
        while (at < _heldCount && !(ReferenceEquals(_held[at].Player, player) && string.Equals(_held[at].Clip, clip))) at++;
        if (at < _heldCount)
        {
            Array.Copy(_held, at + 1, _held, at, _heldCount - at - 1);
            _heldCount--;
        }
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        _held[_heldCount++] = new HeldPose { Player = player, Clip = clip, Time = time };
    }

    private void ShowHeld()
    {
        for (int i = 0; i < _heldCount; i++)
        {
            var held = _held[i];
            _held[i] = default;
            if (held.Player is { destroyed: false } player) player.Sample(held.Clip, held.Time);
        }
        _heldCount = 0;
    }

    // The clip player GetComponent finds, looked for again only when the object's components changed.
    private ClipPlayer? _player;
    private int _playerEdits = -1;

    private ClipPlayer? Player()
    {
        var go = GameObject;
        if (_playerEdits != go.componentEdits)
        {
            _player = go.GetComponent<ClipPlayer>();
            _playerEdits = go.componentEdits;
        }
        // Destroyed with its object, which changes no component list.
        return _player is { destroyed: false } player ? player : null;
    }

    private void Raise(AnimatorState s, float after, float upTo)
    {
        if (s.events.Count == 0) return;
        foreach (var e in s.events)
        {
            if (e.time <= after || e.time > upTo) continue;
            // A receiver may raise through this animator again: the nested raise gets a list of its own.
            var receivers = _receivers.Count == 0 ? _receivers : new List<IAnimationEventReceiver>();
            GameObject.GetComponentsInChildren(true, receivers);
            try
            {
                // One destroyed by an earlier receiver of this event hears no more.
                for (int i = 0; i < receivers.Count; i++)
                    if (receivers[i] is not EngineObject o || o.IsAlive()) receivers[i].OnAnimationEvent(e.name);
            }
            finally
            {
                receivers.Clear();
            }
        }
    }
}
