namespace Korvandel.Tests;

/// <summary>
/// The harness run as a program: one peer of a determinism run, in a process of its own;
/// or one player of a LAN lab run, on a network host of its own, and the lab run's report.
/// </summary>
public static class PeerProgram
{
    public static int Main(string[] args) => args.FirstOrDefault() switch
    {
        lab.LabPeer.Verb => lab.LabPeer.Run(args),
        lab.LabReport.Verb => lab.LabReport.Run(args),
        _ => determinism.ProcessPeer.Serve(args),
    };
}
