namespace Global;

/// <summary>
/// Base of engine-component managers: the kept component, else the first one in the loaded
/// scenes, else a new scene object named after the type's full name. The object survives scene
/// loads; a second component that wakes while one exists destroys its own object. A destroyed
/// instance counts as none, so the next request finds or builds another.
/// </summary>
public class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
{
    private static T? _instance;
    private static int _instanceId;

    static SceneSingleton() => FrameLoop.OnReset(Forget);

    // A fresh engine world holds none of the old objects.
    private static void Forget()
    {
        _instance = null;
        _instanceId = 0;
    }

    // Small enough to inline, so a caller reads its own type's instance directly: the battle's
    // components are asked for thousands of times a logic frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static T GetInstance()
    {
        var instance = _instance;
        return instance.IsAlive() ? instance : FindOrMake();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static T FindOrMake()
    {
        T? found = GameObject.FindObjectOfType<T>();
        if (found == null)
        {
            var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
            // Wakes inside AddComponent and takes the instance there.
            found = go.AddComponent<T>();
        }
        _instance = found;
        _instanceId = found.GameObject.InstanceId;
        return found;
    }

    protected override void Awake()
    {
        // Only a root object can be kept; a child shares the fate of its root.
        if (GameObject.Transform.Parent == null)
            DontDestroyOnLoad(GameObject);
        if (_instance.IsAlive())
        {
            if (_instanceId != 0 && _instanceId != GameObject.InstanceId)
                Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        _instanceId = GameObject.InstanceId;
    }
}
