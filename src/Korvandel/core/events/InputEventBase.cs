namespace GameEvent;

/// <summary>The slot an input occupies among the pending inputs: one input per slot leaves per upload.</summary>
public enum InputTypeCodeDefine
{
    CharacterAction = 1,
    UseItem = 2,
}

/// <summary>A pending input is displaced only by one of equal or higher priority.</summary>
public enum InputEventPriorityList
{
    None = 0,
    Move = 1,
    AttackOrBuild = 2,
}

/// <summary>
/// A player's choice waiting for upload. It is encoded only at upload time, so its header
/// carries the number of the next logic frame to run.
/// </summary>
public abstract class InputEventBase : Pool_Base
{
    /// <summary>Why an input's fields are not simulation state: the simulation sees only the relayed operation.</summary>
    protected const string Local = "the local player's input waiting for upload";

    /// <summary>The encoded wire record; empty until <see cref="MakeBytes"/> runs.</summary>
    [NotSimState(Local)] public byte[] bytes = Array.Empty<byte>();

    public abstract InputTypeCodeDefine inputTypeCode { get; }

    public abstract InputEventPriorityList priority { get; }

    public abstract void MakeBytes();

    /// <summary>Header of a record this peer sends now.</summary>
    protected static MyNetWork.SingleHeader Header<T>() where T : struct, MyNetWork.IMessageRecord<T>
    {
        return MyNetWork.SingleHeader.For<T>(GameData.MyId, (uint)GameLogic.GameLogicFrame);
    }
}

/// <summary>An order for the hero: shares the slot with moves and displaces them.</summary>
public abstract class CharacterActionInputEvent : InputEventBase
{
    public override InputTypeCodeDefine inputTypeCode => InputTypeCodeDefine.CharacterAction;
    public override InputEventPriorityList priority => InputEventPriorityList.AttackOrBuild;
}

/// <summary>An item, shop, trade or skill choice.</summary>
public abstract class UseItemInputEvent : InputEventBase
{
    public override InputTypeCodeDefine inputTypeCode => InputTypeCodeDefine.UseItem;
    public override InputEventPriorityList priority => InputEventPriorityList.AttackOrBuild;
}
