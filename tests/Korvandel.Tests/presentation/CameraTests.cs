/*
 * Checks where the battle camera stands: its extra distance on narrow screens, the limits on
 * dragging, and how it follows a target. The Camera helper sets the stage, builds the object and
 * runs one frame so that the component listens for drags. Drag then sends a movement over the
 * global event bus, and the tests read the resulting position. The stage number and the bus are
 * global, so Dispose puts them back.
 */
using System.Numerics;

namespace Korvandel.Tests.presentation;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Read before a test changes the static stage number, so that Dispose can restore it.
    /// </summary>
    private readonly int stage = GameData.NowStage;

    public void Dispose()
    {
        GameData.NowStage = stage;
        GlobalEventManager.GetInstance().Reset();
        host.Dispose();
    }

    private CameraComtroler Camera(int stageNumber, Vector3 at)
    {
        // The stage is set before the component exists, because bounds and the hold on dragging
        // depend on it.
        GameData.NowStage = stageNumber;
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        var camera = go.AddComponent<CameraComtroler>();
        camera.xRotation = 50;
        camera.yRotation = 0;
        go.Transform.Position = at;
        host.Step(1f / 60f); // Start binds the drag
        return camera;
    }

    /// <summary>
    /// The camera moves against the drag, one unit for every 20 dragged: dx = 200 moves it 10
    /// toward smaller x. With held false the event reports the end of the drag.
    /// </summary>
    private static void Drag(float dx, float dy, bool held = true)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_Bool_1 = held;
        bus.eventParam.vec3 = new Vector3(dx, dy, 0);
        bus.Call(GlobalEventKey.UI_OnDragScene);
    }

    /// <summary>
    /// The extra distance is 5 up to an aspect of 1.3 and 0 from 2 on. Halfway between, at 1.65, it
    /// is half: 2.5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 5f)]
    [InlineData(1.3f, 5f)]
    [InlineData(1.65f, 2.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.4f, 0f)]
    public void NarrowScreensPutTheCameraFartherBack(float aspect, float extra) =>
        Assert.Equal(extra, new CameraComtroler().ExtraDistance(aspect), 3);

    /// <summary>
    /// The last two values are the upper limits of x and z. The lower ones, 0 and -10, are the same
    /// on these three stages.
    /// </summary>
    [Theory]
    [InlineData(2, 180f, 100f)]
    [InlineData(3, 120f, 120f)]
    [InlineData(5, 400f, 400f)]
    public void DragsStopAtTheStagesBoundsOnEverySide(int stageNumber, float maxX, float maxZ)
    {
        var camera = Camera(stageNumber, new Vector3(50, 20, 40));
        camera.target = new GameObject("Hero").Transform;
        camera.followSmooth = 0; // holds still, but its clock runs
        host.Step(250, 1f / 50f); // past the stage-5 hold
        Drag(-1e6f, -1e6f); // toward larger x and z
        Assert.Equal((maxX, 20f, maxZ), (camera.Transform.Position.X, camera.Transform.Position.Y, camera.Transform.Position.Z));
        Drag(1e6f, 1e6f);
        Assert.Equal((0f, 20f, -10f), (camera.Transform.Position.X, camera.Transform.Position.Y, camera.Transform.Position.Z));
        // x goes from 0 to 10, but z is already at its lower limit of -10 and stays there.
        Drag(-200, 100); // 10 units right, 5 units back
        Assert.Equal((10f, -10f), (camera.Transform.Position.X, camera.Transform.Position.Z));
    }

    [Fact]
    public void OnAStageWithoutBoundsADragOnlyMovesTowardSmallerXAndZ()
    {
        // Stage 1 refuses the move toward larger x and z. The opposite drag works: 100 / 20 = 5
        // and 60 / 20 = 3 give 45 and 37.
        var camera = Camera(1, new Vector3(50, 20, 40));
        Drag(-100, -100);
        Assert.Equal(new Vector3(50, 20, 40), camera.Transform.Position);
        Drag(100, 60);
        Assert.Equal(new Vector3(45, 20, 37), camera.Transform.Position);
    }

    [Fact]
    public void StageFiveIgnoresDragsForItsFirstFourSeconds()
    {
        var camera = Camera(5, new Vector3(50, 20, 40));
        camera.target = new GameObject("Hero").Transform;
        host.Step(150, 1f / 50f); // 3 s
        camera.Transform.Position = new Vector3(50, 20, 40);
        Drag(100, 0);
        Assert.False(camera.isFreeCamera);
        // 60 frames add 1.2 seconds to the 3 before, which passes the four-second hold.
        host.Step(60, 1f / 50f);
        Drag(100, 0);
        Assert.True(camera.isFreeCamera);
    }

    [Fact]
    public void TheCameraFollowsFromAboveAndBehindStaysWhereADragPutsItAndFollowsAgainWhenTheDragEnds()
    {
        var camera = Camera(2, new Vector3(0, 30, 0));
        var hero = new GameObject("Hero").Transform;
        hero.Position = new Vector3(60, 0, 50);
        camera.target = hero;
        // Six seconds let the smoothed following settle, so p can serve as the resting position
        // below.
        host.Step(300, 1f / 50f);
        var p = camera.Transform.Position;
        Assert.True(p.Y > 5 && p.Z < 50 && MathF.Abs(p.X - 60) < 0.01f, "behind and above the hero: " + p);
        Assert.Equal(p, CameraComtroler.nowCameraPosition);
        var look = camera.Transform.Forward;
        Assert.True(look.Y < 0 && look.Z > 0, "looking down and ahead: " + look);

        Drag(200, 0); // 10 units toward smaller x
        // The drag has not been ended, so two more seconds must not pull the camera back to the
        // hero.
        host.Step(100, 1f / 50f);
        Assert.Equal(p.X - 10, camera.Transform.Position.X, 3);

        Drag(0, 0, held: false);
        host.Step(300, 1f / 50f);
        Assert.Equal(p.X, camera.Transform.Position.X, 2);
    }
}
