/// <summary>One equipment slot of the HUD: the worn item's icon and frame; a click reports the position.</summary>
public sealed class UIEquipBlock : ItemSlotBlock
{
    public string id = string.Empty;
    private Action<EquipPositionType, string>? callBack;
    public EquipPositionType type;

    public void Init(EquipPositionType type, string id, Action<EquipPositionType, string>? callBack)
    {
        this.type = type;
        this.id = id ?? string.Empty;
        this.callBack = callBack;
        ShowItem(this.id);
    }

    public override void OnClick() => callBack?.Invoke(type, id);
}
