namespace Korvandel.Tests.ui.title;

/// <summary>
/// The shipped title scene in a headless world with the game's content and a fresh in-memory store:
/// its panels, found by type, and a few steps a player takes.
/// </summary>
public sealed class TitleFixture : IDisposable
{
    public readonly HeadlessHost Host;

    public TitleFixture(bool agreed = true, Action? beforeLoad = null)
    {
        Host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        ResetProcessState();
        if (agreed)
            KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        beforeLoad?.Invoke();
        Host.LoadScene("Start");
        Host.Step(0.02f);
    }

    /// <summary>What lives for the process and would carry over from another test.</summary>
    public static void ResetProcessState()
    {
        CoinManager.GetInstance().CoinCount = -1;
        RoomData.GetInstance().Clear();
        GameData.isLoadRecord = false;
        GameSdkSettings.Current = new SdkSettings();
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
    }

    public static T Panel<T>() where T : Component => GameObject.FindObjectOfType<T>(true)!;

    public UIStartLayer Start => Panel<UIStartLayer>();
    public UIStageChose Chooser => Panel<UIStageChose>();
    public UILottery Wheel => Panel<UILottery>();
    public UIHostOrClient Rooms => Panel<UIHostOrClient>();
    public UIHostConfirm HostConfirm => Panel<UIHostConfirm>();
    public UIRoom Room => Panel<UIRoom>();
    public UIPrivacyPolicy Consent => Panel<UIPrivacyPolicy>();

    public void Step(int frames = 1, float delta = 0.02f) => Host.Step(frames, delta);

    /// <summary>The open confirmation dialog, or none.</summary>
    public static UIConfirm? Dialog() =>
        UIManager.GetInstance().GetLayer("UIConfirm") is { ActiveInHierarchy: true } layer ? layer.GetComponent<UIConfirm>() : null;

    /// <summary>The text the open tip shows, or none.</summary>
    public static string? Tip() =>
        UIManager.GetInstance().GetLayer("UITips") is { ActiveInHierarchy: true } layer ? layer.GetComponent<UITips>()!.text!.content : null;

    /// <summary>Clicks a button as the player does; false when it is hidden or not interactable.</summary>
    public static bool Click(Button? button) => button != null && button.Click();

    public void Dispose()
    {
        net.GameTeardown.EndBattleAndConnections();
        GameData.isLoadRecord = false;
        Host.Dispose();
    }
}
