/// <summary>
/// An enemy template's values before any kind scaled them, recorded the first time the template
/// is used, so every spawn scales from the same base however often its object was reused.
/// </summary>
public sealed class OrigCharacterMessage
{
    /// <summary>The model's local scale x, in thousandths.</summary>
    [SimState] public VInt scale;
    [SimState] public VInt attackRange;
    [SimState] public VInt radiaus;
    [NotSimState("presentation: where widgets sit over the unit")] public float rander_RoleHeight = 3;
}
