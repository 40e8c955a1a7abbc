using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>Why the store keeps its values in memory only, so a screen can tell the player.</summary>
public enum StoreMemoryReason
{
    /// <summary>The store writes to its file.</summary>
    None,
    /// <summary>No file was opened (hosts for tests and tools).</summary>
    NotOpened,
    /// <summary>Another running process holds the store file.</summary>
    InUseElsewhere,
    /// <summary>The data folder cannot be created or written.</summary>
    CannotWrite,
}

/// <summary>
/// The persistent key-value store of integers and texts. Every change is written at once to a
/// temporary file that is then renamed over the store file, so a crash at any moment keeps every value
/// already set. Until <see cref="Open"/> is called (the game does at start-up) the store lives in memory
/// only, which is what headless tests get. Safe from any thread.
/// </summary>
/// <remarks>
/// An open store holds an exclusive lock on "&lt;file&gt;.lock" for the life of the process: a second
/// copy of the game on the same folder would otherwise overwrite the first copy's saves with its own.
/// That copy, and a game whose data folder cannot be written, run on in memory from what the file
/// held, and never touch the file.
/// </remarks>
public static class KeyValueStore
{
    /// <summary>Longest key or text the store takes: every change rewrites the whole file.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>
    /// Largest store file read (64 MiB): a real one holds a few kilobytes. A larger file is set aside
    /// unread, as an unreadable one is, so no start ever runs out of memory on it.
    /// </summary>
    public const long MaxFileBytes = 64L << 20;

    private static readonly object s_lock = new();
    private static readonly SortedDictionary<string, object> s_values = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_writeFailing;
    private static FileStream? s_fileLock;
    private static string? s_lockedPath;
    private static StoreMemoryReason s_memoryReason = StoreMemoryReason.NotOpened;
    private static string? s_keptAside;

    /// <summary>The store file in use, or null while in memory only.</summary>
    public static string? FilePath
    {
        get { lock (s_lock) return s_path; }
    }

    /// <summary>True when nothing set now survives the process.</summary>
    public static bool IsInMemory
    {
        get { lock (s_lock) return s_path is null; }
    }

    /// <summary>Why the store is in memory only; <see cref="StoreMemoryReason.None"/> while it writes its file.</summary>
    public static StoreMemoryReason MemoryReason
    {
        get { lock (s_lock) return s_memoryReason; }
    }

    /// <summary>
    /// The copy of the store file that the last <see cref="Open"/> kept aside because it could not take
    /// all of it (the file did not read, or some keys were dropped); null when it read whole.
    /// </summary>
    public static string? KeptAside
    {
        get { lock (s_lock) return s_keptAside; }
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
    /// Uses <paramref name="filePath"/> from now on and reads it. A file that cannot be read, or is larger
    /// than <see cref="MaxFileBytes"/>, is moved aside (kept as "store.json.unreadable-…",
    /// <see cref="KeptAside"/>), reported once in the log, and the store starts empty;
    /// a value of the wrong kind costs only its key (the file as it was is kept aside too). When the
    /// file is held by another process or its folder cannot be written, the store works in memory from
    /// what the file holds, says so once in the log and in <see cref="MemoryReason"/>, and never writes.
    /// </summary>
    public static void Open(string filePath)
    {
        lock (s_lock)
        {
            var path = Path.GetFullPath(filePath);
            s_values.Clear();
            s_writeFailing = false;
            s_path = null;
            s_keptAside = null;
            var reason = Claim(path, out var why);
            s_memoryReason = reason;
            if (reason == StoreMemoryReason.None)
            {
                s_path = path;
                if (File.Exists(path)) Read(path, owned: true);
                return;
            }
            if (reason == StoreMemoryReason.InUseElsewhere)
                Log.Warning($"Store: {path} is in use by another running copy; this one keeps its values in memory and saves nothing");
            else
                Log.Error($"Store: cannot write in {Path.GetDirectoryName(path)} ({why}); values are kept in memory and nothing is saved");
            if (File.Exists(path)) Read(path, owned: false);
        }
    }

    /// <summary>Back to an empty in-memory store (hosts for tests); lets go of the store file.</summary>
    public static void UseMemory()
    {
        lock (s_lock)
        {
            s_path = null;
            s_values.Clear();
            s_memoryReason = StoreMemoryReason.NotOpened;
            s_keptAside = null;
            ReleaseFileLock();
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

    /// <summary>
    /// False (logged) when the key is longer than <see cref="MaxLength"/> or holds half a character pair
    /// (nothing is stored), or when the file could not be written (the value stays visible in memory).
    /// </summary>
    public static bool SetInt(string key, int value) => Set(key, value);

    /// <summary>As <see cref="SetInt"/>, for a key or a text.</summary>
    public static bool SetString(string key, string value) => Set(key, value ?? "");

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (s_values.Remove(key)) Save();
        }
    }

    private static bool Set(string key, object value)
    {
        if (key.Length > MaxLength || value is string { Length: > MaxLength })
        {
            Log.Error($"Store: refused a value for \"{Shorten(key)}\": keys and texts are at most {MaxLength} characters");
            return false;
        }
        if (!IsText(key) || value is string text && !IsText(text))
        {
            Log.Error($"Store: refused a value for \"{Shorten(key)}\": it holds half a character pair");
            return false;
        }
        lock (s_lock)
        {
            if (s_values.TryGetValue(key, out var old) && old.Equals(value)) return !s_writeFailing;
            s_values[key] = value;
            return Save();
        }
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    // Makes the folder, takes the lock for this process and proves a temporary file can be written.
    private static StoreMemoryReason Claim(string path, out string why)
    {
        why = "";
        if (s_lockedPath == path) return StoreMemoryReason.None;
        ReleaseFileLock();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return StoreMemoryReason.CannotWrite;
        }
        FileStream held;
        try
        {
            held = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException ex)
        {
            why = ex.Message;
            return StoreMemoryReason.CannotWrite;
        }
        catch (IOException ex)
        {
            why = ex.Message;
            // A lock file that exists as a file but cannot be had is another process's.
            return File.Exists(path + ".lock") ? StoreMemoryReason.InUseElsewhere : StoreMemoryReason.CannotWrite;
        }
        try
        {
            // Real bytes to the disk, as many as a rewrite of the file needs: an empty file can still be
            // made on a full disk, and the first save would be the first to find out. A file past the
            // bound is set aside unread, and the store starts empty.
            long size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size > MaxFileBytes) size = 0;
            using (var probe = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var block = new byte[4096];
                for (long written = 0; written < Math.Max(size, block.Length); written += block.Length)
                    probe.Write(block);
                probe.Flush(flushToDisk: true);
            }
            File.Delete(path + ".tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            held.Dispose();
            why = ex.Message;
            return StoreMemoryReason.CannotWrite;
        }
        s_fileLock = held;
        s_lockedPath = path;
        return StoreMemoryReason.None;
    }

    private static void ReleaseFileLock()
    {
        s_fileLock?.Dispose();
        s_fileLock = null;
        s_lockedPath = null;
    }

    private static void Read(string path, bool owned)
    {
        List<string> dropped;
        try
        {
            var json = ReadBounded(path).AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            // Invalid UTF-8 makes the whole file unreadable, as a JSON reader would have it.
            if (!Utf8.IsValid(json.Span)) throw new FormatException("the file is not valid UTF-8");
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            dropped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key or text escaped as a lone surrogate is no text at all, and one over the limit
                // would make every later write fail: both cost only their key.
                if (CertainlyTooLong(JsonMarshal.GetRawUtf8PropertyName(p)))
                {
                    dropped.Add("(a key longer than the limit)");
                    continue;
                }
                if (!TryText(p, out var name))
                {
                    dropped.Add("(a key that is not text)");
                    continue;
                }
                if (name.Length > MaxLength) dropped.Add(name);
                else if (p.Value.ValueKind == JsonValueKind.String && !CertainlyTooLong(JsonMarshal.GetRawUtf8Value(p.Value))
                    && TryText(p.Value, out var text) && text.Length <= MaxLength) s_values[name] = text;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) s_values[name] = i;
                else dropped.Add(name);
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            s_values.Clear();
            if (!owned)
            {
                Log.Error($"Store: {path} could not be read ({ex.Message}); starting empty");
                return;
            }
            var aside = KeepAside(path, move: true, out var failure);
            s_keptAside = aside;
            Log.Error(aside is not null
                ? $"Store: {path} could not be read ({ex.Message}); kept as {aside}, starting empty"
                : $"Store: {path} could not be read ({ex.Message}) nor moved aside ({failure}); starting empty");
            return;
        }
        if (dropped.Count == 0) return;
        var keys = string.Join(", ", dropped.Select(k => "\"" + Shorten(k) + "\""));
        if (!owned)
        {
            Log.Error($"Store: {path}: {keys} held neither an integer nor a text the store takes and were skipped");
            return;
        }
        // The file as it was stays beside the store; the rest is written back without the bad keys.
        var copy = KeepAside(path, move: false, out var copyFailure);
        s_keptAside = copy;
        Log.Error($"Store: {path}: {keys} held neither an integer nor a text the store takes and were dropped; "
            + (copy is not null ? $"the file as it was is kept as {copy}" : $"the file could not be kept aside ({copyFailure})"));
        if (copy is not null) Save();
    }

    // The file's bytes, its size known before anything is allocated: a file past the bound is not read.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        long length = stream.Length;
        if (length > MaxFileBytes)
            throw new FormatException($"the file holds {length} bytes, more than the {MaxFileBytes} a store may hold");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        if (stream.ReadByte() >= 0) throw new FormatException("the file grew while it was read");
        return bytes;
    }

    // No character takes more than six bytes of the file (a "\u" escape): a text this long in bytes is
    // over the limit however it decodes, and is dropped without being made.
    private static bool CertainlyTooLong(ReadOnlySpan<byte> raw) => raw.Length > 6L * MaxLength + 2;

    private static bool TryText(JsonProperty p, out string text)
    {
        try
        {
            text = p.Name;
            return IsText(text);
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool TryText(JsonElement e, out string text)
    {
        try
        {
            text = e.GetString()!;
            return IsText(text);
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    // No lone surrogate, which the file's writer could not write.
    private static bool IsText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else return false;
        }
        return true;
    }

    // "<file>.unreadable-<utc time>", with a count added when that name is taken.
    private static string? KeepAside(string path, bool move, out string failure)
    {
        failure = "";
        var stem = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stem;
        for (int n = 1; File.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            if (move) File.Move(path, aside, overwrite: false);
            else File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes everything to "&lt;file&gt;.tmp", flushes it to disk, then renames it over the file; false
    /// when the file could not be written.
    /// </summary>
    private static bool Save()
    {
        if (s_path is null) return true;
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
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays visible in memory; the next change tries again.
            if (!s_writeFailing) Log.Error($"Store: cannot write {s_path}: {ex.Message}");
            s_writeFailing = true;
            return false;
        }
    }

    /// <summary>Test seam: runs between the temporary write and the rename (a throw simulates a crash there).</summary>
    internal static Action? BeforeRename;
}
