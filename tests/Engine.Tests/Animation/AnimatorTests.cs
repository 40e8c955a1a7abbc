/*
 * Drives an Animator through hand-stepped frames and checks which state it is in, how far into it,
 * which events it raised and which pose it left. Model builds the shared rig: three states chosen
 * by the AnimationTag parameter and a Receiver that logs events. A test sets a parameter or calls
 * Play, steps the host by a known time and reads the result, so step sizes are picked against the
 * state lengths and the event at 0.2 s. xUnit makes a new class instance per test, so a
 * HeadlessHost lives for one test and ends in Dispose.
 */
namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps the names in arrival order, so a test can tell a missed event from one raised twice.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public void OnAnimationEvent(string name) => Got.Add(name);
    }

    /// <summary>
    /// The animator sits on the root and the receiver on the child Body, so an event has to travel
    /// down the hierarchy to be heard. No ClipPlayer is added: timing, transitions and events work
    /// from the lengths given here, and a test that needs poses adds a player itself.
    /// </summary>
    private static Animator Model(out Receiver receiver)
    {
        var go = new GameObject("Model");
        var anim = go.AddComponent<Animator>();
        anim.states.Add(new AnimatorState { name = "Idle", clip = "Mine1/Idle", length = 1, loop = true });
        anim.states.Add(new AnimatorState { name = "Walk", clip = "Mine1/Walk", length = 0.8f, loop = true });
        anim.states.Add(new AnimatorState
        {
            name = "Attack", clip = "Mine1/Attack1", length = 0.5f, next = "Idle",
            events = { new ClipEvent(0.2f, "OnBuildKnocked") },
        });
        anim.transitions.Add(new AnimatorTransition { parameter = "AnimationTag", value = 0, state = "Idle" });
        anim.transitions.Add(new AnimatorTransition { parameter = "AnimationTag", value = 2, state = "Walk" });
        anim.transitions.Add(new AnimatorTransition { parameter = "AnimationTag", value = 8, state = "Attack" });
        anim.defaultState = "Idle";
        receiver = new GameObject("Body", go.Transform).AddComponent<Receiver>();
        return anim;
    }

    /// <summary>
    /// Both keys of a player's clip hold the same x, so Body's x tells which player posed it
    /// whatever the time. While two are present the first one poses; destroying it must hand the
    /// part to the second at the next step, which fails if the animator clings to the player it
    /// found earlier.
    /// </summary>
    [Fact]
    public void TheAnimatorPosesThroughWhicheverClipPlayerTheModelHoldsNow()
    {
        var anim = Model(out _);
        var body = anim.Transform.Find("Body")!;
        ClipPlayer Player(float x)
        {
            var player = anim.GameObject.AddComponent<ClipPlayer>();
            var keys = new List<ClipKey> { new(0, new System.Numerics.Vector4(x, 0, 0, 0)), new(1, new System.Numerics.Vector4(x, 0, 0, 0)) };
            player.clips.Add(new AnimClip { name = "Mine1/Idle", length = 1, tracks = { new ClipTrack { path = "Body", property = ClipProperty.LocalPosition, keys = keys } } });
            return player;
        }
        _host.Step();
        Assert.Equal(0, body.LocalPosition.X);
        // A player added after the animator first posed, then a second one behind it.
        var first = Player(1);
        _host.Step();
        Assert.Equal(1, body.LocalPosition.X);
        Player(2);
        _host.Step();
        Assert.Equal(1, body.LocalPosition.X);
        EngineObject.Destroy(first);
        _host.Step();
        Assert.Equal(2, body.LocalPosition.X);
    }

    [Fact]
    public void AHeldPoseKeepsThePartsStillAndOnReleaseShowsWhatTheSkippedPosesWouldHaveLeft()
    {
        // Two models stepped alike; one holds its pose through idling, an attack and its return to idle.
        (Animator Anim, Receiver Heard, Transform Body, Transform Arm) Build()
        {
            var anim = Model(out var heard);
            var body = anim.Transform.Find("Body")!;
            var arm = new GameObject("Arm", anim.Transform).Transform;
            var player = anim.GameObject.AddComponent<ClipPlayer>();
            ClipTrack Track(string path, ClipProperty property, float from, float to, float length) =>
                new() { path = path, property = property, keys = { new(0, new System.Numerics.Vector4(from, 0, 0, 0)), new(length, new System.Numerics.Vector4(to, 0, 0, 0)) } };
            player.clips.Add(new AnimClip { name = "Mine1/Idle", length = 1, loop = true, tracks = { Track("Body", ClipProperty.LocalPosition, 0, 1, 1) } });
            // The attack also swings the arm, which the idle leaves where the attack put it.
            player.clips.Add(new AnimClip
            {
                name = "Mine1/Attack1", length = 0.5f,
                tracks = { Track("Body", ClipProperty.LocalPosition, 5, 6, 0.5f), Track("Arm", ClipProperty.LocalEulerAngles, 10, 90, 0.5f) },
            });
            return (anim, heard, body, arm);
        }
        var held = Build();
        var free = Build();
        _host.Step(0.1f);
        held.Anim.HoldPose = true;
        var still = (held.Body.LocalPosition, held.Arm.LocalRotation);
        void Both(Action<Animator> act)
        {
            act(held.Anim);
            act(free.Anim);
        }
        // This step runs in Idle. After the tag is set, the next two reach 0.15 s and 0.35 s of
        // Attack, passing its event at 0.2 s, and the last one runs past its end at 0.5 s and back
        // into Idle.
        _host.Step(0.25f);
        Both(a => a.SetInteger("AnimationTag", 8));
        _host.Step(0.15f);
        _host.Step(0.2f);
        _host.Step(0.4f);
        Assert.Equal("Idle", held.Anim.CurrentState());
        Assert.Equal(free.Anim.StateTime(), held.Anim.StateTime());
        Assert.Equal(new[] { "OnBuildKnocked" }, held.Heard.Got);
        Assert.Equal(still, (held.Body.LocalPosition, held.Arm.LocalRotation));
        Assert.NotEqual(still, (free.Body.LocalPosition, free.Arm.LocalRotation));

        held.Anim.HoldPose = false;
        // Compared before another step, so clearing HoldPose must itself write the pose. Body
        // takes the current Idle pose, but the Arm's swing has to come from the skipped Attack,
        // since Idle's clip has no track for it.
        Assert.Equal((free.Body.LocalPosition, free.Arm.LocalRotation), (held.Body.LocalPosition, held.Arm.LocalRotation));
        _host.Step(0.3f);
        Assert.Equal((free.Body.LocalPosition, free.Arm.LocalRotation), (held.Body.LocalPosition, held.Arm.LocalRotation));
    }

    [Fact]
    public void IntegerParametersSelectStatesAndEndsFallBack()
    {
        var anim = Model(out var receiver);
        _host.Step();
        Assert.Equal("Idle", anim.CurrentState());

        anim.SetInteger("AnimationTag", 2);
        Assert.Equal("Walk", anim.CurrentState());
        _host.Step(0.3f);
        anim.SetInteger("AnimationTag", 2); // same value: no restart
        Assert.Equal(0.3f, anim.StateTime(), 3);

        anim.SetInteger("AnimationTag", 8);
        // The fragment is lower case while the state and clip names have a capital A, so the match
        // ignores case.
        Assert.True(anim.IsPlayingClipLike("attack"));
        anim.speed = 2;
        _host.Step(0.15f); // 0.3 s of clip time: the event at 0.2 fired
        Assert.Equal(new[] { "OnBuildKnocked" }, receiver.Got);
        // Another 0.3 s of clip time makes 0.6 s, past Attack's 0.5 s, so its next state takes
        // over. The parameter still reads 8 afterwards: an ending changes the state, not the tag.
        _host.Step(0.15f);
        Assert.Equal("Idle", anim.CurrentState());
        Assert.Equal(0.5f, anim.ClipLength("Mine1/Attack1"));
        Assert.Equal(8, anim.GetInteger("AnimationTag"));
    }

    /// <summary>
    /// Setting a value it already has counts as a new request when the state it selects is not
    /// running: here after Play left it, after it ended into Idle and after it stopped on its last
    /// pose.
    /// </summary>
    [Fact]
    public void SameTagAgainRestartsAStateThatWasLeftOrEnded()
    {
        var anim = Model(out _);
        anim.transitions.Add(new AnimatorTransition { parameter = "AnimationTag", value = 11, state = "Attack" });
        _host.Step();

        anim.SetInteger("AnimationTag", 11);
        Assert.Equal("Attack", anim.CurrentState());
        anim.Play("Idle");
        anim.SetInteger("AnimationTag", 11);
        Assert.Equal(("Attack", 0f), (anim.CurrentState(), anim.StateTime()));

        _host.Step(2, 0.3f); // the attack ends into idle; the tag still reads 11
        Assert.Equal("Idle", anim.CurrentState());
        anim.SetInteger("AnimationTag", 11);
        Assert.Equal(("Attack", 0f), (anim.CurrentState(), anim.StateTime()));

        // An ended state that holds its last pose restarts too.
        anim.GetState("Attack")!.next = null;
        // Two steps of 0.3 s would reach 0.6 s, but with no next state the time stops at the
        // length, 0.5 s.
        _host.Step(2, 0.3f);
        Assert.Equal(("Attack", 0.5f), (anim.CurrentState(), anim.StateTime()));
        anim.SetInteger("AnimationTag", 11);
        Assert.Equal(0f, anim.StateTime());
    }

    [Fact]
    public void EventsReachEveryReceiverInTheChildren()
    {
        var anim = Model(out var body);
        var hammer = new GameObject("Hammer", body.Transform).AddComponent<Receiver>();
        var hidden = new GameObject("Hidden", anim.Transform);
        var parked = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        _host.Step();
        anim.SetInteger("AnimationTag", 8);
        _host.Step(0.25f);
        Assert.All(new[] { body, hammer, parked }, r => Assert.Equal(new[] { "OnBuildKnocked" }, r.Got));

        // A receiver destroyed after linking hears nothing more; one added later hears the next swing.
        EngineObject.Destroy(hammer);
        var late = new GameObject("Late", anim.Transform).AddComponent<Receiver>();
        // Going through 0 puts the animator in Idle, so 8 starts Attack from its beginning and the
        // event can be raised again. Hammer's list is read through a C# reference, which stays
        // usable after Destroy.
        anim.SetInteger("AnimationTag", 0);
        anim.SetInteger("AnimationTag", 8);
        _host.Step(0.25f);
        Assert.Equal(2, body.Got.Count);
        Assert.Single(hammer.Got);
        Assert.Single(late.Got);
    }

    [Fact]
    public void OverlayLayerPlaysOnceAndDisabledAnimatorHolds()
    {
        var anim = Model(out _);
        _host.Step();
        anim.Play("Attack", 1);
        Assert.Equal(("Idle", "Attack"), (anim.CurrentState(0), anim.CurrentState(1)));
        // Three steps make 0.75 s, past Attack's 0.5 s. Layer 1 then empties to null instead of
        // following next into Idle, as layer 0 does.
        _host.Step(3, 0.25f);
        Assert.Null(anim.CurrentState(1));

        anim.Enabled = false;
        float t = anim.StateTime();
        _host.Step(0.25f);
        Assert.Equal(t, anim.StateTime());
    }
}
