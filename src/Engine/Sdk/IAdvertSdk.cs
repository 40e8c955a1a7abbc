namespace Engine;

/// <summary>
/// The rewarded-video advert service. Answers come later, on the main thread. Uninitialised it answers false and
/// makes no adverts.
/// </summary>
public interface IAdvertSdk
{
    bool IsInitialised { get; }

    /// <summary>False for a service that never has an advert (the desktop): screens then offer no reward that only
    /// an advert grants.</summary>
    bool OffersAdverts => true;

    /// <summary>Starts the service; <paramref name="ready"/> runs once when it is initialised. It asks
    /// <paramref name="privacy"/> what it may use.</summary>
    void Init(AdvertConfig config, IAdvertPrivacy privacy, Action ready);

    /// <summary>Lets the service ask the player for the runtime permissions it needs.</summary>
    void RequestPermissions();

    /// <summary>A rewarded-video advert for the request, or none when none can be had (then the caller takes its
    /// "no advert ready" path). Load it, then show it.</summary>
    IRewardedAdvert? CreateRewardedAdvert(AdvertRequest request);
}

/// <summary>What the advert service may use of the device; the game's controller denies it all.</summary>
public interface IAdvertPrivacy
{
    bool CanUseLocation { get; }
    object? GetAdLocation();
    bool CanUsePhoneState { get; }
    string GetDevImei();
    bool CanUseWifiState { get; }
    bool CanUseWriteExternal { get; }
    string? GetDevOaid();
    bool Alist { get; }
    bool CanUseAndroidId { get; }
    object? ProvideCustomer();
}

/// <summary>How the advert service is started. The media key is a secret of the build's settings: never logged.</summary>
public sealed class AdvertConfig
{
    public string MediaId = "";
    public string MediaName = "";
    public string MediaKey = "";
    public string MediaVersion = "";
    public string Channel = "";
    public string ClientId = "";
    public bool DebugLog;
    public bool ShakeToOpen;

    public override string ToString() => $"advert config (media {MediaId} \"{MediaName}\" {MediaVersion}, channel {Channel}, key {(MediaKey.Length > 0 ? "set" : "none")})";
}

/// <summary>An advert request: the advert space, extra text, and the reward it offers.</summary>
public readonly record struct AdvertRequest(int SpaceId, string Extra, string RewardName, int RewardCount);
