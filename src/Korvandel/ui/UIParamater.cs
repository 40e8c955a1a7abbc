/// <summary>The one argument record every UI layer takes; callers build a fresh one for each show.</summary>
public sealed class UIParamater
{
    public int intParamater = -1;
    public uint uint32Paramater;
    public string stringParamater1 = string.Empty;
    public string stringParamater2 = string.Empty;
    public string stringParamater3 = string.Empty;

    /// <summary>As a rule the confirm handler.</summary>
    public Action? callback;

    /// <summary>As a rule the cancel handler.</summary>
    public Action? callback2;
}
