// Placeholder until timed buffs land: keeps no buffs, so removing one does nothing.

/// <summary>Every active buff of the battle by instance id.</summary>
public sealed class BuffManager : Global.Singleton<BuffManager>
{
    /// <summary>Drops a buff without running its end effect.</summary>
    public void RemoveBuff(uint instanceId)
    {
    }
}
