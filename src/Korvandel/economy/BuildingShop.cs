// Placeholder until the special buildings land: the shop building stands and shows no free-item badge.

/// <summary>The shop building: its control widget opens the shop list.</summary>
public class BuildingShop : Building
{
}
