// Placeholder until the towers land: the missile silo stands and is counted, and does not fire.

/// <summary>The missile silo.</summary>
public class TowerHedan : Building
{
}
