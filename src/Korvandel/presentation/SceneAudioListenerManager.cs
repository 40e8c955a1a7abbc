// Placeholder until music and sounds land: no listener follows the hero.

/// <summary>The audio listener that follows the watched hero.</summary>
public sealed class SceneAudioListenerManager : Global.Singleton<SceneAudioListenerManager>
{
    public void BindListener(Transform parent) { }
    public void Reset() { }
}
