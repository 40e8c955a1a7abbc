using System.Globalization;

/// <summary>One row of the prize table: an item id and its weight.</summary>
public sealed class LotteryData
{
    public string id = string.Empty;
    public int weight;

    /// <summary>The weight while the wheel is being filled.</summary>
    public int weight_caculate;
}

/// <summary>
/// The prize wheel: each spin costs one game coin and wins the item of the slot the light stops on,
/// kept under "NowExtraItem" and carried into the next battle. Slots are filled at random by the
/// table's weights, an item already on the wheel about a quarter as likely for the next slot. With
/// no prize rows the wheel cannot spin. Presentation only: its random draws use the visual generator.
/// </summary>
public sealed class UILottery : Behaviour, ITitlePanel
{
    public const string TableName = "cfg_Lottery";
    public const string PrizeKey = "NowExtraItem";
    public const string IconFolder = "UI/UIIcon/icon_";
    public const string SpinSound = "Audio/Music/choujiangBip";
    public const float GuideSeconds = 3f;

    public int totalRunCount = 97;
    public int c1 = 8;
    public int c2 = 88;
    public float dt1 = 0.2f;
    public float dt2 = 0.033f;
    public float dt3 = 0.215f;

    public bool isgo;
    public int count;
    public float t;
    public float tGuide;
    public bool guided;

    /// <summary>The wheel's slots, each with the children "Icon" and "Icon_Light".</summary>
    public List<GameObject> listItem = new();
    public ClipPlayer? StartHandleAnimation;
    public string handleClip = "Handle";
    public ClipPlayer? GetExtraItemEffect;
    public string effectClip = "Prize";
    public GameObject? Text3;
    public Image? ExtraItemIcon;
    public GameObject? Guider;
    public Text? CoinText;
    public GameObject? UIStartLayerButtons;

    public Button? Button_Go;
    public Button? Button_Close;
    public Button? Button_AddCoin;

    public readonly List<Image> listIconLight = new();
    public readonly List<int> listItemIndex = new();
    public int startIndex;
    public int totalWeight;
    public int totalWeight_Caculate;
    public readonly List<LotteryData> lotteryDataArray = new();

    protected override void Awake()
    {
        foreach (var slot in listItem)
        {
            if (slot.Transform.Find("Icon_Light")?.GameObject.GetComponent<Image>() is { } light)
                listIconLight.Add(light);
        }
        foreach (var row in ReadTable(PathManager.GamePath_Common + TableName, fault => Log.Error($"{TableName}: {fault}")))
            lotteryDataArray.Add(row);
        totalWeight = 0;
        foreach (var row in lotteryDataArray)
            totalWeight += row.weight;
        Button_Go?.OnClick.AddListener(Go);
        Button_Close?.OnClick.AddListener(OnButton_CloseClicked);
        Button_AddCoin?.OnClick.AddListener(OnButton_AddCoin);
    }

    /// <summary>
    /// The prize rows in table order; a row that does not read, or whose weight is not above 0, is
    /// told to <paramref name="onFault"/> and left out.
    /// </summary>
    public static List<LotteryData> ReadTable(string path, Action<string> onFault)
    {
        var rows = new List<LotteryData>();
        var table = CSVReader.ReadCSV(path);
        for (int i = 0; i < table.Count; i++)
        {
            var row = table[i];
            try
            {
                if (row.Count < 2 || row[0].Length == 0)
                    throw new FormatException("an item id and a weight are needed");
                int weight = CSVReader.ToInt(row[1]);
                if (weight <= 0)
                    throw new FormatException($"weight {weight} is not above 0");
                rows.Add(new LotteryData { id = row[0], weight = weight, weight_caculate = weight });
            }
            catch (FormatException e)
            {
                onFault($"row {i + 1}: {e.Message}");
            }
        }
        return rows;
    }

    /// <summary>There is something to win and a slot to show it on.</summary>
    public bool CanSpin => totalWeight > 0 && listItem.Count > 0;

    protected override void OnEnable()
    {
        GetExtraItemEffect?.GameObject.SetActive(false);
        checkNowExtraItem();
        VisualRandom.Seed(unchecked((int)Clock.LocalTicks));
        MakeItemIndexList();
        RefreshUI();
        RefreshCoin();
        MakeStartIndexAndIcon();
        if (Button_Go != null)
            Button_Go.interactable = CanSpin;
        Button_AddCoin?.GameObject.SetActive(MyAdManager.GetInstance().AdvertsOffered);
    }

    /// <summary>Fills the slots by weight, each pick making its row about a quarter as likely for the next slot.</summary>
    public void MakeItemIndexList()
    {
        listItemIndex.Clear();
        foreach (var row in lotteryDataArray)
            row.weight_caculate = row.weight;
        totalWeight_Caculate = totalWeight;
        if (!CanSpin)
            return;
        for (int slot = 0; slot < listItem.Count; slot++)
        {
            int r = VisualRandom.Range(0, totalWeight_Caculate);
            int chosen = lotteryDataArray.Count - 1;
            for (int i = 0; i < lotteryDataArray.Count; i++)
            {
                r -= lotteryDataArray[i].weight_caculate;
                if (r < 0)
                {
                    chosen = i;
                    break;
                }
            }
            var row = lotteryDataArray[chosen];
            int drop = row.weight_caculate / 4 * 3;
            row.weight_caculate -= drop;
            totalWeight_Caculate -= drop;
            listItemIndex.Add(chosen);
        }
    }

    /// <summary>Each slot shows its item's icon.</summary>
    public void RefreshUI()
    {
        for (int slot = 0; slot < listItem.Count; slot++)
        {
            var icon = listItem[slot].Transform.Find("Icon")?.GameObject;
            if (icon == null)
                continue;
            bool filled = slot < listItemIndex.Count;
            icon.SetActive(filled);
            if (filled && icon.GetComponent<Image>() is { } image)
                image.sprite = IconFolder + lotteryDataArray[listItemIndex[slot]].id;
        }
    }

    public void RefreshCoin()
    {
        if (CoinText != null)
            CoinText.content = CoinManager.GetInstance().CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Lights one slot at random.</summary>
    public void MakeStartIndexAndIcon()
    {
        startIndex = listIconLight.Count > 0 ? VisualRandom.Range(0, listIconLight.Count) : 0;
        LightOnly(startIndex);
    }

    private void LightOnly(int index)
    {
        for (int i = 0; i < listIconLight.Count; i++)
        {
            var c = listIconLight[i].Color;
            listIconLight[i].Color = new Color(c.R, c.G, c.B, i == index ? 1f : 0f);
        }
    }

    /// <summary>The current prize: its icon, or the "no prize" text.</summary>
    public void checkNowExtraItem()
    {
        string id = KeyValueStore.GetString(PrizeKey, string.Empty);
        Text3?.SetActive(id.Length == 0);
        if (ExtraItemIcon == null)
            return;
        ExtraItemIcon.GameObject.SetActive(id.Length > 0);
        if (id.Length > 0)
            ExtraItemIcon.sprite = IconFolder + id;
    }

    /// <summary>Spins for a coin; with none, offers a coin for an advert where adverts exist.</summary>
    public void Go()
    {
        if (isgo || !CanSpin)
            return;
        var coins = CoinManager.GetInstance();
        if (coins.CoinCount <= 0)
        {
            var language = LanguageHelper.GetInstance();
            if (MyAdManager.GetInstance().AdvertsOffered)
                UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = language.Get("NO_COIN_IS_SEE_ADD"), callback = WatchForCoin }, null);
            else
                UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = language.Get("MEIYOUJINBI") }, null);
            return;
        }
        coins.ChangeCoinCount(-1);
        RefreshCoin();
        AudioManager.GetInstance().PlaySoundFullPath(SpinSound, 1f);
        count = 0;
        t = 0;
        isgo = true;
        StartHandleAnimation?.Play(handleClip);
        HideGuide();
    }

    public void OnButton_AddCoin()
    {
        if (!MyAdManager.GetInstance().AdvertsOffered)
            return;
        UIManager.GetInstance().Show("UIConfirm",
            new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get("IFSEEADDANDGETCOIN"), callback = WatchForCoin }, null);
    }

    private void WatchForCoin()
    {
        MyAdManager.GetInstance().PlayRewardVideoAd(granted =>
        {
            AudioManager.GetInstance().SetVolumeScale(1f);
            if (!granted)
                return;
            CoinManager.GetInstance().ChangeCoinCount(1);
            if (this.IsAlive())
                RefreshCoin();
        });
    }

    protected override void Update()
    {
        if (isgo)
            Spin(Time.DeltaTime);
        else if (!guided)
            Guide(Time.DeltaTime);
    }

    /// <summary>Advances the spin by a frame's time: 8 slow steps, 80 fast ones and 9 slowing ones.</summary>
    public void Spin(float frameTime)
    {
        if (count >= totalRunCount)
        {
            LotteryFinish();
            return;
        }
        t += frameTime;
        float dt = count < c1 ? dt1 : count < c2 ? dt2 : dt3;
        int steps = (int)(t / dt);
        count += steps;
        t -= dt * steps;
        if (steps <= 0 || listIconLight.Count == 0)
            return;
        startIndex += steps;
        if (startIndex >= listIconLight.Count)
            startIndex = 0;
        LightOnly(startIndex);
    }

    /// <summary>The spin stopped: the lit slot's item is the prize, replacing any earlier one.</summary>
    public void LotteryFinish()
    {
        isgo = false;
        if (startIndex < listItemIndex.Count)
            KeyValueStore.SetString(PrizeKey, lotteryDataArray[listItemIndex[startIndex]].id);
        checkNowExtraItem();
        if (GetExtraItemEffect != null)
        {
            GetExtraItemEffect.GameObject.SetActive(true);
            GetExtraItemEffect.Play(effectClip);
        }
    }

    private void Guide(float frameTime)
    {
        tGuide += frameTime;
        if (tGuide <= GuideSeconds)
            return;
        Guider?.SetActive(true);
        guided = true;
        tGuide = 0;
    }

    private void HideGuide()
    {
        Guider?.SetActive(false);
        guided = false;
        tGuide = 0;
    }

    public void OnButton_CloseClicked()
    {
        if (isgo)
            return;
        HideGuide();
        GameObject.SetActive(false);
        UIStartLayerButtons?.SetActive(true);
    }

    public bool Back()
    {
        if (!GameObject.ActiveInHierarchy || isgo)
            return false;
        OnButton_CloseClicked();
        return true;
    }
}
