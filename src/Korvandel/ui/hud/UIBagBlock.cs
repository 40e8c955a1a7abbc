/// <summary>One backpack slot of the HUD: the item's icon, quality frame and name; a click reports the slot.</summary>
public sealed class UIBagBlock : ItemSlotBlock
{
    public Text? itemName;

    /// <summary>
    /// Empty for an empty slot. Init turns null into the empty string, which is why ShowName and
    /// ShowItem can read its length without a null check.
    /// </summary>
    public string id = string.Empty;
    private Action<int, string>? callBack;
    public int index;

    protected override void Awake()
    {
        // The base adds the click listener; without this call the slot would be drawn but would
        // not answer a click.
        base.Awake();
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.LanguageChange, OnLanguageChange);
    }

    protected override void OnDestroy() => GlobalEventManager.GetInstance().UnBind(GlobalEventKey.LanguageChange, OnLanguageChange);

    public void Init(int index, string id, Action<int, string>? callBack)
    {
        this.index = index;
        this.id = id ?? string.Empty;
        this.callBack = callBack;
        ShowItem(this.id);
        ShowName();
    }

    private void ShowName()
    {
        if (itemName == null)
            return;
        // The item table is asked first, so an empty or unknown id clears the name instead of
        // being looked up as a text key.
        bool known = id.Length > 0 && ItemData.GetInstance().GetItem(id, false) != null;
        itemName.content = known ? LanguageHelper.GetInstance().Get(id, true) : string.Empty;
    }

    private void OnLanguageChange(GlobalEventParam p) => ShowName();

    /// <summary>
    /// An empty slot reports its click too, with an empty id, so the receiver has to handle that
    /// case.
    /// </summary>
    public override void OnClick() => callBack?.Invoke(index, id);
}

/// <summary>
/// What the backpack and equipment slots share: an item's icon in its quality frame, or the blank
/// sprite in both, and a click.
/// </summary>
public abstract class ItemSlotBlock : Behaviour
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

    protected override void Awake()
    {
        // A button that is already set is kept; otherwise one is looked up on the same object.
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    public abstract void OnClick();

    protected void ShowItem(string id)
    {
        var item = id.Length == 0 ? null : ItemData.GetInstance().GetItem(id, false);
        if (item == null)
        {
            if (Icon != null)
                Icon.sprite = sp_blank;
            if (iconQuality != null)
                iconQuality.sprite = sp_blank;
            return;
        }
        if (Icon != null)
            Icon.sprite = "UI/UIIcon/" + item.iconName;
        // Quality 1 takes frame 0 and quality 5 takes frame 4. Clamping sends quality 0 to the
        // first frame and 7 to the last. The count check comes first because Math.Clamp throws
        // when its upper bound is -1.
        if (iconQuality != null && listQualityIcon.Count > 0)
            iconQuality.sprite = listQualityIcon[Math.Clamp(item.quality - 1, 0, listQualityIcon.Count - 1)];
    }
}
