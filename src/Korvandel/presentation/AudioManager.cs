// Placeholder until music and sounds land: plays nothing; the volume scales are only kept.

/// <summary>The game's sounds and music.</summary>
public sealed class AudioManager : Global.SceneSingleton<AudioManager>
{
    public static float VolumeScale_Music { get; private set; } = 1f;

    /// <summary>The user's sound scale times the global scale; one-shots played by components multiply by it.</summary>
    public static float VolumeScale_Sound { get; private set; } = 1f;

    public void PlaySound(string name, float scale, object? source) { }

    /// <summary>Switches to the music "Audio/Music/" + name after the delay in seconds.</summary>
    public void PlayMusic(string name, float forceWaiteDelay) { }

    /// <summary>Fades the music to a share of its full volume over the time in seconds.</summary>
    public void FadeMusicTo(float volum, float time) { }
    public void PlaySoundFullPath(string path, float scale) { }
    public void PlayMusic(string name) { }
    public void SetVolumeScale(float scale) { }
    public void SetVolumeScale_Music(float scale) => VolumeScale_Music = scale;
    public void SetVolumeScale_Sound(float scale) => VolumeScale_Sound = scale;
}
