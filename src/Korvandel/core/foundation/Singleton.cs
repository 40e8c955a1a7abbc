namespace Global;

/// <summary>
/// Base of plain-class managers: one instance per type, made on first use. Managers are never
/// destroyed; they clear their per-battle state through their own Reset.
/// </summary>
public class Singleton<T> where T : class, new()
{
    private static volatile T? _instance;
    private static readonly object _lock = new();

    public static T GetInstance()
    {
        if (_instance == null)
        {
            lock (_lock)
            {
                if (_instance == null)
                    _instance = new T();
            }
        }
        return _instance;
    }
}
