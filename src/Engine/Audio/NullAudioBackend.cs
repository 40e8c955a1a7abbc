namespace Engine;

/// <summary>No device: plays nothing and remembers nothing (clip lengths come from the files' headers).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public bool IsReady => false;
    public object? Decode(string extension, byte[] data, bool stream, out float length) { length = 0; return null; }
    public void Unload(object native) { }
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
