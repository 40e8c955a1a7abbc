// Placeholder until the special buildings land: the assistant's build marker binds to its site and shows nothing.

/// <summary>The marker over a construction site the assistant builds by itself.</summary>
public class BuildAuto : Behaviour
{
    public uint bindedCharacterId;

    public bool Bind(uint characterId)
    {
        bindedCharacterId = characterId;
        return true;
    }

    public virtual void CancelBind() => bindedCharacterId = 0;
}
