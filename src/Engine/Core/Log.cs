using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One developer log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Developer log. Warnings and errors go to standard error as UTF-8; every line goes to the log file
/// once <see cref="OpenFile"/> was called, and to any listener. The message text carries the caller's
/// own prefix (for example "[Net] "). Safe from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static TextWriter? s_writer;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Write to standard error (true by default); tests may silence it.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level standard error shows: a player at a terminal sees only what went wrong.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath => LogFile.Current?.Path;

    /// <summary>
    /// Sends every line from now on to <paramref name="path"/> as well. The files of earlier runs are
    /// kept as "name.1.ext" (the last run) up to "name.(keep-1).ext"; older ones are deleted. A run writes
    /// at most <paramref name="maxBytes"/>, then one line saying so. False (and no file) when the folder
    /// cannot be written: the game runs on without one, and says so once as a warning. One line takes at
    /// most a sixteenth of the bound; a longer one is cut with a mark giving its size. A second running
    /// copy on the same folder writes "name-2.ext" instead, leaving the first copy's file alone.
    /// </summary>
    public static bool OpenFile(string path, long maxBytes = LogFile.DefaultMaxBytes, int keep = LogFile.DefaultKeep)
    {
        if (LogFile.Open(path, maxBytes, keep, out var why))
            return true;
        Warning($"Log: no log file this run, {path} cannot be opened ({why})");
        return false;
    }

    /// <summary>Closes the log file (hosts for tests).</summary>
    public static void CloseFile() => LogFile.Close();

    /// <summary>The caller's call stack on one line, innermost first ("Type.Method[line] < …"), at most <paramref name="frames"/> deep.</summary>
    public static string CallerChain(int frames = 6)
    {
        var text = new StringBuilder();
        var trace = new System.Diagnostics.StackTrace(1, true);
        int shown = 0;
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method is null) continue;
            if (shown == frames) { text.Append(" < …"); break; }
            if (shown > 0) text.Append(" < ");
            text.Append(method.DeclaringType?.Name).Append('.').Append(method.Name);
            int line = frame.GetFileLineNumber();
            if (line > 0) text.Append('[').Append(line).Append(']');
            shown++;
        }
        return text.ToString();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    /// <summary>Error with the caller's stack (file and line where PDBs are present).</summary>
    public static void ErrorWithStack(string message) =>
        Write(LogLevel.Error, message + Environment.NewLine + new System.Diagnostics.StackTrace(1, true));

    private static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "Warning: " + message,
            LogLevel.Error => "Error: " + message,
            _ => message,
        };
        if (WriteToConsole && level >= ConsoleLevel)
            ToConsole(line);
        // A file that stops taking lines (a full disk) is told on the terminal once, never in itself.
        if (LogFile.Current?.Write(line) is { } stopped && WriteToConsole)
            ToConsole("Warning: " + stopped);
        Logged?.Invoke(new LogEntry(level, message));
    }

    private static void ToConsole(string line)
    {
        lock (s_lock)
        {
            s_writer ??= new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = true };
            s_writer.WriteLine(line);
        }
    }

    /// <summary>
    /// Collects the lines logged while the returned scope is open (for tests); <paramref name="quiet"/>
    /// also keeps them off the console until it closes (for expected errors).
    /// </summary>
    public static LogCapture Capture(bool quiet = false) => new(quiet);
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly bool _restoreConsole;

    internal LogCapture(bool quiet)
    {
        if (quiet && Log.WriteToConsole)
        {
            Log.WriteToConsole = false;
            _restoreConsole = true;
        }
        Log.Logged += OnLogged;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool HasError(string fragment)
    {
        foreach (var e in Entries)
            if (e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private void OnLogged(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        if (_restoreConsole) Log.WriteToConsole = true;
    }
}
