using System.Diagnostics;
using Engine.RaylibBackend;

namespace Korvandel.Bench.presentation;

/// <summary>
/// The stage-5 battle frame against stage 2's (the anchor) in one window at 1280 x 720, as a single player meets
/// them at the start: the logic runs, the camera follows the hero. Blocks of frames of the two stages alternate
/// (which comes first alternates too), each stage started afresh, so a pair shares the machine's load of the moment.
/// After each stage-5 block the same frames are timed again with one part of the picture switched off in turn
/// (the fog of war, its refreshes, its plane, the drawn world, the post camps in it), in process CPU against the whole
/// frame, to show where the time goes, and once more with the camera over the finish post (the boss's camp);
/// after each stage-2 block its frames are timed again under the closer camera stage 2 had before its wider start view. Prints each pair's ratio and
/// the median and spread, in wall time and in the CPU time of the whole process (the software rasteriser's threads
/// too). Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --stage-frames 5 [pairs]</c>.
/// </summary>
internal static class StageFrames
{
    private const int Block = 200, Settle = 90;

    private static readonly string[] Parts = ["fog", "fog updates", "fog plane", "world", "camps"];
    private const string FarEnd = "at the far end";

    // What the world generator lays at a post: its ground, fire pit, stakes or braziers, banners and totem.
    private static readonly string[] CampParts = ["Camp", "BossCamp", "FirePit", "Brazier", "Stake", "CampPole", "CampBanner", "BossBanner", "TotemPole", "Totem"];

    public static void Run(string stage, int pairs)
    {
        int measured = int.Parse(stage, System.Globalization.CultureInfo.InvariantCulture);
        using var window = new WindowHost("Korvandel bench", 1280, 720);
        Time.TargetFrameRate = 100000;
        Resources.ContentRoot = Resources.DefaultRoot;
        var wall = new List<double>();
        var cpu = new List<double>();
        var closeWall = new List<double>();
        var closeCpu = new List<double>();
        var shares = Parts.ToDictionary(p => p, _ => new List<double>());
        var farEnd = new List<double>();
        var millis = new List<(double Anchor, double Stage)>();
        // A first pair warms the code and the caches; it is not counted.
        for (int p = -1; p < pairs; p++)
        {
            (double W, double C) a, s, close = default;
            Dictionary<string, double> parts;
            Action closer = () => close = CloseCamera(window);
            if (p % 2 == 0)
            {
                a = Measure(window, 2, closer);
                (s, parts) = MeasureWithParts(window, measured);
            }
            else
            {
                (s, parts) = MeasureWithParts(window, measured);
                a = Measure(window, 2, closer);
            }
            if (p < 0)
                continue;
            wall.Add(s.W / a.W);
            cpu.Add(s.C / a.C);
            closeWall.Add(s.W / close.W);
            closeCpu.Add(s.C / close.C);
            millis.Add((a.W * 1000 / Block, s.W * 1000 / Block));
            foreach (var (part, share) in parts)
                shares.GetValueOrDefault(part)?.Add(share);
            if (parts.TryGetValue(FarEnd, out double far))
                farEnd.Add(far * s.C / a.C);
            Console.WriteLine($"// pair {p + 1}: stage 2 {a.W * 1000 / Block:F2} ms, stage {measured} {s.W * 1000 / Block:F2} ms a frame; " +
                $"wall {s.W / a.W:F2}, CPU {s.C / a.C:F2}; against stage 2 under the close camera wall {s.W / close.W:F2}, CPU {s.C / close.C:F2}; " +
                "CPU of its own frame without " + string.Join(", ", Parts.Select(x => $"{x} {parts[x]:F2}")) +
                (parts.ContainsKey(FarEnd) ? $"; {FarEnd} CPU {far * s.C / a.C:F2} of stage 2's" : ""));
        }
        Spread($"stage {measured} / stage 2, wall time", wall);
        Spread($"stage {measured} / stage 2, process CPU", cpu);
        Spread($"stage {measured} / stage 2 under the close camera, wall time", closeWall);
        Spread($"stage {measured} / stage 2 under the close camera, process CPU", closeCpu);
        foreach (var part in Parts)
            Spread($"stage {measured} without the {part} / stage {measured} whole, process CPU", shares[part]);
        Spread($"stage {measured} with the camera at its far end / stage 2, process CPU", farEnd);
        Console.WriteLine($"// wall time per frame: stage 2 {millis.Average(m => m.Anchor):F2} ms, stage {measured} {millis.Average(m => m.Stage):F2} ms");
    }

    // Stage 2 as it was framed before its wider start view (50 degrees down, 12 units off), for comparison.
    private static (double W, double C) CloseCamera(WindowHost window)
    {
        var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
        var (x, d) = (camera.xRotation, camera.distance);
        (camera.xRotation, camera.distance, camera.followSmooth) = (50, 12, 1000);
        var t = Timed(window);
        (camera.xRotation, camera.distance) = (x, d);
        return t;
    }

    private static ((double W, double C) All, Dictionary<string, double> Without) MeasureWithParts(WindowHost window, int stage)
    {
        var parts = new Dictionary<string, double>();
        var all = Measure(window, stage, () =>
        {
            foreach (var part in Parts)
            {
                var on = Switch(part);
                parts[part] = Timed(window).C;
                on();
            }
            // The same stage with the camera over its far end (the boss's camp on stage 5): more of the drawn world.
            if (EnemyCreateManager.GetInstance().ListRefreshPoint_Rpg.FirstOrDefault(p => p.isFinishTarget) is { } finish)
            {
                var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
                var stand = new GameObject("Bench stand");
                stand.Transform.Position = new System.Numerics.Vector3(finish.position.x / 1000f, 0, finish.position.z / 1000f - 8);
                (camera.target, camera.followSmooth) = (stand.Transform, 1000);
                parts[FarEnd] = Timed(window).C;
            }
        });
        foreach (var part in parts.Keys.ToList())
            parts[part] /= all.C;
        return (all, parts);
    }

    // One part of the picture switched off; the answer switches it on again.
    private static Action Switch(string part)
    {
        var off = new List<GameObject>();
        var disabled = new List<Behaviour>();
        switch (part)
        {
            case "fog":
                if (GameObject.Find("FogOfWar") is { } fog)
                    off.Add(fog);
                break;
            case "fog updates":
                if (GameObject.FindObjectOfType<FogOfWar.FowManager>() is { } manager)
                    disabled.Add(manager);
                break;
            case "fog plane":
                if (GameObject.FindObjectOfType<FogOfWar.FowFogRenderer>() is { } plane)
                    disabled.AddRange(plane.GetComponentsInChildren<MeshRenderer>(false));
                break;
            case "world":
                if (GameObject.FindObjectOfType<StageWorld>()?.root is { } world)
                    off.Add(world);
                break;
            case "camps":
                if (GameObject.FindObjectOfType<StageWorld>()?.root is { } root)
                    for (int i = 0; i < root.Transform.ChildCount; i++)
                    {
                        var child = root.Transform.GetChild(i).GameObject;
                        if (CampParts.Any(c => child.Name.StartsWith(c, StringComparison.Ordinal)) && child.ActiveSelf)
                            off.Add(child);
                    }
                break;
        }
        off.ForEach(o => o.SetActive(false));
        disabled.ForEach(b => b.Enabled = false);
        return () =>
        {
            off.ForEach(o => o.SetActive(true));
            disabled.ForEach(b => b.Enabled = true);
        };
    }

    private static (double W, double C) Measure(WindowHost window, int stage, Action? after)
    {
        Start(window, stage);
        var t = Timed(window);
        after?.Invoke();
        GameManager.FinishBattleScene();
        window.RunFrame();
        return t;
    }

    private static (double W, double C) Timed(WindowHost window)
    {
        for (int i = 0; i < 10; i++)
            window.RunFrame();
        long c0 = CpuClock.Process(), t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Block; i++)
            window.RunFrame();
        return (Stopwatch.GetElapsedTime(t0).TotalSeconds, (CpuClock.Process() - c0) / 1e9);
    }

    private static void Start(WindowHost window, int stage)
    {
        // A fresh world for each block, as a new game in the same window.
        window.ResetWorld();
        ui.BattleWindowScene.StartSinglePlay(window, stage, Settle);
    }

    private static void Spread(string what, List<double> ratios)
    {
        var sorted = ratios.Order().ToList();
        if (sorted.Count > 0)
            Console.WriteLine($"// {what} over {sorted.Count} pairs: median {sorted[sorted.Count / 2]:F3}, min {sorted[0]:F3}, max {sorted[^1]:F3}");
    }
}
