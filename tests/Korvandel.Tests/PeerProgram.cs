namespace Korvandel.Tests;

/// <summary>The test assembly run as a program: one peer of a determinism run, in a process of its own.</summary>
public static class PeerProgram
{
    public static int Main(string[] args) => determinism.ProcessPeer.Serve(args);
}
