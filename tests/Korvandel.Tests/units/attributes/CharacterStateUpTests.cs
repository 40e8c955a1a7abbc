/*
 * Checks the link between setters and calculator by binding a list's Add as the callback, so that
 * recalculation names are recorded instead of carried out. It also checks that Reset takes a
 * snapshot on its first call and writes it back through the setters on the next.
 */
namespace Korvandel.Tests.units;

public class CharacterStateUpTests
{
    [Fact]
    public void SettersNameTheirRecalculationAndPlainOnesNone()
    {
        var names = new List<string>();
        var b = new CharacterStateBase();
        var u = new CharacterStateUp();
        b.BindCaculateCallback(names.Add);
        u.BindCaculateCallback(names.Add);

        b.AttackRangeArrow = 100;
        b.MoveSpeed_Fast = 600;
        u.AttackSpeed_up_persent = new VFactor(1, 2);
        u.Wudi();
        b.Blood = 5;
        b.AttackHitFrame = 9;
        u.BuildSpeed_up_persent = new VFactor(1, 2);

        // Seven changes give four names: Blood, AttackHitFrame and BuildSpeed_up_persent ask for
        // no recalculation.
        Assert.Equal(new[] { "CaculateAttackRange", "CaculateMoveSpeed", "CaculateAttackSpeed", "CaculateMaxHarm" }, names);
        Assert.True(u.IsWudi);
    }

    [Fact]
    public void ResetTakesASnapshotFirstAndRestoresItLater()
    {
        var u = new CharacterStateUp { max_blood_up_fix = 10, damage_up_fix = new VFactor(3, 1), maxHarm = -1 };
        var names = new List<string>();
        u.Reset();
        Assert.False(u.isFirstInit);
        u.BindCaculateCallback(names.Add);
        u.Max_blood_up_fix = 99;
        u.Damage_up_fix = new VFactor(0, 1);
        u.Max_food_up_fix = 7;
        u.Wudi();
        // Leaves only the names raised by the second Reset in the list, so its first and last can
        // be checked.
        names.Clear();

        u.Reset();
        Assert.Equal(10, u.max_blood_up_fix);
        Assert.Equal(3, u.damage_up_fix.nom);
        Assert.Equal(0, u.max_food_up_fix);
        Assert.Equal(0, u.maxHarm); // not part of the restore
        Assert.Equal("CaculateMaxBlood", names[0]);
        Assert.Equal("CaculateFoodCost", names[^1]);
    }
}
