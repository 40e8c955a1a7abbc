// Placeholder until music and sounds land: plays nothing; the volume scales are only kept.

/// <summary>The game's sounds and music.</summary>
public sealed class AudioManager : Global.SceneSingleton<AudioManager>
{
    public static float VolumeScale_Music { get; private set; } = 1f;

    /// <summary>The user's sound scale times the global scale; one-shots played by components multiply by it.</summary>
    public static float VolumeScale_Sound { get; private set; } = 1f;

    public void PlaySound(string name, float scale, object? source) { }
    public void PlaySoundFullPath(string path, float scale) { }
    public void PlayMusic(string name) { }
    public void SetVolumeScale(float scale) { }
    public void SetVolumeScale_Music(float scale) => VolumeScale_Music = scale;
    public void SetVolumeScale_Sound(float scale) => VolumeScale_Sound = scale;
}
