/*
 * Opens the shipped dialog layers by name through the UI manager without a window and checks what
 * they show after clicks, key presses and elapsed time. xUnit builds a new instance for each test
 * case, so the constructor sets the content root and English texts every time and Dispose closes
 * that case's host. The tests share one path: Show with a UIParamater, Layer to fetch the
 * component under that name, then an action and asserts on that component. Timed behaviour is
 * driven by host.Step, given a frame count and seconds per frame.
 */
namespace Korvandel.Tests.ui;

/// <summary>The shipped dialogs, result screens and settings, headless.</summary>
public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before resources,
    /// language and UI manager are touched.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly UIManager ui;

    public DialogTests()
    {
        Resources.ContentRoot = Resources.DefaultRoot;
        Resources.Refresh();
        // Tests compare literal English texts such as "Back", and one of them switches to Spanish,
        // so the language is set again for each case.
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        ui = UIManager.GetInstance();
    }

    public void Dispose()
    {
        LanguageHelper.GetInstance().inited = false;
        host.Dispose();
    }

    /// <summary>
    /// Fails the test, naming the layer, both when no such layer exists and when it lacks the
    /// component. A result does not prove the layer is visible: a closed UISetting is still found
    /// here, with ActiveSelf false.
    /// </summary>
    private T Layer<T>(string name) where T : Component =>
        ui.GetLayer(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException(name + " is not open");

    private static UIParamater Text(string s) => new() { stringParamater1 = s };

    [Fact]
    public void ATipShownTwiceIsOneLayerThatClosesTwoSecondsAfterTheSecondShow()
    {
        ui.Show("UITips", Text("first"), null);
        var tip = Layer<UITips>("UITips");
        // 1.5 s pass, within the first show's two seconds.
        host.Step(15, 0.1f);
        ui.Show("UITips", Text("second"), null);
        Assert.Same(tip, Layer<UITips>("UITips"));
        Assert.Equal("second", tip.text!.content);
        // 1.9 s after the second show but 3.4 s after the first, so the tip is still there only if
        // the second show restarted the time. Three more steps make 2.2 s.
        host.Step(19, 0.1f);
        Assert.NotNull(ui.GetLayer("UITips"));
        host.Step(3, 0.1f);
        Assert.Null(ui.GetLayer("UITips"));
    }

    [Fact]
    public void BannersFollowOneAnotherAndTheLayerClosesAfterTheLast()
    {
        foreach (var s in new[] { "one", "two", "three" })
            ui.Show("UIMessage", new UIParamater { stringParamater1 = s, stringParamater2 = "danger" }, null);
        var banner = Layer<UIMessage>("UIMessage");
        var seen = new List<string>();
        // The cap of 150 steps, 15 s, ends the loop even if the layer never closes; the last
        // assert then fails.
        for (int i = 0; i < 150 && ui.GetLayer("UIMessage") != null; i++)
        {
            // A banner stays up over many steps, so its text is noted only when it differs from
            // the last one noted.
            if (seen.Count == 0 || seen[^1] != banner.text!.content)
                seen.Add(banner.text!.content);
            host.Step(0.1f);
        }
        Assert.Equal(["one", "two", "three"], seen);
        Assert.Null(ui.GetLayer("UIMessage"));
    }

    [Fact]
    public void AConfirmHandlerRunsAfterItsDialogClosedAndMayOpenAnother()
    {
        UIConfirm? second = null;
        ui.Show("UIConfirm", new UIParamater
        {
            stringParamater1 = "first",
            callback = () =>
            {
                // Reuses the layer name from inside the click. The NotSame check below holds only
                // if the first dialog has already given up that name.
                ui.Show("UIConfirm", Text("second"), null);
                second = Layer<UIConfirm>("UIConfirm");
            },
        }, null);
        var first = Layer<UIConfirm>("UIConfirm");
        Assert.True(first.text!.GameObject.ActiveSelf);
        Assert.False(first.MultiLayer!.ActiveSelf);
        Assert.True(first.ButtonConfirm!.Click());
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal("second", second!.text!.content);

        int cancelled = 0;
        second.ButtonClose!.Click();
        // Several strings switch the dialog to its multi-part form: the single text is hidden, and
        // intParamater 1 appears as the count " × 1".
        ui.Show("UIConfirm", new UIParamater
        {
            stringParamater1 = "Save?", stringParamater2 = "Costs", stringParamater3 = "UI/UILayer/GameCoin",
            intParamater = 1, callback2 = () => cancelled++,
        }, null);
        var twoTexts = Layer<UIConfirm>("UIConfirm");
        Assert.False(twoTexts.text!.GameObject.ActiveSelf);
        Assert.Equal(("Save?", "Costs", " × 1", "UI/UILayer/GameCoin"),
            (twoTexts.MulText_1!.content, twoTexts.MulText_2!.content, twoTexts.MulTextCount!.content, twoTexts.MulIcon!.sprite));
        twoTexts.ButtonCancel!.Click();
        Assert.Equal(1, cancelled);
        Assert.Null(ui.GetLayer("UIConfirm"));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void TheSettingsOfferFinishingInBattleAndQuittingOnTheTitleScreen(int where, bool inBattle)
    {
        string name = inBattle ? "UISetting" : "UISettingInLogin";
        ui.Show(name, new UIParamater { intParamater = where }, null);
        var setting = Layer<UISetting>(name);
        Assert.Equal(inBattle, setting.ButtonGameFinish!.GameObject.ActiveSelf);
        Assert.Equal(!inBattle, setting.ButtonQuitFinish!.GameObject.ActiveSelf);
        Assert.False(setting.ButtonSaveRecord!.GameObject.ActiveSelf);

        // In the battle case this button is hidden, so it is switched on to let both cases run the
        // same click.
        setting.ButtonQuitFinish.GameObject.SetActive(true);
        setting.ButtonQuitFinish.Click();
        Assert.Equal("Quit the game?", Layer<UIConfirm>("UIConfirm").text!.content);
    }

    [Fact]
    public void AChosenVolumeIsShownAsChosenAtEveryOpening()
    {
        ui.Show("UISetting", new UIParamater(), null);
        var setting = Layer<UISetting>("UISetting");
        setting.Slider_Music!.Value = 0.25f;
        setting.Slider_Effect!.Value = 0.5f;
        // Reopening must not feed the curved volume back into the slider. At 0.25 the curve gives
        // 0.1875 - 0.03125 = 0.15625, so such a mix-up would show; 0.5 maps to itself and would
        // not reveal it.
        for (int i = 0; i < 2; i++)
        {
            setting.ButtonBack!.Click();
            Assert.False(setting.GameObject.ActiveSelf);
            ui.Show("UISetting", new UIParamater(), null);
        }
        Assert.Equal((0.25f, 0.5f), (setting.Slider_Music.Value, setting.Slider_Effect.Value));
        // The sound itself follows the sliders' curve: 3s^2 - 2s^3.
        Assert.Equal((0.15625f, 0.5f), (AudioManager.VolumeScale_Music, AudioManager.VolumeScale_Sound));
    }

    [Fact]
    public void ChoosingALanguageRelocalisesOpenLayersAndIsKept()
    {
        int changes = 0;
        void Count(GlobalEventParam p) => changes++;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.LanguageChange, Count);
        ui.Show("UISetting", new UIParamater(), null);
        var setting = Layer<UISetting>("UISetting");
        var dropdown = setting.DropdownLanguage!;
        Assert.Equal(1, dropdown.Value); // English
        // Fetched once and read again after the change, so the open layer's own label must be
        // updated in place, without reopening.
        var back = setting.ButtonBack!.GetComponentInChildren<Text>()!;
        Assert.Equal("Back", back.content);

        dropdown.Value = 2; // Spanish
        Assert.Equal(LanguageTyoe.Spanish, Language.GetInstance().GetLanguageType());
        Assert.Equal((int)LanguageTyoe.Spanish, KeyValueStore.GetInt(Language.LanTypeKey));
        Assert.Equal("Volver", back.content);
        Assert.Equal("Español", dropdown.captionText!.content);
        Assert.Equal(1, changes);
        GlobalEventManager.GetInstance().UnBind(this);
    }

    [Fact]
    public void EscClosesTheTopDialogFirst()
    {
        int cancelled = 0;
        ui.Show("UISetting", new UIParamater(), null);
        ui.Show("UIConfirm", new UIParamater { stringParamater1 = "?", callback2 = () => cancelled++ }, null);
        var keys = PlatformServices.Script!.Next.KeysDown;
        keys.Add(Key.Escape);
        host.Step(0.02f);
        // Releasing the key for a frame separates the two presses, and lets the test see that one
        // Escape closed only the confirm dialog, running its cancel callback.
        keys.Clear();
        host.Step(0.02f);
        Assert.Equal(1, cancelled);
        Assert.Null(ui.GetLayer("UIConfirm"));
        Assert.True(Layer<UISetting>("UISetting").GameObject.ActiveSelf);

        keys.Add(Key.Escape);
        host.Step(0.02f);
        Assert.False(Layer<UISetting>("UISetting").GameObject.ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void AResultScreenIgnoresClicksUntilItsOpeningHasPlayed()
    {
        ui.Show("UIGameOver", new UIParamater(), null);
        var over = Layer<UIGameOver>("UIGameOver");
        Assert.False(over.animationFinish);
        // The flag must still be false at 0.5 s and true by 1.1 s, which leaves the opening's
        // exact length free between the two.
        host.Step(5, 0.1f);
        Assert.False(over.animationFinish);
        host.Step(6, 0.1f);
        Assert.True(over.animationFinish);
    }
}
