/*
 * Checks that the hero's animator carries the states, clips and events which the logic addresses
 * by tag or name, since a missing one would only show when it is played.
 */
namespace Korvandel.Tests.units;

public class HeroTemplateTests
{
    [Fact]
    public void TheAnimatorHasAStateForEveryTagAndTheSwingClip()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var animator = hero.animator!;
        // Goes through the enum itself, so a newly added tag fails here until it has both a
        // transition and an existing target state.
        foreach (var tag in Enum.GetValues<CharacterAnimationTag>())
            Assert.Contains(animator.transitions, t => t.parameter == "AnimationTag" && t.value == (int)tag && animator.GetState(t.state) != null);
        Assert.NotNull(animator.GetState("Beihuazhishu"));
        Assert.NotNull(animator.GetState("Beihuazhishu_Cancel"));
        Assert.Contains(animator.Clips, c => c.Clip == CharacterAnimationControler.AttackClipName);
        Assert.Contains(animator.GetState("Build")!.events, e => e.name == AnimationEventRecver.BuildKnockedEvent);
    }
}
