using System.Text;

namespace Engine;

/// <summary>
/// The log file of one run: the earlier runs' files shifted down on open, bounded in size, written
/// through at every line so a crash keeps everything before it.
/// </summary>
internal sealed class LogFile
{
    public const long DefaultMaxBytes = 2 << 20;
    public const int DefaultKeep = 5;

    private static readonly object s_lock = new();
    private static LogFile? s_current;

    private readonly StreamWriter _writer;
    private readonly long _maxBytes;
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer, long maxBytes)
    {
        Path = path;
        _writer = writer;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    public static LogFile? Current
    {
        get { lock (s_lock) return s_current; }
    }

    public static bool Open(string path, long maxBytes, int keep)
    {
        lock (s_lock)
        {
            CloseLocked();
            try
            {
                var full = System.IO.Path.GetFullPath(path);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                Shift(full, Math.Max(1, keep));
                var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                s_current = new LogFile(full, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, Math.Max(256, maxBytes));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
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

    public void Write(string line)
    {
        lock (s_lock)
        {
            if (_full || !ReferenceEquals(s_current, this)) return;
            long size = Encoding.UTF8.GetByteCount(line) + 1;
            try
            {
                if (_written + size > _maxBytes)
                {
                    _writer.WriteLine("Log: this run's log reached " + _maxBytes + " bytes; later lines are not kept");
                    _full = true;
                    return;
                }
                _writer.WriteLine(line);
                _written += size;
            }
            catch (IOException)
            {
                // A full disk stops the file, never the game.
                _full = true;
            }
        }
    }
}
