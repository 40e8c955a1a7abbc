/// <summary>
/// The gold-giving layer: one row per living team-mate, each set in steps of 10 gold and never beyond the gold the
/// local player holds (nor the 65535 a gift can carry); OK sends the first three rows as one input.
/// </summary>
public sealed class UITraid : UIBase
{
    public const string LayerName = "UITraid";
    public const int Step = 10;
    /// <summary>The largest amount one gift carries.</summary>
    public const int MaxGift = ushort.MaxValue;
    public const string HeadIcon = "UI/UILayer/head";

    /// <summary>One row: its amount text and the gold set for that team-mate.</summary>
    public sealed class OneTraid
    {
        public Text? text;
        public int count;
    }

    public Transform? content;
    public GameObject? Item;
    public Button? ButtonOK, ButtonCancel;

    /// <summary>Team-mate id to row, in the order the rows were made.</summary>
    public readonly OrderedDictionary<ushort, OneTraid> dic_Traid = new();
    public int totalTraidGoldCount;

    protected override void Awake()
    {
        content ??= Transform.Find("bg/content");
        Item ??= content?.Find("Item")?.GameObject;
        Item?.SetActive(false);
        ButtonOK?.OnClick.AddListener(OnButton_OK);
        ButtonCancel?.OnClick.AddListener(OnButton_Cancel);
        MakeRows();
    }

    public override bool ShowMe(UIParamater paramater) => true;

    // One row per living team-mate, in the players' order; a dead one gets none (its gift would be lost).
    private void MakeRows()
    {
        dic_Traid.Clear();
        totalTraidGoldCount = 0;
        if (content == null || Item == null)
            return;
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            var row = content.GetChild(i).GameObject;
            if (row != Item)
                Destroy(row);
        }
        var all = PlayersData.GetInstance().AllPlayers();
        for (int place = 0; place < all.Count; place++)
        {
            var player = all[place];
            if (player.id == GameData.MyId || player.isDead)
                continue;
            var row = Instantiate(Item, content);
            row.Name = "Item_" + player.id;
            row.SetActive(true);
            var traid = new OneTraid { text = row.Transform.Find("CountBg/Text")?.GameObject.GetComponent<Text>() };
            if (traid.text != null)
                traid.text.content = "0";
            if (row.Transform.Find("Head/Icon")?.GameObject.GetComponent<Image>() is { } head)
                head.sprite = HeadIcon + (place + 1);
            ushort id = player.id;
            row.Transform.Find("Button_1")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OnChangeTraidPrice(id, -Step));
            row.Transform.Find("Button_2")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OnChangeTraidPrice(id, Step));
            dic_Traid[id] = traid;
        }
    }

    /// <summary>Changes one row; a row never goes below 0, and the rows together never beyond the gold held or a gift's limit.</summary>
    public void OnChangeTraidPrice(ushort playerId, int addCount)
    {
        if (!dic_Traid.TryGetValue(playerId, out var row))
            return;
        row.count += addCount;
        totalTraidGoldCount += addCount;
        if (row.count < 0)
        {
            totalTraidGoldCount -= row.count;
            row.count = 0;
        }
        else
        {
            int gold = PlayersData.GetInstance().MyPlayer?.Gold ?? 0;
            int most = Math.Min(gold, MaxGift);
            if (totalTraidGoldCount > most)
            {
                // Gold spent while the layer is open can leave less than the other rows: this row then stays at 0
                // rather than going negative (a negative amount would wrap into a huge gift on the wire).
                int cut = Math.Min(row.count, totalTraidGoldCount - most);
                row.count -= cut;
                totalTraidGoldCount -= cut;
            }
        }
        if (row.text != null)
            row.text.content = WidgetTexts.Number(row.count);
    }

    /// <summary>Sends the first three rows as one gift, when anything is set; closes in any case.</summary>
    public void OnButton_OK()
    {
        if (totalTraidGoldCount > 0)
        {
            Span<(ushort Id, ushort Count)> gifts = stackalloc (ushort, ushort)[3];
            int n = 0;
            foreach (var (id, row) in dic_Traid)
            {
                if (n == 3)
                    break;
                gifts[n++] = (id, (ushort)row.count);
            }
            InputEventMaker.Traid(GameData.MyId, gifts[0].Id, gifts[0].Count, gifts[1].Id, gifts[1].Count, gifts[2].Id, gifts[2].Count);
        }
        UIManager.GetInstance().Remove(this);
    }

    public void OnButton_Cancel() => UIManager.GetInstance().Remove(this);

    public override bool OnEscape()
    {
        OnButton_Cancel();
        return true;
    }
}
