namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public void OnAnimationEvent(string name) => Got.Add(name);
    }

    private static Animator Model(out Receiver receiver)
    {
        var go = new GameObject("Model");
        var anim = go.AddComponent<Animator>();
        anim.States.Add(new AnimatorState { Name = "Idle", Clip = "Mine1/Idle", Length = 1, Loop = true });
        anim.States.Add(new AnimatorState { Name = "Walk", Clip = "Mine1/Walk", Length = 0.8f, Loop = true });
        anim.States.Add(new AnimatorState
        {
            Name = "Attack", Clip = "Mine1/Attack1", Length = 0.5f, Next = "Idle",
            Events = { new ClipEvent(0.2f, "OnBuildKnocked") },
        });
        anim.Transitions.Add(new AnimatorTransition { Parameter = "AnimationTag", Value = 0, State = "Idle" });
        anim.Transitions.Add(new AnimatorTransition { Parameter = "AnimationTag", Value = 2, State = "Walk" });
        anim.Transitions.Add(new AnimatorTransition { Parameter = "AnimationTag", Value = 8, State = "Attack" });
        anim.DefaultState = "Idle";
        receiver = new GameObject("Body", go.Transform).AddComponent<Receiver>();
        return anim;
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
        Assert.True(anim.IsPlayingClipLike("attack"));
        anim.Speed = 2;
        _host.Step(0.15f); // 0.3 s of clip time: the event at 0.2 fired
        Assert.Equal(new[] { "OnBuildKnocked" }, receiver.Got);
        _host.Step(0.15f);
        Assert.Equal("Idle", anim.CurrentState());
        Assert.Equal(0.5f, anim.ClipLength("Mine1/Attack1"));
        Assert.Equal(8, anim.GetInteger("AnimationTag"));
    }

    [Fact]
    public void OverlayLayerPlaysOnceAndDisabledAnimatorHolds()
    {
        var anim = Model(out _);
        _host.Step();
        anim.Play("Attack", 1);
        Assert.Equal(("Idle", "Attack"), (anim.CurrentState(0), anim.CurrentState(1)));
        _host.Step(3, 0.25f);
        Assert.Null(anim.CurrentState(1));

        anim.Enabled = false;
        float t = anim.StateTime();
        _host.Step(0.25f);
        Assert.Equal(t, anim.StateTime());
    }
}
