using System.Globalization;

/// <summary>
/// The privacy consent gate of the title scene: accepted once, it starts the store login and the
/// advert service at every start after; refused, the game quits. Nothing outside starts before it.
/// </summary>
public sealed class UIPrivacyPolicy : Behaviour
{
    public const string key = "HasAgreePrivacyPolicy";

    private static readonly string[] TestPermissions =
    [
        "android.permission.BLUETOOTH_CONNECT", "android.permission.ACCESS_FINE_LOCATION",
        "android.permission.ACCESS_COARSE_LOCATION", "android.permission.READ_PHONE_STATE",
        "android.permission.ACCESS_WIFI_STATE", "android.permission.QUERY_ALL_PACKAGES",
        "android.permission.REQUEST_INSTALL_PACKAGES",
    ];

    /// <summary>The consent panel.</summary>
    public GameObject? PolicyContent;

    public Button? ButtonOK;
    public Button? ButtonCancel;

    /// <summary>The policy was accepted on this device.</summary>
    public static bool HasAgreed => KeyValueStore.GetInt(key, 0) == 1;

    protected override void Awake()
    {
        ButtonOK?.OnClick.AddListener(OnButtonOK);
        ButtonCancel?.OnClick.AddListener(OnButtonCancel);
        if (HasAgreed)
        {
            PolicyContent?.SetActive(false);
            StartServices();
        }
        else
        {
            PolicyContent?.SetActive(true);
        }
    }

    /// <summary>Whether the panel waits for the player's answer.</summary>
    public bool IsAsking => PolicyContent.IsAlive() && PolicyContent.ActiveInHierarchy;

    public void OnButtonOK()
    {
        KeyValueStore.SetInt(key, 1);
        PolicyContent?.SetActive(false);
        StartServices();
    }

    public void OnButtonCancel() => Application.Quit();

    private static void StartServices()
    {
        StoreSdkManager.GetInstance().InitAndStart();
        AdManager.GetInstance().Init();
    }

    /// <summary>A developer's check: which of the permissions the system reports granted, and the time.</summary>
    public void OnTest()
    {
        foreach (var permission in TestPermissions)
            Log.Info("Permission:" + Sdk.Permissions.IsGranted(permission));
        Log.Info("TSSSSTTTT:" + Clock.UnixSeconds.ToString(CultureInfo.InvariantCulture));
    }
}
