using System.Numerics;

/// <summary>One item a post's enemy may drop, with its weight among the kind's drops.</summary>
public sealed class EnemyDropItem
{
    [NotSimState("read from the stage's table, the same on every peer")]
    public string itemId = string.Empty;

    [NotSimState("read from the stage's table, the same on every peer")]
    public int weight;
}

/// <summary>
/// One enemy kind of "cfg_MonsterData". The values a night past the table's end strengthens are
/// simulation state; the rest is read from the table and never changes.
/// </summary>
public sealed class EnemyAttribute
{
    [NotSimState("read from the stage's table")] public string id = string.Empty;
    [NotSimState("read from the stage's table")] public string name = string.Empty;
    [NotSimState("read from the stage's table")] public string usingTemplateId = string.Empty;
    [NotSimState("read from the stage's table")] public VInt scale = 1000;
    [NotSimState("presentation: the tint")] public Vector4 color = Vector4.One;
    [NotSimState("presentation: the hue turn")] public int hue;
    [SimState] public int max_blood;
    [SimState] public VInt blood_recover;
    [SimState] public VFactor damage = new(0, 1000);
    [SimState] public VFactor defence = new(0, 1000);
    [SimState] public int attackSpeed = 40;
    [NotSimState("read from the stage's table")] public int attackHitFrame = 13;
    [NotSimState("read from the stage's table")] public VInt moveSpeed;
    [SimState] public VInt crits;
    [NotSimState("read from the stage's table")] public VInt rangeScale = 1000;
    [NotSimState("read from the stage's table")] public int awardGold = 3;
    [NotSimState("presentation: where shots aim")] public Vector3 rander_AimOffet;
    [NotSimState("presentation: where shots aim")] public float rander_AimHeight;
    [NotSimState("read from the stage's table")] public int AddAttackPersentPerAttack1000;
    [NotSimState("read from the stage's table")] public int totalWeight;
    [NotSimState("read from the stage's table")] public readonly List<EnemyDropItem> listDropItem = new();

    [NotSimState("the template path, made once from usingTemplateId")]
    private string? templatePath;

    /// <summary>The kind's object template, "Prefabs/LoadEnemy/" + <see cref="usingTemplateId"/>.</summary>
    public string TemplatePath => templatePath ??= EnemyCreateManager.EnemyTemplateFolder + usingTemplateId;

    /// <summary>The name that marks a boss kind.</summary>
    public const string BossName = "BOSS";

    public bool IsBoss => name == BossName;

    /// <summary>
    /// Strengthens the kind by <paramref name="perMille"/>/1000: health, regeneration, attack
    /// interval and critical chance by the rounded integer product, damage and defence become
    /// (perMille x the fraction, as an integer) / 1000. The interval grows too, so a stronger
    /// kind also strikes less often.
    /// </summary>
    public void PowerUp(int perMille)
    {
        var factor = new VFactor(perMille, 1000);
        max_blood *= factor;
        blood_recover = blood_recover.i * factor;
        attackSpeed *= factor;
        crits = crits.i * factor;
        damage = new VFactor(perMille * damage, 1000);
        defence = new VFactor(perMille * defence, 1000);
    }
}
