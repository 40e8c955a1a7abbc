using System.Globalization;
using System.Text;
using MyNetWork;

/// <summary>One room of the lobby's list: its advertised name (plain text: it comes from another device) and player count.</summary>
public sealed class UIHostListItem : Behaviour
{
    /// <summary>Longest room name shown, in UTF-8 bytes (as the advert carries it), cut at a character boundary.</summary>
    public const int NameBytes = 31;

    public Text? Text_Name;
    public Text? Text_PersonCount;

    /// <summary>Drawn behind the entry; brighter while it is the chosen room.</summary>
    public Image? Background;
    public Color normalColor = new(0.16f, 0.2f, 0.27f, 0.95f);
    public Color chosenColor = new(0.23f, 0.47f, 0.78f, 1f);

    public MyNetWorkDiscoveryHost? myNetWorkDiscoveryHost;
    public Action<MyNetWorkDiscoveryHost>? clickedCallback;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClicked);

    public void Init(MyNetWorkDiscoveryHost room, Action<MyNetWorkDiscoveryHost> callback)
    {
        myNetWorkDiscoveryHost = room;
        clickedCallback = callback;
        if (Text_Name != null)
        {
            Text_Name.richText = false;
            Text_Name.content = PlainName(room.hostBrocast.hostName);
        }
        if (Text_PersonCount != null)
            Text_PersonCount.content = room.hostBrocast.personCount.ToString(CultureInfo.InvariantCulture);
        SetChosen(false);
    }

    /// <summary>
    /// A room name as shown: no control characters, no line breaks and no default-ignorable characters
    /// (direction overrides, joiners, fillers), at most <see cref="NameBytes"/> bytes, whole characters only.
    /// </summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return string.Empty;
        var kept = new StringBuilder(name.Length);
        Span<char> units = stackalloc char[2];
        foreach (var r in name.EnumerateRunes())
        {
            if (Rune.IsControl(r) || r.Value is 0x2028 or 0x2029 || DefaultIgnorable.Contains(r))
                continue;
            kept.Append(units[..r.EncodeToUtf16(units)]);
        }
        return InputField.CutToBytes(kept.ToString(), NameBytes);
    }

    public void SetChosen(bool chosen)
    {
        if (Background != null)
            Background.Color = chosen ? chosenColor : normalColor;
    }

    public void OnClicked()
    {
        if (myNetWorkDiscoveryHost != null)
            clickedCallback?.Invoke(myNetWorkDiscoveryHost);
    }
}
