/// <summary>The recalculations a setter can ask for, by the names the records pass to their callback.</summary>
public static class CaculateNames
{
    /// <summary>
    /// The setters pass these strings and the switch in CharacterStateCaculate.Caculate matches
    /// them; a string without a case there recalculates nothing, so a new constant needs its case
    /// too.
    /// </summary>
    public const string MaxBlood = "CaculateMaxBlood";
    public const string BloodRecover = "CaculateBloodRecover";
    public const string MaxTili = "CaculateMaxTili";
    public const string TiliRecover = "CaculateTiliRecover";
    public const string FoodCost = "CaculateFoodCost";
    public const string Damage = "CaculateDamage";
    public const string Defence = "CaculateDefence";
    public const string Crits = "CaculateCrits";
    public const string CritsDamageUpPersent = "CaculateCritsDamageUpPersent";
    public const string AttackCount = "CaculateAttackCount";
    public const string AttackPersentToFly = "CaculateAttackPersentToFly";
    /// <summary>
    /// Covers both the plain and the arrow range, which one method derives from the same bonus.
    /// </summary>
    public const string AttackRange = "CaculateAttackRange";
    /// <summary>
    /// Reworks the hit frame as well, since both are divided by the same speed factor.
    /// </summary>
    public const string AttackSpeed = "CaculateAttackSpeed";
    public const string IgnodeDefencePersent = "CaculateIgnodeDefencePersent";
    /// <summary>
    /// Also rerun after each maximum health calculation, because the cap can be a share of it.
    /// </summary>
    public const string MaxHarm = "CaculateMaxHarm";
    public const string MoveSpeed = "CaculateMoveSpeed";
    public const string DamageByMaxBloodPersent = "CaculateDamageByMaxBloodPersent";
    public const string AttackHitFrame = "CaculateAttackHitFrame";
}
