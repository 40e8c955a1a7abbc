/*
 * Puts the game's dialog layers into a real window and checks what is drawn: whether labels fit
 * their boxes in each language, and whether captured pixels have the expected colours. The tests
 * start from Open, which takes a fresh window from the shared fixture and adds a camera with a
 * black background. They then show a layer through UIManager and run a few frames before measuring
 * or capturing. The two screenshot tests save their capture to the temp folder when a check
 * throws, then rethrow so the test still fails.
 */
using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>The shipped layers in a real window, measured with the game's font.</summary>
[Collection("Window")]
public sealed class LayerWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// The strings are looked up as language keys by Localised just before a layer is shown, so one
    /// table serves all languages. UIConfirm is listed twice, since its parameters differ between
    /// one text and two.
    /// </summary>
    private static readonly (string Layer, UIParamater Args)[] Layers =
    [
        ("UIConfirm", new UIParamater { stringParamater1 = "SHIFOUJIESHUGUANQIA" }),
        ("UIConfirm", new UIParamater { stringParamater1 = "SHIFOUTUICHUYOUXI", stringParamater2 = "BAOCUNJILU", intParamater = 1 }),
        ("UITips", new UIParamater { stringParamater1 = "SHIFOUJIESHUGUANQIA" }),
        ("UIMessage", new UIParamater { stringParamater1 = "SHIFOUTUICHUYOUXI" }),
        ("UIWin", new UIParamater()),
        ("UIGameOver", new UIParamater()),
        ("UIPause", new UIParamater { intParamater = 1 }),
        ("UISetting", new UIParamater()),
        ("UISettingInLogin", new UIParamater { intParamater = 1 }),
        ("UIListLayer", new UIParamater { stringParamater1 = "Items_Build" }),
        ("UIControlLayer", new UIParamater()),
    ];

    /// <summary>
    /// Builds a new object instead of writing into the one passed, because Layers is static and its
    /// keys are needed again for the next language. An empty string skips the lookup and stays
    /// empty. Only the three fields named here are carried over, so a row that sets
    /// stringParamater3 would lose it.
    /// </summary>
    private static UIParamater Localised(UIParamater p)
    {
        var helper = LanguageHelper.GetInstance();
        return new UIParamater
        {
            intParamater = p.intParamater,
            stringParamater1 = p.stringParamater1.Length > 0 ? helper.Get(p.stringParamater1, true) : "",
            stringParamater2 = p.stringParamater2.Length > 0 ? helper.Get(p.stringParamater2, true) : "",
        };
    }

    private WindowHost Open()
    {
        var window = fixture.Fresh();
        new GameObject("Main Camera").AddComponent<Camera>().background = new Color(0, 0, 0);
        return window;
    }

    [WindowFact]
    public void EveryLabelFitsItsBoxInEveryLanguage()
    {
        var misfits = new List<string>();
        // Labels are measured in reference units, which the UI root keeps whatever the window's size.
        {
            var window = Open();
            var ui = UIManager.GetInstance();
            foreach (var language in Enum.GetValues<LanguageTyoe>())
            {
                // The language must be set and loaded before Localised runs below, as the texts
                // handed to Show are plain strings by then.
                LanguageHelper.GetInstance().SetLanguage(language);
                LanguageHelper.GetInstance().Init();
                foreach (var (name, args) in Layers)
                {
                    ui.Show(name, Localised(args), null);
                    window.Frames(3);
                    foreach (var fitter in ui.GetLayer(name)!.GetComponentsInChildren<TextFitter>(false))
                    {
                        var text = fitter.text!;
                        if (!TextFitter.Fits(text, text.RectTransform.Rect))
                            misfits.Add($"{language} {name}/{text.Name}: \"{text.content}\" at {text.fontSize}");
                    }
                    // UIConfirm comes twice in a row in the table, so the first must be gone
                    // before GetLayer looks up the second by the same name.
                    ui.RemoveAll();
                }
            }
        }
        // Misfits are gathered and asserted once at the end, so one run lists the faults of all
        // languages and layers.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [WindowFact]
    public void ThePauseLayerDimsTheSceneAndOffersItsResumeButton()
    {
        var window = Open();
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        // A white image over the whole root, added before the pause layer, gives the dimming
        // something to act on; the camera's black background would look the same with or without
        // it.
        var backdrop = new GameObject("Backdrop", UIManager.GetInstance().RootLayer) { Layer = Engine.Layers.UI };
        backdrop.AddComponent<RectTransform>().StretchToParent();
        backdrop.AddComponent<Image>().Color = new Color(1, 1, 1);
        UIManager.GetInstance().Show("UIPause", new UIParamater { intParamater = 1 }, null);
        window.Frames(5);
        var shot = ScreenCapture.Capture();
        try
        {
            var dimmed = shot.GetPixel(100, 100);
            Assert.InRange(dimmed.R, 0.3f, 0.55f); // white under the dim layer
            // This is the point (520, 280), 120 pixels left of and 80 below the centre of a 1280
            // by 720 window, as pixel rows count upwards from the bottom.
            var button = shot.GetPixel(640 - 120, 360 - 80);
            Assert.True(button.B > 0.7f && button.R < 0.35f, $"resume button at its place is {button}");
        }
        catch
        {
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-pause.png"));
            throw;
        }
    }

    [WindowFact]
    public void DialogsDrawTheirPanelAndButtonArtWithCornersKeptAndTheButtonShaded()
    {
        var window = Open();
        UIManager.GetInstance().Show("UIConfirm", new UIParamater { stringParamater1 = "?" }, null);
        window.Frames(5);
        var shot = ScreenCapture.Capture();
        try
        {
            // The panel's top-left corner is the art's corner pixel for pixel (borders keep their size).
            var panel = UIManager.GetInstance().GetLayer("UIConfirm")!.Transform.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
            var art = Resources.Load<PixelTexture>("UI/UILayer/Panel")!;
            int checkedPixels = 0;
            // Walks the 24 by 24 pixels at the art's top left. Rows count from the bottom, so the
            // top ones run from Height - 24 to Height - 1.
            for (int u = 0; u < 24; u++)
                for (int v = art.Height - 24; v < art.Height; v++)
                {
                    var want = art.GetPixel(u, v);
                    // Where the art is not opaque, whatever lies behind the panel shows through,
                    // so the screen cannot be compared with the art.
                    if (want.A < 0.99f)
                        continue;
                    // art.Height - v is the distance down from the art's top edge. With the
                    // panel's top at 500, the art's uppermost row gives 500 - 1 = 499.
                    var got = shot.GetPixel((int)panel.X + u, (int)(panel.Y + panel.Height) - (art.Height - v));
                    Assert.True(MathF.Abs(got.R - want.R) < 0.05f && MathF.Abs(got.G - want.G) < 0.05f && MathF.Abs(got.B - want.B) < 0.05f,
                        $"panel corner at {u},{v}: {got} on screen, {want} in the art");
                    checkedPixels++;
                }
            // Skipped pixels are not failures, so without this count a wholly transparent corner
            // would pass with nothing compared.
            Assert.True(checkedPixels > 50, $"only {checkedPixels} opaque corner pixels");
            // The tinted button is lit at the top and shaded at the bottom, not one flat colour.
            var button = UIManager.GetInstance().GetLayer("UIConfirm")!.Transform.Find("Panel/ButtonConfirm")!.GetComponent<RectTransform>()!.ScreenRect;
            int x = (int)(button.X + button.Width / 3);
            Color top = shot.GetPixel(x, (int)(button.Y + button.Height - 8)), bottom = shot.GetPixel(x, (int)button.Y + 8);
            Assert.True(top.B > bottom.B + 0.04f && top.B > top.R, $"button top {top}, bottom {bottom}");
        }
        catch
        {
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-confirm.png"));
            throw;
        }
    }
}
