using System.Reflection;
using System.Runtime.Loader;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Loads a private copy of the game, the engine, this harness and the assembly of the peer's driver,
/// so a peer's process-wide singletons and engine world are its own. Everything else (the runtime,
/// the test framework, the tests themselves when the driver is the harness's) is shared.
/// </summary>
public sealed class PeerLoadContext : AssemblyLoadContext
{
    private readonly HashSet<string> own = new(StringComparer.Ordinal) { "Korvandel", "Engine", "Engine.Raylib", Harness.GetName().Name! };
    private readonly string directory;

    private static Assembly Harness => typeof(PeerLoadContext).Assembly;

    public PeerLoadContext(string name, Assembly driver) : base(name, isCollectible: true)
    {
        own.Add(driver.GetName().Name!);
        directory = Path.GetDirectoryName(Harness.Location)!;
    }

    // The JSON library caches accessors of the types it has read in statics of its own, which would
    // hold every peer's game for the rest of the run: each peer reads its templates with a copy of its own.
    private static readonly Dictionary<string, string> PrivateFramework = new(StringComparer.Ordinal)
    {
        ["System.Text.Json"] = typeof(System.Text.Json.JsonSerializer).Assembly.Location,
    };

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name == null)
            return null;
        if (PrivateFramework.TryGetValue(assemblyName.Name, out var framework))
            return LoadFromAssemblyPath(framework);
        if (!own.Contains(assemblyName.Name))
            return null;
        return LoadFromAssemblyPath(Path.Combine(directory, assemblyName.Name + ".dll"));
    }
}

/// <summary>
/// One isolated peer, seen from the test: a driver object built inside the peer's own context.
/// Calls cross the boundary with plain strings, numbers and delegates only, since the peer's
/// types are not the test's types.
/// </summary>
public sealed class IsolatedPeer : IPeer
{
    private readonly PeerLoadContext context;
    private readonly object driver;
    private readonly Type type;

    public int Index { get; }

    /// <summary>The peer's load context, held weakly: it must be collectable once the peer is disposed.</summary>
    public WeakReference LoadContext => new(context);

    public IsolatedPeer(int index, PeerOptions options) : this(typeof(PeerDriver), index, options.ToText())
    {
    }

    public IsolatedPeer(Type driverType, int index, params object[] arguments)
    {
        Index = index;
        context = new PeerLoadContext("peer-" + index, driverType.Assembly);
        var assembly = context.LoadFromAssemblyName(driverType.Assembly.GetName());
        type = assembly.GetType(driverType.FullName!, throwOnError: true)!;
        if (ReferenceEquals(type, driverType))
            throw new InvalidOperationException("the peer was not isolated");
        try
        {
            driver = Activator.CreateInstance(type, [index, .. arguments])!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"peer {index} failed to start", e.InnerException);
        }
    }

    /// <summary>Runs the next logic frame with the relayed inputs and answers its state digest.</summary>
    public string RunFrame(string inputs) => Call<string>(nameof(PeerDriver.RunFrame), inputs);

    // Looked up once per name and argument count: rooms call their peers many times a frame.
    private readonly Dictionary<(string, int), MethodInfo> members = new();

    public T Call<T>(string method, params object[] arguments)
    {
        try
        {
            if (!members.TryGetValue((method, arguments.Length), out var member))
            {
                member = type.GetMethods().SingleOrDefault(m => m.Name == method && m.GetParameters().Length == arguments.Length)
                         ?? type.GetProperty(method)?.GetMethod
                         ?? throw new MissingMemberException(type.Name, method);
                members[(method, arguments.Length)] = member;
            }
            return (T)member.Invoke(driver, arguments)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"peer {Index} failed in {method}", e.InnerException);
        }
    }

    public void Call(string method, params object[] arguments) => Call<object?>(method, arguments);

    public void Dispose()
    {
        try
        {
            type.GetMethod("Dispose")!.Invoke(driver, null);
        }
        finally
        {
            // A game whose teardown failed goes all the same.
            context.Unload();
            Unloaded.Add(context);
        }
    }
}

/// <summary>
/// Collects unloaded peers' games. A game's code and tables live mostly outside the collected heap,
/// where the collector does not see them, so on a machine with memory to spare it may not run for
/// minutes while dozens of unloaded games wait; a full collection once a few are waiting lets them go.
/// A game is counted only once the thread that played it has ended: a lane's thread still holds the
/// game's per-thread state until it ends, and the runtime once crashed ending a thread whose game had
/// been collected under it. The last games of the parallel lanes are unloaded while their threads
/// still run, and no later unload comes to count them: a watcher collects them once unloads go quiet,
/// or the serial tests that end the run would carry them to the end.
/// </summary>
internal static class Unloaded
{
    private const int Waiting = 3;
    private const long QuietMilliseconds = 5_000;
    // An unloading game can take a few collections to go; one that outlives them waits for new ones.
    private const int Tries = 8;
    private static readonly List<Game> waiting = new();
    private static long lastAdded;
    private static Thread? watcher;
    private static int collecting;

    public static void Add(AssemblyLoadContext context)
    {
        lock (waiting)
        {
            waiting.Add(new Game(new WeakReference(context), Thread.CurrentThread));
            lastAdded = Environment.TickCount64;
            if (watcher == null)
            {
                watcher = new Thread(Watch) { IsBackground = true, Name = "unloaded games" };
                watcher.Start();
            }
        }
        CollectIfDue();
    }

    private static void Watch()
    {
        while (true)
        {
            Thread.Sleep(1_000);
            CollectIfDue();
        }
    }

    private static void CollectIfDue()
    {
        lock (waiting)
        {
            int fresh = Ready(tried: false);
            bool quiet = Environment.TickCount64 - lastAdded >= QuietMilliseconds;
            if (fresh <= 0 || (fresh < Waiting && !quiet))
                return;
        }
        // One lane collects for all; the others go on.
        if (Interlocked.Exchange(ref collecting, 1) == 1)
            return;
        try
        {
            lock (waiting)
                Ready(tried: true);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        finally
        {
            Volatile.Write(ref collecting, 0);
        }
    }

    // Drops the collected games and counts those whose players have ended and that are still worth a
    // collection; the caller holds the lock.
    private static int Ready(bool tried)
    {
        waiting.RemoveAll(w => !w.Context.IsAlive);
        int ready = 0;
        foreach (var w in waiting)
            if (w.Tried < Tries && !w.Player.IsAlive)
            {
                ready++;
                if (tried)
                    w.Tried++;
            }
        return ready;
    }

    private sealed class Game(WeakReference context, Thread player)
    {
        public readonly WeakReference Context = context;
        public readonly Thread Player = player;
        public int Tried;
    }
}
