namespace Global;

/// <summary>
/// Base of plain-class managers: one instance per type, made on first use. Managers are never
/// destroyed; they clear their per-battle state through their own Reset.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static volatile T? _instance;
    private static readonly object _lock = new();

    // Small enough to inline, so a caller reads its own type's instance directly: managers are
    // asked for thousands of times a logic frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static T GetInstance() => _instance ?? Make();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static T Make()
    {
        lock (_lock)
        {
            if (_instance == null)
                _instance = new T();
        }
        return _instance;
    }
}
