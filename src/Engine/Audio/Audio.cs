using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The sound system: the device, the clip cache and the background clip loads. Clips load by full path (with
/// extension, below <see cref="Root"/> when relative); a missing or undecodable clip is cached as none, and every
/// load calls back on the main thread, with none when it failed. Without a device (the default) every call is a
/// quiet no-op and clip lengths are 0.
/// </summary>
public static class Audio
{
    private static readonly Dictionary<string, AudioClip?> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Action<AudioClip?>>> s_pending = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<(string Path, byte[]? Bytes)> s_read = new();
    private static readonly List<AudioSource> s_sources = new();

    public static IAudioBackend Backend { get; set; } = NullAudioBackend.Instance;

    /// <summary>Folder relative clip paths are read from (the content root).</summary>
    public static string Root { get; set; } = AppContext.BaseDirectory;

    /// <summary>Clips at least this long are streamed rather than decoded whole (music).</summary>
    public static int StreamAboveBytes { get; set; } = 512 * 1024;

    /// <summary>The source one-shots use when none is given; set by the game (the listener's object).</summary>
    public static AudioSource? DefaultSource { get; set; }

    /// <summary>True when the clip was loaded before (possibly as none).</summary>
    public static bool TryGetCached(string path, out AudioClip? clip) => s_cache.TryGetValue(path, out clip);

    /// <summary>Loads at once on the calling (main) thread.</summary>
    public static AudioClip? Load(string path)
    {
        if (s_cache.TryGetValue(path, out var hit)) return hit;
        var clip = Decode(path, ReadBytes(path));
        s_cache[path] = clip;
        return clip;
    }

    /// <summary>Reads the file on a worker and decodes it in a later <see cref="Update"/>; the callback runs then (or
    /// at once when the clip is cached). Requests for a path already loading share the load and all get called.</summary>
    public static void LoadAsync(string path, Action<AudioClip?> done)
    {
        if (s_cache.TryGetValue(path, out var hit)) { done(hit); return; }
        if (s_pending.TryGetValue(path, out var waiting)) { waiting.Add(done); return; }
        s_pending[path] = new List<Action<AudioClip?>> { done };
        Task.Run(() => s_read.Enqueue((path, ReadBytes(path))));
    }

    /// <summary>Once per frame on the main thread: finishes background loads in arrival order and feeds the device.</summary>
    public static void Update()
    {
        while (s_read.TryDequeue(out var item))
        {
            var clip = s_cache.TryGetValue(item.Path, out var c) ? c : Decode(item.Path, item.Bytes);
            s_cache[item.Path] = clip;
            if (!s_pending.Remove(item.Path, out var callbacks)) continue;
            foreach (var cb in callbacks)
            {
                try { cb(clip); }
                catch (Exception ex) { Log.Exception(ex, "audio load callback " + item.Path); }
            }
        }
        Backend.Update();
        for (int i = s_sources.Count - 1; i >= 0; i--)
            if (!s_sources[i].IsAlive()) s_sources.RemoveAt(i);
    }

    /// <summary>Plays a clip once, overlapping whatever plays, on <paramref name="source"/> or the default source.</summary>
    public static void PlayOneShot(AudioClip? clip, float volumeScale = 1, AudioSource? source = null)
    {
        source ??= DefaultSource.IsAlive() ? DefaultSource : null;
        if (clip is null) return;
        float v = source is null ? volumeScale : source.Volume * volumeScale;
        Backend.Play(clip, Clamp01(v), loop: false);
    }

    internal static void Register(AudioSource s) => s_sources.Add(s);

    /// <summary>Drops every clip (device buffers too) and forgets pending loads; for scene teardown in tests.</summary>
    public static void Reset()
    {
        foreach (var clip in s_cache.Values)
            if (clip?.Native is { } n) Backend.Unload(n);
        s_cache.Clear();
        s_pending.Clear();
        while (s_read.TryDequeue(out _)) { }
        s_sources.Clear();
        DefaultSource = null;
    }

    internal static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static string FullPath(string path) => Path.IsPathRooted(path) ? path : Path.Combine(Root, path);

    private static byte[]? ReadBytes(string path)
    {
        try
        {
            var full = FullPath(path);
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static AudioClip? Decode(string path, byte[]? bytes)
    {
        if (bytes is null)
        {
            Log.Warning("audio clip missing: " + path);
            return null;
        }
        if (!Backend.IsReady) return new AudioClip(path);
        var native = Backend.Decode(Path.GetExtension(path), bytes, bytes.Length >= StreamAboveBytes, out var length);
        if (native is null)
        {
            Log.Warning("audio clip not decodable: " + path);
            return null;
        }
        return new AudioClip(path, length, native);
    }
}

/// <summary>
/// A sound source on an object: one clip, looping or not, at a volume. Sound is 2-D, so the object's position
/// plays no part. Music is a source whose clip is streamed. Stops when its object is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _volume = 1;
    private AudioClip? _clip;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1; readable, so fades can start from the current value.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Audio.Clamp01(value);
            if (_voice != 0) Audio.Backend.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playing, from Play until Stop or the clip's end. Without a device: never.</summary>
    public bool IsPlaying => _voice != 0 && Audio.Backend.IsPlaying(_voice);

    /// <summary>The clip's length in seconds, 0 without one or without a device.</summary>
    public float Length => _clip?.Length ?? 0;

    /// <summary>Restarts the clip from its beginning.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || !IsActiveAndEnabled) return;
        _voice = Audio.Backend.Play(_clip, _volume, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Audio.Backend.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>, overlapping.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1) => Audio.PlayOneShot(clip, volumeScale, this);

    protected override void Awake() => Audio.Register(this);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
