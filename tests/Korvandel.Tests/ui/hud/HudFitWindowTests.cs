/*
 * Measures the texts of the battle HUD, the widgets over the hero and the save dialog in a real
 * window, for each language. The tests add faults to a list and assert once at the end, so one run
 * reports them all. Check tests whether a text fits its box and lies within given limits, while
 * Inked estimates where its glyphs lie, for tests about distances to rims, frames and neighbours.
 * Positions on screen are in pixels but font sizes and Rect are in reference units, so comparisons
 * between them go through a scale taken from the two rectangles. WakeAll has to run before
 * measuring, because inactive parts are left out of the searches.
 */
using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>
/// The HUD of a running battle with every part woken (the stat panel, the heads to watch, the
/// buttons shown now and then) and the world widgets over the hero, in all eight languages: each
/// text fits its box, stays inside the window, and a panel's labels stay inside its frame
/// (screenshots "hud-fit-*.png").
/// </summary>
[Collection("Window")]
public sealed class HudFitWindowTests(WindowFixture fixture) : IDisposable
{
    private WindowHost? window;

    // Units of a panel's frame art kept clear of text.
    private const float Frame = 10;

    // The round button art: its dark disc inside the gold rim, as a share of the button's width from the centre.
    private const string RoundButtonArt = "UI/UILayer/ButtonRound";
    /// <summary>
    /// On a button 100 pixels wide, text may reach 39 pixels from the centre, while the button's
    /// edge is at 50.
    /// </summary>
    private const float InnerDisc = 0.39f;

    public void Dispose()
    {
        // The HUD test finishes its battle after each window size and the dialog test starts none,
        // so this acts when an exception cut a battle short.
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        window.BackToUsualSize();
    }

    /// <summary>
    /// Switches on the object and all its descendants, whatever the game's state would show.
    /// Children are reached by index through the transform, so inactive ones are found too.
    /// </summary>
    private static void WakeAll(Transform root)
    {
        root.GameObject.SetActive(true);
        for (int i = 0; i < root.ChildCount; i++)
            WakeAll(root.GetChild(i));
    }

    [WindowFact]
    public void EveryHudAndWorldWidgetTextFitsInEveryLanguage()
    {
        var faults = new List<string>();
        // Runs at 1280 by 720 and again at the window's minimum size, each with a fresh window and
        // a new battle.
        foreach (var (w, h) in new[] { (1280, 720), (WindowHost.MinWidth, WindowHost.MinHeight) })
        {
            window = fixture.Fresh();
            window.Resize(w, h);
            WindowRuns.ScriptedInputOf(w, h);
            LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
            window.StartStage(1, 20);
            // The faults below are judged against w and h, so a window that did not take the asked
            // size must stop the test here.
            Assert.Equal((w, h), (Application.ScreenWidth, Application.ScreenHeight));
            var hud = UIManager.GetInstance().GetLayer("UIControlLayer")!;
            var control = hud.GetComponent<UIControlLayer>()!;
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
            var world = UIWorldState.GetInstance();
            foreach (var language in Enum.GetValues<LanguageTyoe>())
            {
                LanguageHelper.GetInstance().SetLanguage(language);
                LanguageHelper.GetInstance().Init();
                WakeAll(hud.Transform.Find("View")!);
                control.ShowBuildingState(hero.characterState!);
                world.OnFlyWord(hero, 12345, true);
                world.OnSetGoldAndIron(hero, 999, 999);
                window.RunFrame();
                // The frame just run may have hidden parts again or refreshed the stat panel, so
                // both are woken and filled once more right before measuring.
                WakeAll(hud.Transform.Find("View")!);
                control.ShowBuildingState(hero.characterState!);
                string where = $"{w}x{h} {language}";
                if (language is LanguageTyoe.English or LanguageTyoe.German or LanguageTyoe.Japanese)
                    Screenshots.Take($"hud-fit-{language}-{w}x{h}");
                foreach (var text in hud.GetComponentsInChildren<Text>(false))
                    Check(text, $"{where} HUD", w, h, faults);
                // The two calls above bring up these widgets. One that is not found gives an empty
                // list of texts below.
                foreach (var widget in new Component?[] { GameObject.FindObjectOfType<UI_FlyWord>(), GameObject.FindObjectOfType<UI_AddResource>() })
                {
                    // These widgets follow the hero in the world, so int.MaxValue lifts the right
                    // and top limits. The left and bottom limits of Check still apply.
                    foreach (var text in widget?.GetComponentsInChildren<Text>(false) ?? [])
                        Check(text, $"{where} {widget!.GameObject.Name}", int.MaxValue, int.MaxValue, faults);
                }
                // The heads to watch lie whole inside the window.
                foreach (var head in control.LeftHeadRoot!.GetComponentsInChildren<Image>(false))
                {
                    var r = head.RectTransform.ScreenRect;
                    // Half a pixel of slack on each side absorbs rounding in the scaled
                    // rectangles.
                    if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                        faults.Add($"{where} head {head.GameObject.Name} is cut by the window's edge at {r}");
                }
                // A round button's label keeps to the dark disc inside its rim.
                foreach (var button in hud.GetComponentsInChildren<Button>(false))
                {
                    // Skips buttons with other art, and those without a child named Text that
                    // carries a Text component.
                    if (button.GetComponent<Image>()?.sprite != RoundButtonArt || button.Transform.Find("Text")?.GetComponent<Text>() is not { } label)
                        continue;
                    var disc = button.GetComponent<RectTransform>()!.ScreenRect;
                    var r = Inked(label);
                    // Screen pixels per reference unit. It is taken from the heights because Inked
                    // narrows the width but leaves the height of the box alone.
                    float scale = r.Height / label.RectTransform.Rect.Height;
                    float halfWidth = r.Width / 2, halfHeight = label.fontSize * scale / 2;
                    // The distance from the centre to a corner of the text, taking the label as
                    // centred on its button. Ink 60 wide and 22 high reaches sqrt(30² + 11²),
                    // about 32 pixels, which is too far on a button 80 wide, where the limit is
                    // 0.39 * 80 = 31.2.
                    float reach = MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
                    if (label.Shown.Length > 0 && reach > InnerDisc * disc.Width)
                        faults.Add($"{where} {button.GameObject.Name} \"{label.Shown}\" reaches the rim: {reach:0.#} of {disc.Width:0.#}");
                }
                // A panel's labels keep off its frame.
                var panel = control.BuildingStateBg!.GetComponent<RectTransform>()!.ScreenRect;
                // Turns the frame's width from the panel's units into pixels: a panel 200 units
                // wide drawn 300 pixels wide has a frame of 10 * 300 / 200 = 15 pixels.
                float frame = Frame * panel.Width / control.BuildingStateBg.GetComponent<RectTransform>()!.Rect.Width;
                foreach (var text in control.BuildingStateBg.GetComponentsInChildren<Text>(false))
                {
                    if (text.Shown.Length == 0)
                        continue;
                    var r = Inked(text);
                    // Only the left and right sides are compared; for a wrapped text Inked returns
                    // the whole box, so there the box itself must keep off the frame.
                    if (r.X < panel.X + frame || r.X + r.Width > panel.X + panel.Width - frame)
                        faults.Add($"{where} stat panel {text.Name} \"{text.Shown}\" runs over the frame: {r} in {panel}");
                }
            }
            GameManager.FinishBattleScene();
            window.RunFrame();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [WindowFact]
    public void TheSaveDialogReadsItsPriceBeforeTheCoinInEveryLanguage()
    {
        window = fixture.Fresh();
        new GameObject("Main Camera").AddComponent<Camera>().background = new Color(0, 0, 0);
        var ui = UIManager.GetInstance();
        var faults = new List<string>();
        foreach (var language in Enum.GetValues<LanguageTyoe>())
        {
            var helper = LanguageHelper.GetInstance();
            helper.SetLanguage(language);
            helper.Init();
            // The two texts are looked up after Init, so they are in the language of this round.
            ui.Show("UIConfirm", new UIParamater
            {
                stringParamater1 = helper.Get("CONFIRM_TO_SAVE_1", true),
                stringParamater2 = helper.Get("CONFIRM_TO_SAVE_2", true),
                stringParamater3 = "UI/UILayer/GameCoin",
                intParamater = 1,
            }, null);
            window.Frames(3);
            var dialog = ui.GetLayer("UIConfirm")!.GetComponent<UIConfirm>()!;
            if (language is LanguageTyoe.English or LanguageTyoe.German or LanguageTyoe.Japanese)
                Screenshots.Take("save-dialog-" + language);
            // The ink is compared, not the boxes, since a box may be wider than its text and
            // overlap the coin while the glyphs do not.
            var price = Inked(dialog.MulText_2!);
            var coin = dialog.MulIcon!.RectTransform.ScreenRect;
            var count = Inked(dialog.MulTextCount!);
            // "It costs", the coin, "× 1": one line, in reading order.
            if (price.X + price.Width > coin.X + 0.5f || coin.X + coin.Width > count.X + 0.5f)
                faults.Add($"{language}: \"{dialog.MulText_2!.Shown}\" at {price}, coin at {coin}, count at {count}");
            // Centres may differ by at most one pixel in height, which tells one line from two
            // whatever the heights of the parts.
            if (MathF.Abs(price.Center.Y - coin.Center.Y) > 1 || MathF.Abs(count.Center.Y - coin.Center.Y) > 1)
                faults.Add($"{language}: the price, coin and count are not on one line");
            foreach (var fitter in dialog.GetComponentsInChildren<TextFitter>(false))
            {
                // Fitting again right before the check makes the font size belong to the text now
                // shown.
                fitter.Fit();
                if (!TextFitter.Fits(fitter.text!, fitter.text!.RectTransform.Rect))
                    faults.Add($"{language} {fitter.text!.Name}: \"{fitter.text.Shown}\" does not fit");
            }
            ui.RemoveAll();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Where the ink of a text lies on the screen: its box, narrowed to the measured line for one line
    // of text set to the left, centre or right.
    private static UiRect Inked(Text text)
    {
        var box = text.RectTransform.ScreenRect;
        // The width of a single line says nothing about text spread over several, so the full box
        // stands for it.
        if (text.wrap || text.Shown.Contains('\n'))
            return box;
        float scale = box.Width / text.RectTransform.Rect.Width;
        // The measured width is in reference units and is scaled to pixels. In a box 200 units
        // wide drawn at 300 pixels, a line of 80 units takes 120 pixels, starting 90 in from the
        // left when centred and 180 in when set right. The cap at the box's width keeps x inside
        // the box; text too long for it is caught by TextFitter.Fits instead.
        float width = MathF.Min(box.Width, UiSystem.TextMeasurer.Width(text.Shown, text.font, text.fontSize) * scale);
        float x = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2,
        };
        return new UiRect(x, box.Y, width, box.Height);
    }

    /// <summary>
    /// Records up to two faults for one text: it does not fit its box, or its box passes the limits
    /// w and h. Empty texts are skipped, as nothing of them is drawn.
    /// </summary>
    private static void Check(Text text, string where, int w, int h, List<string> faults)
    {
        if (text.Shown.Length == 0)
            return;
        // A text with a fitter is given its final font size first; one without is judged at the
        // size it has.
        if (text.GetComponent<TextFitter>() is { } fitter)
            fitter.Fit();
        if (!TextFitter.Fits(text, text.RectTransform.Rect))
            faults.Add($"{where} {text.Name}: \"{text.Shown}\" does not fit at {text.fontSize}");
        var r = text.RectTransform.ScreenRect;
        if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
            faults.Add($"{where} {text.Name}: outside the window at {r}");
    }
}
