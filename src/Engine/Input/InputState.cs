using System.Numerics;

namespace Engine;

/// <summary>
/// Input of one frame with the edges and touch phases derived from the previous one. Fed once per frame by
/// <see cref="Update"/>; everything else reads. Keys, mouse and touches are read together so a frame sees one
/// consistent snapshot.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _pointers = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly List<int> _gone = new();
    private bool _mouseHeld;

    public IInputBackend Backend { get; set; }

    public InputState(IInputBackend? backend = null) => Backend = backend ?? new ScriptedInput();

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Mouse position in y-up pixels.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool MouseLeftDown { get; private set; }
    public bool MouseLeftUp { get; private set; }
    public bool MouseLeftHeld => _mouseHeld;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame, printable only.</summary>
    public string TypedText { get; private set; } = "";
    public int Backspaces { get; private set; }

    /// <summary>Fingers this frame in reported order; fingers lifted since the last frame come last, as Ended (or Canceled).</summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The fingers, or when no finger is down the left mouse button as finger 0 (Began on press,
    /// Moved or Stationary while held, Ended on release).</summary>
    public IReadOnlyList<Touch> Pointers => _pointers;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>Polls the backend and derives this frame's edges and phases.</summary>
    public void Update()
    {
        _raw.Clear();
        Backend.Poll(_raw);
        Apply(_raw);
    }

    private void Apply(RawInput raw)
    {
        ScreenWidth = raw.ScreenWidth;
        ScreenHeight = raw.ScreenHeight;

        _pressed.Clear();
        _released.Clear();
        foreach (var k in raw.KeysDown)
            if (!_held.Contains(k)) _pressed.Add(k);
        foreach (var k in _held)
            if (!raw.KeysDown.Contains(k)) _released.Add(k);
        _held.Clear();
        _held.UnionWith(raw.KeysDown);

        MouseDelta = raw.MousePosition - MousePosition;
        MousePosition = raw.MousePosition;
        MouseLeftDown = raw.MouseLeftDown && !_mouseHeld;
        MouseLeftUp = !raw.MouseLeftDown && _mouseHeld;
        _mouseHeld = raw.MouseLeftDown;
        Wheel = raw.Wheel;

        TypedText = raw.Typed.Count == 0 ? "" : new string(raw.Typed.ToArray());
        Backspaces = raw.Backspaces;

        _touches.Clear();
        foreach (var (id, pos) in raw.Touches)
        {
            if (_lastTouch.TryGetValue(id, out var last))
            {
                var phase = raw.FocusLost ? TouchPhase.Canceled : pos == last ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, phase, pos, pos - last));
            }
            else
            {
                _touches.Add(new Touch(id, raw.FocusLost ? TouchPhase.Canceled : TouchPhase.Began, pos, Vector2.Zero));
            }
        }
        // Lifted fingers are reported once, in the order they were first seen.
        _gone.Clear();
        foreach (var id in _lastTouch.Keys)
            if (!ContainsTouch(raw, id)) _gone.Add(id);
        _gone.Sort();
        foreach (var id in _gone)
        {
            _touches.Add(new Touch(id, raw.FocusLost ? TouchPhase.Canceled : TouchPhase.Ended, _lastTouch[id], Vector2.Zero));
            _lastTouch.Remove(id);
        }
        foreach (var t in _touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _lastTouch.Remove(t.FingerId);
            else _lastTouch[t.FingerId] = t.Position;
        }
        // A touch cancelled by focus loss is gone; it starts again as Began.
        if (raw.FocusLost) _lastTouch.Clear();

        _pointers.Clear();
        if (_touches.Count > 0) _pointers.AddRange(_touches);
        else if (MouseLeftDown) _pointers.Add(new Touch(0, TouchPhase.Began, MousePosition, Vector2.Zero));
        else if (_mouseHeld) _pointers.Add(new Touch(0, MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, MousePosition, MouseDelta));
        else if (MouseLeftUp) _pointers.Add(new Touch(0, raw.FocusLost ? TouchPhase.Canceled : TouchPhase.Ended, MousePosition, MouseDelta));
    }

    private static bool ContainsTouch(RawInput raw, int id)
    {
        foreach (var t in raw.Touches)
            if (t.Id == id) return true;
        return false;
    }
}
