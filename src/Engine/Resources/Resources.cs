using System.IO.Enumeration;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Typed loads by extension-less logical path under the content root (see content/README.md),
/// cached by path. Main thread; background loads read files on a worker and finish in the frame poll.
/// </summary>
public static class Resources
{
    private sealed record Kind(string[] Extensions, Func<string, string, byte[], object?> Decode);

    private static readonly Dictionary<Type, Kind> s_kinds = new();
    private static readonly Dictionary<string, object?> s_cache = new(StringComparer.Ordinal);
    private static readonly List<ResourceRequest> s_requests = new();
    private static HashSet<string>? s_index;
    private static string s_root = DefaultRoot;
    private static readonly string[] s_dataExtensions = [".asset.json"];

    static Resources() => RegisterDefaultKinds();

    /// <summary>The "content" folder beside the binaries.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder logical paths start in. Setting it empties the cache.</summary>
    public static string ContentRoot
    {
        get => s_root;
        set
        {
            s_root = System.IO.Path.GetFullPath(value);
            Refresh();
        }
    }

    /// <summary>
    /// Registers how a resource type is read: the extensions tried in order and a decoder
    /// (logical path, extension, bytes) → resource or null. Backends use it to upload textures or decode audio.
    /// </summary>
    public static void RegisterKind<T>(string[] extensions, Func<string, string, byte[], T?> decode) where T : class =>
        s_kinds[typeof(T)] = new Kind(extensions, (p, e, b) => decode(p, e, b));

    /// <summary>Forgets the cache and re-reads the folder listing (after content files changed).</summary>
    public static void Refresh()
    {
        s_cache.Clear();
        s_index = null;
        s_drawn.Clear();
    }

    // Textures the drawing asks for every frame, by the very path string it holds (no hashing of the text, no path
    // checks): what Load answers for that path until the next refresh. Only found textures are kept, so a missing
    // or broken one is asked for (and logged) as before; ever new path strings are let go past a bound.
    private static readonly Dictionary<string, Texture> s_drawn = new(256, PathIdentity.Instance);

    /// <summary>The texture <see cref="Load{T}"/> gives for <paramref name="path"/>, kept for the drawing.</summary>
    internal static Texture? DrawnTexture(string path)
    {
        if (s_drawn.TryGetValue(path, out var kept)) return kept;
        var texture = Load<Texture>(path);
        if (texture is not null)
        {
            if (s_drawn.Count >= 1024) s_drawn.Clear();
            s_drawn[path] = texture;
        }
        return texture;
    }

    private sealed class PathIdentity : IEqualityComparer<string>
    {
        public static readonly PathIdentity Instance = new();
        public bool Equals(string? a, string? b) => ReferenceEquals(a, b);
        public int GetHashCode(string s) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s);
    }

    /// <summary>Loads at once; null when refused, missing or unreadable (logged).</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        if (!CheckPath(path)) return null;
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            Log.Error($"Resources: \"{path}\": scene objects are not resources; load an ObjectTemplate and instantiate it");
            return null;
        }
        if (TryCached(path, type, out var cached)) return cached;
        var file = FindFile(path, type, out var ext);
        if (file is null)
        {
            Log.Warning($"Resources: nothing at \"{path}\" for {type.Name}");
            s_cache[CacheKey(path, type)] = null;
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: cannot read \"{path}\": {ex.Message}");
            s_cache[CacheKey(path, type)] = null;
            return null;
        }
        return Finish(path, type, ext!, bytes);
    }

    /// <summary>True when a file for <paramref name="path"/> of type T exists (no load, no log).</summary>
    public static bool Exists<T>(string path) where T : class =>
        IsSafePath(path) && FindFile(path, typeof(T), out _) is not null;

    /// <summary>True when a file for <paramref name="path"/> of <paramref name="type"/> exists (no load, no log).</summary>
    public static bool Exists(string path, Type type) =>
        IsSafePath(path) && FindFile(path, type, out _) is not null;

    /// <summary>
    /// Width and height of the picture for <paramref name="path"/> from the first bytes of its file, without
    /// reading the rest or decoding it (no cache, no log); (0, 0) when there is none or it is not a PNG.
    /// Lets a caller refuse a picture too large to decode before anything loads it.
    /// </summary>
    public static (int Width, int Height) PictureSize(string path)
    {
        if (!IsSafePath(path) || FindFile(path, typeof(Texture), out _) is not { } file) return (0, 0);
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int read = 0;
            while (read < head.Length && stream.Read(head[read..]) is > 0 and var n) read += n;
            var (w, h) = Texture.PngSize(head[..read]);
            return w > 0 && h > 0 ? (w, h) : (0, 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (0, 0);
        }
    }

    /// <summary>
    /// Starts a background load. <paramref name="completed"/> runs on the main thread, exactly once, in
    /// request order, with null when the load failed. Yield the request in a routine to wait for it.
    /// </summary>
    public static ResourceRequest<T> LoadAsync<T>(string path, Action<T?>? completed = null) where T : class
    {
        var request = new ResourceRequest<T>(path, completed);
        s_requests.Add(request);
        if (!CheckPath(path))
        {
            request.refused = request.skipRead = true;
            return request;
        }
        if (TryCached(path, typeof(T), out _))
        {
            request.skipRead = true;
            return request;
        }
        var file = FindFile(path, typeof(T), out var ext);
        if (file is null)
        {
            request.skipRead = true;
            return request;
        }
        request.extension = ext;
        request.read = Task.Run(() => File.ReadAllBytes(file));
        return request;
    }

    /// <summary>True while a background load waits to be completed.</summary>
    public static bool HasPendingLoads => s_requests.Count > 0;

    /// <summary>Completes finished background loads, in request order; once per frame.</summary>
    internal static void Poll()
    {
        var done = 0;
        while (done < s_requests.Count)
        {
            var r = s_requests[done];
            if (!r.skipRead && r.read is { IsCompleted: false }) break;
            done++;
            object? asset;
            if (r.refused) asset = null;
            else if (r.skipRead) asset = Load(r.Path, r.AssetType);
            else if (r.read!.IsCompletedSuccessfully) asset = TryCached(r.Path, r.AssetType, out var c) ? c : Finish(r.Path, r.AssetType, r.extension!, r.read.Result);
            else
            {
                Log.Error($"Resources: cannot read \"{r.Path}\": {r.read.Exception?.GetBaseException().Message}");
                s_cache.TryAdd(CacheKey(r.Path, r.AssetType), null);
                asset = null;
            }
            r.Complete(asset);
        }
        if (done > 0) s_requests.RemoveRange(0, done);
    }

    /// <summary>Builder of the scene file "Scenes/&lt;name&gt;", or null when there is none.</summary>
    internal static Action? SceneBuilder(string name)
    {
        var path = "Scenes/" + name;
        if (!Exists<SceneFile>(path)) return null;
        return () => Load<SceneFile>(path)?.Build();
    }

    internal static void Reset()
    {
        s_requests.Clear();
        s_kinds.Clear();
        RegisterDefaultKinds();
        s_root = DefaultRoot;
        Refresh();
    }

    /// <summary>Rooted paths and paths that climb out of the content root are refused.</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || path.Contains('\\') || path.Contains(':')) return false;
        if (path[0] == '/' || System.IO.Path.IsPathRooted(path)) return false;
        // Segment by segment without splitting: drawing asks for its textures every frame.
        for (var rest = path.AsSpan(); ;)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (segment is "" or "." or "..") return false;
            if (slash < 0) return true;
            rest = rest[(slash + 1)..];
        }
    }

    private static bool CheckPath(string path)
    {
        if (IsSafePath(path)) return true;
        Log.Error($"Resources: refused path \"{path}\"");
        return false;
    }

    private static bool TryCached(string path, Type type, out object? asset)
    {
        if (!s_cache.TryGetValue(CacheKey(path, type), out asset)) return false;
        if (asset is not null && !type.IsInstanceOfType(asset))
        {
            Log.Error($"Resources: \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
            asset = null;
        }
        return true;
    }

    // A picture read as CPU pixels is the same file as the drawn texture, cached apart from it. The
    // prefix holds a character refused in paths, so it meets no other key.
    private static string CacheKey(string path, Type type) => type == typeof(PixelTexture) ? ":pixels:" + path : path;

    private static string? FindFile(string path, Type type, out string? extension)
    {
        var index = s_index ??= BuildIndex();
        foreach (var ext in ExtensionsOf(type))
        {
            if (!index.Contains(path + ext)) continue;
            extension = ext;
            return System.IO.Path.Combine(s_root, path + ext);
        }
        extension = null;
        return null;
    }

    private static string[] ExtensionsOf(Type type) => s_kinds.TryGetValue(type, out var k) ? k.Extensions : s_dataExtensions;

    private static HashSet<string> BuildIndex()
    {
        // One listing, matched with exact case on every system.
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(s_root)) return set;
        // Directory links are not entered (two that point back up would list for ever), and a file
        // link counts only when what it names lies inside the root.
        var files = new FileSystemEnumerable<(string path, bool isLink)>(s_root,
            (ref FileSystemEntry e) => (e.ToFullPath(), (e.Attributes & FileAttributes.ReparsePoint) != 0),
            new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 })
        {
            ShouldIncludePredicate = (ref FileSystemEntry e) => !e.IsDirectory,
            ShouldRecursePredicate = (ref FileSystemEntry e) => (e.Attributes & FileAttributes.ReparsePoint) == 0,
        };
        string? realRoot = null;
        foreach (var (file, isLink) in files)
        {
            if (isLink && !ContentLinks.LeadsInside(file, realRoot ??= ContentLinks.RealPath(s_root) ?? s_root)) continue;
            set.Add(System.IO.Path.GetRelativePath(s_root, file).Replace('\\', '/'));
        }
        return set;
    }

    private static object? Finish(string path, Type type, string ext, byte[] bytes)
    {
        object? asset;
        try
        {
            asset = s_kinds.TryGetValue(type, out var kind) ? kind.Decode(path, ext, bytes) : DecodeData(type, bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Resources: cannot load \"{path}\" as {type.Name}: {ex.Message}");
            asset = null;
        }
        s_cache[CacheKey(path, type)] = asset;
        return asset;
    }

    private static object? DecodeData(Type type, byte[] bytes) => JsonSerializer.Deserialize(bytes, type, EngineJson.Options);

    private static void RegisterDefaultKinds()
    {
        RegisterKind([".csv", ".txt", ".json", ".bytes"], (p, _, b) => new TextAsset(p, b));
        RegisterKind([".template.json"], (p, _, b) => ObjectTemplate.Parse(p, b));
        RegisterKind([".png"], (p, _, b) =>
        {
            var (w, h) = Texture.PngSize(b);
            return w > 0 ? new Texture(p, w, h) : throw new FormatException("not a PNG image");
        });
        RegisterKind([".png"], (p, _, b) => PixelTexture.FromPng(b));
        RegisterKind([".scene.json"], (p, _, b) => SceneFile.Parse(p, b));
        RegisterKind([".ogg", ".wav", ".mp3"], (p, _, _) => new AudioClip(p));
        RegisterKind([".otf", ".ttf"], (p, _, b) => new FontAsset(p, b));
    }
}

/// <summary>A background load: poll <see cref="IsDone"/>/<see cref="Progress"/> or yield it in a routine.</summary>
public abstract class ResourceRequest : IRoutineWait
{
    internal Task<byte[]>? read;
    internal string? extension;
    internal bool skipRead, refused;

    private protected ResourceRequest(string path) => Path = path;

    public string Path { get; }
    public abstract Type AssetType { get; }
    public bool IsDone { get; private set; }

    /// <summary>0 while reading, 0.9 once the bytes are in, 1 when done.</summary>
    public float Progress => IsDone ? 1f : read is { IsCompleted: true } ? 0.9f : 0f;

    public object? AssetObject { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal void Complete(object? asset)
    {
        AssetObject = asset;
        IsDone = true;
        try
        {
            OnCompleted(asset);
        }
        catch (CallbackException)
        {
            throw;
        }
        catch (Exception ex)
        {
            EngineRuntime.Report(ex, $"load callback of \"{Path}\"");
        }
    }

    private protected abstract void OnCompleted(object? asset);
}

public sealed class ResourceRequest<T> : ResourceRequest where T : class
{
    private readonly Action<T?>? _completed;

    internal ResourceRequest(string path, Action<T?>? completed) : base(path) => _completed = completed;

    public override Type AssetType => typeof(T);

    /// <summary>The loaded resource once <see cref="ResourceRequest.IsDone"/>; null when it failed.</summary>
    public T? Asset => AssetObject as T;

    private protected override void OnCompleted(object? asset) => _completed?.Invoke(asset as T);
}
