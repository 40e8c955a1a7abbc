using BenchmarkDotNet.Running;

namespace Korvandel.Bench;

public static class BenchProgram
{
    // Benchmarks are picked by the switcher: pass --filter '*' to run all. --relay-pairs host|joiner
    // [pairs] measures the relay against its anchor in alternating blocks of one process instead;
    // --relay-floor host|joiner [pairs] the system's reads and sends a relayed frame needs, alone;
    // --lobby-pairs window [pairs] the flooded lobby's window frame against the quiet one;
    // --stage-frames 5 [pairs] a stage's window frame against stage 2's in alternating blocks of one window;
    // --window-bytes day|night only the bytes of 1,000 window frames with the battle running (the replay bench's set-up), once;
    // --window-pairs day|night [pairs] the game's window frame against the bare replay of it, main-thread CPU;
    // --path-pairs STAGE [pairs] the path finder against its plain A* in alternating blocks (stage 0: all five).
    public static void Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.Write(BenchGuide.Text);
            BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
            return;
        }
        if (args.Length == 0)
            Console.WriteLine("--help lists what each filter runs and the paired modes.");
        // --night-pairs EXTRA PAIRS ANCHOR-FOLDER measures the heaviest night with EXTRA more enemies
        // against the same night on the game built in ANCHOR-FOLDER, in alternating blocks of one process.
        if (args.Length == 4 && args[0] == "--night-pairs")
        {
            units.NightPairs.Run(args[1], int.Parse(args[2]), args[3]);
            return;
        }
        // --frame-dump day|night FILE writes what fixed-length window frames of the replay bench's scene draw.
        if (args.Length == 3 && args[0] == "--frame-dump")
        {
            ui.FrameDump.Run(args[1], args[2]);
            return;
        }
        // --window-bytes stage1|stage2 [SEED [SPEED]] counts every window frame of a long stretch of single play.
        if (args is ["--window-bytes", "stage1" or "stage2", ..])
        {
            ui.StageWindowBytes.Run(args[1], args.Length > 2 ? uint.Parse(args[2]) : 1, args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : ui.StageWindowBytes.Speed);
            return;
        }
        Action<string, int>? measure = args.Length > 1 ? args[0] switch
        {
            "--relay-pairs" => net.RelayPairs.Run,
            "--relay-floor" => net.RelayFloor.Run,
            "--lobby-pairs" => ui.LobbyFloodPairs.Run,
            "--stage-frames" => presentation.StageFrames.Run,
            "--window-bytes" => (when, _) => ui.WindowReplayBench.CountBytes(when),
            "--window-pairs" => ui.WindowPairs.Run,
            "--path-pairs" => PathFinderPairs.Run,
            _ => null,
        } : null;
        if (measure != null)
        {
            measure(args[1], args.Length > 2 ? int.Parse(args[2]) : 20);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
