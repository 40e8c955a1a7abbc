/// <summary>The argument record of every UI layer; as a rule the callbacks confirm and cancel.</summary>
public sealed class UIParamater
{
    public int intParamater = -1;
    public uint uint32Paramater;
    public string stringParamater1 = string.Empty;
    public string stringParamater2 = string.Empty;
    public string stringParamater3 = string.Empty;
    public Action? callback;
    public Action? callback2;
}
