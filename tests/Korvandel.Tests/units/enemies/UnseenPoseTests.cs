using System.Numerics;
using static Korvandel.Tests.units.EnemyWorld;

namespace Korvandel.Tests.units;

public class UnseenPoseTests
{
    private const float Frame = 1f / 60f;

    // Turns the camera in its late update, after every body's own, as the game's camera follows its hero.
    [ExecutionOrder(2000)]
    private sealed class TurningCamera : Behaviour
    {
        public Vector3 Toward;

        protected override void LateUpdate() => Transform.LookAt(Toward);
    }

    private static List<(Vector3, Quaternion, Vector3)> Poses(GameObject model) =>
        model.GetComponentsInChildren<Transform>(true).Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale)).ToList();

    [Fact]
    public void An_enemy_the_camera_cannot_see_writes_no_pose_and_shows_the_due_one_the_frame_the_camera_turns_to_it()
    {
        using var world = new EnemyWorld();
        world.SetUp([Rect(2, 2)], Tables([Kind("a")], []));
        var enemy = Spawner.CreateEnemy("a", new VInt3(25000, 0, 25000), false)!;
        var body = Body(enemy);
        var model = body.characterObject!;
        var animator = body.animator!;
        var at = enemy.sceneObject!.Transform.Position;
        var rig = new GameObject("camera");
        rig.Transform.Position = at + new Vector3(0, 8, -12);
        rig.AddComponent<Camera>();
        var turn = rig.AddComponent<TurningCamera>();
        turn.Toward = at;
        for (int i = 0; i < 5; i++)
            FrameLoop.Tick(Frame);
        Assert.False(animator.HoldPose);
        var seen = Poses(model);
        FrameLoop.Tick(Frame);
        Assert.NotEqual(seen, Poses(model));

        // Facing away: the clock runs on, the parts stand as they were.
        turn.Toward = rig.Transform.Position + (rig.Transform.Position - at);
        FrameLoop.Tick(Frame);
        Assert.True(animator.HoldPose);
        var held = Poses(model);
        float heldAt = animator.StateTime();
        for (int i = 0; i < 10; i++)
            FrameLoop.Tick(Frame);
        Assert.True(animator.StateTime() > heldAt);
        Assert.Equal(held, Poses(model));

        // The camera's late update turns back: the frame it is drawn in shows the pose its clip is due.
        turn.Toward = at;
        FrameLoop.Tick(Frame);
        Assert.False(animator.HoldPose);
        var shown = Poses(model);
        Assert.NotEqual(held, shown);
        model.GetComponent<ClipPlayer>()!.Sample(animator.GetState(animator.CurrentState()!)!.clip, animator.StateTime());
        Assert.Equal(shown, Poses(model));
        EngineObject.Destroy(rig);
    }

    [Fact]
    public void A_pooled_body_reaches_as_far_as_the_size_of_the_kind_it_serves()
    {
        using var world = new EnemyWorld();
        world.SetUp([Rect(2, 2)], Tables([Kind("a")], []));
        var body = Body(Spawner.CreateEnemy("a", new VInt3(25000, 0, 25000), false)!);
        float reach = body.Reach();
        Assert.InRange(reach, 1.5f, 20f);
        // A kind three times the size scales the model of the body it is given.
        body.characterObject!.Transform.LocalScale *= 3;
        Assert.Equal(3 * reach, body.Reach(), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    // Behind the near plane but reaching past it.
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    // Above the top side at depth 10 (half height 5.77): its plane lies 1.15 away per unit of reach.
    [InlineData(0f, 7f, 10f, 1f, false)]
    [InlineData(0f, 7f, 10f, 1.1f, true)]
    [InlineData(0f, -7f, 10f, 1.1f, true)]
    [InlineData(0f, 0f, 1001f, 0f, false)]
    public void A_sphere_is_seen_when_it_reaches_inside_the_view(float x, float y, float z, float radius, bool seen)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        Assert.Equal(seen, new UnitView(camera).Sees(new Vector3(x, y, z), radius));
        // The sides left and right lie as far as the aspect puts them.
        float side = 10f * MathF.Tan(MathF.PI / 6f) * camera.Aspect;
        Assert.True(new UnitView(camera).Sees(new Vector3(side + 0.5f, 0, 10), 1f));
        Assert.False(new UnitView(camera).Sees(new Vector3(-side - 2f, 0, 10), 1f));
    }
}
