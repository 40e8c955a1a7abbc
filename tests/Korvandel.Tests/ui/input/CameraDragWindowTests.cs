using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>
/// The view dragged with the real mouse over a tower-defence stage in the game window, then the hero walked with a
/// key sent through the display server: once the drag ends the camera follows the hero again.
/// </summary>
[Collection("Window")]
public sealed class CameraDragWindowTests(WindowFixture fixture) : IDisposable
{
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;

    public void Dispose()
    {
        window.EndBattle();
        desk.Dispose();
    }

    [WindowFact]
    public void AfterAMouseDragTheCameraFollowsTheHeroWalkedByKey()
    {
        window = fixture.Fresh();
        window.StartStage(2, 60);
        var handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;

        // A drag over open ground, the button held over several frames.
        desk.Focus(handle);
        desk.MoveTo(handle, 700, 420);
        window.Frames(3);
        desk.Button(down: true);
        for (int i = 1; i <= 10; i++)
        {
            desk.MoveTo(handle, 700 - 20 * i, 420 - 8 * i);
            window.Frames(2);
        }
        Assert.True(camera.isFreeCamera, "the drag did not move the view");
        desk.Button(down: false);
        window.Frames(3);
        Assert.False(camera.isFreeCamera, "the drag's end left the camera free");

        // D walks the hero; the camera glides after him and settles where it follows him from.
        var from = UIWorldState.ScenePosition(hero);
        desk.Key('d', down: true);
        int frame = GameLogic.GameLogicFrame;
        for (int i = 0; i < 600 && GameLogic.GameLogicFrame < frame + 40; i++)
            window.RunFrame();
        desk.Key('d', down: false);
        window.Frames(120);
        var walked = UIWorldState.ScenePosition(hero) - from;
        Assert.True(walked.Length() > 1, $"the hero did not walk: {walked}");
        Assert.False(camera.isFreeCamera);
        float behind = MathF.Abs(camera.toPosition.X - camera.Transform.Position.X) + MathF.Abs(camera.toPosition.Z - camera.Transform.Position.Z);
        Assert.True(behind < 0.5f, $"the camera lags {behind:0.00} units behind where it follows the hero from");
    }
}
