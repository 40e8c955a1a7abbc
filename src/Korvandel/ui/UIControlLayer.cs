// Placeholder until the battle HUD lands: the sprint button is not recoloured.

/// <summary>The battle HUD's control layer.</summary>
public sealed class UIControlLayer : Behaviour
{
    public void UpdateSpeedUpButtonColor(bool isSpeedUp) { }
    public void InitItems() { }
    public void InitEquips() { }
}
