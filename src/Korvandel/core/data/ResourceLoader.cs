/// <summary>
/// The game's resource cache, keyed by logical path without extension. Every path ever asked
/// for stays in the cache; one that failed to load is kept as none. Background loads finish in
/// this component's frame update, on the main thread.
/// </summary>
public sealed class ResourceLoader : Global.SceneSingleton<ResourceLoader>
{
    /// <summary>One background load.</summary>
    public sealed class LoadDetail
    {
        public string path = string.Empty;
        public ResourceRequest? request;
        public Action<object?>? callback;
    }

    // Marks a path whose background load has not finished; distinct from a failed load (null).
    private static readonly object Pending = new();

    // Kept with the component, which survives scene loads.
    private readonly Dictionary<string, object?> dicLoaded = new(StringComparer.Ordinal);

    private readonly List<LoadDetail> list_loading = new();

    /// <summary>Loads at once; none when missing. Cached by path alone, whatever type is asked.</summary>
    public object? LoadAsset(string path, Type type)
    {
        path = StripExtension(path);
        if (dicLoaded.TryGetValue(path, out var stored) && !ReferenceEquals(stored, Pending))
            return stored;
        // Also answers a path still loading in the background: its waiting callbacks get the same.
        var resource = Resources.Load(path, type);
        dicLoaded[path] = resource;
        return resource;
    }

    public T? LoadAsset<T>(string path) where T : class
    {
        return LoadAsset(path, typeof(T)) as T;
    }

    /// <summary>
    /// Loads in the background and calls back with the resource on a later frame (at once when
    /// it is cached). A path that failed before calls back with none; several requests for a
    /// path still loading are all called back when it completes.
    /// </summary>
    public void LoadAssetAsync<T>(string path, Action<T?>? callback) where T : class
    {
        path = StripExtension(path);
        if (dicLoaded.TryGetValue(path, out var stored) && !ReferenceEquals(stored, Pending))
        {
            if (stored == null)
                Log.Warning($"ResourceLoader: \"{path}\" failed to load before; answering none");
            callback?.Invoke(stored as T);
            return;
        }
        ResourceRequest? request = null;
        if (stored != null)
        {
            // Already loading: wait for the same request.
            foreach (var detail in list_loading)
            {
                if (detail.path == path)
                {
                    request = detail.request;
                    break;
                }
            }
        }
        else
        {
            dicLoaded[path] = Pending;
        }
        request ??= Resources.LoadAsync<T>(path);
        list_loading.Add(new LoadDetail
        {
            path = path,
            request = request,
            callback = callback == null ? null : o => callback(o as T),
        });
    }

    protected override void Update()
    {
        for (int i = 0; i < list_loading.Count;)
        {
            var detail = list_loading[i];
            if (detail.request is { IsDone: false })
            {
                i++;
                continue;
            }
            var resource = detail.request?.AssetObject;
            if (!dicLoaded.TryGetValue(detail.path, out var stored) || ReferenceEquals(stored, Pending))
                dicLoaded[detail.path] = resource;
            else
                resource = stored;
            list_loading.RemoveAt(i);
            detail.callback?.Invoke(resource);
        }
    }

    /// <summary>Drops the trailing extension (the part from the last "." after the last "/").</summary>
    public static string StripExtension(string path)
    {
        int dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') ? path.Substring(0, dot) : path;
    }
}
