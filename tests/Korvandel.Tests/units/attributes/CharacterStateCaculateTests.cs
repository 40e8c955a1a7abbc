/*
 * Checks how the calculator turns a base block and a bonus block into a unit's effective values.
 * Calc joins the two and runs one full calculation. After that a test either writes through a
 * capitalised setter, which triggers the matching recalculation by name, or through a lower-case
 * field, which changes the input without telling the calculator.
 */
namespace Korvandel.Tests.units;

public class CharacterStateCaculateTests
{
    private static CharacterStateCaculate Calc(CharacterStateBase b, CharacterStateUp? u = null)
    {
        var calc = new CharacterStateCaculate(b, u ?? new CharacterStateUp(), false, 0);
        calc.CaculateAll();
        return calc;
    }

    [Fact]
    public void DamageIsBaseTimesPerMilleBonusRoundedOverThousand()
    {
        var b = new CharacterStateBase { damage = new VFactor(10, 1) };
        var u = new CharacterStateUp { damage_up_persent = 200 };
        var calc = Calc(b, u);
        // 10 x (1000 + 200) = 12000 over 1000. The fraction is not reduced, so numerator and
        // denominator are both compared.
        Assert.Equal((12000L, 1000L), (calc.damage.nom, calc.damage.den));

        // The setter names the damage recalculation, so the derived value follows at once.
        u.Damage_up_persent = 0;
        Assert.Equal(10000L, calc.damage.nom);
        // The fixed half is added to the 10, and 10.5 is held as 10500 over 1000.
        u.Damage_up_fix = new VFactor(1, 2);
        Assert.Equal(10500L, calc.damage.nom);
    }

    /// <summary>
    /// With s = nom / den, both values are divided by 1 + s and rounded to the nearest: for 1/2, 20
    /// / 1.5 = 13.3 gives 13 and 13 / 1.5 = 8.7 gives 9. The interval has a floor of 2, seen at s =
    /// 20, where 20 / 21 would round to 1; the hit frame has a floor of 1.
    /// </summary>
    [Theory]
    [InlineData(20, 13, 1, 2, 13, 9)]
    [InlineData(20, 13, 10, 1, 2, 1)]
    [InlineData(20, 13, 20, 1, 2, 1)]
    [InlineData(2, 13, 1, 2, 2, 9)]
    [InlineData(20, 13, 0, 1000, 20, 13)]
    [InlineData(20, 13, -1, 1, 2, 1)] // 1 + s has numerator 0: the minimums
    public void AttackIntervalAndHitFrameFollowTheSpeedBonus(int interval, int hit, long nom, long den, int expectInterval, int expectHit)
    {
        var b = new CharacterStateBase { attackSpeed = interval, attackHitFrame = hit };
        var u = new CharacterStateUp { attackSpeed_up_persent = new VFactor(nom, den) };
        var calc = Calc(b, u);
        Assert.Equal(expectInterval, calc.attackSpeed);
        Assert.Equal(expectHit, calc.attackHitFrame);
    }

    /// <summary>
    /// The unchanged speeds are 300 and 500. A bonus of -950 is held at -900, so a tenth remains:
    /// 30 and 50.
    /// </summary>
    [Theory]
    [InlineData(-950, 30, 50)]
    [InlineData(-900, 30, 50)]
    [InlineData(0, 300, 500)]
    [InlineData(500, 450, 750)]
    public void MoveSpeedBonusIsCappedAtNinetyPercentMalus(int bonus, int walk, int sprint)
    {
        var calc = Calc(new CharacterStateBase(), new CharacterStateUp { moveSpeedUpPersent = new VFactor(bonus, 1000) });
        Assert.Equal(walk, calc.moveSpeed.i);
        Assert.Equal(sprint, calc.moveSpeed_Fast.i);
    }

    [Fact]
    public void RangesTakeThePerMilleBonusRounded()
    {
        var b = new CharacterStateBase { attackRange = 2000, attackRangeArrow = 8000 };
        var calc = Calc(b, new CharacterStateUp { attackRange_up_persent = 100 });
        Assert.Equal(2200, calc.attackRange.i);
        Assert.Equal(8800, calc.attackRangeArrow.i);
    }

    [Fact]
    public void HealthFollowsMaximumButNeverBelowOneWhileAlive()
    {
        var b = new CharacterStateBase { max_blood = 200 };
        var u = new CharacterStateUp();
        var calc = Calc(b, u);
        Assert.Equal(200, b.blood); // a new calculator starts the unit at full health

        b.Max_blood = 100;
        b.blood = 40;
        // 50 per mille of 100 adds 5 to the maximum, and current health moves by the same 5 points
        // instead of being scaled.
        u.Max_blood_up_persent = 50;
        Assert.Equal(105, calc.max_blood);
        Assert.Equal(45, b.blood);

        u.Max_blood_up_persent = 0;
        // The maximum then falls from 100 to 30. Taking those 70 points from 25 would give -45, so
        // the living unit is held at 1.
        b.blood = 25;
        b.Max_blood = 30;
        Assert.Equal(1, b.blood);
    }

    [Fact]
    public void DeadUnitStaysAtZeroWhenItsMaximumChanges()
    {
        var b = new CharacterStateBase { max_blood = 100 };
        var u = new CharacterStateUp();
        var calc = Calc(b, u);
        b.blood = 0;
        u.Max_blood_up_fix = 50;
        calc.CaculateAll();
        Assert.Equal(150, calc.max_blood);
        Assert.Equal(0, b.blood);
    }

    /// <summary>
    /// The share is taken of 1000 health, so 100 allows 100 points. When a fixed cap and a share
    /// cap are both present the lower one counts; a negative maxHarm means no fixed cap, and -1
    /// comes out when neither applies.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, false, 1000)] // defaults: one hit never takes more than a full bar
    [InlineData(-1, 1000, true, 0)]
    [InlineData(50, 100, false, 50)]
    [InlineData(500, 100, false, 100)]
    [InlineData(500, 0, false, 500)]   // no share cap
    [InlineData(-1, 0, false, -1)]
    public void DamageCap(int maxHarm, int shareOfThousand, bool wudi, int expect)
    {
        var b = new CharacterStateBase { max_blood = 1000, maxHarm = maxHarm, maxHarmPersent = new VFactor(shareOfThousand, 1000) };
        var u = new CharacterStateUp();
        var calc = Calc(b, u);
        if (wudi)
            u.Wudi();
        Assert.Equal(expect, calc.maxHarm);
    }

    [Fact]
    public void BonusResetRestoresTheTemplateValuesThroughTheSetters()
    {
        var b = new CharacterStateBase { max_blood = 100, attackSpeed = 20 };
        var u = new CharacterStateUp { max_blood_up_fix = 10 };
        var calc = Calc(b, u);
        u.Reset(); // first reset: snapshot
        u.Max_blood_up_fix = 90;
        // A bonus of 1/1 halves the interval: 20 / (1 + 1) = 10.
        u.AttackSpeed_up_persent = new VFactor(1, 1);
        u.Wudi();
        Assert.Equal(190, calc.max_blood);
        Assert.Equal(10, calc.attackSpeed);

        u.Reset();
        Assert.Equal(10, u.max_blood_up_fix);
        Assert.Equal(110, calc.max_blood);
        Assert.Equal(20, calc.attackSpeed);
        Assert.Equal(0, u.maxHarm); // invincibility is not part of the snapshot
    }

    [Fact]
    public void UnknownRecalculationNameDoesNothing()
    {
        var b = new CharacterStateBase { max_blood = 100 };
        var calc = Calc(b);
        // The field bypasses the callback, so the calculator keeps 100 until it is called with a
        // name it knows.
        b.max_blood = 500;
        calc.Caculate("CaculateNothing");
        Assert.Equal(100, calc.max_blood);
        calc.Caculate(CaculateNames.MaxBlood);
        Assert.Equal(500, calc.max_blood);
    }
}
