using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>What a clip track drives on its target object.</summary>
public enum ClipProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    /// <summary>The whole colour of the target's colour component (image, text, renderer).</summary>
    Color,
    /// <summary>Only the alpha (x of the key value).</summary>
    Alpha,
    /// <summary>The object's active flag: x above 0.5 is active; stepped, not blended.</summary>
    Active,
}

/// <summary>A key of a track: a time in seconds and a value (vectors use x, y, z; colours all four).</summary>
public struct ClipKey
{
    public float time;
    public Vector4 value;

    public ClipKey(float time, Vector4 value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>One animated property of one object, keyed linearly.</summary>
[Serializable]
public sealed class ClipTrack
{
    /// <summary>Slash path from the clip player's object ("" for itself); inactive children included.</summary>
    public string path = "";
    public ClipProperty property;
    public List<ClipKey> keys = new();

    public Vector4 Sample(float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0) return default;
        if (time <= span[0].time) return span[0].value;
        for (int i = 1; i < span.Length; i++)
        {
            ref readonly var b = ref span[i];
            if (time > b.time) continue;
            ref readonly var a = ref span[i - 1];
            if (property == ClipProperty.Active) return a.value;
            float width = b.time - a.time;
            return width <= 0 ? b.value : Vector4.Lerp(a.value, b.value, (time - a.time) / width);
        }
        return span[^1].value;
    }
}

/// <summary>An event a clip raises when its time passes <see cref="time"/>.</summary>
public struct ClipEvent
{
    public float time;
    public string name;

    public ClipEvent(float time, string name)
    {
        this.time = time;
        this.name = name;
    }
}

/// <summary>A named animation: tracks, events and a length.</summary>
[Serializable]
public sealed class AnimClip
{
    public string name = "";
    /// <summary>Seconds; 0 means the last key or event.</summary>
    public float length;
    public bool loop;
    public List<ClipTrack> tracks = new();
    public List<ClipEvent> events = new();

    public float Duration
    {
        get
        {
            if (length > 0) return length;
            float end = 0;
            foreach (var t in tracks) if (t.keys.Count > 0) end = MathF.Max(end, t.keys[^1].time);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }
}

/// <summary>
/// Holds clips by name and plays one at a time on scaled time: transforms, colours and active flags of the object
/// and its children. Events at their times and the end event go to <see cref="EventRaised"/> and
/// <see cref="Finished"/>; a looping clip raises its events on every pass and never finishes.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private AnimClip? _current;
    private float _time;
    private AnimClip? _sampledClip;
    private TrackTarget[] _targets = [];
    // Set by a part this player keeps when someone else changes it.
    internal bool poseLost;
    // The transforms whose children the searches for the last clip's targets read, and their edit counts then.
    private Transform?[] _searched = [];
    private int[] _searchedEdits = [];
    private int _searchedCount;
    // How many transforms a track's search may note, on average, before paths are searched afresh each time.
    private const int SearchedPerTrack = 4;

    public List<AnimClip> clips = new();

    /// <summary>Clip played when the object is enabled, if any.</summary>
    public string? playOnEnable;

    /// <summary>Raised with the event's name.</summary>
    public event Action<string>? EventRaised;

    /// <summary>Raised with the clip's name when a non-looping clip reaches its end.</summary>
    public event Action<string>? Finished;

    public float speed = 1;

    public bool IsPlaying => _current is not null;
    public bool IsPlayingClip(string name) => _current is not null && _current.name == name;
    public string? CurrentClip => _current?.name;
    public float CurrentTime => _time;

    public AnimClip? GetClip(string name)
    {
        foreach (var c in clips) if (c.name == name) return c;
        return null;
    }

    /// <summary>Plays from the start (a clip already playing restarts); an unknown name stops and answers false.</summary>
    public bool Play(string name)
    {
        _current = GetClip(name);
        _time = 0;
        if (_current is null) return false;
        SampleAt(_current, 0);
        RaiseEvents(_current, -1, 0);
        return true;
    }

    /// <summary>Stops where it is; no end event.</summary>
    public void Stop() => _current = null;

    /// <summary>Poses the objects as the clip stands at <paramref name="time"/> without playing it (the animator's use).</summary>
    public void Sample(string name, float time)
    {
        if (GetClip(name) is { } clip) SampleAt(clip, time);
    }

    // The tracks' notes are made with the player, so a pooled one first played in a busy frame takes no new storage.
    protected override void Awake()
    {
        int most = MostTracks(0);
        if (most > 0)
        {
            _targets = new TrackTarget[most];
            _searched = new Transform?[most * SearchedPerTrack];
            _searchedEdits = new int[most * SearchedPerTrack];
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable is { Length: > 0 } n) Play(n);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the playing clip on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        var clip = _current;
        if (clip is null || dt <= 0) return;
        float duration = clip.Duration;
        float from = _time, to = _time + dt * speed;
        if (clip.loop && duration > 0)
        {
            while (to >= duration && _current == clip)
            {
                RaiseEvents(clip, from, duration);
                from = 0;
                to -= duration;
                // an event at 0 belongs to the next pass
                RaiseEvents(clip, -1, 0);
            }
            if (_current != clip) return;
            _time = to;
            SampleAt(clip, to);
            RaiseEvents(clip, from, to);
            return;
        }
        _time = MathF.Min(to, duration);
        SampleAt(clip, _time);
        RaiseEvents(clip, from, _time);
        if (_current == clip && to >= duration)
        {
            _current = null;
            Finished?.Invoke(clip.name);
        }
    }

    private void RaiseEvents(AnimClip clip, float after, float upTo)
    {
        foreach (var e in clip.events)
        {
            if (e.time > after && e.time <= upTo)
            {
                EventRaised?.Invoke(e.name);
                if (_current != clip) return; // a handler started another clip
            }
        }
    }

    private void SampleAt(AnimClip clip, float time)
    {
        var tracks = clip.tracks;
        // Every track that stands still writes its part again: the clip or its parts are new, or someone else changed
        // one of the parts it keeps.
        bool fresh = poseLost;
        poseLost = false;
        if (_sampledClip != clip || _targets.Length < tracks.Count || !SearchesStand())
        {
            _sampledClip = clip;
            if (_targets.Length < tracks.Count)
            {
                _targets = new TrackTarget[MostTracks(tracks.Count)];
                _searched = new Transform?[_targets.Length * SearchedPerTrack];
                _searchedEdits = new int[_targets.Length * SearchedPerTrack];
            }
            for (int i = 0; i < _targets.Length; i++) _targets[i] = default;
            _searchedCount = 0;
            fresh = true;
        }
        var all = CollectionsMarshal.AsSpan(tracks);
        var slots = _targets;
        // A body's tracks, their keys and their parts lie apart in memory: their loads start together before the
        // first is used, rather than one after another. A still track's part that keeps its pose is not read at all.
        for (int i = 0; i < all.Length; i++)
        {
            if (!fresh && slots[i].Kept && slots[i].Track == all[i]) continue;
            CacheHint.Prefetch(all[i]);
            CacheHint.Prefetch(slots[i].Found);
        }
        for (int i = 0; i < all.Length; i++)
            if (!slots[i].Still || slots[i].Track != all[i]) CacheHint.Prefetch(all[i].keys);
        bool found = false;
        for (int i = 0; i < all.Length; i++)
        {
            var track = all[i];
            ref var slot = ref slots[i];
            Transform? target;
            if (!slot.Still || slot.Track != track)
            {
                if (i + 1 < all.Length) CacheHint.Prefetch(CollectionsMarshal.AsSpan(all[i + 1].keys));
                target = Target(ref slot, track, ref found);
                if (target is null) continue;
                if (!slot.Still)
                {
                    Write(target, track, track.Sample(time));
                    continue;
                }
            }
            var at = slot.At(time);
            if (!fresh && slot.Kept && Transform.Same(at, slot.Written)) continue;
            target = slot.Found!;
            switch (track.property)
            {
                case ClipProperty.LocalPosition: target.SetLocalPosition(at, this); break;
                case ClipProperty.LocalEulerAngles: target.SetLocalEulerAngles(at, this); break;
                default: target.SetLocalScale(at, this); break;
            }
            slot.Written = at;
            slot.Kept = target.Keep(this);
        }
        if (found) KeepApart(all);
    }

    private void Write(Transform target, ClipTrack track, Vector4 v)
    {
        switch (track.property)
        {
            case ClipProperty.LocalPosition: target.SetLocalPosition(new Vector3(v.X, v.Y, v.Z), this); break;
            case ClipProperty.LocalEulerAngles: target.SetLocalEulerAngles(new Vector3(v.X, v.Y, v.Z), this); break;
            case ClipProperty.LocalScale: target.SetLocalScale(new Vector3(v.X, v.Y, v.Z), this); break;
            case ClipProperty.Active: target.GameObject.SetActive(v.X > 0.5f); break;
            case ClipProperty.Color:
                if (target.GameObject.GetComponent<IColorTarget>() is { } c) c.Color = (Color)v;
                break;
            case ClipProperty.Alpha:
                if (target.GameObject.GetComponent<IColorTarget>() is { } a) a.Color = a.Color with { A = v.X };
                break;
        }
    }

    // Two tracks on one part and property write it in turn, the later one last: neither may stand aside. Nor may a
    // still track when some path of the clip is searched each time, as its part is not known.
    private void KeepApart(ReadOnlySpan<ClipTrack> all)
    {
        var slots = _targets;
        bool unknown = false;
        for (int i = 0; i < all.Length; i++)
            if (slots[i].Track != all[i]) unknown = true;
        for (int i = 0; i < all.Length; i++)
        {
            if (!slots[i].Still) continue;
            bool apart = !unknown;
            for (int j = 0; j < all.Length && apart; j++)
                if (j != i && slots[j].Found == slots[i].Found && all[j].property == all[i].property) apart = false;
            if (!apart) slots[i].Still = slots[i].Kept = false;
        }
    }

    // Room for the tracks of every clip at once, so a clip first played in a busy frame takes no new storage.
    private int MostTracks(int least)
    {
        foreach (var c in clips) least = Math.Max(least, c.tracks.Count);
        return least;
    }

    // The object a track drives, found by its path as Transform.Find finds it. The answers are kept while the clip,
    // the track and its path are the same, and the children of every transform the searches looked into (their order
    // and names) are as they were: one check for the whole clip, as most paths look only into the player's own object.
    private Transform? Target(ref TrackTarget slot, ClipTrack track, ref bool found)
    {
        var path = track.path;
        if (slot.Track == track && (object?)slot.Path == path) return slot.Found;
        found = true;
        slot = default;
        if (path.Length == 0) return Kept(ref slot, track, Transform);
        // The walk of Transform.Find, noting where it looked; once the notes are full, a path is searched each time.
        var current = Transform;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (!NoteSearched(current)) return Transform.Find(path);
            current = current.FindChild(path.AsSpan(start, end - start));
            start = end + 1;
            if (end == path.Length) break;
        }
        return Kept(ref slot, track, current);
    }

    private static Transform? Kept(ref TrackTarget slot, ClipTrack track, Transform? found)
    {
        slot.Track = track;
        slot.Path = track.path;
        slot.Found = found;
        if (found is not null) slot.StandStill(track);
        return found;
    }

    private bool NoteSearched(Transform searched)
    {
        for (int i = 0; i < _searchedCount; i++)
            if (_searched[i] == searched) return true;
        if (_searchedCount == _searched.Length) return false;
        _searched[_searchedCount] = searched;
        _searchedEdits[_searchedCount++] = searched.childEdits;
        return true;
    }

    private bool SearchesStand()
    {
        for (int i = 0; i < _searchedCount; i++)
            if (_searched[i]!.childEdits != _searchedEdits[i]) return false;
        return true;
    }

    // Per track of the clip last sampled: its target as found, and for a track whose keys are all one value on a
    // part's position, turn or scale, that value as the track samples it and what was last written from it.
    private struct TrackTarget
    {
        public ClipTrack? Track;
        public string? Path;
        public Transform? Found;
        public bool Still;
        // The part holds what this track wrote last, and tells the player when anyone else changes it.
        public bool Kept;
        public Vector3 Written;
        private Vector4 _value;
        private float _from, _to, _width;

        public void StandStill(ClipTrack track)
        {
            var keys = CollectionsMarshal.AsSpan(track.keys);
            if (track.property is not (ClipProperty.LocalPosition or ClipProperty.LocalEulerAngles or ClipProperty.LocalScale) ||
                keys.Length is 0 or > 2 ||
                keys[0].value.AsVector128().AsInt32() != keys[^1].value.AsVector128().AsInt32())
                return;
            Still = true;
            _value = keys[0].value;
            _from = keys[0].time;
            _to = keys[^1].time;
            _width = _to - _from;
        }

        // What the track's sample gives at that time, to the bit: between its two keys the blend of one value with
        // itself, which rounding may leave a little off it.
        public readonly Vector3 At(float time)
        {
            var v = _value;
            if (time <= _from || time > _to) return new Vector3(v.X, v.Y, v.Z);
            if (_width > 0) v = Vector4.Lerp(v, v, (time - _from) / _width);
            return new Vector3(v.X, v.Y, v.Z);
        }
    }
}
