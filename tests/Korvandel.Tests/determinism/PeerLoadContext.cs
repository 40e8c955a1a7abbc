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
/// One isolated peer, seen from the test. Calls cross the context boundary with plain strings and
/// numbers only, since the peer's types are not the test's types.
/// </summary>
public sealed class IsolatedPeer : IDisposable
{
    private readonly PeerLoadContext context;
    private readonly object driver;
    private readonly MethodInfo runFrame;
    private readonly MethodInfo dispose;

    public readonly int Index;

    public IsolatedPeer(int index, PeerOptions options)
    {
        Index = index;
        context = new PeerLoadContext("peer-" + index);
        var assembly = context.LoadFromAssemblyName(typeof(PeerDriver).Assembly.GetName());
        var type = assembly.GetType(typeof(PeerDriver).FullName!, throwOnError: true)!;
        driver = Activator.CreateInstance(type, index, options.ToText())!;
        runFrame = type.GetMethod(nameof(PeerDriver.RunFrame))!;
        dispose = type.GetMethod(nameof(PeerDriver.Dispose))!;
        if (ReferenceEquals(type, typeof(PeerDriver)))
            throw new InvalidOperationException("the peer was not isolated");
    }

    /// <summary>Runs the next logic frame with the relayed inputs and answers its state digest.</summary>
    public string RunFrame(string inputs)
    {
        try
        {
            return (string)runFrame.Invoke(driver, new object[] { inputs })!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"peer {Index} failed", e.InnerException);
        }
    }

    public void Dispose()
    {
        dispose.Invoke(driver, null);
        context.Unload();
    }
}
