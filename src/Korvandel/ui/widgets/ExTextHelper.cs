/// <summary>Puts the text of a language-table key into its text widget, again at every language change.</summary>
public sealed class ExTextHelper : Behaviour
{
    public string key = string.Empty;
    public Text? text;
    public bool localize;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (key.Length > 0)
        {
            localize = true;
            Fill();
        }
        LanguageHelper.OnLocalize += Fill;
    }

    /// <summary>Stores the key and fills the widget at once.</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value;
            Fill();
        }
    }

    private void Fill()
    {
        var helper = LanguageHelper.GetInstance();
        if (!helper.inited || text == null)
            return;
        text.content = helper.Get(key, true);
        localize = false;
    }

    protected override void OnDestroy()
    {
        LanguageHelper.OnLocalize -= Fill;
    }
}
