using System.Reflection;
using System.Runtime.Loader;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Loads a private copy of the game, the engine and this assembly, so a peer's process-wide
/// singletons and engine world are its own. Everything else (the runtime, xunit) is shared.
/// </summary>
public sealed class PeerLoadContext : AssemblyLoadContext
{
    private static readonly HashSet<string> Private = new(StringComparer.Ordinal) { "Korvandel", "Engine", "Engine.Raylib", "Korvandel.Tests" };
    private readonly string directory;

    public PeerLoadContext(string name) : base(name, isCollectible: true)
    {
        directory = Path.GetDirectoryName(typeof(PeerLoadContext).Assembly.Location)!;
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name == null || !Private.Contains(assemblyName.Name))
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

    public IsolatedPeer(int index, PeerOptions options) : this(typeof(PeerDriver), index, options.ToText())
    {
    }

    public IsolatedPeer(Type driverType, int index, params object[] arguments)
    {
        Index = index;
        context = new PeerLoadContext("peer-" + index);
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
        type.GetMethod("Dispose")!.Invoke(driver, null);
        context.Unload();
    }
}
