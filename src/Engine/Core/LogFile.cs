using System.Text;

namespace Engine;

/// <summary>
/// The log file of one run: the earlier runs' files shifted down on open, bounded in size, written
/// through at every line so a crash keeps everything before it.
/// </summary>
/// <remarks>
/// A running copy holds "&lt;file&gt;.lock"; a second copy on the same folder writes "name-2.ext" (and so on)
/// with earlier runs of its own, so it never shifts the first copy's live file away.
/// </remarks>
internal sealed class LogFile
{
    public const long DefaultMaxBytes = 2 << 20;
    public const int DefaultKeep = 5;

    /// <summary>Copies of the game that may each keep a log of their own in one folder.</summary>
    public const int MaxCopies = 9;

    private static readonly object s_lock = new();
    private static LogFile? s_current;

    private readonly StreamWriter _writer;
    private readonly FileStream _lock;
    private readonly long _maxBytes;
    private readonly int _maxLineBytes;
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer, FileStream held, long maxBytes)
    {
        Path = path;
        _writer = writer;
        _lock = held;
        _maxBytes = maxBytes;
        // One line may take a sixteenth of the run's room: a huge one must not end the log.
        _maxLineBytes = (int)Math.Min(int.MaxValue, Math.Max(128, maxBytes / 16));
    }

    public string Path { get; }

    public static LogFile? Current
    {
        get { lock (s_lock) return s_current; }
    }

    /// <summary>Opens the run's file; false with <paramref name="why"/> when no file can be kept.</summary>
    public static bool Open(string path, long maxBytes, int keep, out string why)
    {
        lock (s_lock)
        {
            CloseLocked();
            why = "";
            FileStream? held = null;
            try
            {
                var full = System.IO.Path.GetFullPath(path);
                // Opening a folder as a file fails as "access denied", which sends a player after permissions.
                if (Directory.Exists(full))
                {
                    why = "it is a directory";
                    return false;
                }
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                var own = Claim(full, out held);
                if (own is null || held is null)
                {
                    why = "every copy's log file is in use";
                    return false;
                }
                Shift(own, Math.Max(1, keep));
                var stream = new FileStream(own, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                s_current = new LogFile(own, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, held, Math.Max(256, maxBytes));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                held?.Dispose();
                why = e.Message;
                return false;
            }
        }
    }

    // The first of "name.ext", "name-2.ext", ... whose lock no running copy holds, with that lock taken.
    private static string? Claim(string path, out FileStream? held)
    {
        held = null;
        for (int copy = 1; copy <= MaxCopies; copy++)
        {
            var candidate = copy == 1 ? path
                : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
                    System.IO.Path.GetFileNameWithoutExtension(path) + "-" + copy + System.IO.Path.GetExtension(path));
            try
            {
                held = new FileStream(candidate + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate + ".lock"))
            {
                // Another running copy's: try the next name.
            }
        }
        return null;
    }

    public static void Close()
    {
        lock (s_lock) CloseLocked();
    }

    private static void CloseLocked()
    {
        if (s_current is null) return;
        try { s_current._writer.Dispose(); }
        catch (IOException) { }
        s_current._lock.Dispose();
        s_current = null;
    }

    /// <summary>"name.ext" becomes "name.1.ext", and so on; the oldest kept file is dropped.</summary>
    private static void Shift(string path, int keep)
    {
        for (int i = keep - 1; i >= 1; i--)
        {
            var from = i == 1 ? path : Numbered(path, i - 1);
            var to = Numbered(path, i);
            if (!File.Exists(from)) continue;
            File.Move(from, to, overwrite: true);
        }
        if (keep == 1 && File.Exists(path)) File.Delete(path);
    }

    public static string Numbered(string path, int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + "." + n + System.IO.Path.GetExtension(path));

    /// <summary>Writes one line; answers why when the file just stopped taking lines (said once), else null.</summary>
    public string? Write(string line)
    {
        lock (s_lock)
        {
            if (_full || !ReferenceEquals(s_current, this)) return null;
            int bytes = Encoding.UTF8.GetByteCount(line);
            if (bytes > _maxLineBytes) line = Cut(line, bytes);
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            try
            {
                if (_written + size > _maxBytes)
                {
                    _writer.WriteLine("Log: this run's log reached " + _written + " bytes, its bound is " + _maxBytes + "; later lines are not kept");
                    _full = true;
                    return null;
                }
                _writer.WriteLine(line);
                _written += size;
                return null;
            }
            catch (IOException e)
            {
                // A full disk stops the file, never the game.
                _full = true;
                return "Log: " + Path + " stopped taking lines (" + e.Message + "); later lines go to no file";
            }
        }
    }

    // The line's head up to the line bound, on a character boundary, and a mark with its true size.
    private string Cut(string line, int bytes)
    {
        string mark = " [line cut: it had " + bytes + " bytes]";
        int room = _maxLineBytes - Encoding.UTF8.GetByteCount(mark);
        int end = 0, used = 0;
        while (end < line.Length)
        {
            int step = char.IsHighSurrogate(line[end]) && end + 1 < line.Length && char.IsLowSurrogate(line[end + 1]) ? 2 : 1;
            int width = Encoding.UTF8.GetByteCount(line.AsSpan(end, step));
            if (used + width > room) break;
            used += width;
            end += step;
        }
        return string.Concat(line.AsSpan(0, end), mark);
    }
}
