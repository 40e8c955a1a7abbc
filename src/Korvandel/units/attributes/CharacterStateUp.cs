/// <summary>
/// Bonus attributes: a unit's own (equipment, buffs, skills, per-unit technologies) or, with
/// <see cref="isGlobal"/>, a player's bonuses for all its plain-kind units. Setters store and then
/// ask for the recalculation their value feeds.
/// </summary>
[Serializable]
public sealed class CharacterStateUp
{
    /// <summary>
    /// Fields ending in _fix are added to the base value before any percentage is applied. Direct
    /// writes skip the recalculation, so live changes go through the properties.
    /// </summary>
    [SimState] public int max_blood_up_fix;
    /// <summary>
    /// Thousandths, so 100 means 10 % more; own and global values are added together before they
    /// are applied.
    /// </summary>
    [SimState] public VInt max_blood_up_persent;
    [SimState] public VInt blood_recover_up_fix;
    [SimState] public VInt blood_recover_up_persent;
    [SimState] public int max_tili_up_fix;
    [SimState] public VInt max_tili_up_persent;
    [SimState] public VInt tili_recover_up_fix;
    [SimState] public int max_food_up_fix;
    [SimState] public VInt max_food_up_persent;
    [SimState] public VFactor damage_up_fix = new(0, 1000);
    [SimState] public VInt damage_up_persent;
    [SimState] public VInt crits_up_fix;
    [SimState] public int attackCount_up_fix;
    [SimState] public int attackPersentToFly_up_fix;
    [SimState] public VInt critsDamageUpPersent_up_fix;
    [SimState] public VFactor defence_up_fix = new(0, 1000);
    [SimState] public VInt defence_up_persent;
    [SimState] public VInt ignodeDefencePersent;
    [SimState] public VInt attackRange_up_persent;
    /// <summary>
    /// A fraction that is added to 1 and then divides the interval, so 500/1000 makes attacks one
    /// and a half times as fast.
    /// </summary>
    [SimState] public VFactor attackSpeed_up_persent = new(0, 1000);
    [SimState] public VFactor buildSpeed_up_persent = new(0, 1000);
    [SimState] public VFactor damageByMaxBloodPersent = new(0, 1000);
    [SimState] public VFactor moveSpeedUpPersent = new(0, 1000);
    [SimState] public int foodCost_dis;
    /// <summary>
    /// Only 0 has an effect in CaculateMaxHarm, where it blocks all harm; -1 leaves the cap to the
    /// base record.
    /// </summary>
    [SimState] public int maxHarm = -1;
    [SimState] public bool isGlobal;
    [NotSimState("the template's values, kept to put a pooled unit back")] public CharacterStateUp? CharacterStateUp_BackUp;
    /// <summary>
    /// True until Reset has taken its snapshot; it decides whether a call saves the values or puts
    /// them back.
    /// </summary>
    [NotSimState("pooled bookkeeping")] public bool isFirstInit = true;
    // Not a data field: copies of a template must not call into the template's calculator.
    [NotSimState("the calculator's hook")] private Action<string>? caculateCallback;

    public CharacterStateUp() { }

    public CharacterStateUp(bool isGlobal) => this.isGlobal = isGlobal;

    /// <summary>
    /// Holds a single hook, so the calculator bound last is the one that setters reach.
    /// </summary>
    public void BindCaculateCallback(Action<string>? callback) => caculateCallback = callback;

    /// <summary>
    /// Does nothing until a calculator is bound, so a record can be filled beforehand and worked
    /// out later by CaculateAll.
    /// </summary>
    private void Recalc(string name) => caculateCallback?.Invoke(name);

    /// <summary>
    /// Also moves the unit's current health, by the same amount as the resulting maximum within the
    /// bounds of CaculateMaxBlood.
    /// </summary>
    public int Max_blood_up_fix { get => max_blood_up_fix; set { max_blood_up_fix = value; Recalc(CaculateNames.MaxBlood); } }
    public VInt Max_blood_up_persent { get => max_blood_up_persent; set { max_blood_up_persent = value; Recalc(CaculateNames.MaxBlood); } }
    public VInt Blood_recover_up_fix { get => blood_recover_up_fix; set { blood_recover_up_fix = value; Recalc(CaculateNames.BloodRecover); } }
    public VInt Blood_recover_up_persent { get => blood_recover_up_persent; set { blood_recover_up_persent = value; Recalc(CaculateNames.BloodRecover); } }
    public int Max_tili_up_fix { get => max_tili_up_fix; set { max_tili_up_fix = value; Recalc(CaculateNames.MaxTili); } }
    public VInt Max_tili_up_persent { get => max_tili_up_persent; set { max_tili_up_persent = value; Recalc(CaculateNames.MaxTili); } }
    public VInt Tili_recover_up_fix { get => tili_recover_up_fix; set { tili_recover_up_fix = value; Recalc(CaculateNames.TiliRecover); } }
    /// <summary>
    /// Subtracted from the base cost, so a higher value makes the unit cheaper.
    /// </summary>
    public int FoodCost_dis { get => foodCost_dis; set { foodCost_dis = value; Recalc(CaculateNames.FoodCost); } }
    public VFactor Damage_up_fix { get => damage_up_fix; set { damage_up_fix = value; Recalc(CaculateNames.Damage); } }
    public VInt Damage_up_persent { get => damage_up_persent; set { damage_up_persent = value; Recalc(CaculateNames.Damage); } }
    public VFactor Defence_up_fix { get => defence_up_fix; set { defence_up_fix = value; Recalc(CaculateNames.Defence); } }
    public VInt Defence_up_persent { get => defence_up_persent; set { defence_up_persent = value; Recalc(CaculateNames.Defence); } }
    public VInt Crits_up_fix { get => crits_up_fix; set { crits_up_fix = value; Recalc(CaculateNames.Crits); } }
    public VInt CritsDamageUpPersent_up_fix { get => critsDamageUpPersent_up_fix; set { critsDamageUpPersent_up_fix = value; Recalc(CaculateNames.CritsDamageUpPersent); } }
    public int AttackCount_up_fix { get => attackCount_up_fix; set { attackCount_up_fix = value; Recalc(CaculateNames.AttackCount); } }
    public int AttackPersentToFly_up_fix { get => attackPersentToFly_up_fix; set { attackPersentToFly_up_fix = value; Recalc(CaculateNames.AttackPersentToFly); } }
    public VInt AttackRange_up_persent { get => attackRange_up_persent; set { attackRange_up_persent = value; Recalc(CaculateNames.AttackRange); } }
    /// <summary>
    /// Refreshes both the attack interval and the hit frame.
    /// </summary>
    public VFactor AttackSpeed_up_persent { get => attackSpeed_up_persent; set { attackSpeed_up_persent = value; Recalc(CaculateNames.AttackSpeed); } }
    public VInt IgnodeDefencePersent { get => ignodeDefencePersent; set { ignodeDefencePersent = value; Recalc(CaculateNames.IgnodeDefencePersent); } }
    public VFactor MoveSpeedUpPersent { get => moveSpeedUpPersent; set { moveSpeedUpPersent = value; Recalc(CaculateNames.MoveSpeed); } }
    public VFactor DamageByMaxBloodPersent { get => damageByMaxBloodPersent; set { damageByMaxBloodPersent = value; Recalc(CaculateNames.DamageByMaxBloodPersent); } }

    // Plain values: carried, or read directly by construction.
    public int Max_food_up_fix { get => max_food_up_fix; set => max_food_up_fix = value; }
    public VInt Max_food_up_persent { get => max_food_up_persent; set => max_food_up_persent = value; }
    /// <summary>
    /// No recalculation follows, since the calculator derives nothing from it.
    /// </summary>
    public VFactor BuildSpeed_up_persent { get => buildSpeed_up_persent; set => buildSpeed_up_persent = value; }

    public int MaxHarm => maxHarm;

    /// <summary>
    /// Tests this record alone; a base record with maxHarm 0 blocks harm too but does not show
    /// here.
    /// </summary>
    public bool IsWudi => maxHarm == 0;

    /// <summary>
    /// Writes the field and asks for the recalculation itself, because MaxHarm has no setter. Calls
    /// are not counted: after two of them a single FeiWudi ends the effect.
    /// </summary>
    public void Wudi()
    {
        maxHarm = 0;
        Recalc(CaculateNames.MaxHarm);
    }

    /// <summary>
    /// Returns the cap to what the base record and the share of maximum health give.
    /// </summary>
    public void FeiWudi()
    {
        maxHarm = -1;
        Recalc(CaculateNames.MaxHarm);
    }

    /// <summary>
    /// The first call keeps the template's values; later calls (a pooled object used again) put
    /// them back through the setters, so each derived value follows.
    /// </summary>
    public void Reset()
    {
        // The first call must come before bonuses are added to the unit, because whatever the
        // record holds now is what later calls restore.
        if (isFirstInit)
        {
            CharacterStateUp_BackUp = Snapshot();
            isFirstInit = false;
            return;
        }
        // Filled by the first call, which is also what clears the flag, so it is set by the time
        // this line is reached.
        var b = CharacterStateUp_BackUp!;
        // Each setter recalculates at once, while the fields below still hold the last use's
        // bonuses; a value fed by several fields is right only after the last of them. Current
        // health moves along here too, and CharacterState.Init later fills it up through Restart.
        Max_blood_up_fix = b.max_blood_up_fix;
        Max_blood_up_persent = b.max_blood_up_persent;
        Blood_recover_up_fix = b.blood_recover_up_fix;
        Blood_recover_up_persent = b.blood_recover_up_persent;
        Max_tili_up_fix = b.max_tili_up_fix;
        Max_tili_up_persent = b.max_tili_up_persent;
        Tili_recover_up_fix = b.tili_recover_up_fix;
        // The food bonuses, like the build speed further down, are written to their fields because
        // no derived value depends on them.
        max_food_up_fix = b.max_food_up_fix;
        max_food_up_persent = b.max_food_up_persent;
        Damage_up_fix = b.damage_up_fix;
        Damage_up_persent = b.damage_up_persent;
        Crits_up_fix = b.crits_up_fix;
        AttackCount_up_fix = b.attackCount_up_fix;
        AttackPersentToFly_up_fix = b.attackPersentToFly_up_fix;
        CritsDamageUpPersent_up_fix = b.critsDamageUpPersent_up_fix;
        Defence_up_fix = b.defence_up_fix;
        Defence_up_persent = b.defence_up_persent;
        IgnodeDefencePersent = b.ignodeDefencePersent;
        AttackRange_up_persent = b.attackRange_up_persent;
        // Runs the interval and hit frame calculations again, so both return to the template's
        // speed.
        AttackSpeed_up_persent = b.attackSpeed_up_persent;
        buildSpeed_up_persent = b.buildSpeed_up_persent;
        DamageByMaxBloodPersent = b.damageByMaxBloodPersent;
        MoveSpeedUpPersent = b.moveSpeedUpPersent;
        FoodCost_dis = b.foodCost_dis;
    }

    /// <summary>
    /// Takes a shallow copy and then clears the two references that must not be shared with the
    /// live record.
    /// </summary>
    private CharacterStateUp Snapshot()
    {
        var copy = (CharacterStateUp)MemberwiseClone();
        // Keeps the copy from holding an older snapshot, so backups do not form a chain.
        copy.CharacterStateUp_BackUp = null;
        // Without this a setter used on the copy would trigger the live unit's calculator.
        copy.caculateCallback = null;
        return copy;
    }
}
