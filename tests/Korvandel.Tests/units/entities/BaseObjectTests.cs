/*
 * Checks that an entity's logic pose and its drawn pose stay apart: SetPosition and SetDir change
 * the first, UpdateRender draws the transform part of the way towards it, and ShowLogicPoses puts
 * the transform back on it. The tests set GameLogicFrame by hand, since a slide is drawn once the
 * frame that moved the entity has passed. They first call UpdateRender without a move, so that the
 * slide has a drawn pose to start from.
 */
namespace Korvandel.Tests.units;

public class BaseObjectTests
{
    /// <summary>
    /// The heading is a fraction of radians over 10000 and the yaw is in thousandths of a degree:
    /// +x gives pi / 2 = 1.5708, so 15708 and 90000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1000, 0, 0, 15708, 90000)]
    [InlineData(0, 0, -1000, 31416, 180000)]
    public void SetDirGivesHeadingAndRotation(int x, int y, int z, long heading, int yaw)
    {
        using var world = new UnitsWorld();
        var b = new GameObject("u").AddComponent<BaseObject>();
        b.SetDir(new VInt3(x, y, z), false);
        Assert.Equal(heading, b.GetRadianXZ().nom);
        Assert.Equal(10000, b.GetRadianXZ().den);
        Assert.Equal(new VInt3(0, yaw, 0), b.GetRotation());
        // A zero direction has no heading, so the entity keeps facing +z.
        if (x == 0 && z == 0)
            Assert.Equal(new VInt3(0, 0, 1000), b.GetDir());
    }

    [Fact]
    public void RenderPassInterpolatesButLogicAlwaysReadsTheLogicPose()
    {
        using var world = new UnitsWorld(frame: 5);
        var c = UnitsWorld.Add(CharacterSide.My, 10000, 10000, owner: 1);
        var b = c.baseObject!;
        var t = b.Transform;
        Assert.Equal(new VInt3(10000, 0, 10000).vec3, t.Position); // set at registration

        var manager = CharacterManager.GetInstance();
        manager.UpdateRender(0.5f, 1); // a jump: drawn at once
        b.SetPosition(new VInt3(12000, 0, 10000), true, true);
        b.SetDir(new VInt3(1000, 0, 0), true);
        Assert.Equal(new VInt3(12000, 0, 10000).vec3, t.Position); // a logic move shows at once

        GameLogic.GameLogicFrame = 6; // the frame that moved it has run
        manager.UpdateRender(0.25f, 1);
        // A quarter of the way from 10 to 12: 10 + 0.25 * 2 = 10.5.
        Assert.Equal(10.5f, t.Position.X, 3);
        manager.ShowLogicPoses();
        Assert.Equal(12f, t.Position.X, 3);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 2);
        // Converting the transform back gives the exact logic position, with nothing of the slide
        // left in it.
        Assert.Equal(b.GetPosition(), (VInt3)t.Position);
    }

    [Fact]
    public void OnlyWhatWasDrawnOffItsLogicPoseIsPutBackAndEveryEntityEndsOnIt()
    {
        using var world = new UnitsWorld(frame: 5);
        var manager = CharacterManager.GetInstance();
        // One entity for each mix of moving and turning, so that putting back is checked for
        // position and rotation separately.
        var cases = new (string What, bool Moves, bool Turns)[]
        {
            ("at rest", false, false),
            ("sliding", true, false),
            ("turning on the spot", false, true),
            ("sliding and turning", true, true),
        };
        var entities = cases.Select((c, i) => UnitsWorld.Add(CharacterSide.Enemy, 1000 * i, 0).baseObject!).ToArray();
        manager.UpdateRender(0.9f, 1);
        for (int i = 0; i < cases.Length; i++)
        {
            var b = entities[i];
            if (cases[i].Moves) b.SetPosition(b.GetPosition() + new VInt3(0, 0, 2000), true, true);
            if (cases[i].Turns) b.SetDir(new VInt3(1000, 0, 0), true);
        }
        GameLogic.GameLogicFrame = 6;
        // Halfway through the slide, a moved entity is drawn 1 unit short of its logic position.
        manager.UpdateRender(0.5f, 1);
        for (int i = 0; i < cases.Length; i++)
        {
            var t = entities[i].Transform;
            // Compares exactly, without a tolerance: an entity at rest has to stand on its logic
            // pose to the last bit even while others slide.
            bool off = t.Position != entities[i].GetPosition().vec3 || t.LocalRotation != Rotations.FromEuler(entities[i].GetRotation().vec3);
            Assert.True(off == (cases[i].Moves || cases[i].Turns), $"{cases[i].What}: drawn at {t.Position}, turned {t.LocalEulerAngles}");
        }
        // Must restore a pose that is off in rotation alone just as well as one that is off in
        // position.
        manager.ShowLogicPoses();
        for (int i = 0; i < cases.Length; i++)
        {
            var (b, t) = (entities[i], entities[i].Transform);
            Assert.True(t.Position == b.GetPosition().vec3, $"{cases[i].What}: at {t.Position}, not {b.GetPosition().vec3}");
            Assert.True(t.LocalRotation == Rotations.FromEuler(b.GetRotation().vec3), $"{cases[i].What}: turned {t.LocalEulerAngles}");
        }
    }

    [Fact]
    public void StandingEntityStopsSlidingOnceALogicFrameRanWithoutAMove()
    {
        using var world = new UnitsWorld(frame: 5);
        var c = UnitsWorld.Add(CharacterSide.Enemy, 0, 0);
        var b = c.baseObject!;
        var manager = CharacterManager.GetInstance();
        manager.UpdateRender(0.9f, 1);
        b.SetPosition(new VInt3(1000, 0, 0), true, true); // moved in frame 5
        GameLogic.GameLogicFrame = 6;
        // The slide from 0 to 1 has begun, so a share of 0.1 draws the entity at 0.1.
        manager.UpdateRender(0.1f, 1);
        Assert.Equal(0.1f, b.Transform.Position.X, 4);
        manager.UpdateRender(0.6f, 1);
        GameLogic.GameLogicFrame = 7; // frame 6 ran without a move
        // The last move is now a frame old. Sliding over it again would draw the entity back at
        // 0.2; it has to rest at 1.
        manager.UpdateRender(0.2f, 1);
        Assert.Equal(1f, b.Transform.Position.X, 4);
    }

    [Fact]
    public void EveryEngineFrameStartsOnTheLogicPose()
    {
        using var world = new UnitsWorld(frame: 3);
        var c = UnitsWorld.Add(CharacterSide.Enemy, 0, 0);
        var b = c.baseObject!;
        var manager = CharacterManager.GetInstance();
        manager.UpdateRender(0.9f, 1);
        b.SetPosition(new VInt3(4000, 0, 0), true, true);
        GameLogic.GameLogicFrame = 4;
        // Leaves the transform halfway, at 2 of 4, for the engine frame to start from.
        manager.UpdateRender(0.5f, 1);
        Assert.Equal(2f, b.Transform.Position.X, 4);
        // No UpdateRender follows this step, so the 4 read afterwards comes from the engine frame
        // itself putting the logic pose back.
        world.Host.Step(0.016f);
        Assert.Equal(4f, b.Transform.Position.X, 4);
    }
}
