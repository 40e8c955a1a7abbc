// Placeholder until the world-space widgets land: no widget follows the local hero, no award or damage number pops up, no badge, box or marker shows.

/// <summary>World-space widgets over units and buildings.</summary>
public sealed class UIWorldState : Global.SceneSingleton<UIWorldState>
{
    public void BindMyCharacter(Character character) { }
    public void UnBind() { }
    public void OnSetGoldAndIron(Character character, int gold, int iron) { }

    /// <summary>The progress badge over a building whose work started.</summary>
    public void BindWorldTechnologyState(Character building) { }
    public void CancelBindWorldTechnologyState(uint characterId) { }

    /// <summary>Closes the control widget of a build cell.</summary>
    public void CancelBindWorldBuildingState(int buildBlockIndex) { }

    /// <summary>The upgrade box over a building that upgrades, told when the upgrade ends.</summary>
    public void BindBuildingShengjiBox(Character building) { }
    public void BuildingShengjiFinish(uint characterId, bool succeeded) { }

    /// <summary>The marker over a site the assistant builds.</summary>
    public void BindGaiyaAutoBuild(uint characterId) { }

    /// <summary>The marker of a site let go: a later site may get one again.</summary>
    public void OnGaiyaAutoBuildUnBind(uint characterId) { }

    /// <summary>The upgrade box of a building ended: a later upgrade may get one again.</summary>
    public void OnBuildingShengjiBoxUnBind(uint characterId) { }

    /// <summary>A damage number over a struck unit.</summary>
    public void OnFlyWord(Character target, int damage, bool critical) { }
}
