/*
 * Supplies the help text that BenchProgram.Main writes when its only argument is --help or -h,
 * after which Main hands the same argument to BenchmarkDotNet's switcher so its option list
 * follows. The text is a plain constant that drives nothing: filters take effect through the
 * switcher's matching of benchmark names, and the paired modes through the comparisons in Main. A
 * renamed benchmark class, a new mode or a changed default, such as the 20 pairs Main falls back
 * to, therefore has to be carried over here by hand.
 */
namespace Korvandel.Bench;

/// <summary>What --help prints before the switcher's own options: the filters and the paired modes (bench/README.md says more).</summary>
internal static class BenchGuide
{
    /// <summary>
    /// A raw string: the closing quotes' indentation is cut from each line, so a line indented less
    /// would not compile, and quotes and braces inside need no escaping. The newline just before
    /// the closing quotes is not part of the value, so the blank last line is what ends the text
    /// with a line break; Main uses Console.Write, and without it the switcher's output would start
    /// on the same line. Filters match full names: '*RegistryBench*' would pick both RegistryBench
    /// classes, hence one entry spelled from the root namespace and the other with units. Main
    /// takes --night-pairs only with exactly four arguments and --frame-dump with three.
    /// </summary>
    public const string Text = """
        Korvandel benchmarks. Run in Release, one filter at a time on a shared machine:
          dotnet run -c Release --project bench/Korvandel.Bench -- --filter 'FILTER'
        With no argument the switcher asks which class to run. [W]: needs a display, run under
          xvfb-run -a -s "-screen 0 1280x800x24" ...

        Filters (anchor in brackets where the class has one):
          '*FixedPointBench*'            fixed-point divide, roots, normalise, trig, random, triangle tests
          '*PathFinderBench*'            one path search on each stage's ground [a plain A* with a plain funnel]
          'Korvandel.Bench.RegistryBench*'
                                         the walk over 1,000 per-frame components
          '*LogicFrameBench*'            a whole logic frame with 1,000 per-frame components, empty batches
          '*EventBusBench*'              raising a bus key with and without listeners
          '*EventPipelineBench*'         four players' messages decoded, applied and passed in one frame
          '*DigestBench*'                the determinism digest at dusk and in the heaviest night [its text]
          '*BuildingBench*'              100 buildings regenerating, repaired, researching; the build list's test
          '*ItemBench*'                  40 ground items, 20 mines dug, the shop's advert count
          '*TowerWaveBench*'             30 towers against a wave of 100 enemies, one logic and one engine frame
          '*units.RegistryBench*'        range queries, nearest unit, block moves over 440 units
          '*BuffFrameBench*'             a logic frame of 200 units with 3 buffs each
          '*HeroFrameBench*'             four heroes spinning and transforming among 100 enemies
          '*EnemyNightBench*'            a logic frame of the heaviest stage-1 night, 0 or 1,000 extra enemies
          '*EnemyNightAllocation*'       the same night's bytes counted over 100,000 frames
          '*FrameLoopBench*'             a headless engine frame over 1,000 objects
          '*SceneDrawBench*'             debug shapes, sprite corners and animators, headless
          '*UiFrameBench*'               the UI's layout, draw list and ray cast over a HUD-sized tree
          '*ReceiveRingBench*'           framing a relayed pack, encoding and decoding a record
          '*FrameHistoryBench*'          a lone host filing and relaying frames; bytes kept per frame
          '*FloodHeapBench*'             what a flooding member leaves on the host's heap over 180 s
          '*RelayCostBench*'             a peer's CPU for relaying a frame [EmptyLogicFrame]
          '*FogRefreshBench*'            the area stage's fog refresh and blend, headless
          '*WidgetUpdateBench*'          the world widgets' rendered-frame work, headless
          '*SceneRendererWindow*'    [W] many boxes through the scene renderer [a bare Raylib loop]
          '*BattleFrameWindow*'      [W] a stage-1 night frame with every widget [the widgets off]
          '*StageWorldWindow*'       [W] that night with the drawn world [the flat ground plane]
          '*WindowReplay*'           [W] stage 1 by day and by night [a bare replay of the same frame]
          '*RunningDayWindow*'       [W] the first morning's frame while the day runs; bytes per frame
          '*LobbyFlood*'             [W] the lobby's frames with 2,000 adverts a second [a quiet lobby]

        Paired modes: blocks of the measured case and its anchor alternate in one process; each prints
        every pair's ratio with the median and the spread. PAIRS is 20 when left out.
          --relay-pairs host|joiner [PAIRS]       the relay against an empty logic frame
          --relay-floor host|joiner [PAIRS]       the system's own reads and sends a relayed frame needs
          --lobby-pairs window [PAIRS]        [W] the flooded lobby's frame against the quiet one
          --stage-frames 5 [PAIRS]            [W] stage 5's window frame against stage 2's, with the share
                                                  of the fog, the drawn world and the post camps
          --path-pairs STAGE [PAIRS]              the path finder against the plain A* (stage 0: all five)
          --window-bytes day|night            [W] only the bytes of 1,000 window frames with the battle
                                                  running, once in a window of its own (not paired)
          --window-pairs day|night [PAIRS]    [W] the game's window frame with the battle running against
                                                  the bare replay of it, main-thread CPU, with the frame's phases
          --frame-dump day|night FILE         [W] not paired: every call and copy of a few fixed-length frames
                                                  of that scene, to compare two builds' drawing (cmp)
          --window-bytes stage1|stage2 [SEED [SPEED]]
                                              [W] the bytes of every window frame from the battle's start:
                                                  stage 1's first day, dusk, night and dawn, or stage 2's
                                                  first three waves and countdowns (time x8 unless SPEED;
                                                  not paired: an older build runs it itself, bench/README.md)
          --night-pairs EXTRA PAIRS ANCHOR-DIR    the heaviest night with EXTRA more enemies against the same
                                                  night on the build in ANCHOR-DIR (bench/README.md)

        The switcher's own options follow.

        """;
}
