// Placeholder until the special buildings land: the upgrade box binds to its building and plays nothing.

/// <summary>The box shown over a building while it upgrades, told how the upgrade ends.</summary>
public class BuildingShengji : Behaviour
{
    public uint bindedCharacterId;

    public bool Bind(Character building)
    {
        bindedCharacterId = building.id;
        return true;
    }

    public virtual void ShengjiFinish()
    {
    }

    public virtual void ShengjiFail()
    {
    }
}
