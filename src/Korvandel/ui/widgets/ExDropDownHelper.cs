/// <summary>Puts the texts of language-table keys into a dropdown's options, one key per option.</summary>
public sealed class ExDropDownHelper : Behaviour
{
    public List<string> keys = new();
    public Dropdown? dropdown;
    public bool localize;

    /// <summary>
    /// Keeps a second enable from adding Fill twice; the subscription outlasts a disable and ends
    /// in OnDestroy.
    /// </summary>
    private bool subscribed;

    protected override void Awake()
    {
        dropdown ??= GetComponent<Dropdown>();
        if (keys.Count > 0)
        {
            // Set before OnEnable reads it, so a dropdown with keys also refills at each language
            // change.
            localize = true;
            Fill();
        }
    }

    protected override void OnEnable()
    {
        if (localize && !subscribed)
        {
            subscribed = true;
            LanguageHelper.OnLocalize += Fill;
        }
    }

    private void Fill()
    {
        if (dropdown == null)
            return;
        var helper = LanguageHelper.GetInstance();
        // Stops at the shorter list: with three options and two keys, the third option keeps its
        // text.
        for (int i = 0; i < dropdown.options.Count && i < keys.Count; i++)
            dropdown.options[i].text = helper.Get(keys[i], true);
        dropdown.RefreshShownValue();
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep this object referenced and call Fill on it.
        if (subscribed)
            LanguageHelper.OnLocalize -= Fill;
    }
}
