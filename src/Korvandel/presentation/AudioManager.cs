// Placeholder until music and sounds land: plays nothing.

/// <summary>The game's sounds and music.</summary>
public sealed class AudioManager : Global.SceneSingleton<AudioManager>
{
    public void PlaySound(string name, float scale, object? source) { }
    public void SetVolumeScale(float scale) { }
}
