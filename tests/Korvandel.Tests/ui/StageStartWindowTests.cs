using System.Numerics;
using Engine.RaylibBackend;
using static Korvandel.Tests.ui.WindowShots;

namespace Korvandel.Tests.ui;

/// <summary>
/// What a player sees the moment a tower-defence stage starts: the enemies' road from the gate they come in by to
/// its first bend, and the gate's banners, on screen and clear of the HUD, at the usual and the smallest window.
/// </summary>
[Collection("Window")]
public sealed class StageStartWindowTests(WindowFixture fixture) : IDisposable
{
    private WindowHost? window;

    public void Dispose()
    {
        window.EndBattle();
        window.BackToUsualSize();
    }

    // The road's colour over a ground point as drawn by day: its highest piece there (paving bars and arrows too).
    private static Color? RoadAt(WorldFile world, float x, float z)
    {
        WorldFile.Piece? top = null;
        foreach (var o in world.Objects.Where(o => o.Name.StartsWith("Road", StringComparison.Ordinal)))
            foreach (var p in o.Pieces)
                if (StageWorldWindowTests.Covers(p, x, z) && (top == null || p.Centre.Y + p.Size.Y / 2 > top.Value.Centre.Y + top.Value.Size.Y / 2))
                    top = p;
        return top is { } t ? Lit(t.Colour) : null;
    }

    // What the HUD covers, in screen pixels from the bottom-left corner (as the screenshot's): every drawn image and text.
    private static List<(float X0, float Y0, float X1, float Y1, string Name)> HudCover()
    {
        var cover = new List<(float, float, float, float, string)>();
        foreach (var g in GameObject.FindObjectsOfType<Graphic>())
        {
            if (!g.Enabled || !g.GameObject.ActiveInHierarchy || g.color.A < 0.05f || g.GetComponentInParent<Canvas>() is not { } canvas || canvas.mode != CanvasMode.ScreenSpace)
                continue;
            var r = g.RectTransform.ScreenRect;
            cover.Add((r.X, r.Y, r.X + r.Width, r.Y + r.Height, g.GameObject.Name));
        }
        return cover;
    }

    private static string? Blocked(Vector3 s, List<(float X0, float Y0, float X1, float Y1, string Name)> cover)
    {
        const int margin = 4;
        if (s.Z <= 0 || s.X < margin || s.Y < margin || s.X > Application.ScreenWidth - margin || s.Y > Application.ScreenHeight - margin)
            return "off the screen";
        foreach (var c in cover)
            if (s.X >= c.X0 - margin && s.X <= c.X1 + margin && s.Y >= c.Y0 - margin && s.Y <= c.Y1 + margin)
                return "under " + c.Name;
        return null;
    }

    // The stage started and the camera settled over the hero, paused.
    private Camera Start(int stage, int w, int h)
    {
        window = fixture.Fresh();
        return window.StartSettled(stage, w, h);
    }

    [WindowTheory]
    [InlineData(2, 1280, 720)]
    [InlineData(3, 1280, 720)]
    [InlineData(2, WindowHost.MinWidth, WindowHost.MinHeight)]
    [InlineData(3, WindowHost.MinWidth, WindowHost.MinHeight)]
    public void TheRoadFromTheGateToItsFirstBendIsInViewAtTheStart(int stage, int w, int h)
    {
        var camera = Start(stage, w, h);
        var shot = Screenshots.Take($"start-stage{stage}-{w}x{h}");
        var world = WorldFile.Parse(Resources.Load<TextAsset>($"World/Stage{stage}")!.Text, "world");
        var cover = HudCover();
        var faults = new List<string>();

        // The first road (the one a single player's enemies take) from the wall nearest its start to its first bend.
        var nodes = EnemyOrItemCreatePointData.LoadForStage()!.listEnemyOrItemCreatePointData[0].listTdPath
            .Select(n => new Vector2(n.x / 1000f, n.z / 1000f)).ToList();
        var g = world.Ground!.Value;
        var start = nodes[0];
        var gate = new[] { (start.X - g.X0, new Vector2(g.X0, start.Y)), (g.X1 - start.X, new Vector2(g.X1, start.Y)), (start.Y - g.Z0, new Vector2(start.X, g.Z0)), (g.Z1 - start.Y, new Vector2(start.X, g.Z1)) }
            .MinBy(o => o.Item1).Item2;
        int samples = 0, road = 0;
        foreach (var (a, b) in new[] { (gate, nodes[0]), (nodes[0], nodes[1]) })
        {
            // Every two units along the middle line, leaving the gate's own threshold aside.
            float len = Vector2.Distance(a, b);
            for (float t = a == gate ? 3 : 0; t <= len; t += 2)
            {
                var p = Vector2.Lerp(a, b, t / len);
                var expected = RoadAt(world, p.X, p.Y);
                Assert.True(expected != null, $"no road in the world file at {p}");
                var s = camera.WorldToScreenPoint(new Vector3(p.X, 0, p.Y));
                samples++;
                if (Blocked(s, cover) is { } why)
                {
                    faults.Add($"road at {p}: {why} ({s.X:0}, {s.Y:0})");
                    continue;
                }
                var seen = shot.GetPixel((int)s.X, (int)s.Y);
                if (Distance(seen, expected.Value) < 0.12f)
                    road++;
            }
        }
        // A point may fall on an arrow's edge or a bar's seam; nearly all of them show the road.
        Assert.True(road >= samples * 9 / 10, $"stage {stage} at {w}x{h}: {road} of {samples} points along the first stretch show the road\n{string.Join("\n", faults)}");

        // The gate's banners in the enemies' colour: at least one stands in view, clear of the HUD, and reads red.
        var banners = world.Objects.Where(o => o.Name.StartsWith("EntryBanner", StringComparison.Ordinal))
            .Select(o => o.Pieces[0].Centre).Where(c => Vector2.Distance(new Vector2(c.X, c.Z), gate) < 8).ToList();
        Assert.NotEmpty(banners);
        var shown = banners.Where(c =>
        {
            var s = camera.WorldToScreenPoint(c);
            if (Blocked(s, cover) is { } why)
            {
                faults.Add($"banner at {c}: {why}");
                return false;
            }
            var seen = shot.GetPixel((int)s.X, (int)s.Y);
            if (seen.R > 0.5f && seen.G < 0.3f && seen.B < 0.3f)
                return true;
            faults.Add($"banner at {c} drawn {seen}");
            return false;
        }).Count();
        Assert.True(shown > 0, $"stage {stage} at {w}x{h}: the gate's banners are not seen\n{string.Join("\n", faults)}");
    }
    // Stage 2's road ends far out of the start view: the map on the ground beside the start shows where, its ring in
    // the colour of the ring where leaks cost lives, at the map's place of the first road's end.
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(WindowHost.MinWidth, WindowHost.MinHeight)]
    public void StageTwosMapBesideTheStartShowsWhereTheRoadEnds(int w, int h)
    {
        var camera = Start(2, w, h);
        var shot = Screenshots.Take($"start-stage2-map-{w}x{h}");
        var world = WorldFile.Parse(Resources.Load<TextAsset>("World/Stage2")!.Text, "world");
        var g = world.Ground!.Value;
        var map = world.Objects.SingleOrDefault(o => o.Name.StartsWith("RoadMap", StringComparison.Ordinal));
        Assert.True(map != null, "stage 2 lays no map of its road");
        // The board is its widest piece but the frame; the map is the area drawn to its scale.
        var board = map.Pieces.Where(p => p.Mesh == PrimitiveMesh.Box).OrderByDescending(p => p.Size.X * p.Size.Z).Skip(1).First();
        float scale = board.Size.X / (g.X1 - g.X0);
        Assert.True(MathF.Abs(board.Size.Z / (g.Z1 - g.Z0) - scale) < 0.01f * scale, "the map is not drawn to one scale");
        var end = EnemyOrItemCreatePointData.LoadForStage()!.listEnemyOrItemCreatePointData[0].listTdPath[^1];
        var at = new Vector2(board.Centre.X - board.Size.X / 2 + (end.x / 1000f - g.X0) * scale, board.Centre.Z - board.Size.Z / 2 + (end.z / 1000f - g.Z0) * scale);
        var ring = world.Objects.First(o => o.Name.StartsWith("DefendRing", StringComparison.Ordinal)).Pieces[0];
        Assert.Equal(end.x / 1000f, ring.Centre.X, 0.01f);
        var mark = map.Pieces.Where(p => p.Mesh == PrimitiveMesh.Cylinder && p.Colour == ring.Colour && Vector2.Distance(new Vector2(p.Centre.X, p.Centre.Z), at) < 0.05f)
            .OrderBy(p => p.Size.X).FirstOrDefault();
        Assert.True(mark.Size.X > 0, $"no ring of the defended end's colour on the map at {at}");

        // Its middle shows on the screen, clear of the HUD, in the ring's colour.
        var s = camera.WorldToScreenPoint(mark.Centre with { Y = 0.1f });
        var blocked = Blocked(s, HudCover());
        Assert.True(blocked == null, $"the map's ring at {at}: {blocked} ({s.X:0}, {s.Y:0})");
        var seen = shot.GetPixel((int)s.X, (int)s.Y);
        Assert.True(Distance(seen, Lit(ring.Colour)) < 0.15f, $"the map's ring at ({s.X:0}, {s.Y:0}) is drawn {seen}, not {Lit(ring.Colour)}");
    }
}
