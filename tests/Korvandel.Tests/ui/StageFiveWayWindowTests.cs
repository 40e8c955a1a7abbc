using System.Numerics;
using Engine.RaylibBackend;
using static Korvandel.Tests.ui.WindowShots;

namespace Korvandel.Tests.ui;

/// <summary>
/// What a player sees the moment stage 5 starts: the trail that leads out of the heroes' clearing towards the first
/// post, and the torches either side of where it leaves, on screen and clear of the HUD, at the usual and the
/// smallest window.
/// </summary>
[Collection("Window")]
public sealed class StageFiveWayWindowTests(WindowFixture fixture) : IDisposable
{
    private WindowHost? window;

    public void Dispose()
    {
        window.EndBattle();
        window.BackToUsualSize();
    }

    // Whether a screen point is on the screen and clear of every drawn HUD image and text.
    private static bool InView(Vector3 s)
    {
        const int margin = 4;
        if (s.Z <= 0 || s.X < margin || s.Y < margin || s.X > Application.ScreenWidth - margin || s.Y > Application.ScreenHeight - margin)
            return false;
        foreach (var g in GameObject.FindObjectsOfType<Graphic>())
        {
            if (!g.Enabled || !g.GameObject.ActiveInHierarchy || g.color.A < 0.05f || g.GetComponentInParent<Canvas>() is not { mode: CanvasMode.ScreenSpace })
                continue;
            var r = g.RectTransform.ScreenRect;
            if (s.X >= r.X - margin && s.X <= r.X + r.Width + margin && s.Y >= r.Y - margin && s.Y <= r.Y + r.Height + margin)
                return false;
        }
        return true;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(WindowHost.MinWidth, WindowHost.MinHeight)]
    public void TheTrailOutOfTheCampAndItsTorchesAreInViewAtTheStart(int w, int h)
    {
        window = fixture.Fresh();
        var camera = window.StartSettled(5, w, h);
        var shot = Screenshots.Take($"start-stage5-{w}x{h}");
        var world = WorldFile.Parse(Resources.Load<TextAsset>("World/Stage5")!.Text, "world");
        var clearing = world.Objects.First(o => o.Name.StartsWith("Clearing", StringComparison.Ordinal)).Pieces[0];
        var rim = new Vector2(clearing.Centre.X, clearing.Centre.Z);
        float radius = clearing.Size.X / 2;

        // The trail piece that leaves the clearing, sampled along its middle line for six units from the rim.
        var trail = world.Objects.Where(o => o.Name.StartsWith("Trail", StringComparison.Ordinal) && !o.Name.StartsWith("TrailBend", StringComparison.Ordinal))
            .Select(o => o.Pieces[^1]).ToList();
        Assert.True(trail.Count > 0, "stage 5's world has no trail");
        var leaving = trail.MinBy(p => Vector2.Distance(new Vector2(p.Centre.X, p.Centre.Z), rim) - p.Size.Z / 2);
        float turn = leaving.Turn * MathF.PI / 180;
        var along = new Vector2(MathF.Sin(turn), MathF.Cos(turn));
        var centre = new Vector2(leaving.Centre.X, leaving.Centre.Z);
        var a = centre - along * leaving.Size.Z / 2;
        var b = centre + along * leaving.Size.Z / 2;
        var from = Vector2.Distance(a, rim) < Vector2.Distance(b, rim) ? a : b;
        var outward = Vector2.Normalize((from == a ? b : a) - from);
        Assert.True(Vector2.Distance(from, rim) < radius + 0.5f, $"no trail leaves the clearing: the nearest starts at {from}");
        var expected = new Color(MathF.Min(1, leaving.Colour.R * DayLight), MathF.Min(1, leaving.Colour.G * DayLight), MathF.Min(1, leaving.Colour.B * DayLight), 1);
        int samples = 0, seen = 0;
        var faults = new List<string>();
        for (float t = 0.5f; t <= 6; t += 0.5f)
        {
            var p = from + outward * t;
            var s = camera.WorldToScreenPoint(new Vector3(p.X, 0, p.Y));
            samples++;
            if (!InView(s))
            {
                faults.Add($"trail at {p}: out of view or under the HUD ({s.X:0}, {s.Y:0})");
                continue;
            }
            var pixel = shot.GetPixel((int)s.X, (int)s.Y);
            if (Distance(pixel, expected) < 0.12f)
                seen++;
            else
                faults.Add($"trail at {p} drawn {pixel}, not {expected}");
        }
        Assert.True(seen >= samples * 9 / 10, $"{w}x{h}: {seen} of {samples} points of the trail out of the camp show it\n{string.Join("\n", faults)}");

        // The torches flanking it where it leaves: their flames in view and alight.
        var flames = world.Objects.Where(o => o.Name.StartsWith("Torch", StringComparison.Ordinal))
            .Select(o => o.Pieces.MaxBy(p => p.Centre.Y).Centre)
            .Where(c => Vector2.Distance(new Vector2(c.X, c.Z), from) < 4).ToList();
        Assert.Equal(2, flames.Count);
        foreach (var c in flames)
        {
            var s = camera.WorldToScreenPoint(c);
            Assert.True(InView(s), $"{w}x{h}: the torch at {c} is out of view or under the HUD ({s.X:0}, {s.Y:0})");
            var pixel = shot.GetPixel((int)s.X, (int)s.Y);
            Assert.True(pixel.R > 0.7f && pixel.G > 0.35f && pixel.B < 0.45f, $"{w}x{h}: the torch at {c} is drawn {pixel}");
        }
    }
}
