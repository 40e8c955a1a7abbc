namespace Engine;

/// <summary>A decoded sound. Length is in seconds (0 when nothing could tell it).</summary>
public sealed class AudioClip
{
    public string Path { get; }
    public float Length { get; internal set; }
    /// <summary>Backend data (device buffers); none when there is no device.</summary>
    internal object? Native { get; set; }

    public AudioClip(string path, float length = 0, object? native = null)
    {
        Path = path;
        Length = length;
        Native = native;
    }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
}

/// <summary>
/// The sound device. Voices are small handles (0 is none) for a clip playing once or looping; music voices are
/// streamed and need <see cref="Update"/> every frame. All calls run on the main thread. Sound is 2-D: no
/// positions, no listener.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False without a device; then every call is a quiet no-op.</summary>
    bool IsReady { get; }

    /// <summary>Decodes file bytes (read on a worker) into a clip's device data. <paramref name="extension"/> is
    /// like ".ogg". Returns none when it cannot.</summary>
    object? Decode(string extension, byte[] data, bool stream, out float length);

    void Unload(object native);

    /// <summary>Starts a voice (streamed when the clip was decoded as a stream); returns its handle or 0.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Feeds streamed voices and restarts looping ones; once per frame.</summary>
    void Update();
}

/// <summary>No device: plays nothing, remembers nothing, tells no lengths.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool IsReady => false;
    public object? Decode(string extension, byte[] data, bool stream, out float length) { length = 0; return null; }
    public void Unload(object native) { }
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
