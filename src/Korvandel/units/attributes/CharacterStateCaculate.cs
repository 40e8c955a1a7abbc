/// <summary>
/// Derives the values the game reads from a unit's base and bonus records and, when
/// <see cref="caculateGlobalUp"/> is set, its owner's global bonus record. Each value is
/// recomputed only when a setter names it, or all together by <see cref="CaculateAll"/>.
/// </summary>
public sealed class CharacterStateCaculate
{
    /// <summary>
    /// A level above 0 of this technology lets the owner's spare electricity raise damage in
    /// CaculateDamage.
    /// </summary>
    public const string LuxifaTechnologyId = "luxifa";

    /// <summary>
    /// Shared with the holder, not copied: CaculateMaxBlood writes current health back into it.
    /// </summary>
    [NotSimState("the holder's own record, written under the holder")] public readonly CharacterStateBase characterStateBase;
    [NotSimState("the holder's own record, written under the holder")] public readonly CharacterStateUp characterStateUp;
    /// <summary>
    /// Fixed for the calculator's life, like the owner id below; when either differs, Serves
    /// answers false and the holder builds a new calculator.
    /// </summary>
    [SimState] public readonly bool caculateGlobalUp;
    [SimState] public readonly ushort Belong_PlayerId;

    [SimState] public int max_blood { get; private set; }
    /// <summary>
    /// The maximum that current health was last adjusted to. The next calculation moves health by
    /// the difference from it, and 0 makes the first calculation fill health up.
    /// </summary>
    [SimState] public int max_blood_BackUpForCaculate { get; private set; }
    [SimState] public VInt blood_recover { get; private set; }

    /// <summary>
    /// Grows whenever any unit's regeneration changes or a calculator is made: a controller keeps
    /// its unit's regeneration while this stands still, instead of reading it through two objects
    /// every logic frame.
    /// </summary>
    [NotSimState("a change counter of a derived value, never read into the game state")] public static long BloodRecoverVersion;
    [SimState] public int max_tili { get; private set; }
    [SimState] public VInt tili_recover { get; private set; }
    [SimState] public int tili_cost { get; private set; }
    [SimState] public int max_food { get; private set; }
    [SimState] public int food_cost { get; private set; }
    [SimState] public VFactor damage { get; private set; } = new(0, 1000);
    [SimState] public VFactor damageByMaxBloodPersent { get; private set; } = new(0, 1000);
    [SimState] public VInt ignodeDefencePersent { get; private set; }
    [SimState] public VFactor defence { get; private set; } = new(0, 1000);
    [SimState] public VInt crits { get; private set; }
    [SimState] public int attackCount { get; private set; } = 1;
    [SimState] public int attackPersentToFly { get; private set; } = 1000;
    [SimState] public VInt critsDamageUpPersent { get; private set; }
    [SimState] public int attackSpeed { get; private set; }
    [SimState] public int maxHarm { get; private set; } = -1;
    [SimState] public VInt attackRange { get; private set; }
    [SimState] public VInt attackRangeArrow { get; private set; }
    [SimState] public VInt moveSpeed { get; private set; } = 300;
    [SimState] public VInt moveSpeed_Fast { get; private set; } = 500;
    [SimState] public int attackHitFrame { get; private set; } = 13;

    // Set once maximum health has been worked out: from then on health 0 means dead.
    [SimState] private bool maxBloodCaculated;
    /// <summary>
    /// Kept in a field so that Restart can bind the same delegate to both records again.
    /// </summary>
    [NotSimState("the calculator's hook")] private readonly Action<string> callback;

    /// <summary>
    /// Only binds the hooks and derives nothing: the caller must run CaculateAll before the values
    /// are read, as CharacterState.InitCalculator does.
    /// </summary>
    public CharacterStateCaculate(CharacterStateBase b, CharacterStateUp u, bool caculateGlobalUp, ushort belongPlayerId)
    {
        characterStateBase = b;
        characterStateUp = u;
        this.caculateGlobalUp = caculateGlobalUp;
        Belong_PlayerId = belongPlayerId;
        // The new object starts with regeneration 0, and CaculateBloodRecover counts only changes;
        // counting here makes controllers drop a value they kept from an earlier calculator even
        // if the result stays 0.
        BloodRecoverVersion++;
        callback = Caculate;
        b.BindCaculateCallback(callback);
        u.BindCaculateCallback(callback);
    }

    /// <summary>Whether this calculator is the one that would be built for these records and settings.</summary>
    public bool Serves(CharacterStateBase b, CharacterStateUp u, bool global, ushort belongPlayerId) =>
        ReferenceEquals(b, characterStateBase) && ReferenceEquals(u, characterStateUp) && global == caculateGlobalUp && belongPlayerId == Belong_PlayerId;

    /// <summary>Back to a new calculator's start: no maximum health worked out yet, the hooks bound again.</summary>
    public void Restart()
    {
        // With 0 here and the flag below cleared, the next CaculateMaxBlood gives full health even
        // to a unit that died: with a maximum of 500 and 120 health left, 500 + 120 - 0 is cut to
        // 500.
        max_blood_BackUpForCaculate = 0;
        maxBloodCaculated = false;
        characterStateBase.BindCaculateCallback(callback);
        characterStateUp.BindCaculateCallback(callback);
    }

    /// <summary>Runs the recalculation of that name; an unknown name does nothing.</summary>
    public void Caculate(string name)
    {
        // The names are compared as exact strings. Some cases refresh more than one value: maximum
        // health also updates the harm cap, and attack speed also updates the hit frame.
        switch (name)
        {
            case CaculateNames.MaxBlood: CaculateMaxBlood(); break;
            case CaculateNames.BloodRecover: CaculateBloodRecover(); break;
            case CaculateNames.MaxTili: CaculateMaxTili(); break;
            case CaculateNames.TiliRecover: CaculateTiliRecover(); break;
            case CaculateNames.FoodCost: CaculateFoodCost(); break;
            case CaculateNames.Damage: CaculateDamage(); break;
            case CaculateNames.Defence: CaculateDefence(); break;
            case CaculateNames.Crits: CaculateCrits(); break;
            case CaculateNames.CritsDamageUpPersent: CaculateCritsDamageUpPersent(); break;
            case CaculateNames.AttackCount: CaculateAttackCount(); break;
            case CaculateNames.AttackPersentToFly: CaculateAttackPersentToFly(); break;
            case CaculateNames.AttackRange: CaculateAttackRange(); break;
            case CaculateNames.AttackSpeed: CaculateAttackSpeed(); break;
            case CaculateNames.IgnodeDefencePersent: CaculateIgnodeDefencePersent(); break;
            case CaculateNames.MaxHarm: CaculateMaxHarm(); break;
            case CaculateNames.MoveSpeed: CaculateMoveSpeed(); break;
            case CaculateNames.DamageByMaxBloodPersent: CaculateDamageByMaxBloodPersent(); break;
            case CaculateNames.AttackHitFrame: CaculateAttackHitFrame(); break;
        }
    }

    public void CaculateAll()
    {
        // Comes before CaculateMaxHarm, which multiplies the max_blood stored here; in the
        // opposite order the cap would come from the previous maximum.
        CaculateMaxBlood();
        CaculateMaxTili();
        CaculateBloodRecover();
        CaculateTiliRecover();
        CaculateFoodCost();
        CaculateDamage();
        CaculateDefence();
        CaculateCrits();
        CaculateCritsDamageUpPersent();
        CaculateAttackRange();
        CaculateAttackSpeed();
        CaculateIgnodeDefencePersent();
        CaculateMaxHarm();
        CaculateMoveSpeed();
        CaculateDamageByMaxBloodPersent();
        CaculateAttackHitFrame();
        CaculateAttackCount();
        CaculateAttackPersentToFly();
    }

    // The owner's global bonuses, or none for a role-kind holder, an unowned unit or an owner
    // who is not among the players.
    private Player? GlobalOwner()
    {
        // Owner id 0 stands for an unowned unit, so no player is looked up for it.
        if (!caculateGlobalUp || Belong_PlayerId == 0)
            return null;
        // Looked up anew on each call, so a calculation reads the bonuses the player has at that
        // moment and nothing has to be unbound when the player goes.
        return PlayersData.GetInstance().GetPlayer(Belong_PlayerId);
    }

    /// <summary>
    /// Null means no global bonuses, and callers then use the unit's own records alone.
    /// </summary>
    private CharacterStateUp? GlobalUp() => GlobalOwner()?.globalCharacterStateUp;

    /// <summary>
    /// Adds the fixed bonuses first and then applies the summed percentages, in thousandths, to
    /// that total: base 1000, fixed 200 and 100 thousandths give 1200 + 120 = 1320.
    /// </summary>
    public void CaculateMaxBlood()
    {
        var b = characterStateBase;
        var u = characterStateUp;
        var g = GlobalUp();
        int m = b.max_blood + u.max_blood_up_fix;
        int p = u.max_blood_up_persent.i;
        if (g != null)
        {
            m += g.max_blood_up_fix;
            p += g.max_blood_up_persent.i;
        }
        // Own and global percentages are added before this step, so they do not compound: 100 and
        // 200 thousandths give 30 %, not 32 %.
        m += m * p / 1000;

        // Health moves with the maximum, but a unit already at 0 is dead and stays so: lifting
        // it to 1 would let it die a second time.
        if (!(maxBloodCaculated && b.blood <= 0))
        {
            // Keeps the amount of missing health: at 700 of 1200, a new maximum of 1320 gives 1320
            // + 700 - 1200 = 820. The bounds matter when the maximum falls: at 300 of 1000, a drop
            // to 600 gives -100, which becomes 1, so losing a bonus does not kill.
            int h = m + b.blood - max_blood_BackUpForCaculate;
            if (h < 1)
                h = 1;
            else if (h > m)
                h = m;
            // Written to the field without raising the health events, which come from
            // CharacterState.ChangeBlood.
            b.blood = h;
        }
        max_blood = m;
        // Updated only after health has been moved, since the step above needs the previous
        // maximum.
        max_blood_BackUpForCaculate = m;
        maxBloodCaculated = true;
        // Must follow the assignment of max_blood, which the share-based harm cap multiplies.
        CaculateMaxHarm();
    }

    /// <summary>
    /// Unlike maximum health, this leaves the current stamina alone; ChangeTili applies the new
    /// limit at its next call.
    /// </summary>
    public void CaculateMaxTili()
    {
        var u = characterStateUp;
        var g = GlobalUp();
        int m = characterStateBase.max_tili + u.max_tili_up_fix;
        int p = u.max_tili_up_persent.i;
        if (g != null)
        {
            m += g.max_tili_up_fix;
            p += g.max_tili_up_persent.i;
        }
        max_tili = m + p * m / 1000;
    }

    /// <summary>
    /// Fixed bonuses first, then thousandths: 40 with -250 becomes 30. The version moves only when
    /// the result differs, so that repeated recalculations do not make controllers read again for
    /// nothing.
    /// </summary>
    public void CaculateBloodRecover()
    {
        var u = characterStateUp;
        var g = GlobalUp();
        int r = characterStateBase.blood_recover.i + u.blood_recover_up_fix.i;
        int p = u.blood_recover_up_persent.i;
        if (g != null)
        {
            r += g.blood_recover_up_fix.i;
            p += g.blood_recover_up_persent.i;
        }
        r += r * p / 1000;
        // A malus can push the sum below 0, for example a percentage under -1000; regeneration
        // then stops instead of draining health.
        r = Math.Max(r, 0);
        if (r != blood_recover.i)
        {
            blood_recover = r;
            BloodRecoverVersion++;
        }
    }

    /// <summary>
    /// Takes fixed bonuses only, with no percentage step, and stops at 0.
    /// </summary>
    public void CaculateTiliRecover()
    {
        var g = GlobalUp();
        int r = characterStateBase.tili_recover.i + characterStateUp.tili_recover_up_fix.i;
        if (g != null)
            r += g.tili_recover_up_fix.i;
        tili_recover = Math.Max(r, 0);
    }

    /// <summary>
    /// Uses the unit's own reduction alone; the owner's global record plays no part.
    /// </summary>
    public void CaculateFoodCost()
    {
        food_cost = characterStateBase.food_cost - characterStateUp.foodCost_dis;
    }

    /// <summary>
    /// Sums the fixed parts as fractions, then scales by 1000 plus the percentage in thousandths:
    /// damage 50000/1000 with 200 gives 1200 * 50 = 60000 over 1000, which is 60.
    /// </summary>
    public void CaculateDamage()
    {
        var owner = GlobalOwner();
        var g = owner?.globalCharacterStateUp;
        VFactor f = characterStateBase.damage + characterStateUp.damage_up_fix;
        int p = characterStateUp.damage_up_persent.i;
        if (g != null)
        {
            f = f + g.damage_up_fix;
            p += g.damage_up_persent.i;
            // Each unit of electricity left over adds 10 thousandths, or 1 %: 12 spare units add
            // 120. When usage exceeds supply the difference is negative and lowers damage. The
            // value is taken at calculation time, so a change in electricity shows only after
            // damage is recalculated.
            if (owner!.GetTechnologyCountOrLevel(LuxifaTechnologyId) > 0)
                p += (owner.ElectricWithExtra - owner.UsingElectric) * 10;
        }
        damage = new VFactor((p + 1000) * f, 1000);
    }

    /// <summary>
    /// The same steps as for damage, without the technology bonus: defence 20 with -500 thousandths
    /// becomes 10.
    /// </summary>
    public void CaculateDefence()
    {
        var g = GlobalUp();
        VFactor f = characterStateBase.defence + characterStateUp.defence_up_fix;
        int p = characterStateUp.defence_up_persent.i;
        if (g != null)
        {
            f = f + g.defence_up_fix;
            p += g.defence_up_persent.i;
        }
        defence = new VFactor((p + 1000) * f, 1000);
    }

    public void CaculateCrits()
    {
        var g = GlobalUp();
        int c = characterStateBase.crits.i + characterStateUp.crits_up_fix.i;
        if (g != null)
            c += g.crits_up_fix.i;
        crits = c;
    }

    public void CaculateCritsDamageUpPersent()
    {
        var g = GlobalUp();
        int c = characterStateBase.critsDamageUpPersent.i + characterStateUp.critsDamageUpPersent_up_fix.i;
        if (g != null)
            c += g.critsDamageUpPersent_up_fix.i;
        critsDamageUpPersent = c;
    }

    /// <summary>
    /// Both ranges take the same percentage and have no fixed bonus, so a range of 0 stays 0. With
    /// 150 thousandths, 8000 becomes 8000 + 1200 = 9200.
    /// </summary>
    public void CaculateAttackRange()
    {
        var g = GlobalUp();
        // Held as long so that multiplying by a range is done in 64 bits, before the division
        // brings it back to int size.
        long p = characterStateUp.attackRange_up_persent.i;
        if (g != null)
            p += g.attackRange_up_persent.i;
        int melee = characterStateBase.attackRange.i;
        int bow = characterStateBase.attackRangeArrow.i;
        attackRange = melee + (int)IntMath.Divide(p * melee, 1000);
        attackRangeArrow = bow + (int)IntMath.Divide(p * bow, 1000);
    }

    // 1 + the attack speed bonus, the divisor of the interval and the hit frame.
    private VFactor AttackSpeedFactor()
    {
        // The bonus is a fraction, not a count of thousandths like most percentages here: 500/1000
        // becomes 1500/1000 after the 1 is added.
        var g = GlobalUp();
        VFactor s = characterStateUp.attackSpeed_up_persent;
        if (g != null)
            s = s + g.attackSpeed_up_persent;
        return s + 1;
    }

    public void CaculateAttackSpeed()
    {
        VFactor f = AttackSpeedFactor();
        // Dividing by the factor means multiplying by its denominator and dividing by its
        // numerator: an interval of 30 at 1500/1000 gives 30000 / 1500 = 20.
        int interval = (int)IntMath.Divide(f.den * characterStateBase.attackSpeed, f.nom);
        // The interval never drops below 2, however large the bonus or small the base value.
        attackSpeed = interval < 3 ? 2 : interval;
        // The hit frame must shrink with the interval, or the blow could land after the shortened
        // attack is over.
        CaculateAttackHitFrame();
    }

    /// <summary>
    /// Scales like the interval: frame 12 at 1500/1000 becomes 8. The lowest result is 1.
    /// </summary>
    public void CaculateAttackHitFrame()
    {
        VFactor f = AttackSpeedFactor();
        int hit = (int)IntMath.Divide(f.den * characterStateBase.attackHitFrame, f.nom);
        attackHitFrame = hit < 2 ? 1 : hit;
    }

    public void CaculateIgnodeDefencePersent()
    {
        var g = GlobalUp();
        int v = characterStateBase.ignodeDefencePersent.i + characterStateUp.ignodeDefencePersent.i;
        if (g != null)
            v += g.ignodeDefencePersent.i;
        ignodeDefencePersent = v;
    }

    /// <summary>
    /// Picks the smaller of the fixed cap and the share of maximum health, with -1 for no cap. At
    /// 800 health and a share of 250/1000 the share is 200: a fixed cap of 300 gives 200, 150 gives
    /// 150, and -1 gives 200.
    /// </summary>
    public void CaculateMaxHarm()
    {
        var b = characterStateBase;
        // A 0 in either record blocks all harm. The bonus record counts only for that 0; otherwise
        // the base value is used.
        int c = b.maxHarm == 0 || characterStateUp.maxHarm == 0 ? 0 : b.maxHarm;
        int s = b.maxHarmPersent.nom <= 0 ? -1 : max_blood * b.maxHarmPersent;
        // A negative fixed cap leaves the share alone, which may itself be -1; the test for -1
        // keeps a missing share from looking smaller than a real fixed cap.
        maxHarm = c < 0 || (s != -1 && c >= s) ? s : c;
    }

    /// <summary>
    /// Reads the unit's own bonus only, not the owner's. A bonus of 200/1000 turns 300 into 360,
    /// and -950 is first limited to -900, so 300 becomes 30 and the unit keeps moving.
    /// </summary>
    public void CaculateMoveSpeed()
    {
        int walk = characterStateBase.moveSpeed.i;
        int sprint = characterStateBase.moveSpeed_Fast.i;
        VFactor bonus = characterStateUp.moveSpeedUpPersent;
        long n = bonus.nom;
        if (n != 0)
        {
            // A malus never takes more than 90 %: every bonus of the game is over 1000.
            if (n < -900)
                n = -900;
            walk += (int)IntMath.Divide(walk * n, bonus.den);
            sprint += (int)IntMath.Divide(sprint * n, bonus.den);
        }
        moveSpeed = walk;
        moveSpeed_Fast = sprint;
    }

    /// <summary>
    /// Copied as it is: neither the base record nor the owner's global record contributes.
    /// </summary>
    public void CaculateDamageByMaxBloodPersent()
    {
        damageByMaxBloodPersent = characterStateUp.damageByMaxBloodPersent;
    }

    /// <summary>
    /// A plain sum of base, own and global counts, with no lower limit.
    /// </summary>
    public void CaculateAttackCount()
    {
        var g = GlobalUp();
        int v = characterStateBase.attackCount + characterStateUp.attackCount_up_fix;
        if (g != null)
            v += g.attackCount_up_fix;
        attackCount = v;
    }

    public void CaculateAttackPersentToFly()
    {
        var g = GlobalUp();
        int v = characterStateBase.attackPersentToFly + characterStateUp.attackPersentToFly_up_fix;
        if (g != null)
            v += g.attackPersentToFly_up_fix;
        attackPersentToFly = v;
    }
}
