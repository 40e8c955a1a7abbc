/// <summary>One equipment slot of the HUD: the worn item's icon and frame; a click reports the position.</summary>
public sealed class UIEquipBlock : Behaviour
{
    public Image? Icon;
    public Image? iconQuality;
    public string sp_blank = "UI/UIIcon/Blank";
    public List<string> listQualityIcon =
    [
        "UI/UIIcon/QualityFrame1", "UI/UIIcon/QualityFrame2", "UI/UIIcon/QualityFrame3",
        "UI/UIIcon/QualityFrame4", "UI/UIIcon/QualityFrame5",
    ];
    public Button? button;

    public string id = string.Empty;
    private Action<EquipPositionType, string>? callBack;
    public EquipPositionType type;

    protected override void Awake()
    {
        // Keeps a button assigned beforehand and otherwise looks on this object; without one,
        // clicks are simply not wired.
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// Can be called on every equipment change: it overwrites the position, id and callback and
    /// redraws through ItemSlot, adding no listener.
    /// </summary>
    public void Init(EquipPositionType type, string id, Action<EquipPositionType, string>? callBack)
    {
        this.type = type;
        this.id = id ?? string.Empty;
        this.callBack = callBack;
        ItemSlot.Show(this.id, Icon, iconQuality, sp_blank, listQualityIcon);
    }

    /// <summary>
    /// An empty slot reports too, with an empty id, so the receiver must handle that case.
    /// </summary>
    public void OnClick() => callBack?.Invoke(type, id);
}
