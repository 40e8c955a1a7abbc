using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>A peer the harness drives by name: in a load context of this process, or in a process of its own.</summary>
public interface IPeer : IDisposable
{
    int Index { get; }

    T Call<T>(string method, params object[] arguments);

    void Call(string method, params object[] arguments) => Call<object?>(method, arguments);
}

/// <summary>
/// A peer in an operating-system process of its own (the harness run as a program), so that
/// whatever a process holds for itself (string hash seeds, statics, the allocator) differs
/// between peers as it does between players' machines. Calls go as one line to its input and
/// come back as one line on its output; the game's own log goes to its error stream.
/// </summary>
public sealed class ProcessPeer : IPeer
{
    private const string Verb = "peer";
    // A peer that exits is noticed at once (its output ends). One that hangs is named when it has done next to
    // no work for this long (a busy or swapping machine slows a peer, it does not stop it), or when a single
    // call has kept it working for ten times as long (a loop that never ends).
    private static readonly TimeSpan CallLimit = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan IdleWork = TimeSpan.FromSeconds(1);

    private readonly Process process;
    private readonly StringBuilder errors = new();
    private int lastFrame;

    public int Index { get; }

    public ProcessPeer(Type driverType, int index, string optionsText)
    {
        Index = index;
        var start = new ProcessStartInfo(DotnetHost(), [
            "exec", typeof(ProcessPeer).Assembly.Location, Verb, driverType.FullName!, index.ToString(CultureInfo.InvariantCulture), optionsText,
        ])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        process = Process.Start(start) ?? throw new InvalidOperationException($"peer {index}: no process started");
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data != null)
                    errors.Append(e.Data).Append('\n');
                if (errors.Length > 8000)
                    errors.Remove(0, errors.Length - 4000);
            }
        };
        process.BeginErrorReadLine();
        Call<string>("Ready");
    }

    public T Call<T>(string method, params object[] arguments)
    {
        var line = string.Join('\t', arguments.Select(a => Escape(Convert.ToString(a, CultureInfo.InvariantCulture)!)).Prepend(method));
        string? answer;
        try
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
            answer = Answer(method, process.StandardOutput.ReadLineAsync());
        }
        catch (Exception e) when (e is IOException or TimeoutException or AggregateException)
        {
            throw Lost(method, e.Message);
        }
        if (answer == null)
            throw Lost(method, "its output ended");
        if (answer.StartsWith("err\t", StringComparison.Ordinal))
            throw new InvalidOperationException($"peer {Index} failed in {method}: {Unescape(answer[4..])}");
        var value = Unescape(answer[3..]);
        if (method is nameof(NetPeerDriver.LastFrame) or nameof(NetPeerDriver.Standing))
            lastFrame = int.Parse(value.Split(' ')[0], CultureInfo.InvariantCulture);
        return typeof(T) == typeof(object) ? default! : (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
    }

    // Waits while the peer works: a wait fails for want of the peer's progress (its processor time), not for time alone.
    private string? Answer(string method, Task<string?> read)
    {
        // Most answers come at once: the processor time is read only once a call has waited a while.
        TimeSpan? start = null;
        var (mark, markedAt) = (TimeSpan.Zero, DateTime.UtcNow);
        while (!read.Wait(TimeSpan.FromSeconds(1)))
        {
            // One that exited is told by its output's end.
            if (Work() is not { } used)
                continue;
            if (start == null)
                (start, mark, markedAt) = (used, used, DateTime.UtcNow);
            if (used - mark >= IdleWork)
                (mark, markedAt) = (used, DateTime.UtcNow);
            else if (DateTime.UtcNow - markedAt > CallLimit)
                throw new TimeoutException($"no answer to {method}: it used {(used - mark).TotalMilliseconds:0} ms of processor time in the last {CallLimit.TotalSeconds:0} s");
            if (used - start > CallLimit * 10)
                throw new TimeoutException($"no answer to {method} after {(used - start.Value).TotalSeconds:0} s of processor time");
        }
        return read.Result;
    }

    private TimeSpan? Work()
    {
        try
        {
            process.Refresh();
            return process.HasExited ? null : process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // The peer is gone or hangs: named, with its last frame and the end of what it wrote.
    private InvalidOperationException Lost(string method, string why)
    {
        // A peer whose output ended is on its way out; give it a moment to say how it ended.
        process.WaitForExit(2000);
        string exit = process.HasExited ? $"exited with code {process.ExitCode}" : "is still running";
        string tail;
        lock (errors)
            tail = errors.ToString();
        return new InvalidOperationException(
            $"peer {Index} (process {process.Id}) stopped answering in {method} after logic frame {lastFrame}: {why}; it {exit}. Its last output:\n{tail}");
    }

    /// <summary>Ends the process at once, as a crash or a closed laptop would: no goodbye to the room.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.StandardInput.WriteLine(nameof(IDisposable.Dispose));
                process.StandardInput.Close();
                if (!process.WaitForExit(10_000))
                    process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    // The muxer this test run started under; `dotnet` on the path otherwise.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t");

    private static string Unescape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\' || i + 1 == text.Length)
            {
                sb.Append(text[i]);
                continue;
            }
            char next = text[++i];
            sb.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
        }
        return sb.ToString();
    }

    /// <summary>True in a peer's own process.</summary>
    public static bool InOwnProcess { get; private set; }

    /// <summary>
    /// The peer's side, when this assembly runs as a program: builds the driver, then answers each
    /// call on its input until it is told to end or its input ends.
    /// </summary>
    public static int Serve(string[] args)
    {
        if (args.Length < 4 || args[0] != Verb)
            return 2;
        InOwnProcess = true;
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        Console.SetOut(Console.Error);
        var type = typeof(ProcessPeer).Assembly.GetType(args[1], throwOnError: true)!;
        object driver;
        try
        {
            driver = Activator.CreateInstance(type, int.Parse(args[2], CultureInfo.InvariantCulture), args[3])!;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        while (Console.In.ReadLine() is { } line)
        {
            var parts = line.Split('\t').Select(Unescape).ToArray();
            if (parts[0] == nameof(IDisposable.Dispose))
                break;
            try
            {
                output.WriteLine("ok\t" + Escape(Answer(driver, type, parts)));
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                output.WriteLine("err\t" + Escape(inner.ToString()));
            }
        }
        (driver as IDisposable)?.Dispose();
        return 0;
    }

    private static string Answer(object driver, Type type, string[] call)
    {
        if (call[0] == "Ready")
            return "";
        var method = type.GetMethod(call[0]);
        object? value;
        if (method != null)
        {
            var parameters = method.GetParameters();
            var arguments = parameters.Select((p, i) => Convert.ChangeType(call[i + 1], p.ParameterType, CultureInfo.InvariantCulture)).ToArray();
            value = method.Invoke(driver, arguments);
        }
        else
        {
            value = (type.GetProperty(call[0]) ?? throw new MissingMemberException(type.Name, call[0])).GetValue(driver);
        }
        return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }
}
