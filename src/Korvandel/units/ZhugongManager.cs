// Placeholder until the combat rules land: keeps no assist tags.

/// <summary>Assist tags: which players recently hit which entity.</summary>
public sealed class ZhugongManager : Global.Singleton<ZhugongManager>
{
    public void Reset() { }

    public void UpdateLogic_Zhugong()
    {
    }
}
