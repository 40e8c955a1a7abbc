/// <summary>The defeat screen.</summary>
public sealed class UIGameOver : UIBattleResult
{
}
