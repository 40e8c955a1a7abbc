
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store of integers and texts. Every change is written at once to a
/// temporary file that is then renamed over the store file, so a crash at any moment keeps every value
/// already set. Until <see cref="Open"/> is called (the game does at start-up) the store lives in memory
/// only, which is what headless tests get. Safe from any thread.
/// </summary>
public static class KeyValueStore
{
    private static readonly object s_lock = new();
    private static readonly SortedDictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_writeFailing;

    /// <summary>The store file in use, or null while in memory only.</summary>
    public static string? FilePath
    {
        get { lock (s_lock) return s_path; }
    }

    /// <summary>
    /// "&lt;data home&gt;/&lt;appName&gt;/store.json": the data home is $XDG_DATA_HOME when it is an absolute
    /// path, else ~/.local/share, else the system's local application data folder.
    /// </summary>
    public static string DefaultFilePath(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) dataHome = xdg;
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = !string.IsNullOrEmpty(home)
                ? Path.Combine(home, ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(dataHome, appName, "store.json");
    }

    /// <summary>
    /// Uses <paramref name="filePath"/> from now on and reads it. A file that cannot be read is moved
    /// aside (kept as "store.json.unreadable-…"), reported once in the log, and the store starts empty.
    /// </summary>
    public static void Open(string filePath)
    {
        lock (s_lock)
        {
            s_path = Path.GetFullPath(filePath);
            s_values.Clear();
            s_writeFailing = false;
            Directory.CreateDirectory(Path.GetDirectoryName(s_path)!);
            if (File.Exists(s_path)) Read(s_path);
        }
    }

    /// <summary>Back to an empty in-memory store (hosts for tests).</summary>
    public static void UseMemory()
    {
        lock (s_lock)
        {
            s_path = null;
            s_values.Clear();
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return s_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return s_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return s_values.ContainsKey(key);
    }

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (s_values.Remove(key)) Save();
        }
    }

    private static void Set(string key, object value)
    {
        lock (s_lock)
        {
            if (s_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            s_values[key] = value;
            Save();
        }
    }

    private static void Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var values = new List<(string, object)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                object value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number when p.Value.TryGetInt32(out var i) => i,
                    _ => throw new FormatException($"key \"{p.Name}\" holds neither an integer nor a text"),
                };
                values.Add((p.Name, value));
            }
            foreach (var (k, v) in values) s_values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            s_values.Clear();
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Error($"Store: {path} could not be read ({ex.Message}); kept as {aside}, starting empty");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Store: {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); starting empty");
            }
        }
    }

    /// <summary>Writes everything to "&lt;file&gt;.tmp", flushes it to disk, then renames it over the file.</summary>
    private static void Save()
    {
        if (s_path is null) return;
        var tmp = s_path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in s_values)
                    {
                        if (value is int i) writer.WriteNumber(key, i);
                        else writer.WriteString(key, (string)value);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, s_path, overwrite: true);
            s_writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays visible in memory; the next change tries again.
            if (!s_writeFailing) Log.Error($"Store: cannot write {s_path}: {ex.Message}");
            s_writeFailing = true;
        }
    }

    /// <summary>Test seam: runs between the temporary write and the rename (a throw simulates a crash there).</summary>
    internal static Action? BeforeRename;

}
