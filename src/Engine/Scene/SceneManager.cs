namespace Engine;

/// <summary>
/// Scenes by name. A load requested at any time takes effect at the end of the frame: every object
/// not kept is destroyed (callbacks run), the new scene is built and its objects wake and enable;
/// their Start runs at the beginning of the next frame. A scene is registered in code or is a file
/// "Scenes/&lt;name&gt;.scene.json" under the content root.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> s_builders = new(StringComparer.Ordinal);
    private static string? s_pending;

    /// <summary>Name of the scene objects are created in; "" before any load.</summary>
    public static string ActiveSceneName => EngineRuntime.ActiveScene.Name;

    /// <summary>The scene a load is waiting for at the end of this frame, or null.</summary>
    public static string? PendingSceneName => s_pending;

    /// <summary>Raised after a scene was built, with its name (before its Start callbacks).</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Registers (or replaces) a scene built in code; the builder creates the root objects.</summary>
    public static void Register(string name, Action build) => s_builders[name] = build;

    public static bool Exists(string name) => s_builders.ContainsKey(name) || Resources.SceneBuilder(name) is not null;

    /// <summary>Requests a switch at the end of the frame; the last request of a frame wins. Unknown names are logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"LoadScene: no scene named \"{name}\"");
            return;
        }
        s_pending = name;
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads; only roots can be kept.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (!go.IsAlive()) return;
        if (go.Transform.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad: {go.Name} is not a root object and is not kept");
            return;
        }
        EngineRuntime.MoveToScene(go, EngineRuntime.KeptScene);
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_pending = null;
        SceneLoaded = null;
    }

    /// <summary>End-of-frame switch; returns true when a scene was loaded.</summary>
    internal static bool ApplyPending()
    {
        if (s_pending is null) return false;
        var name = s_pending;
        s_pending = null;
        var build = s_builders.TryGetValue(name, out var b) ? b : Resources.SceneBuilder(name);
        if (build is null)
        {
            Log.Error($"LoadScene: no scene named \"{name}\"");
            return false;
        }
        EngineRuntime.UnloadActiveScene(name);
        Time.OnSceneLoaded();
        try
        {
            build();
        }
        catch (Exception ex)
        {
            EngineRuntime.Report(ex, $"building scene {name}");
        }
        SceneLoaded?.Invoke(name);
        return true;
    }
}
