/// <summary>
/// The one listener, carried by the watched hero. Sound here is two-dimensional, so where the
/// listener stands changes nothing that is heard; the object marks whom the player listens from.
/// </summary>
public sealed class SceneAudioListenerManager : Global.Singleton<SceneAudioListenerManager>
{
    public const string ListenerName = "AudioListenerObj";

    private GameObject? audioListenerGo;

    /// <summary>The listener's object, none before the first binding and after a reset.</summary>
    public GameObject? Listener => audioListenerGo.IsAlive() ? audioListenerGo : null;

    /// <summary>Puts the listener under <paramref name="parent"/> at its origin, making it the first time.</summary>
    public void BindListener(Transform parent)
    {
        if (!audioListenerGo.IsAlive())
            audioListenerGo = new GameObject(ListenerName);
        audioListenerGo.Transform.SetParent(parent, false);
        audioListenerGo.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void Reset()
    {
        if (audioListenerGo.IsAlive())
            EngineObject.Destroy(audioListenerGo);
        audioListenerGo = null;
    }
}
