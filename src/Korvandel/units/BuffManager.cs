// Placeholder until timed buffs land: keeps no buffs, so counting down and removing do nothing.

/// <summary>Every active buff of the battle by instance id.</summary>
public sealed class BuffManager : Global.Singleton<BuffManager>
{
    public void Reset() { }

    /// <summary>Gives the entity a buff, or refreshes the one of that id it carries.</summary>
    public void AddBuff(string buffId, Character? character, int level) { }

    /// <summary>Counts every active buff down one logic frame.</summary>
    public void UpdateBuff()
    {
    }

    /// <summary>Drops a buff without running its end effect.</summary>
    public void RemoveBuff(uint instanceId)
    {
    }
}
