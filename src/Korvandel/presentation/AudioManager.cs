// Placeholder until music and sounds land: plays nothing.

/// <summary>The game's sounds and music.</summary>
public sealed class AudioManager : Global.SceneSingleton<AudioManager>
{
    /// <summary>The user's sound scale times the global scale; one-shots played by components multiply by it.</summary>
    public static float VolumeScale_Sound => 1f;

    public void PlaySound(string name, float scale, object? source) { }
    public void SetVolumeScale(float scale) { }
}
