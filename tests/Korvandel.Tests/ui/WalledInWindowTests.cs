using System.Numerics;
using Engine.RaylibBackend;
using GameEvent;

namespace Korvandel.Tests.ui;

/// <summary>
/// A hero walled in by his own buildings, in the real window, played with nothing but mouse and keyboard events
/// sent through the display server: build mode lets him go, and his buildings' rows open, close and sell.
/// </summary>
[Collection("Window")]
public sealed class WalledInWindowTests(WindowFixture fixture) : IDisposable
{
    private const int Row = CommonFunc.buildBlockU;
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;
    private ulong handle;

    public void Dispose()
    {
        window.EndBattle();
        desk.Dispose();
    }

    /// <summary>Moves the mouse to a point of the screen (pixels, y up) and clicks there, as a player does.</summary>
    private void ClickAt(Vector2 at)
    {
        desk.ClickAt(handle, at, window.Frames);
        window.Frames(4);
    }

    private void Click(GameObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not shown");
        ClickAt(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    private void Press(ulong keysym)
    {
        desk.Focus(handle);
        desk.Key(keysym, down: true);
        window.Frames(2);
        desk.Key(keysym, down: false);
        window.Frames(3);
    }

    private static GameObject Deep(Transform under, string name)
    {
        foreach (var t in under.GetComponentsInChildren<Transform>(true))
        {
            if (t.Name == name)
                return t.GameObject;
        }
        throw new InvalidOperationException("no " + name + " under " + under.Name);
    }

    private static Character Built(string technologyId, int cell)
    {
        var record = Technology.GetInstance().GetTechnology(technologyId)!;
        var player = PlayersData.GetInstance().GetPlayer(GameData.MyId)!;
        var c = BuildingEvents.Register(record.templateId, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), player.id, technologyId)!;
        BuildingEvents.FillHealth(c);
        player.AddTechnologyCountOrLevel(technologyId, 1);
        return c;
    }

    // Where a one-line centred label's letters lie on the screen: its measured width by its font size.
    private static UiRect Ink(Text label)
    {
        var box = label.RectTransform.ScreenRect;
        float scale = box.Width / label.RectTransform.Rect.Width;
        float width = MathF.Min(box.Width, UiSystem.TextMeasurer.Width(label.Shown, label.font, label.fontSize) * scale);
        float height = label.fontSize * scale;
        return new UiRect(box.Center.X - width / 2, box.Center.Y - height / 2, width, height);
    }

    // The row's plate is the badge art, a 160 x 56 pill: 2 px of margin, ends 24 px round, a rim of 2.5 px. Drawn
    // stretched or sliced, a point is inside the rim when it is inside that rounded shape shrunk by the rim.
    private static bool InsidePlate(Image plate, Vector2 p)
    {
        var screen = plate.RectTransform.ScreenRect;
        float perUnit = screen.Width / plate.RectTransform.Rect.Width;
        var (sx, sy) = plate.type == ImageType.Sliced
            ? (plate.borderScale * perUnit, plate.borderScale * perUnit)
            : (screen.Width / 160f, screen.Height / 56f);
        const float Inset = 4.5f, Round = 21.5f;
        float left = screen.X + Inset * sx, right = screen.X + screen.Width - Inset * sx;
        float bottom = screen.Y + Inset * sy, top = screen.Y + screen.Height - Inset * sy;
        if (p.X < left || p.X > right || p.Y < bottom || p.Y > top)
            return false;
        float cx = Math.Clamp(p.X, left + Round * sx, right - Round * sx), cy = Math.Clamp(p.Y, bottom + Round * sy, top - Round * sy);
        float dx = (p.X - cx) / (Round * sx), dy = (p.Y - cy) / (Round * sy);
        return dx * dx + dy * dy <= 1;
    }

    private static int Count(PixelTexture shot, UiRect r, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < r.Y + r.Height; y++)
            for (int x = (int)r.X; x < r.X + r.Width; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    /// <summary>
    /// The screens these controls changed, at the usual size and the smallest: the marks of the hero's bars and
    /// of the lives counter, a tower's open row, and the build list with a choice's costs (screenshots
    /// "controls-*.png").
    /// </summary>
    [WindowFact]
    public void TheBarsAndLivesCarryTheirMarksAndTheRowAndListAtBothSizes()
    {
        window = fixture.Fresh();
        try
        {
            foreach (var (w, h) in new[] { (1280, 720), (WindowHost.MinWidth, WindowHost.MinHeight) })
            {
                window = fixture.Fresh();
                window.Resize(w, h);
                WindowRuns.ScriptedInputOf(w, h);
                window.StartStage(2, 30);
                var hud = GameObject.FindObjectOfType<UIControlLayer>()!;
                var lives = Deep(hud.Transform, "LivesIcon");
                Assert.True(lives.ActiveInHierarchy, "no mark beside the lives counter");
                var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
                int cell = CommonFunc.PositionToBuildBlockIndex(hero.baseObject!.logicPosition);
                Built("4001", cell + 1);
                window.Frames(20);
                var widget = UIWorldState.GetInstance().Dic_WorldBuildingState[cell + 1];
                widget.OnHandButtonClicked();
                window.Frames(3);
                var shot = Screenshots.Take($"controls-hud-row-{w}x{h}");
                // The heart is red, the shoe yellow, the drumstick brown, the shield blue: each drawn where it sits.
                (string Icon, Func<Color, bool> Test)[] marks =
                [
                    ("Icon_bloodBar", c => c.R > 0.6f && c.G < 0.35f), ("Icon_tiliBar", c => c.R > 0.6f && c.G > 0.45f && c.B < 0.45f),
                    ("Icon_shiwuBar", c => c.R > 0.5f && c.G > 0.25f && c.G < 0.6f && c.B < 0.35f), ("LivesIcon", c => c.B > 0.6f && c.B > c.R + 0.2f),
                ];
                foreach (var (icon, test) in marks)
                {
                    var r = Deep(hud.Transform, icon).GetComponent<RectTransform>()!.ScreenRect;
                    Assert.True(Count(shot, r, test) > r.Width * r.Height / 12, $"{w}x{h}: {icon} is not drawn at {r}");
                }
                widget.OnCloseClicked();

                // A danger banner leaves the hero's bars, the purse, the clock, the next-wave panel and the hero in view.
                UIManager.GetInstance().Show("UIMessage", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(NightDangerTip.DangerKey), stringParamater2 = "" }, null);
                window.Frames(20);
                Screenshots.Take($"controls-danger-{w}x{h}");
                var banner = UIManager.GetInstance().GetLayer("UIMessage")!.GetComponent<UIMessage>()!.messageBg!.GetComponent<RectTransform>()!.ScreenRect;
                var waves = GameObject.FindObjectOfType<UIWaveSee>()!.TD_NextWave!;
                Assert.True(waves.ActiveInHierarchy, "no next-wave panel");
                foreach (var covered in new[] { Deep(hud.Transform, "Status"), Deep(hud.Transform, "Resources"), Deep(hud.Transform, "DayTrack"), waves })
                {
                    var r = covered.GetComponent<RectTransform>()!.ScreenRect;
                    var overlap = banner.Intersect(r);
                    Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{w}x{h}: the banner {banner} covers {covered.Name} {r}");
                }
                var heroBar = Camera.Main!.WorldToScreenPoint(UIWorldState.GetInstance().Dic_WorldCharacterState[hero.id].Transform.Position);
                Assert.True(heroBar.Y < banner.Y, $"{w}x{h}: the banner {banner} covers the hero's bar at {heroBar}");
                UIManager.GetInstance().Remove("UIMessage");

                // A crystal mine's panel: its description and what it required, inside the frame.
                Built("kuangjing3", cell - 1);
                window.Frames(20);
                UIWorldState.GetInstance().Dic_WorldBuildingState[cell - 1].OnHandButtonClicked();
                window.Frames(3);
                Screenshots.Take($"controls-mine-panel-{w}x{h}");
                UIWorldState.GetInstance().CloseOpenBuildingRow();

                UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = cell - 1, stringParamater1 = UIWorldControl.ItemsBuild }, null);
                window.Frames(30);
                var list = UIManager.GetInstance().GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
                list.OnItemChose(Technology.GetInstance().GetTechnology("dianchang")!, true);
                window.Frames(10);
                Screenshots.Take($"controls-list-{w}x{h}");
                UIManager.GetInstance().RemoveAll();
                window.EndBattle();
            }
        }
        finally
        {
            window.BackToUsualSize();
        }
    }

    /// <summary>
    /// A building's row reads at one size on stages 1, 2 and 3, whose cameras stand at different heights, and
    /// the HUD's stat panel covers none of its buttons, for a shop right of the hero as for a tower left of him
    /// (screenshots "building-row-*.png").
    /// </summary>
    [WindowFact]
    public void TheBuildingRowReadsAtOneSizeOnEveryStageClearOfTheStatPanel()
    {
        var faults = new List<string>();
        var sizes = new List<(string Where, float Pixels)>();
        try
        {
            foreach (int stage in new[] { 1, 2, 3 })
            {
                window = fixture.Fresh();
                WindowRuns.ScriptedInputOf(1280, 720);
                LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.French);
                window.StartStage(stage, 30);
                var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
                int cell = CommonFunc.PositionToBuildBlockIndex(hero.baseObject!.logicPosition);
                Built("shangdian", cell + 1);
                Built("4001", cell - 1);
                window.Frames(20);
                var hud = GameObject.FindObjectOfType<UIControlLayer>()!;
                var widgets = UIWorldState.GetInstance().Dic_WorldBuildingState.Values.ToList();
                Assert.Equal(2, widgets.Count);
                foreach (var widget in widgets)
                {
                    string where = $"stage {stage} {(widget.building is BuildingShop ? "shop" : "tower")}";
                    widget.OnHandButtonClicked();
                    // Past the stat panel's opening clip.
                    float until = Time.UnscaledTime + 0.4f;
                    while (Time.UnscaledTime < until)
                        window.RunFrame();
                    Screenshots.Take("building-row-" + where.Replace(' ', '-'));
                    var label = widget.button_Sell!.GetComponentInChildren<Text>()!;
                    sizes.Add((where, label.fontSize * label.RectTransform.ScreenRect.Height / label.RectTransform.Rect.Height));
                    var panel = hud.BuildingStateBg!.GetComponent<RectTransform>()!.ScreenRect;
                    foreach (var button in new[] { widget.button_Build!, widget.button_Fix!, widget.button_Sell!, widget.button_Cancel!, widget.button_Close! })
                    {
                        var overlap = button.RectTransform.ScreenRect.Intersect(panel);
                        if (overlap.Width > 0 && overlap.Height > 0)
                            faults.Add($"{where}: the stat panel {panel} covers {button.GameObject.Name} at {button.RectTransform.ScreenRect}");
                    }
                    widget.OnCloseClicked();
                }
                window.EndBattle();
            }
        }
        finally
        {
            LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        }
        float first = sizes[0].Pixels;
        foreach (var (where, pixels) in sizes)
        {
            if (pixels < 14 || MathF.Abs(pixels - first) > 0.1f * first)
                faults.Add($"{where}: the row's labels are {pixels:0.#} px high, stage 1's {first:0.#}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [WindowFact]
    public void AHeroWalledInByHisOwnTowersSellsHisWayOutWithTheMouse()
    {
        window = fixture.Fresh();
        window.StartStage(1, 30);
        handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        int cell = CommonFunc.PositionToBuildBlockIndex(hero.baseObject!.logicPosition);
        // The hero stands in the middle of his cell, and a tower stands on each of the four around it.
        hero.baseObject.SetPosition(CommonFunc.BuildBlockIndexToPosition_VInt3(cell), true, true);
        int[] around = [cell - 1, cell + 1, cell - Row, cell + Row];
        foreach (int k in around)
            Built("4001", k);
        window.Frames(30);
        var widgets = UIWorldState.GetInstance();
        Assert.All(around, k => Assert.True(widgets.Dic_WorldBuildingState.ContainsKey(k), $"no widget over the tower on {k}"));

        // Build mode finds no square: it ends at once with a tip, and every tower's hand stays in reach.
        var hud = GameObject.FindObjectOfType<UIControlLayer>()!;
        var build = Deep(hud.Transform, "Button_Build");
        var markers = UIWorldControl.GetInstance();
        Click(build);
        Assert.False(markers.IsShown, "build mode stayed on with no free square");
        var tip = UIManager.GetInstance().GetLayer("UITips");
        Assert.True(tip is { ActiveInHierarchy: true }, "no tip");
        Assert.Equal(LanguageHelper.GetInstance().Get(UIWorldControl.NoFreeCellTip, true), tip!.GetComponent<UITips>()!.text!.content);
        Assert.All(widgets.Dic_WorldBuildingState.Values, w => Assert.True(w.GameObject.ActiveSelf && w.ShowHand!.ActiveSelf));
        WindowShots.Shot(window, "walled-in", _ => { });
        var tipText = tip.GetComponent<UITips>()!.text!;
        foreach (var language in Enum.GetValues<LanguageTyoe>())
        {
            Language.GetInstance().SetLanguage(language);
            tipText.content = Language.GetInstance().Get(UIWorldControl.NoFreeCellTip);
            tipText.GetComponent<TextFitter>()?.Fit();
            Assert.True(TextFitter.Fits(tipText, tipText.RectTransform.Rect), $"{language}: \"{tipText.content}\" does not fit the tip");
        }
        Language.GetInstance().SetLanguage(LanguageTyoe.English);

        // The tower on the right: its hand opens the row; the X, Esc and a click on the ground each close it.
        var widget = widgets.Dic_WorldBuildingState[cell + 1];
        var hand = widget.ShowHand!;
        Click(hand);
        Assert.True(widget.isHandling, "the hand did not open the row");
        WindowShots.Shot(window, "building-row", _ => { });
        // Each button's short name fits below it in every language, whichever icon the button shows.
        var misfits = new List<string>();
        var helper = LanguageHelper.GetInstance();
        foreach (var icon in widget.ControlButtons!.GetComponentsInChildren<Text>(true))
            icon.Transform.Parent!.GameObject.SetActive(true);
        window.RunFrame();
        var plate = widget.ControlButtons!.GetComponent<Image>()!;
        foreach (var language in Enum.GetValues<LanguageTyoe>())
        {
            helper.SetLanguage(language);
            foreach (var label in widget.ControlButtons!.GetComponentsInChildren<Text>(true))
            {
                label.GetComponent<TextFitter>()!.Fit();
                if (label.content.Length == 0 || !TextFitter.Fits(label, label.RectTransform.Rect))
                    misfits.Add($"{language} {label.Transform.Parent!.Name}: \"{label.content}\" at {label.fontSize}");
                // Its ink keeps inside the plate's rim, round ends and all (French "Améliorer" is the widest).
                var ink = Ink(label);
                foreach (var corner in new[] { ink.Min, ink.Max, new Vector2(ink.X, ink.Y + ink.Height), new Vector2(ink.X + ink.Width, ink.Y) })
                {
                    if (!InsidePlate(plate, corner))
                    {
                        misfits.Add($"{language} {label.Transform.Parent!.Name}: \"{label.content}\" reaches past the row's plate at {corner}");
                        break;
                    }
                }
            }
        }
        helper.SetLanguage(LanguageTyoe.English);
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        widget.RefreshButtons();
        Click(widget.button_Close!.GameObject);
        Assert.False(widget.isHandling, "the X did not close the row");
        Assert.False(hud.BuildingStateBg!.ActiveSelf);
        Click(hand);
        Assert.True(widget.isHandling);
        Press(X11Desktop.Escape);
        Assert.False(widget.isHandling, "Esc did not close the row");
        Assert.False(GameLogic.GetInstance().m_bIsBattlePause, "Esc paused instead of closing the row");
        Click(hand);
        Assert.True(hud.BuildingStateBg!.ActiveSelf);
        ClickAt(new Vector2(Application.ScreenWidth * 0.3f, Application.ScreenHeight * 0.55f));
        Assert.False(widget.isHandling, "a click on the ground did not close the row");
        Assert.False(hud.BuildingStateBg.ActiveSelf);

        // Sold through the row and its question, the tower goes and its square is free to walk and build on.
        Click(hand);
        Click(widget.button_Sell!.GameObject);
        var dialog = UIManager.GetInstance().GetLayer("UIConfirm")!.GetComponent<UIConfirm>()!;
        Click(dialog.ButtonConfirm!.GameObject);
        for (int i = 0; i < 300 && CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell + 1) != null; i++)
            window.RunFrame();
        Assert.Null(CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell + 1));
        Click(build);
        Assert.True(markers.IsShown);
        Assert.True(markers.build_right!.Transform.Find("Button")!.GameObject.ActiveSelf, "the sold square is not offered");
        // The build button ends build mode again, and so does Esc (without pausing).
        Click(build);
        Assert.False(markers.IsShown, "the build button did not end build mode");
        Click(build);
        Assert.True(markers.IsShown);
        Press(X11Desktop.Escape);
        Assert.False(markers.IsShown, "Esc did not end build mode");
        Assert.False(GameLogic.GetInstance().m_bIsBattlePause);
        Assert.All(widgets.Dic_WorldBuildingState.Values, w => Assert.True(w.GameObject.ActiveSelf, "a widget stayed hidden after build mode"));
    }
}
