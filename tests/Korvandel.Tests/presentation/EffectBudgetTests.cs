namespace Korvandel.Tests.presentation;

public class EffectBudgetTests
{
    [Fact]
    public void ExplosionsAndSoundsAreCappedPerLogicFrameAndStartAfreshAfterTheReset()
    {
        var budget = new GameEffectCounter();
        bool[] booms = [budget.CheckRunParticleBoom(), budget.CheckRunParticleBoom(), budget.CheckRunParticleBoom(), budget.CheckRunParticleBoom()];
        Assert.Equal([true, true, true, false], booms);

        Assert.True(budget.CheckRunPlayOneshotAudio("BeHit1", 1));
        Assert.False(budget.CheckRunPlayOneshotAudio("BeHit1", 1));
        // Every ask counts, granted or not: a later, looser ask of the same name is refused too.
        Assert.False(budget.CheckRunPlayOneshotAudio("BeHit1", 2));
        Assert.False(budget.CheckRunPlayOneshotAudio("arrow", 0));

        // The unnamed budget starts at one when the counter is made: two more in the first frame.
        bool[] unnamed = [budget.CheckRunPlayOneshotAudio("", 1), budget.CheckRunPlayOneshotAudio(null, 1), budget.CheckRunPlayOneshotAudio("", 1)];
        Assert.Equal([true, true, false], unnamed);

        budget.ResetAll();
        Assert.True(budget.CheckRunParticleBoom());
        Assert.True(budget.CheckRunPlayOneshotAudio("BeHit1", 1));
        Assert.False(budget.CheckRunPlayOneshotAudio("arrow", 0));
        bool[] afterReset = [budget.CheckRunPlayOneshotAudio("", 1), budget.CheckRunPlayOneshotAudio("", 1), budget.CheckRunPlayOneshotAudio("", 1), budget.CheckRunPlayOneshotAudio("", 1)];
        Assert.Equal([true, true, true, false], afterReset);
    }
}
