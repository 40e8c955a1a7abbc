namespace Engine;

/// <summary>
/// The sound system: the device and clip decoding. Clips are resources (cached by path, a miss cached as none,
/// background loads calling back on the main thread). Without a device (the default) every call is a quiet no-op
/// and clip lengths come from the files' headers. Sound is 2-D.
/// </summary>
public static class Audio
{
    private static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    private static IAudioBackend s_backend = NullAudioBackend.Instance;
    private static float s_master = 1;

    /// <summary>The device; a new one takes the current <see cref="MasterVolume"/>.</summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            s_backend = value;
            s_backend.SetMasterVolume(s_master);
        }
    }

    /// <summary>0..1, scaling every source and one-shot, those already playing included (a muted advert, a
    /// settings slider). A source's own <see cref="AudioSource.Volume"/> reads unscaled.</summary>
    public static float MasterVolume
    {
        get => s_master;
        set
        {
            s_master = Clamp01(value);
            s_backend.SetMasterVolume(s_master);
        }
    }

    /// <summary>Clips at least this large are streamed rather than decoded whole (music).</summary>
    public static int StreamAboveBytes { get; set; } = 512 * 1024;

    /// <summary>The source one-shots use when none is given; set by the game (the listener's object).</summary>
    public static AudioSource? DefaultSource { get; set; }

    /// <summary>Loads at once by logical path ("Audio/Sounds/click"); none when missing (cached as none).</summary>
    public static AudioClip? Load(string path) => Resources.Load<AudioClip>(path);

    /// <summary>Reads the file on a worker; the callback runs on the main thread in a later frame, once, with none
    /// when the clip is missing or cannot be decoded.</summary>
    public static ResourceRequest<AudioClip> LoadAsync(string path, Action<AudioClip?> done) => Resources.LoadAsync(path, done);

    /// <summary>Plays a clip once, overlapping whatever plays, on <paramref name="source"/> or the default source.</summary>
    public static void PlayOneShot(AudioClip? clip, float volumeScale = 1, AudioSource? source = null)
    {
        source ??= DefaultSource.IsAlive() ? DefaultSource : null;
        if (clip is null) return;
        float v = source is null ? volumeScale : source.Volume * volumeScale;
        Backend.Play(clip, Clamp01(v), loop: false);
    }

    /// <summary>Feeds the device (streams, loops); once per frame.</summary>
    public static void Update() => Backend.Update();

    /// <summary>Makes clip loads decode through the current backend.</summary>
    internal static void RegisterDecoder() => Resources.RegisterKind(Extensions, Decode);

    internal static void Reset()
    {
        s_master = 1;
        Backend = NullAudioBackend.Instance;
        DefaultSource = null;
        RegisterDecoder();
    }

    internal static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static AudioClip? Decode(string path, string extension, byte[] bytes)
    {
        // Without a device a clip is its path and the length its header tells.
        if (!Backend.IsReady) return new AudioClip(path, AudioHeaders.LengthSeconds(extension, bytes));
        var native = Backend.Decode(extension, bytes, bytes.Length >= StreamAboveBytes, out var length);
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
    [Copied] private float _volume = 1;
    [Copied] private AudioClip? _clip;

    public bool loop;
    public bool playOnAwake;
    /// <summary>Set in content; loaded when the source wakes.</summary>
    public string clipPath = "";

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

    /// <summary>The clip's length in seconds (from its file's header without a device), 0 without a clip.</summary>
    public float Length => _clip?.Length ?? 0;

    /// <summary>Restarts the clip from its beginning.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || !IsActiveAndEnabled) return;
        _voice = Audio.Backend.Play(_clip, _volume, loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Audio.Backend.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>, overlapping.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1) => Audio.PlayOneShot(clip, volumeScale, this);

    protected override void Awake()
    {
        if (_clip is null && clipPath.Length > 0) _clip = Audio.Load(clipPath);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
