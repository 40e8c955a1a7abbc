/// <summary>
/// Every active buff of the battle by instance id. An entity carries at most one buff of each
/// id, found through its own table; giving it again refreshes it. Buffs count down at the buff
/// step of each logic frame; those that end leave after the whole pass.
/// </summary>
public sealed class BuffManager : Global.Singleton<BuffManager>
{
    [NotSimState("pooled buff objects between uses")]
    public Pool_Event<Buff> pool_Buff = new();

    [SimState]
    public IdHandler buffIdHandler = new();

    /// <summary>Walked in the order its entries were made, the same on every peer.</summary>
    [SimState]
    public readonly Dictionary<uint, Buff> dic_Buff = new();

    [NotSimState("emptied within the pass that fills it")]
    public readonly List<uint> list_RemoveBuffs = new();

    // The pass walks a copy, so what the effects do cannot disturb the walk.
    [NotSimState("scratch of the buff pass, empty between frames")]
    private readonly List<KeyValuePair<uint, Buff>> passScratch = new();

    /// <summary>Gives the entity a buff, or refreshes the one of that id it carries. An unknown id gives nothing.</summary>
    public void AddBuff(string buffId, Character? character, int level)
    {
        if (character == null || character.id == 0)
            return;
        if (character.dic_Buff.TryGetValue(buffId, out uint running) && dic_Buff.TryGetValue(running, out var buff))
        {
            buff.ResetLastFrame(level);
            return;
        }
        var created = NewBuff(buffId);
        if (created == null)
            return;
        created.Init(buffId, character.id, level);
        uint instanceId = buffIdHandler.GetNewId();
        dic_Buff[instanceId] = created;
        character.dic_Buff[buffId] = instanceId;
        created.EffectOnStart();
    }

    /// <summary>A pooled buff of the id's class, or none for an id the game does not know.</summary>
    public Buff? NewBuff(string buffId)
    {
        var p = pool_Buff;
        switch (buffId)
        {
            case BuffIds.Miehuoyanjiu: return p.Get<Miehuoyanjiu>();
            case BuffIds.Wudi: return p.Get<Wudi>();
            case BuffIds.Ice: return p.Get<Ice>();
            case BuffIds.Mabi: return p.Get<Mabi>();
            case BuffIds.IceSkill: return p.Get<IceBySkill>();
            case BuffIds.Huifu: return p.Get<Huifu>();
            case BuffIds.Jipao: return p.Get<Jipao>();
            case BuffIds.MabiSkill: return p.Get<MabiSkill>();
            default: return null;
        }
    }

    /// <summary>Drops a buff without its end effect (its carrier was destroyed, or it ended).</summary>
    public void RemoveBuff(uint instanceId)
    {
        if (!dic_Buff.Remove(instanceId, out var buff))
            return;
        pool_Buff.Recover(buff);
        buffIdHandler.ReleaseId(instanceId);
    }

    /// <summary>The buff step of a logic frame: every buff counts down and runs; the ended ones go after the pass.</summary>
    public void UpdateBuff()
    {
        if (dic_Buff.Count == 0)
            return;
        passScratch.Clear();
        foreach (var pair in dic_Buff)
            passScratch.Add(pair);
        foreach (var (instanceId, buff) in passScratch)
        {
            buff.lastFrame--;
            if (buff.lastFrame < 1 || !buff.EffectOnRunning())
            {
                buff.EffectOnEnd();
                list_RemoveBuffs.Add(instanceId);
            }
        }
        passScratch.Clear();

        var manager = CharacterManager.GetInstance();
        foreach (uint instanceId in list_RemoveBuffs)
        {
            if (!dic_Buff.TryGetValue(instanceId, out var buff))
                continue;
            manager.GetCharacter(buff.characterId)?.dic_Buff.Remove(buff.id);
            RemoveBuff(instanceId);
        }
        list_RemoveBuffs.Clear();
    }

    /// <summary>Battle end: everything goes, without end effects.</summary>
    public void Reset()
    {
        pool_Buff.Reset();
        buffIdHandler = new IdHandler();
        dic_Buff.Clear();
        list_RemoveBuffs.Clear();
        passScratch.Clear();
    }
}

/// <summary>The buff ids content and code give buffs by; matched exactly, case included.</summary>
public static class BuffIds
{
    public const string Miehuoyanjiu = "miehuoyanjiu";
    public const string Wudi = "wudi";
    public const string Ice = "Ice";
    public const string Mabi = "Mabi";
    public const string IceSkill = "IceSkill";
    public const string Huifu = "Huifu";
    public const string Jipao = "Jipao";
    public const string MabiSkill = "MabiSkill";
}
