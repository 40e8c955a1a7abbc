/// <summary>The room-name panel before hosting: the typed name, or the placeholder's when nothing is typed. Enter confirms, Esc cancels.</summary>
public sealed class UIHostConfirm : Behaviour, ITitlePanel
{
    public UIRoom? uiRoom;
    public UIHostOrClient? uiHostOrClient;
    public InputField? inputField;

    public Button? Button_OK;
    public Button? Button_Cancel;

    protected override void Awake()
    {
        Button_OK?.OnClick.AddListener(OnButtonOKClicked);
        Button_Cancel?.OnClick.AddListener(OnButtonCancelClicked);
        if (inputField != null)
            inputField.byteLimit = UIHostListItem.NameBytes;
    }

    // The name is typed at once, without a click into the field first.
    protected override void OnEnable() => inputField?.Focus();

    /// <summary>The name this room will advertise.</summary>
    public string RoomName()
    {
        string typed = inputField?.Text.Trim() ?? string.Empty;
        if (typed.Length > 0)
            return UIHostListItem.PlainName(typed);
        return UIHostListItem.PlainName(inputField?.placeholder?.content ?? string.Empty);
    }

    public void OnButtonOKClicked()
    {
        string name = RoomName();
        GameObject.SetActive(false);
        uiRoom?.EnterInRoomAsServer(name);
    }

    public void OnButtonCancelClicked()
    {
        GameObject.SetActive(false);
        uiHostOrClient?.GameObject.SetActive(true);
    }

    // Enter in the field ends the edit; a second Enter (or the first, unfocused) confirms.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) && !UIStartLayer.DialogOpen() && (inputField == null || !inputField.IsFocused))
            OnButtonOKClicked();
    }

    public bool Back()
    {
        if (!GameObject.ActiveInHierarchy)
            return false;
        OnButtonCancelClicked();
        return true;
    }
}
