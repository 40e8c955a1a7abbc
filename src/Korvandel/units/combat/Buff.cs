/// <summary>
/// A timed effect on one entity, by id and level: started when given, counted down once per
/// logic frame, undone when it ends. Buffs are pooled per class and filled again by
/// <see cref="Init"/>.
/// </summary>
public abstract class Buff : Pool_Base
{
    /// <summary>Duration in logic frames, fixed when the buff begins.</summary>
    [SimState] public int lastFrame_Total = 200;

    /// <summary>Frames left.</summary>
    [SimState] public int lastFrame = 200;

    [SimState] public string id = string.Empty;
    [SimState] public uint characterId;
    [SimState] public int lv = 1;
    [SimState] public BuffType buffType = BuffType.Normal;

    [NotSimState("link to the carrier's record, looked up when the buff begins")]
    public Character? target;

    public virtual void Init(string buffId, uint characterId, int level)
    {
        id = buffId;
        this.characterId = characterId;
        target = CharacterManager.GetInstance().GetCharacter(characterId);
        lv = level;
        SetTotalLastFrame();
        lastFrame = lastFrame_Total;
        Set();
    }

    /// <summary>Sets <see cref="lastFrame_Total"/> for the current level.</summary>
    public abstract void SetTotalLastFrame();

    public abstract void EffectOnStart();

    /// <summary>The effect of one frame; false ends the buff.</summary>
    public abstract bool EffectOnRunning();

    public abstract void EffectOnEnd();

    /// <summary>
    /// The buff given again: a new level ends the old effect and starts the new one; either way
    /// the timer refills to the duration fixed when the buff began.
    /// </summary>
    public void ResetLastFrame(int level)
    {
        if (level != lv)
        {
            EffectOnEnd();
            lv = level;
            EffectOnStart();
        }
        lastFrame = lastFrame_Total;
    }

    protected CharacterState? TargetState => target?.characterState;

    /// <summary>Adds a per-mille change to the carrier's move-speed bonus (negative slows).</summary>
    protected void AddMoveSpeed(int perMille)
    {
        var up = TargetState?.characterStateUp;
        if (up != null)
            up.MoveSpeedUpPersent = up.MoveSpeedUpPersent + new VFactor(perMille, 1000);
    }

    /// <summary>The carrier's tint stack: the one on its object (a building's or its controller's).</summary>
    protected ColorController? TargetColors => target?.sceneObject?.GetComponent<ColorController>();

    protected void SetTint(ColorIdAndWeight tint, System.Numerics.Vector4 color) =>
        TargetColors?.SetColor((int)tint, (int)tint, color);

    protected void RemoveTint(ColorIdAndWeight tint) => TargetColors?.RemoveColor((int)tint);
}

/// <summary>Lowered health regeneration, from the fire-fighting research.</summary>
public sealed class Miehuoyanjiu : Buff
{
    private const int PerLevel = 250;

    public override void Init(string buffId, uint characterId, int level)
    {
        base.Init(buffId, characterId, level);
        buffType = BuffType.Bad;
    }

    public override void SetTotalLastFrame() => lastFrame_Total = 100;

    public override void EffectOnStart() => AddBloodRecover(-PerLevel * lv);

    public override bool EffectOnRunning() => true;

    public override void EffectOnEnd() => AddBloodRecover(PerLevel * lv);

    private void AddBloodRecover(int perMille)
    {
        var up = TargetState?.characterStateUp;
        if (up != null)
            up.Blood_recover_up_persent = up.Blood_recover_up_persent.i + perMille;
    }
}

/// <summary>Invincibility: no hit does damage; the unit shows orange.</summary>
public sealed class Wudi : Buff
{
    public override void Init(string buffId, uint characterId, int level)
    {
        base.Init(buffId, characterId, level);
        buffType = BuffType.Good;
    }

    public override void SetTotalLastFrame() => lastFrame_Total = 300;

    public override void EffectOnStart()
    {
        var state = TargetState;
        if (state == null || target!.isDead)
            return;
        state.characterStateUp.Wudi();
        SetTint(ColorIdAndWeight.Wudi_Oriange, CharacterStateColor.Oriange);
    }

    public override bool EffectOnRunning() => true;

    public override void EffectOnEnd()
    {
        var state = TargetState;
        if (state == null)
            return;
        state.characterStateUp.FeiWudi();
        RemoveTint(ColorIdAndWeight.Wudi_Oriange);
    }
}

/// <summary>A timed change of move speed, with an optional tint.</summary>
public abstract class MoveSpeedBuff : Buff
{
    public override void Init(string buffId, uint characterId, int level)
    {
        base.Init(buffId, characterId, level);
        buffType = BuffType.Bad;
    }

    /// <summary>The per-mille change at the current level: negative slows.</summary>
    protected abstract int Change { get; }

    protected virtual bool IsCold => false;

    public override void EffectOnStart()
    {
        if (target == null)
            return;
        AddMoveSpeed(Change);
        if (IsCold)
            SetTint(ColorIdAndWeight.Ice_Cyan, CharacterStateColor.Cyan);
    }

    public override bool EffectOnRunning() => true;

    public override void EffectOnEnd()
    {
        if (target == null)
            return;
        AddMoveSpeed(-Change);
        if (IsCold)
            RemoveTint(ColorIdAndWeight.Ice_Cyan);
    }
}

/// <summary>Cold from a frost tower's shot.</summary>
public sealed class Ice : MoveSpeedBuff
{
    public override void SetTotalLastFrame() => lastFrame_Total = 70 + 10 * lv;

    protected override int Change => -(450 + 50 * lv);

    protected override bool IsCold => true;
}

/// <summary>A short numbing.</summary>
public sealed class Mabi : MoveSpeedBuff
{
    public override void SetTotalLastFrame() => lastFrame_Total = 15;

    protected override int Change => -Math.Min(750 + 50 * lv, 1000);
}

/// <summary>Cold from the ice arrow skill.</summary>
public sealed class IceBySkill : MoveSpeedBuff
{
    public override void SetTotalLastFrame() => lastFrame_Total = 140;

    protected override int Change => -(150 + 50 * lv);

    protected override bool IsCold => true;
}

/// <summary>A longer numbing, from the lightning skill and its towers.</summary>
public sealed class MabiSkill : MoveSpeedBuff
{
    public override void SetTotalLastFrame() => lastFrame_Total = 40;

    protected override int Change => -Math.Min(750 + 50 * lv, 1000);
}

/// <summary>The sprint skill's speed-up.</summary>
public sealed class Jipao : MoveSpeedBuff
{
    public override void SetTotalLastFrame() => lastFrame_Total = 200;

    protected override int Change => 300 + 50 * lv;
}

/// <summary>Healing over time: a share of the maximum health every frame.</summary>
public sealed class Huifu : Buff
{
    public override void Init(string buffId, uint characterId, int level)
    {
        base.Init(buffId, characterId, level);
        buffType = BuffType.Bad;
    }

    public override void SetTotalLastFrame() => lastFrame_Total = 100;

    public override void EffectOnStart()
    {
    }

    public override bool EffectOnRunning()
    {
        var state = TargetState;
        state?.ChangeBlood(state.Max_Blood / lastFrame_Total);
        return true;
    }

    public override void EffectOnEnd()
    {
    }
}
