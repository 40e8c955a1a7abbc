/// <summary>One backpack slot of the HUD: the item's icon, quality frame and name; a click reports the slot.</summary>
public sealed class UIBagBlock : Behaviour
{
    public Image? Icon;
    public Image? iconQuality;
    public Text? itemName;
    public string sp_blank = "UI/UIIcon/Blank";
    public List<string> listQualityIcon =
    [
        "UI/UIIcon/QualityFrame1", "UI/UIIcon/QualityFrame2", "UI/UIIcon/QualityFrame3",
        "UI/UIIcon/QualityFrame4", "UI/UIIcon/QualityFrame5",
    ];
    public Button? button;

    /// <summary>
    /// Empty for a slot without an item; the name, the icon and the click all work from this value.
    /// </summary>
    public string id = string.Empty;
    private Action<int, string>? callBack;
    public int index;

    protected override void Awake()
    {
        // A button assigned beforehand wins; otherwise the one on this object is used, and with
        // neither the slot still draws but takes no clicks.
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.LanguageChange, OnLanguageChange);
    }

    protected override void OnDestroy() => GlobalEventManager.GetInstance().UnBind(GlobalEventKey.LanguageChange, OnLanguageChange);

    /// <summary>
    /// May be called again to refill the slot: the callback is replaced, while the click listener
    /// is added once in Awake. The id must be stored before ShowName, which reads the field.
    /// </summary>
    public void Init(int index, string id, Action<int, string>? callBack)
    {
        this.index = index;
        this.id = id ?? string.Empty;
        this.callBack = callBack;
        ItemSlot.Show(this.id, Icon, iconQuality, sp_blank, listQualityIcon);
        ShowName();
    }

    private void ShowName()
    {
        if (itemName == null)
            return;
        // An id the item table does not know gets an empty name instead of being looked up as a
        // text key.
        bool known = id.Length > 0 && ItemData.GetInstance().GetItem(id, false) != null;
        itemName.content = known ? LanguageHelper.GetInstance().Get(id, true) : string.Empty;
    }

    /// <summary>
    /// Only the name depends on the language, so the icon and frame are left alone.
    /// </summary>
    private void OnLanguageChange(GlobalEventParam p) => ShowName();

    public void OnClick() => callBack?.Invoke(index, id);
}

/// <summary>How a slot shows an item: its icon and its quality frame, or the blank sprite in both.</summary>
public static class ItemSlot
{
    public static void Show(string id, Image? icon, Image? frame, string blank, List<string> qualityFrames)
    {
        // An empty id and an unknown one both end as null and draw blank.
        var item = id.Length == 0 ? null : ItemData.GetInstance().GetItem(id, false);
        if (item == null)
        {
            if (icon != null)
                icon.sprite = blank;
            if (frame != null)
                frame.sprite = blank;
            return;
        }
        if (icon != null)
            icon.sprite = "UI/UIIcon/" + item.iconName;
        // Quality counts from 1: quality 3 takes index 2, while 0 and 9 clamp to the first and
        // last of five frames. The count check matters because Clamp throws when its upper bound
        // is -1.
        if (frame != null && qualityFrames.Count > 0)
            frame.sprite = qualityFrames[Math.Clamp(item.quality - 1, 0, qualityFrames.Count - 1)];
    }
}
