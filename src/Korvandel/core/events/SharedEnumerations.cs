// Values shared across the game. Every value travels in wire records or stored data:
// never renumber, and keep the gaps.

public enum CharacterSide
{
    Other = 0,
    My = 1,
    Friend = 3,
    Enemy = 4,
    FlyTool = 8,
}

public enum DamageType
{
    Physics = 1,
    Magic = 2,
}

public enum DefenceType
{
    Normal = 1,
}

public enum KeyBoardHoldingTag
{
    TouchBegan = 1,
    TouchMove = 2,
    TouchEnd = 3,
}

public enum CharacterAnimationTag
{
    Idle = 0,
    Run = 1,
    Walk = 2,
    Build = 4,
    Attack = 8,
    AttackArrow = 9,
    Dead = 16,
    Luanchuifengbao = 32,
}

public enum EnemyAnimationTag
{
    Idle = 0,
    Attack = 1,
    Run = 2,
    Dead = 9,
}

public enum BuildState
{
    None = 1,
    Building = 2,
    Researching = 3,
}

/// <summary>
/// The build, research and shop list's modes, numbered as <see cref="BuildState"/> with the shop after. Nothing
/// reads it (the list knows its mode from the list it is opened with); kept as one of the shared values.
/// </summary>
public enum ListState
{
    None = 1,
    Building = 2,
    Researching = 3,
    Shop = 4,
}

public enum EnemyType
{
    Average = 1,
    Fast = 2,
    Boss = 3,
}

public enum MineTag
{
    Gold = 1,
    Iron = 2,
    All = 3,
}

/// <summary>
/// A shop step's direction as the shop record's tag carries it (1 buys). Nothing reads it (the shop event names
/// its own constant and no shop buys back); kept with the wire's numbers.
/// </summary>
public enum ShopType
{
    Buy = 1,
    Sell = 2,
}

public enum TechnologyType
{
    Technology = 0,
    Building = 1,
    Item = 2,
}

public enum ItemUseType
{
    None = 0,
    Use = 1,
    Build = 2,
    BagEffect = 3,
    Pickup = 4,
    Equip = 5,
}

public enum EquipType
{
    Weapon = 1,
    Ring = 2,
    Cloth = 3,
}

public enum EquipPositionType
{
    None = 0,
    Weapon = 1,
    Ring_1 = 2,
    Ring_2 = 3,
    Cloth = 4,
}

public enum BuffType
{
    Good = 0,
    Bad = 1,
    Normal = 2,
}

/// <summary>Status tints; a higher value wins over a lower one.</summary>
public enum ColorIdAndWeight
{
    Ice_Cyan = 1,
    Wudi_Oriange = 2,
}

public enum ShopItemType
{
    Normal = 0,
    Random = 1,
}

public enum SkillId
{
    luanchuifengbao = 1,
    beihuazhishu = 2,
    zhiliao = 3,
    wudi = 4,
    huoyanjian = 5,
    bingjian = 6,
    huifu = 7,
    jipao = 8,
    baozhajian = 9,
    shandianqiu = 10,
    luanchuifengbao2 = 11,
    beihuazhishu2 = 12,
}

public enum FreeShopState
{
    NeedSeeAdd = 1,
    SeeingAdd = 2,
    CanBuy = 3,
}

public enum FreeShopTag
{
    None = 1,
    SeeAdd = 2,
    StopSeeAdd = 3,
    SuccSeeAdd = 4,
    Buy = 5,
}

public enum CharacterAttackType
{
    normal = 1,
    arrowAttack = 2,
}

public enum StageEnemyRefreshType
{
    world = 1,
    td = 2,
    rpg = 3,
}

public enum DangerType_Tip
{
    LargeNum = 1,
    Danger = 2,
}

public enum LanguageTyoe
{
    Chinese = 1,
    Chinese_Traditional = 2,
    English = 3,
    German = 4,
    Spanish = 5,
    French = 6,
    Japanese = 7,
    Korean = 8,
}

/// <summary>Names of the physics layers used by hit and ground ray tests.</summary>
public static class layerMaskName
{
    public const string Enemy = "Enemy";
    public const string Environment = "Environment";
}

/// <summary>Status tints as RGBA: ice and invincibility.</summary>
public static class CharacterStateColor
{
    public static readonly System.Numerics.Vector4 Cyan = new(0.22f, 0.72f, 1.0f, 1.0f);
    public static readonly System.Numerics.Vector4 Oriange = new(0.6f, 0.27f, 0.27f, 1.0f);
}
