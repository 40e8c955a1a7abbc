using System.Collections;
using System.Globalization;

/// <summary>
/// The rewarded-video advert service: asks for its runtime permissions at most every two days,
/// starts the service with the build's identifiers and a privacy controller that denies everything,
/// keeps one advert loaded and plays it. Each play answers its callback exactly once. On the desktop
/// no advert ever loads, so every play answers through the "no advert ready" path.
/// </summary>
public sealed class AdManager : Global.SceneSingleton<AdManager>
{
    public const string LastRequestPermissionKey = "lastRequestPermissionTimeStamp";

    /// <summary>Two days and one second: the advert service asks for its permissions again only after this.</summary>
    public const long PermissionRetrySeconds = 172801;

    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string PhoneState = "android.permission.READ_PHONE_STATE";

    public const string MediaName = "Korvandel-Store";
    public const string RewardName = "VodaRozu";
    private const string Prefix = "PermissionCCCheck: ";

    /// <summary>The advert space sent with every request (a setting of the build).</summary>
    public int adId;

    private IRewardedAdvert? _storeRewardAd;

    /// <summary>The callback of the advert being played (reward earned, failed); cleared when it is answered.</summary>
    public Action<bool, bool>? vidoPlayFinishCallback;

    private Coroutine? loading;

    /// <summary>The permission throttle, then the service's start; once ready it loads the first advert.</summary>
    public void Init()
    {
        LoadPermission();
        Log.Info("StoreAd Init " + Log.CallerChain());
        var settings = GameSdkSettings.Current;
        adId = settings.advertSpaceId;
        var config = new AdvertConfig
        {
            MediaId = settings.advertMediaId,
            MediaName = MediaName,
            MediaKey = settings.advertMediaKey,
            MediaVersion = "1",
            Channel = "store",
            ClientId = settings.storeClientId,
            DebugLog = false,
            ShakeToOpen = false,
        };
        Sdk.Adverts.Init(config, new MyCustomController { context = this }, LoadRewardVideoAd);
    }

    /// <summary>Lets the advert service ask for its permissions at the first start, and again two days after that.</summary>
    public void LoadPermission()
    {
        var permissions = Sdk.Permissions;
        if (permissions.IsGranted(FineLocation) && permissions.IsGranted(CoarseLocation) && permissions.IsGranted(PhoneState))
        {
            Log.Info(Prefix + "权限都获得了，保险再调用下SDK");
            Sdk.Adverts.RequestPermissions();
            return;
        }
        long now = Clock.UnixSeconds;
        Log.Info(Prefix + "现在时间戳:" + now.ToString(CultureInfo.InvariantCulture));
        string stamp = KeyValueStore.GetString(LastRequestPermissionKey, string.Empty);
        Log.Info(Prefix + "上次申请时间" + stamp);
        if (!long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out long last))
        {
            Log.Info(Prefix + "没有申请过，直接申请:");
            Sdk.Adverts.RequestPermissions();
            KeyValueStore.SetString(LastRequestPermissionKey, now.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info(Prefix + "上次申请时间" + stamp + "， 时间差:" + (now - last).ToString(CultureInfo.InvariantCulture));
        if (now - last < PermissionRetrySeconds)
            return;
        Log.Info(Prefix + "再次尝试申请");
        Sdk.Adverts.RequestPermissions();
    }

    /// <summary>Requests the next advert (after the service is ready), replacing the one kept.</summary>
    public void LoadRewardVideoAd()
    {
        if (!IsActiveAndEnabled)
            return;
        if (loading != null)
            StopCoroutine(loading);
        loading = StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        if (!Sdk.Adverts.IsInitialised)
        {
            Log.Info("StoreAd加载广告发现未初始化，开始Init");
            Init();
            while (!Sdk.Adverts.IsInitialised)
                yield return null;
            Log.Info("StoreAd 初始化完毕");
        }
        _storeRewardAd?.Dispose();
        _storeRewardAd = Sdk.Adverts.CreateRewardedAdvert(new AdvertRequest(adId, "{}", RewardName, 1));
        _storeRewardAd?.Load(new MyRewardVideoAdLoadListener { context = this });
        loading = null;
    }

    /// <summary>
    /// Plays the kept advert; <paramref name="callback"/> hears (reward earned, no advert) once. With
    /// no advert, or the service not started, it hears (false, true) at once and a new advert is asked for.
    /// </summary>
    public void PlayRewardVideoAd(Action<bool, bool> callback)
    {
        if (!Sdk.Adverts.IsInitialised || _storeRewardAd == null || _storeRewardAd.IsDisposed)
        {
            Log.Error("[Vessa::AD] 未加载好视频,无法播放!");
            LoadRewardVideoAd();
            callback(false, true);
            return;
        }
        vidoPlayFinishCallback = callback;
        var advert = _storeRewardAd;
        _storeRewardAd = null;
        advert.Show(new MyRewardVideoInteractionListener { context = this, advert = advert });
    }

    /// <summary>An advert ended: the next one is asked for and the player's callback hears the result, once.</summary>
    public void OnOnAdFinish(bool canGetAward)
    {
        LoadRewardVideoAd();
        var callback = vidoPlayFinishCallback;
        vidoPlayFinishCallback = null;
        callback?.Invoke(canGetAward, false);
    }
}

/// <summary>What the advert service may use of the device: nothing.</summary>
public sealed class MyCustomController : IAdvertPrivacy
{
    public AdManager? context;

    public bool CanUseLocation => false;
    public object? GetAdLocation() => null;
    public bool CanUsePhoneState => false;
    public string GetDevImei() => string.Empty;
    public bool CanUseWifiState => false;
    public bool CanUseWriteExternal => false;
    public string? GetDevOaid() => null;
    public bool Alist => false;
    public bool CanUseAndroidId => false;
    public object? ProvideCustomer() => null;
}

/// <summary>Hears an advert load; the result is not used beyond the log.</summary>
public sealed class MyRewardVideoAdLoadListener : IAdvertLoadListener
{
    public AdManager? context;

    public void OnError(int code, string message) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "加载激励视频错误! 错误 code: {0} message: {1}", code, message));

    public void OnLoaded() { }

    public void OnCached() { }
}

/// <summary>Hears a showing advert: whether the reward was earned, and its end.</summary>
public sealed class MyRewardVideoInteractionListener : IAdvertListener
{
    private const string Type = "RewardVideo";

    public bool canGetAward;
    public AdManager? context;

    /// <summary>The advert shown, disposed once it ended.</summary>
    public IRewardedAdvert? advert;

    private static void Heard(string what) => Log.Info(string.Format(CultureInfo.InvariantCulture, "[Vessa::AD] {0} ", Type) + what);

    public void OnAdShow()
    {
        Heard("OnAdShow");
        canGetAward = false;
    }

    public void OnAdValidShow()
    {
        Heard("OnAdValidShow 激励视频 有效出现");
        canGetAward = false;
    }

    public void OnRewardVerify(AdvertReward reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Vessa::AD] {0} OnRewardVerify rewardVerify: {1} rewardAmount: {2} rewardName: {3} code: {4} msg: {5}",
            Type, reward.Verified, reward.Amount, reward.Name, reward.Code, reward.Message));
        canGetAward = true;
    }

    public void OnAdClick()
    {
        Heard("OnAdClick 激励视频 点击");
        canGetAward = true;
    }

    public void OnAdFinished(AdvertEnd end)
    {
        Heard("On" + end);
        advert?.Dispose();
        advert = null;
        if (context.IsAlive())
            context.OnOnAdFinish(canGetAward);
    }
}
