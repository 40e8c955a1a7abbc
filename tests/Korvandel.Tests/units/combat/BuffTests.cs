/*
 * Checks buffs by calling UpdateBuff by hand, one call for one frame, and reading what changed on
 * the unit. A running buff is held in two tables: the unit maps the buff id to an instance number,
 * and the manager maps that number to the buff. The tint tests use HeroWorld, whose hero has a
 * colour controller, and follow the colours through the start, refresh and end of their buffs.
 */
namespace Korvandel.Tests.units;

public class BuffTests
{
    private static BuffManager Buffs => BuffManager.GetInstance();

    /// <summary>
    /// The 250 health is also the damage cap while nothing else limits it, which is the value the
    /// wudi row expects after its buff has ended.
    /// </summary>
    private static Character Unit(int moveSpeed = 300) =>
        CombatWorld.Unit(CharacterSide.Enemy, 50000, 50000, 0, b =>
        {
            b.max_blood = 250;
            b.moveSpeed = moveSpeed;
        });

    /// <summary>
    /// Gives null if either lookup fails: the unit does not hold the id, or the manager no longer
    /// runs that instance.
    /// </summary>
    private static Buff? Running(Character c, string id) =>
        c.dic_Buff.TryGetValue(id, out uint instance) && Buffs.dic_Buff.TryGetValue(instance, out var buff) ? buff : null;

    private static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            Buffs.UpdateBuff();
    }

    // What a buff changes: the move-speed bonus, the regeneration bonus, or the damage cap.
    private static int Measure(Character c, string what)
    {
        // The speed bonus is a fraction with a varying denominator, so it is brought to
        // thousandths: -1/2 reads as -500.
        var state = c.characterState!;
        var up = state.characterStateUp;
        return what switch
        {
            "speed" => (int)(up.moveSpeedUpPersent.nom * 1000 / up.moveSpeedUpPersent.den),
            "regen" => up.blood_recover_up_persent.i,
            "cap" => state.MaxHarm,
            _ => throw new ArgumentException(what),
        };
    }

    // id, level, duration, what it changes, the change at that level, at the next level, unchanged
    [Theory]
    [InlineData("Ice", 2, 90, "speed", -550, -600, 0)]
    [InlineData("Mabi", 6, 15, "speed", -1000, -1000, 0)]
    [InlineData("IceSkill", 1, 140, "speed", -200, -250, 0)]
    [InlineData("MabiSkill", 1, 40, "speed", -800, -850, 0)]
    [InlineData("Jipao", 1, 200, "speed", 350, 400, 0)]
    [InlineData("miehuoyanjiu", 1, 100, "regen", -250, -500, 0)]
    [InlineData("wudi", 1, 300, "cap", 0, 0, 250)]
    public void EachBuffActsForItsTimeRefreshesAndEnds(string id, int level, int duration, string what, int atLevel, int atNext, int none)
    {
        using var world = new CombatWorld();
        var unit = Unit();
        Buffs.AddBuff(id, unit, level);
        var buff = Running(unit, id)!;
        Assert.Equal((duration, duration, atLevel), (buff.lastFrame_Total, buff.lastFrame, Measure(unit, what)));

        Steps(30);
        Buffs.AddBuff(id, unit, level); // the same level again: only the timer refills
        Assert.Equal((duration, atLevel), (buff.lastFrame, Measure(unit, what)));
        Steps(30);
        // The old change must be undone before the new one is applied: Ice goes from -550 to -600,
        // not to -1150. The same buff object is used again, so the reference taken above stays
        // valid.
        Buffs.AddBuff(id, unit, level + 1); // a new level: ended, started again, same duration
        Assert.Same(buff, Running(unit, id));
        Assert.Equal((duration, duration, atNext), (buff.lastFrame_Total, buff.lastFrame, Measure(unit, what)));

        // One frame short of the duration the buff still runs. The next call ends it, removes it
        // from both tables and takes its change back.
        Steps(duration - 1);
        Assert.NotNull(Running(unit, id));
        Steps(1);
        Assert.Null(Running(unit, id));
        Assert.Empty(Buffs.dic_Buff);
        Assert.Equal(0, unit.dic_Buff.Count);
        Assert.Equal(none, Measure(unit, what));
    }

    [Fact]
    public void HealingOverTimeHealsEveryFrameButTheLast()
    {
        using var world = new CombatWorld();
        var unit = Unit();
        unit.characterState!.characterStateBase.blood = 10;
        Buffs.AddBuff("Huifu", unit, 1);
        Steps(100);
        // Each healing frame gives 2, and the 100th call ends the buff without healing. The 208
        // stays below the maximum of 250, so no limit hides a wrong count.
        Assert.Equal(10 + 99 * 2, unit.characterState.characterStateBase.blood);
        Assert.Empty(Buffs.dic_Buff);
    }

    [Fact]
    public void SlowsStackButTheMoveSpeedKeepsATenth()
    {
        using var world = new CombatWorld();
        var unit = Unit(moveSpeed: 300);
        Buffs.AddBuff("Mabi", unit, 6);
        Buffs.AddBuff("Ice", unit, 2);
        // -1000 and -550 add up to -1550 per mille, which the calculator holds at -900: 300 x 0.1
        // = 30.
        Assert.Equal(30, unit.characterState!.MoveSpeed.i);
    }

    [Fact]
    public void UnknownIdsAndMissingUnitsGiveNothingAndRemovedUnitsDropTheirBuffsWithoutEnding()
    {
        using var world = new CombatWorld();
        var unit = Unit();
        // Ids are case-sensitive, so this one matches no buff although "Ice" does.
        Buffs.AddBuff("ice", unit, 1);
        Buffs.AddBuff("Ice", null, 1);
        Assert.Empty(Buffs.dic_Buff);

        Buffs.AddBuff("Ice", unit, 1);
        Buffs.AddBuff("Jipao", unit, 1);
        var up = unit.characterState!.characterStateUp;
        CharacterManager.GetInstance().RemoveCharacter(unit.id, 0);
        Assert.Empty(Buffs.dic_Buff);
        // Ending the two buffs would have brought the bonus back to 0. The remaining -150 shows
        // that removal only drops them.
        Assert.Equal(-500 + 350, (int)(up.moveSpeedUpPersent.nom * 1000 / up.moveSpeedUpPersent.den));

        // Instance ids come back once released.
        var other = Unit();
        Buffs.AddBuff("Ice", other, 1);
        Assert.Equal(3u, other.dic_Buff.Keys.Select(k => other.dic_Buff[k]).Single());
    }

    [Fact]
    public void TintsStackByWeightAndGoWithTheirBuffs()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var colors = hero.colorController!;
        var material = colors.colorRenderer!.Material;
        // The colour before any tint, which must return once the last tint has gone.
        var own = material.color;
        Engine.Color cyan = CharacterStateColor.Cyan, orange = CharacterStateColor.Oriange;

        Buffs.AddBuff("Ice", hero.myCharacter, 1);
        Assert.Equal(cyan, material.color);
        Buffs.AddBuff("wudi", hero.myCharacter, 1); // heavier: shows over the cold
        Assert.Equal(orange, material.color);
        colors.RemoveColor(7); // not on the stack: the heaviest still shows
        Assert.Equal(orange, material.color);
        Steps(80);  // the cold ends first
        Assert.Equal(orange, material.color);
        // 80 + 220 makes up the 300 frames of wudi.
        Steps(220); // then the invincibility
        Assert.Equal(own, material.color);

        Buffs.AddBuff("Ice", hero.myCharacter, 1);
        Buffs.AddBuff("wudi", hero.myCharacter, 1);
        // Lets a frame pass so that the second wudi is a refresh with its timer refilled to 300.
        // If the refresh had added another tint entry, one would be left after the 300 steps
        // below.
        Steps(1);
        Buffs.AddBuff("wudi", hero.myCharacter, 1);
        Assert.Equal(2, colors.listColor.Count); // one entry per tint id
        Steps(300);
        Assert.Equal(own, material.color);
    }

    [Fact]
    public void ADyingHerosTintsAreCleared()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var material = hero.colorController!.colorRenderer!.Material;
        var own = material.color;
        Buffs.AddBuff("Ice", hero.myCharacter, 1);
        // The buff still has frames to run here, so the colour can only have been cleared by the
        // death itself.
        CommonFunc_GameLogic.CharacterDead(null, hero.myCharacter!);
        Assert.Equal(own, material.color);
        Assert.Empty(hero.colorController.listColor);
    }

    [Fact]
    public void TintsNeverReachTheSimulation()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        // Equal digests before, during and after the tints show that colours do not count as
        // simulation state.
        string before = determinism.StateDigest.Take();
        hero.colorController!.SetColor(1, 1, CharacterStateColor.Cyan);
        hero.colorController.SetColor(2, 2, CharacterStateColor.Oriange);
        Assert.Equal(before, determinism.StateDigest.Take());
        hero.colorController.ClearColor();
        Assert.Equal(before, determinism.StateDigest.Take());
    }
}
