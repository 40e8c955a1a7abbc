using System.Numerics;

/// <summary>
/// A unit's attributes: its base and bonus records, the calculator that derives what the game
/// reads, health, stamina and food changes, and its per-unit technology levels.
/// </summary>
public class CharacterState : Component
{
    [SimState] public uint characterId;
    [SimState] public ushort Belong_PlayerId;

    // Presentation only: where effects aim and widgets sit over the unit.
    public float rander_AimHeight;
    public Vector3 rander_AimOffet;
    public float rander_RoleHeight = 2f;

    [SimState] public CharacterStateBase characterStateBase = new();
    [SimState] public CharacterStateUp characterStateUp = new();

    /// <summary>Kill reward in thousandths of gold.</summary>
    [SimState] public int dieAwardGold = 3;

    // Walked in insertion order when levels move to another building, the same on every peer.
    [SimState] public OrderedDictionary<string, int> dic_StrengthenTechnology = new();

    [SimState] public CharacterStateCaculate? characterStateCaculate;

    [SimState] private bool inited;
    [SimState] private int _nengliangjieshouCount;

    public bool Inited { get => inited; set => inited = value; }

    public int nengliangjieshouCount { get => _nengliangjieshouCount; set => _nengliangjieshouCount = value; }

    /// <summary>A new calculator over both records and a full calculation: the unit starts at full health.</summary>
    public virtual void Init() => InitCalculator(true);

    protected void InitCalculator(bool caculateGlobalUp)
    {
        // A pooled unit used again keeps its calculator when it would be built the same: it
        // starts afresh and works everything out again, as a new one would.
        var calc = characterStateCaculate;
        if (calc != null && calc.Serves(characterStateBase, characterStateUp, caculateGlobalUp, Belong_PlayerId))
            calc.Restart();
        else
            characterStateCaculate = calc = new CharacterStateCaculate(characterStateBase, characterStateUp, caculateGlobalUp, Belong_PlayerId);
        calc.CaculateAll();
        inited = true;
    }

    public void UpdateAll() => characterStateCaculate?.CaculateAll();

    private CharacterStateCaculate Calc => characterStateCaculate ?? throw new InvalidOperationException("CharacterState read before Init");

    public virtual VInt Blood_Recover => Calc.blood_recover;
    public virtual VInt Tili_Recover => Calc.tili_recover;
    public virtual VFactor Damage => Calc.damage;
    public virtual VFactor Defence => Calc.defence;
    public virtual VInt Crits => Calc.crits;
    public virtual int AttackCount => Calc.attackCount;
    public virtual int AttackPersentToFly => Calc.attackPersentToFly;
    public virtual VInt CritsDamageUpPersent => Calc.critsDamageUpPersent;
    public virtual int Max_Blood => Calc.max_blood;
    public virtual int Max_Tili => Calc.max_tili;
    public virtual VInt AttackRange => Calc.attackRange;
    public virtual VInt AttackRangeArrow => Calc.attackRangeArrow;
    public virtual int AttackSpeed => Calc.attackSpeed;
    public virtual int AttackHitFrame => Calc.attackHitFrame;
    public virtual VInt IgnodeDefencePersent => Calc.ignodeDefencePersent;
    public virtual int MaxHarm => Calc.maxHarm;
    public virtual VInt MoveSpeed => Calc.moveSpeed;
    public virtual VInt MoveSpeed_fast => Calc.moveSpeed_Fast;
    public virtual VFactor MoveSpeed_Up => characterStateUp.moveSpeedUpPersent;
    public virtual int FoodCost => Calc.food_cost;
    public virtual VFactor DamageByMaxBloodPersent => Calc.damageByMaxBloodPersent;
    public virtual VInt DefenceByPersent => characterStateBase.defenceByPersent;

    /// <summary>
    /// Changes health within 0 and the maximum. Answers false exactly when this change took a
    /// living unit to 0, which callers treat as its death.
    /// </summary>
    public bool ChangeBlood(int amount)
    {
        var b = characterStateBase;
        int old = b.blood;
        b.blood = Math.Max(Math.Min(old + amount, Max_Blood), 0);
        RaiseForHero(GlobalEventKey.BloodChange, GlobalEventKey.BloodChange_Watch);
        return !(old > 0 && b.blood == 0);
    }

    public void ChangeTili(int amount)
    {
        var b = characterStateBase;
        b.tili = Math.Max(Math.Min(b.tili + amount, Max_Tili), 0);
        RaiseForHero(GlobalEventKey.TiliChange, GlobalEventKey.TiliChange_Watch);
    }

    /// <summary>Food has no derived maximum: the base capacity bounds it.</summary>
    public void ChangeFood(int amount)
    {
        var b = characterStateBase;
        b.food = Math.Max(Math.Min(b.max_food, b.food + amount), 0);
        RaiseForHero(GlobalEventKey.FoodChange, GlobalEventKey.FoodChange_Watch);
    }

    // The HUD shows the local player's hero, or the watched one after the local hero died.
    private void RaiseForHero(GlobalEventKey own, GlobalEventKey watched)
    {
        if (characterId == 0)
            return;
        var manager = CharacterManager.GetInstance();
        if (manager.GetCharacterIdByPlayerId(GameData.MyId) == characterId)
        {
            GlobalEventManager.GetInstance().Call(own);
        }
        else if (GameData.WatchingPlayerId != 0 && manager.GetCharacterIdByPlayerId(GameData.WatchingPlayerId) == characterId)
        {
            var events = GlobalEventManager.GetInstance();
            events.eventParam.P_Bool_1 = false;
            events.Call(watched);
        }
    }

    public void LevelUpStrengthenTechnology(string technologyId)
    {
        dic_StrengthenTechnology.TryGetValue(technologyId, out int level);
        dic_StrengthenTechnology[technologyId] = level + 1;
    }

    public int GetStrengthenTechnologyLevel(string technologyId) =>
        dic_StrengthenTechnology.TryGetValue(technologyId, out int level) ? level : 0;

    public void ClearStrengthenTechnology() => dic_StrengthenTechnology.Clear();

    /// <summary>
    /// Hands the whole level table to the unit that replaces this one (a finished construction
    /// replacing its site), replays each level's research effect on it, and starts this unit afresh.
    /// </summary>
    public void TransferTechnologyLevel(uint receiverId)
    {
        var table = dic_StrengthenTechnology;
        dic_StrengthenTechnology = new OrderedDictionary<string, int>();
        var receiver = CharacterManager.GetInstance().GetCharacter(receiverId);
        var receiverState = receiver?.characterState;
        if (receiver == null || receiverState == null)
            return;
        receiverState.dic_StrengthenTechnology = table;
        foreach (var (technologyId, level) in table)
        {
            for (int i = 0; i < level; i++)
                Technology.GetInstance().EffectTechnologyOnResearch(technologyId, receiver, Belong_PlayerId);
        }
    }

    /// <summary>A projectile attacks with its shooter's values.</summary>
    public void CopyAttackValue(CharacterState shooter)
    {
        var from = shooter.characterStateBase;
        var to = characterStateBase;
        to.Damage = from.damage;
        to.Crits = from.crits;
        to.CritsDamageUpPersent = from.critsDamageUpPersent;
        to.AttackPersentToFly = from.attackPersentToFly;
        to.damageType = from.damageType;

        var fromUp = shooter.characterStateUp;
        var up = characterStateUp;
        up.DamageByMaxBloodPersent = fromUp.damageByMaxBloodPersent;
        up.Damage_up_fix = fromUp.damage_up_fix;
        up.Damage_up_persent = fromUp.damage_up_persent;
        up.IgnodeDefencePersent = fromUp.ignodeDefencePersent;
        up.Crits_up_fix = fromUp.crits_up_fix;
        up.CritsDamageUpPersent_up_fix = fromUp.critsDamageUpPersent_up_fix;
        up.AttackPersentToFly_up_fix = fromUp.attackPersentToFly_up_fix;
    }

    public void Reset() { }
}

/// <summary>The attribute holder of units with an action controller: they take no global bonuses.</summary>
public class CharacterState_Role : CharacterState
{
    public override void Init() => InitCalculator(false);
}
