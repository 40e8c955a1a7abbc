/// <summary>Single-target towers with the base cycle: a random target, kept until it is lost.</summary>
public class Tower4001_to_4009 : Tower
{
}

/// <summary>Single-target towers with the base cycle, shooting projectiles.</summary>
public class Tower5001_to_5008 : Tower
{
}

/// <summary>Single-target towers with the base cycle.</summary>
public class Tower51001_to_51002 : Tower
{
}

/// <summary>Towers whose head aims one unit above the target.</summary>
public class Tower3001_to_3004 : Tower
{
    public override void AimToTarget() => AimAtHeldTarget(HeadAim.OneUnitHigher);
}

/// <summary>Towers whose head aims one unit above the target.</summary>
public class Tower6001_to_6005 : Tower
{
    public override void AimToTarget() => AimAtHeldTarget(HeadAim.OneUnitHigher);
}

/// <summary>
/// Towers that choose the best-armoured enemy (the highest numerator of its own defence; the
/// earliest wins a tie) and choose again after a few cycles.
/// </summary>
public class Tower1001_to_1006 : Tower
{
    [SimState]
    public int changeTargetCheckCount_Max = 5;

    [SimState]
    public int changeTargetCheckCount;

    public override void CheckAttack() => CheckAttackChangingTarget(ref changeTargetCheckCount, changeTargetCheckCount_Max);

    protected override int ChooseTargetIndex(List<Character> candidates) => TowerTargets.HighestDefence(candidates);
}

/// <summary>Towers that choose the weakest enemy (the lowest health; the earliest wins a tie) and choose again after a few cycles.</summary>
public class Tower7001_to_7005 : Tower
{
    [SimState]
    public int changeTargetCheckCount_Max = 5;

    [SimState]
    public int changeTargetCheckCount;

    public override void CheckAttack() => CheckAttackChangingTarget(ref changeTargetCheckCount, changeTargetCheckCount_Max);

    protected override int ChooseTargetIndex(List<Character> candidates) => TowerTargets.LowestHealth(candidates);
}

/// <summary>The choices of the towers that do not choose at random; none draws from the generator.</summary>
public static class TowerTargets
{
    /// <summary>The candidate whose own defence has the highest numerator (denominators are not compared).</summary>
    public static int HighestDefence(List<Character> candidates)
    {
        int best = 0;
        long bestNom = long.MinValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var state = candidates[i].characterState;
            if (state != null && state.characterStateBase.defence.nom > bestNom)
            {
                best = i;
                bestNom = state.characterStateBase.defence.nom;
            }
        }
        return best;
    }

    /// <summary>The candidate with the lowest current health.</summary>
    public static int LowestHealth(List<Character> candidates)
    {
        int best = 0;
        int bestBlood = int.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var state = candidates[i].characterState;
            if (state != null && state.characterStateBase.blood < bestBlood)
            {
                best = i;
                bestBlood = state.characterStateBase.blood;
            }
        }
        return best;
    }
}
