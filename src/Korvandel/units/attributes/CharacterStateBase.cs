/// <summary>
/// A unit kind's own attribute values, from its template and the tables. Setters store and then
/// ask for the one recalculation their value feeds; the derived values live in the calculator.
/// </summary>
[Serializable]
public sealed class CharacterStateBase
{
    /// <summary>
    /// Writing a lower-case field directly skips the recalculation that its property asks for, so
    /// the calculator keeps its old result until that calculation next runs.
    /// </summary>
    [SimState] public int max_blood;
    /// <summary>
    /// CaculateMaxBlood writes this field too: it shifts current health along with the maximum and
    /// keeps it between 1 and that maximum for a living unit.
    /// </summary>
    [SimState] public int blood;
    [SimState] public VInt blood_recover;
    [SimState] public int max_mana;
    [SimState] public int mana;
    [SimState] public VInt mana_recover;
    [SimState] public int max_tili;
    [SimState] public int tili;
    [SimState] public int tili_cost;
    [SimState] public VInt tili_recover;
    [SimState] public int max_food;
    [SimState] public int food;
    [SimState] public int food_cost;
    [SimState] public VFactor damage = new(0, 1000);
    [SimState] public VInt ignodeDefencePersent;
    [SimState] public DamageType damageType = DamageType.Physics;
    [SimState] public VFactor defence = new(0, 1000);
    [SimState] public VInt defenceByPersent;
    [SimState] public DefenceType defenceType = DefenceType.Normal;
    [SimState] public VInt crits;
    [SimState] public int attackCount = 1;
    [SimState] public int attackPersentToFly = 1000;
    [SimState] public VInt critsDamageUpPersent;
    [SimState] public int attackSpeed;
    [SimState] public int attackHitFrame = 13;
    /// <summary>
    /// A negative value means no fixed cap, 0 means no harm at all, and a positive value competes
    /// with the share of maximum health, the smaller one winning.
    /// </summary>
    [SimState] public int maxHarm = -1;
    /// <summary>
    /// The cap as a share of maximum health; the default 1000/1000 is the full maximum, and a
    /// numerator of 0 or less switches this cap off.
    /// </summary>
    [SimState] public VFactor maxHarmPersent = new(1000, 1000);
    [SimState] public VInt attackRange;
    [SimState] public VInt attackRangeArrow;
    [SimState] public VInt moveSpeed = 300;
    [SimState] public VInt moveSpeed_Fast = 500;

    // Not a data field: copies of a template must not call into the template's calculator.
    [NotSimState("the calculator's hook")] private Action<string>? caculateCallback;

    /// <summary>
    /// There is one slot, so binding a new calculator cuts off the one bound before, and null
    /// leaves the setters storing only.
    /// </summary>
    public void BindCaculateCallback(Action<string>? callback) => caculateCallback = callback;

    /// <summary>
    /// Without a bound calculator the value is only stored; it takes effect when a calculator later
    /// runs CaculateAll over this record.
    /// </summary>
    private void Recalc(string name) => caculateCallback?.Invoke(name);

    /// <summary>
    /// Changes current health and the harm cap as well, because CaculateMaxBlood adjusts both along
    /// with the maximum.
    /// </summary>
    public int Max_blood { get => max_blood; set { max_blood = value; Recalc(CaculateNames.MaxBlood); } }
    public VInt Blood_recover { get => blood_recover; set { blood_recover = value; Recalc(CaculateNames.BloodRecover); } }
    public int Max_tili { get => max_tili; set { max_tili = value; Recalc(CaculateNames.MaxTili); } }
    public VInt Tili_recover { get => tili_recover; set { tili_recover = value; Recalc(CaculateNames.TiliRecover); } }
    public int Food_cost { get => food_cost; set { food_cost = value; Recalc(CaculateNames.FoodCost); } }
    public VFactor Damage { get => damage; set { damage = value; Recalc(CaculateNames.Damage); } }
    public VFactor Defence { get => defence; set { defence = value; Recalc(CaculateNames.Defence); } }
    public VInt Crits { get => crits; set { crits = value; Recalc(CaculateNames.Crits); } }
    public VInt CritsDamageUpPersent { get => critsDamageUpPersent; set { critsDamageUpPersent = value; Recalc(CaculateNames.CritsDamageUpPersent); } }
    public int AttackCount { get => attackCount; set { attackCount = value; Recalc(CaculateNames.AttackCount); } }
    public int AttackPersentToFly { get => attackPersentToFly; set { attackPersentToFly = value; Recalc(CaculateNames.AttackPersentToFly); } }
    public VInt AttackRange { get => attackRange; set { attackRange = value; Recalc(CaculateNames.AttackRange); } }
    /// <summary>
    /// Asks for the same recalculation as AttackRange, which derives both ranges in one go.
    /// </summary>
    public VInt AttackRangeArrow { get => attackRangeArrow; set { attackRangeArrow = value; Recalc(CaculateNames.AttackRange); } }
    /// <summary>
    /// This is an interval that the speed bonus divides, so a smaller number attacks faster; the
    /// derived hit frame is refreshed along with it.
    /// </summary>
    public int AttackSpeed { get => attackSpeed; set { attackSpeed = value; Recalc(CaculateNames.AttackSpeed); } }
    public VInt IgnodeDefencePersent { get => ignodeDefencePersent; set { ignodeDefencePersent = value; Recalc(CaculateNames.IgnodeDefencePersent); } }
    /// <summary>
    /// The stored number is not the final cap: CaculateMaxHarm weighs it against the share of
    /// maximum health and the bonus record's 0.
    /// </summary>
    public int MaxHarm { get => maxHarm; set { maxHarm = value; Recalc(CaculateNames.MaxHarm); } }
    public VInt MoveSpeed { get => moveSpeed; set { moveSpeed = value; Recalc(CaculateNames.MoveSpeed); } }
    /// <summary>
    /// Shares its recalculation with the normal move speed, since one bonus scales both.
    /// </summary>
    public VInt MoveSpeed_Fast { get => moveSpeed_Fast; set { moveSpeed_Fast = value; Recalc(CaculateNames.MoveSpeed); } }

    // Plain values: nothing is derived from them, or the reader takes them as they are.
    public int AttackHitFrame { get => attackHitFrame; set => attackHitFrame = value; }
    /// <summary>
    /// CaculateMaxHarm reads this share, but the setter does not call it: the derived cap follows
    /// at the next recalculation of maximum health or harm.
    /// </summary>
    public VFactor MaxHarmPersent { get => maxHarmPersent; set => maxHarmPersent = value; }
    /// <summary>
    /// CharacterState.DefenceByPersent returns this directly, without passing through the
    /// calculator.
    /// </summary>
    public VInt DefenceByPersent { get => defenceByPersent; set => defenceByPersent = value; }
    /// <summary>
    /// Stores without bounds or events; CharacterState.ChangeBlood is the path that clamps to the
    /// derived maximum, reports a death and notifies the HUD.
    /// </summary>
    public int Blood { get => blood; set => blood = value; }
    public int Tili { get => tili; set => tili = value; }
    public int Max_food { get => max_food; set => max_food = value; }
    /// <summary>
    /// Not clamped here; CharacterState.ChangeFood keeps it between 0 and max_food.
    /// </summary>
    public int Food { get => food; set => food = value; }
    public int Tili_cost { get => tili_cost; set => tili_cost = value; }
    public DamageType Damage_Type { get => damageType; set => damageType = value; }
    public int Max_mana { get => max_mana; set => max_mana = value; }
    public int Mana { get => mana; set => mana = value; }
    public VInt Mana_recover { get => mana_recover; set => mana_recover = value; }
    public DefenceType Defence_Type { get => defenceType; set => defenceType = value; }
}
