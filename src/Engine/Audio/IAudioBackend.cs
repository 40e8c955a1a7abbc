namespace Engine;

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

    /// <summary>Scales every voice, those playing included, by 0..1.</summary>
    void SetMasterVolume(float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Feeds streamed voices and restarts looping ones; once per frame.</summary>
    void Update();
}
