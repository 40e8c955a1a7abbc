// Placeholder until the world-space widgets land: no damage number is shown.

/// <summary>A rising damage number over a unit.</summary>
public sealed class UI_FlyWord : Behaviour
{
    /// <summary>Damage numbers showing now, all of them together.</summary>
    public static int nowShowCount;
}
