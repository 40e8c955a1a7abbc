using System.Diagnostics;
using System.Numerics;
using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>
/// The view dragged with the mouse through the display server, as a synthetic mouse drives the game window: the left
/// button pressed at (900, 450), moved in ten 40-pixel steps 50 ms apart to (500, 430) and let go, then a slower drag
/// back (twelve steps 150 ms apart). On a tower-defence stage the view moves while the button is held and follows
/// the hero again once it is let go; on a survival stage the scene takes no drag (the HUD's drag overlay is off
/// there), so the view stays on the hero.
/// </summary>
[Collection("Window")]
public sealed class CameraDragWindowTests(WindowFixture fixture) : IDisposable
{
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;
    private ulong handle;

    public void Dispose()
    {
        window.EndBattle();
        desk.Dispose();
    }

    // Frames for a while of the wall clock, at least one.
    private void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        do
            window.RunFrame();
        while (clock.Elapsed.TotalSeconds < seconds);
    }

    // Presses at one point, moves to the other in even steps a time apart, and answers what the screen showed after
    // the last step with the button still down; then lets go.
    private PixelTexture Drag((int X, int Y) from, (int X, int Y) to, int steps, double apart)
    {
        desk.Focus(handle);
        desk.MoveTo(handle, from.X, from.Y);
        RunFor(apart);
        desk.Button(down: true);
        for (int i = 1; i <= steps; i++)
        {
            RunFor(apart);
            desk.MoveTo(handle, from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        }
        RunFor(apart);
        var held = ScreenCapture.Capture();
        desk.Button(down: false);
        return held;
    }

    private static int Changed(PixelTexture a, PixelTexture b) => WindowShots.CountChanged(a, b, (640, 360), 640);

    [WindowTheory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void TheMouseDragMovesTheViewWhileHeldWhereTheStageTakesDrags(int stage, bool drags)
    {
        window = fixture.Fresh();
        Time.TargetFrameRate = 60; // a player's frame rate: the drag's steps span several frames each
        window.StartStage(stage, 60);
        handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
        RunFor(1);
        var still = ScreenCapture.Capture();
        var start = camera.Transform.Position;

        var held = Drag((900, 450), (500, 430), 10, 0.05);
        var draggedTo = camera.Transform.Position;
        int changed = Changed(still, held);
        RunFor(2);
        var back = camera.Transform.Position;
        var slow = Drag((500, 430), (900, 450), 12, 0.15);
        var slowTo = camera.Transform.Position;
        int slowChanged = Changed(still, slow);
        RunFor(2);
        try
        {
            if (drags)
            {
                // Leftward drags the view east (the scene follows the hand), within the stage's drag bounds.
                Assert.True(draggedTo.X - start.X > 10, $"the drag moved the camera from {start} to {draggedTo}");
                Assert.True(changed > still.Width * still.Height / 3, $"the drag changed {changed} pixels of the view");
                Assert.True(Vector3.Distance(back, start) < 0.5f, $"let go, the camera went to {back}, not back over the hero at {start}");
                Assert.True(start.X - slowTo.X > 10, $"the slow drag back moved the camera from {start} to {slowTo}");
                Assert.True(slowChanged > still.Width * still.Height / 3, $"the slow drag changed {slowChanged} pixels of the view");
            }
            else
            {
                Assert.True(Vector3.Distance(draggedTo, start) < 0.01f && Vector3.Distance(slowTo, start) < 0.01f,
                    $"the survival stage took a drag: the camera went from {start} to {draggedTo} and {slowTo}");
                Assert.True(changed < still.Width * still.Height / 50 && slowChanged < still.Width * still.Height / 50,
                    $"the view changed by {changed} and {slowChanged} pixels without a drag");
            }
            Assert.False(camera.isFreeCamera, "the drag's end left the camera free");
        }
        catch
        {
            foreach (var (name, shot) in new[] { ("still", still), ("held", held), ("slow", slow) })
                ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), $"korvandel-drag{stage}-{name}.png"));
            throw;
        }
    }

    [WindowFact]
    public void AfterAMouseDragTheCameraFollowsTheHeroWalkedByKey()
    {
        window = fixture.Fresh();
        Time.TargetFrameRate = 60;
        window.StartStage(2, 60);
        handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;

        Drag((900, 450), (500, 430), 10, 0.05);
        Assert.True(camera.isFreeCamera, "the drag did not free the camera");
        window.Frames(3);
        Assert.False(camera.isFreeCamera, "the drag's end left the camera free");

        // D walks the hero; the camera glides after him and settles where it follows him from.
        var from = UIWorldState.ScenePosition(hero);
        desk.Key('d', down: true);
        int frame = GameLogic.GameLogicFrame;
        for (int i = 0; i < 600 && GameLogic.GameLogicFrame < frame + 40; i++)
            window.RunFrame();
        desk.Key('d', down: false);
        RunFor(2);
        var walked = UIWorldState.ScenePosition(hero) - from;
        Assert.True(walked.Length() > 1, $"the hero did not walk: {walked}");
        Assert.False(camera.isFreeCamera);
        float behind = MathF.Abs(camera.toPosition.X - camera.Transform.Position.X) + MathF.Abs(camera.toPosition.Z - camera.Transform.Position.Z);
        Assert.True(behind < 0.5f, $"the camera lags {behind:0.00} units behind where it follows the hero from");
    }
}
