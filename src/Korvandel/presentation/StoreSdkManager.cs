/// <summary>
/// The store's login and play-time compliance, started once the player accepted the privacy policy.
/// The player must be logged in to a store account; the compliance service may refuse play (curfew,
/// quit) by result codes. Logs name an account only by its masked id. The desktop store is always
/// logged in and its compliance asks nothing, so there this passes straight through.
/// </summary>
public sealed class StoreSdkManager : Global.SceneSingleton<StoreSdkManager>
{
    public const string LoginScope = "public_profile";
    public const string LoginNeededText = "您需要登录进行防沉迷认证才可以进行游戏";
    public const string CurfewText = "防沉迷:当前用户达到宵禁时长";
    public const string RequestFailedText = "防沉迷数据请求失败";

    private static readonly string[] Scopes = [LoginScope];

    /// <summary>The consent panel (a scene reference).</summary>
    public GameObject? UIPrivacyPolicy;

    /// <summary>The account of the current login; none before.</summary>
    public StoreAccount? nowAccount;

    public void InitAndStart()
    {
        Init();
        CheckLogin();
    }

    /// <summary>Starts the store service with the build's identifiers and listens for compliance results.</summary>
    public void Init()
    {
        var settings = GameSdkSettings.Current;
        var options = new StoreSdkOptions
        {
            ClientId = settings.storeClientId,
            ClientToken = settings.storeClientToken,
            LogOutput = true,
            Region = "China",
            Language = "zh-Hans",
            OfferAccountSwitch = true,
            AgeRanges = false,
        };
        Sdk.Store.Init(options, ComplianceCallback);
    }

    /// <summary>Logs in when nobody is, then starts the compliance check for the account; runs again when asked.</summary>
    public void CheckLogin()
    {
        Sdk.Store.GetCurrentAccount((account, error) =>
        {
            if (error != null)
            {
                Log.Warning("获取用户信息失败 " + error);
                return;
            }
            if (account != null)
            {
                Log.Info("User Has Already Login");
                nowAccount = account;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ComplianceCall 2：{0}", account.MaskedId));
                Sdk.Store.StartCompliance(account.UnionId);
                return;
            }
            Sdk.Store.Login(Scopes, OnLogin);
        });
    }

    private void OnLogin(StoreLoginResult result)
    {
        switch (result.Outcome)
        {
            case StoreLoginOutcome.Success when result.Account != null:
                nowAccount = result.Account;
                Log.Info("Login Success，User ID：" + result.Account.MaskedId);
                Log.Info("ComplianceCall 1：" + result.Account.MaskedId);
                Sdk.Store.StartCompliance(result.Account.UnionId);
                break;
            case StoreLoginOutcome.Cancelled:
                Ask(LoginNeededText, CheckLogin);
                Log.Info("Cancel Login");
                break;
            default:
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Login Error：{0}", result.Error));
                break;
        }
    }

    /// <summary>A result of the compliance service: log in again, show a limit, or quit.</summary>
    public void ComplianceCallback(int code, string message)
    {
        Log.Info("ComplianceCallback: " + message);
        Log.Info("ComplianceCallback Code: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (code)
        {
            case 1000:
            case 1001:
                CheckLogin();
                break;
            case 1030:
            case 1050:
                Ask(CurfewText, CheckLogin);
                break;
            case 1100:
                Application.Quit();
                break;
            case 1200:
                Ask(RequestFailedText, Application.Quit);
                break;
            case 9002:
                Ask(LoginNeededText, CheckLogin);
                break;
        }
    }

    // Both buttons of the dialog (and its close) do the same.
    private static void Ask(string text, Action then)
    {
        UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = text, callback = then, callback2 = then }, null);
    }
}
