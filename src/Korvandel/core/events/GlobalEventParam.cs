using System.Numerics;

/// <summary>
/// The one payload record of the global event bus. The raiser fills the fields its key
/// uses before each raise; nothing is ever cleared, so a field keeps its last value.
/// </summary>
public sealed class GlobalEventParam
{
    public uint P_UInt32_1;
    public uint P_UInt32_2;
    public float P_Float;
    public string P_String_1 = string.Empty;
    public string P_String_2 = string.Empty;
    public bool P_Bool_1;
    public Vector3 vec3;
    // The attacker and the dead unit. Listeners must not keep them: they point at pooled records.
    public Character? P_Character_1;
    public Character? P_Character_2;
}
