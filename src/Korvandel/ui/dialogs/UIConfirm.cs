/*
 * Asks the player a question and runs the handler the caller passed for the chosen answer. ShowMe
 * picks one of two layouts and stores both handlers. The buttons and the escape key then end in
 * CloseThen, which removes the layer before it calls the handler. DestroyMe drops both handlers.
 */
using System.Globalization;

/// <summary>
/// A question with confirm and cancel: one text, or two texts with an icon and a count. The
/// handler runs after the dialog has closed, so it may open another one.
/// </summary>
public sealed class UIConfirm : UIBase
{
    public Text? text;
    public GameObject? MultiLayer;
    public Text? MulText_1;
    public Text? MulText_2;
    public Text? MulTextCount;
    public Image? MulIcon;
    public Button? ButtonConfirm;
    public Button? ButtonCancel;
    public Button? ButtonClose;

    private Action? confirmCallback;
    private Action? cancelCallback;

    protected override void Awake()
    {
        ButtonConfirm?.OnClick.AddListener(OnConfirmClick);
        ButtonCancel?.OnClick.AddListener(OnCancelClick);
        ButtonClose?.OnClick.AddListener(OnCancelClick);
    }

    public override bool ShowMe(UIParamater paramater)
    {
        // An empty second text selects the single layout. Otherwise both texts, the sprite name in
        // stringParamater3 and the count are used, so a count of 3 reads " × 3".
        bool single = paramater.stringParamater2.Length == 0;
        MultiLayer?.SetActive(!single);
        text?.GameObject.SetActive(single);
        if (single)
        {
            if (text != null)
                text.content = paramater.stringParamater1;
        }
        else
        {
            if (MulText_1 != null)
                MulText_1.content = paramater.stringParamater1;
            if (MulText_2 != null)
                MulText_2.content = paramater.stringParamater2;
            if (MulIcon != null)
                MulIcon.sprite = paramater.stringParamater3;
            if (MulTextCount != null)
                MulTextCount.content = " × " + paramater.intParamater.ToString(CultureInfo.InvariantCulture);
        }
        confirmCallback = paramater.callback;
        cancelCallback = paramater.callback2;
        return true;
    }

    public override bool DestroyMe()
    {
        confirmCallback = null;
        cancelCallback = null;
        return base.DestroyMe();
    }

    public void OnConfirmClick() => CloseThen(confirmCallback);

    public void OnCancelClick() => CloseThen(cancelCallback);

    private void CloseThen(Action? handler)
    {
        // The handler came in as an argument, read from its field before this call, so it still
        // runs if removal clears the fields through DestroyMe. A null handler just closes the
        // dialog.
        UIManager.GetInstance().Remove(this);
        handler?.Invoke();
    }

    public override bool OnEscape()
    {
        OnCancelClick();
        return true;
    }
}
