/*
 * Checks texts against the boxes that show them. The first test writes names, descriptions, item
 * texts and notices into the live list, HUD and message boxes, refits them by hand and asks
 * TextFitter.Fits. The second does so with the widest numbers and also compares screen rectangles,
 * and the third switches language through the settings during a battle. The two measuring tests
 * collect misfits and assert once at the end, so one failure names them together. Language,
 * current stage and Technology are process-wide state, which the tests set before they measure.
 */
using Engine.RaylibBackend;
using Korvandel.Tests.net;

namespace Korvandel.Tests.ui;

/// <summary>
/// The shipped texts in the game window, measured with the game's font: every name and
/// description fits the boxes that show it in all eight languages, and the HUD of a running
/// battle follows a language chosen in the settings (screenshots "korvandel-hud-*.png").
/// </summary>
[Collection("Window")]
public sealed class LanguageWindowTests(WindowFixture fixture) : NetTestBase
{
    /// <summary>
    /// The path is relative to the layer. A missing object or Text throws with that path, so a
    /// moved node is named in the failure.
    /// </summary>
    private static Text Label(GameObject layer, string path) =>
        layer.Transform.Find(path)?.GameObject.GetComponent<Text>() ?? throw new InvalidOperationException("no label " + path);

    // A box shown only now and then (an entry template, a panel), woken so its fitter works.
    private static Text Shown(GameObject layer, string path)
    {
        var text = Label(layer, path);
        // Activates the text and its parents up to, but not including, the layer: one inactive
        // parent would keep the text hidden.
        for (var t = text.Transform; t != null && t != layer.Transform; t = t.Parent)
            t.GameObject.SetActive(true);
        return text;
    }

    // Every name and description a stage's tables name, the descriptions with their requirements.
    private static IEnumerable<(string Kind, string Key)> StageTexts(int stage)
    {
        // Being an iterator, the method sets the stage only when the caller starts to enumerate,
        // not when it is called.
        GameData.NowStage = stage;
        var table = TechnologyTable.Read(ContentSetFolder(stage));
        foreach (var id in table.records.Keys)
        {
            // A description's key is the id behind "com_"; Requirements cuts those four characters
            // off again to find the record.
            yield return ("name", id);
            yield return ("description", "com_" + id);
        }
        foreach (var row in CSVReader.ReadCSV(ContentSetFolder(stage) + "cfg_ItemData"))
        {
            yield return ("item", row[0]);
            yield return ("item description", "com_" + row[0]);
        }
    }

    private static string ContentSetFolder(int stage) => "Data/Stage" + stage + "/";

    /// <summary>
    /// Language keys, not texts: each is looked up like an id and measured under the kind "notice".
    /// </summary>
    private static readonly string[] Notices =
        ["TIMESTOP", "DANGERCOMMING", "LARGEAMOUNTENEMY", "FUWUQIZHONGDUAN", "YOUCANBUYFREEITEM", "NIGHTNOTSELL_TIP", "BAGFULL", "WAITFORSEEINGADD", "LEVELTOMAX"];

    [WindowFact]
    public void EveryNameAndDescriptionFitsWhereItIsShownInEveryLanguage()
    {
        var window = fixture.Fresh();
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = UIManager.GetInstance();
        ui.Show("UIListLayer", new UIParamater { stringParamater1 = "Items_Build" }, null);
        ui.Show("UIControlLayer", new UIParamater(), null);
        ui.Show("UIMessage", new UIParamater { stringParamater1 = "-", stringParamater2 = "" }, null);
        var list = ui.GetLayer("UIListLayer")!;
        var hud = ui.GetLayer("UIControlLayer")!;
        var message = ui.GetLayer("UIMessage")!;
        // Woken ahead of the three frames, so that these boxes are active while they run. No frame
        // runs after that, which is why the measuring loop calls Fit itself.
        Shown(hud, "BuildingStateBg/Text_Name");
        Shown(hud, "MainRoot/ItemStateBg/ItemStateName");
        Shown(list, "Item/itemName");
        window.Frames(3);
        // The keys must match the kinds that StageTexts yields, plus "notice": a kind without
        // boxes would throw at the lookup in the loop.
        var boxes = new Dictionary<string, Text[]>
        {
            ["name"] = [Shown(list, "Item/itemName"), Shown(list, "Panel/Bg_Comment/TextCommentName"), Shown(hud, "BuildingStateBg/Text_Name")],
            ["description"] = [Shown(list, "Panel/Bg_Comment/TextCommentContent"), Shown(hud, "BuildingStateBg/TextComment")],
            ["item"] = [Shown(list, "Item/itemName"), Shown(hud, "MainRoot/ItemStateBg/ItemStateName")],
            ["item description"] = [Shown(list, "Panel/Bg_Comment/TextCommentContent"), Shown(hud, "MainRoot/ItemStateBg/ItemStateComment")],
            ["notice"] = message.GetComponentsInChildren<Text>(true).Where(t => t.GetComponent<TextFitter>() != null).ToArray(),
        };
        var misfits = new List<string>();
        var helper = LanguageHelper.GetInstance();
        foreach (int stage in Enumerable.Range(1, GenKit.Stages.Count))
        {
            // ToList drains the iterator here, so the stage is already switched when Technology is
            // reset and initialised below. The pairs compare by value, so an id that occurs twice
            // under one kind is measured once.
            var texts = StageTexts(stage).Concat(Notices.Select(k => ("notice", k))).Distinct().ToList();
            Technology.GetInstance().Reset();
            Technology.GetInstance().Init();
            foreach (var language in Enum.GetValues<LanguageTyoe>())
            {
                helper.SetLanguage(language);
                helper.Init();
                foreach (var (kind, key) in texts)
                {
                    // Without a local player the requirements are not appended: the longest form is measured
                    // by hand, every requirement unmet at its highest count.
                    string shown = helper.Get(key, false) + Requirements(kind, key);
                    foreach (var box in boxes[kind])
                    {
                        // Kinds share boxes (names and items both use the list's itemName), so
                        // each text overwrites the last one and is fitted and judged before the
                        // next.
                        box.content = shown;
                        var fitter = box.GetComponent<TextFitter>()!;
                        fitter.Fit();
                        if (!TextFitter.Fits(box, box.RectTransform.Rect))
                            misfits.Add($"stage {stage} {language} {key} in {box.Name}: \"{shown}\" at {box.fontSize}");
                    }
                }
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    // The widest amounts a box shows: one to three digits, red when short (electricity: used, need and own).
    private static readonly string[] Amounts = ["9", "<color=red>99</color>", "<color=#ffffff>999</color>"];
    /// <summary>
    /// Read with the same index as Amounts: index d holds numbers of d + 1 digits, so an entry
    /// added there needs one here.
    /// </summary>
    private static readonly string[] Electricity = ["9+9/9", "<color=red>99+99</color>/99", "<color=red>999+999</color>/999"];

    /// <summary>
    /// For each language and digit count the numbers are written, one frame is run, and three
    /// things are checked: each text fits its box, the costs stay clear of the OK button and within
    /// their panel, and the building panel's texts keep off its frame.
    /// </summary>
    [WindowFact]
    public void EveryNumberOfTheListAndTheBuildingPanelFitsAtItsWidestInEveryLanguage()
    {
        var window = fixture.Fresh();
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = UIManager.GetInstance();
        ui.Show("UIListLayer", new UIParamater { stringParamater1 = "Items_Build" }, null);
        ui.Show("UIControlLayer", new UIParamater(), null);
        var list = ui.GetLayer("UIListLayer")!;
        var hud = ui.GetLayer("UIControlLayer")!;
        var ok = Shown(list, "Panel/ButtonOK/Text");
        var comment = Shown(list, "Panel/Bg_Comment/TextCommentContent").Transform.Parent!.GetComponent<RectTransform>()!;
        // The order matters: the first two take plain amounts, the third the longer electricity
        // form.
        var costs = new[] { "Gold", "Iron", "Electric" }.Select(n => Shown(list, $"Panel/Bg_Comment/{n}/Text_{n}")).ToArray();
        var entry = new[] { "TextLevel", "TextReseachingProgress" }.Select(n => Shown(list, "Item/" + n)).ToArray();
        var panel = Shown(hud, "BuildingStateBg/Text_Name").Transform.Parent!.GetComponent<RectTransform>()!;
        var stats = new[] { "TextGongji_Num", "TextFangyu_Num", "TextXueliang_Num", "TextGongsu_Num", "TextRange_Num" }
            .Select(n => Shown(hud, "BuildingStateBg/" + n)).ToArray();
        window.Frames(3);
        var misfits = new List<string>();
        var helper = LanguageHelper.GetInstance();
        foreach (var language in Enum.GetValues<LanguageTyoe>())
        {
            helper.SetLanguage(language);
            helper.Init();
            for (int d = 0; d < Amounts.Length; d++)
            {
                costs[0].content = costs[1].content = Amounts[d];
                costs[2].content = Electricity[d];
                entry[0].content = "Lv" + new string('9', d + 1);
                entry[1].content = d == 0 ? "9.9%" : d == 1 ? "99.9%" : "100.0%";
                // The game formats a bonus of 1 itself, then each "1" in the result becomes d + 1
                // nines, "999" on the last pass. This holds only while the format around the
                // number contains no other 1.
                foreach (var stat in stats)
                    stat.content = Amounts[d] + UIControlLayer.WithBonus(0, 1).Replace("1", new string('9', d + 1), StringComparison.Ordinal);
                // The rectangles below are read after this frame, so that they reflect the new
                // contents.
                window.RunFrame();
                string where = $"{language} {d + 1} digits";
                var okRect = ok.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect;
                // The OK label is measured too, though its text comes from the language and is not
                // written here. A text without a TextFitter is judged at the size it already has.
                foreach (var text in costs.Concat(entry).Concat(stats).Append(ok))
                {
                    text.GetComponent<TextFitter>()?.Fit();
                    if (!TextFitter.Fits(text, text.RectTransform.Rect))
                        misfits.Add($"{where}: {text.Name} \"{text.Shown}\" does not fit at {text.fontSize}");
                }
                foreach (var cost in costs)
                {
                    var r = Inked(cost);
                    // Two rectangles overlap only if they do so on both axes. The comparisons are
                    // strict, so ink that ends exactly where the button begins passes.
                    if (r.X + r.Width > okRect.X && r.X < okRect.X + okRect.Width && r.Y + r.Height > okRect.Y && r.Y < okRect.Y + okRect.Height)
                        misfits.Add($"{where}: {cost.Name} \"{cost.Shown}\" at {r} lies under the OK button at {okRect}");
                    if (!Inside(r, comment.ScreenRect))
                        misfits.Add($"{where}: {cost.Name} \"{cost.Shown}\" at {r} runs out of its panel");
                }
                // The panel's texts keep off its frame (10 units of its art), the description's last line too.
                float frame = 10 * panel.ScreenRect.Width / panel.Rect.Width;
                // The frame is converted from art units to pixels by the panel's horizontal scale:
                // a panel 300 units wide drawn over 600 pixels has a frame of 20 pixels, taken off
                // each side.
                var inner = new UiRect(panel.ScreenRect.X + frame, panel.ScreenRect.Y + frame, panel.ScreenRect.Width - 2 * frame, panel.ScreenRect.Height - 2 * frame);
                // Here the whole box counts, not just its ink, so a box may not reach over the
                // frame even where its text is short.
                foreach (var stat in stats.Append(Label(hud, "BuildingStateBg/TextComment")))
                {
                    if (!Inside(stat.RectTransform.ScreenRect, inner))
                        misfits.Add($"{where}: {stat.Name} at {stat.RectTransform.ScreenRect} runs over the building panel's frame {inner}");
                }
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding does not fail the test: against an outer left
    /// edge of 10, 9.6 passes and 9.4 does not.
    /// </summary>
    private static bool Inside(UiRect r, UiRect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    // Where the ink of a one-line text lies on the screen: its box narrowed to the measured line.
    private static UiRect Inked(Text text)
    {
        var box = text.RectTransform.ScreenRect;
        // Pixels per layout unit, needed because the measurer answers in units. In a box of 200
        // units over 400 pixels, a line of 50 units is 100 pixels wide; left-aligned it starts at
        // the box's edge, otherwise it is centred, 150 pixels in. A line wider than the box counts
        // as the box's width.
        float scale = box.Width / text.RectTransform.Rect.Width;
        float width = MathF.Min(box.Width, UiSystem.TextMeasurer.Width(text.Shown, text.font, text.fontSize) * scale);
        float x = text.alignment is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? box.X : box.X + (box.Width - width) / 2;
        return new UiRect(x, box.Y, width, box.Height);
    }

    /// <summary>
    /// Builds the tail that follows a description, from the current stage's Technology and the
    /// current language, so both must be set first. Other kinds, unknown ids and records without
    /// requirements get an empty string.
    /// </summary>
    private static string Requirements(string kind, string key)
    {
        if (kind != "description" || Technology.GetInstance().GetTechnology(key[4..]) is not { } record || record.needTechnologys.Length == 0)
            return string.Empty;
        var language = Language.GetInstance();
        // The count is added only above 1: a requirement of level 1 shows just its name, one of
        // level 3 its name, the CHENG text and 3.
        var parts = record.needTechnologys.Select(n =>
            "<color=red>" + language.Get(n.id) + (n.levelOrNum > 1 ? language.Get("CHENG") + n.levelOrNum : "") + "</color>");
        return "\n\n" + language.Get("XUYAO") + string.Join(", ", parts);
    }

    /// <summary>
    /// The language is switched twice within one battle, so the second round also shows that labels
    /// already translated once change again.
    /// </summary>
    [WindowFact]
    public void TheHudOfARunningBattleFollowsTheLanguageChosenInTheSettings()
    {
        var window = fixture.Fresh();
        var mouse = WindowRuns.ScriptedInputOf(1280, 720);
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        window.StartStage(1, 30);

        var hud = UIManager.GetInstance().GetLayer("UIControlLayer")!;
        var build = Label(hud, "View/MainRoot/Button_Build/Text");
        var setting = Label(hud, "View/ButtonSetting/Text");
        Assert.Equal(("Build", "Settings"), (build.content, setting.content));

        foreach (var (language, expected, name) in new[] { (LanguageTyoe.Japanese, "建設", "ja"), (LanguageTyoe.Korean, "건설", "ko") })
        {
            Click(window, mouse, hud.Transform.Find("View/ButtonSetting")!.GetComponent<RectTransform>()!);
            var settings = UIManager.GetInstance().GetLayer("UISetting")!.GetComponent<UISetting>()!;
            // The value is set directly, through the map from language to list index, since the
            // list's order need not be that of the enum. Only the buttons are clicked.
            settings.DropdownLanguage!.Value = UISetting.dicLanTypeToIndex[language];
            Click(window, mouse, settings.ButtonBack!.RectTransform);
            Assert.False(settings.GameObject.ActiveSelf);

            Assert.Equal(expected, build.content);
            Assert.Equal(Language.GetInstance().Get("SHEZHI"), setting.content);
            // The choice must also reach the store, kept as the enum's number.
            Assert.Equal((int)language, KeyValueStore.GetInt(Language.LanTypeKey));
            foreach (var fitter in hud.GetComponentsInChildren<TextFitter>(false))
                Assert.True(TextFitter.Fits(fitter.text!, fitter.text!.RectTransform.Rect), $"{name}: {fitter.text!.Name} \"{fitter.text.content}\"");
            // The counters refill a few times a second.
            float until = Time.UnscaledTime + 0.3f;
            // Unscaled time keeps the wait independent of the game's own time scale.
            while (Time.UnscaledTime < until)
                window.RunFrame();
            var shot = ScreenCapture.Capture();
            ScreenCapture.SavePng(shot, Path.Combine(Path.GetTempPath(), "korvandel-hud-" + name + ".png"));
            // The build button's label is drawn in light ink over the button.
            var rect = build.RectTransform.ScreenRect;
            // A pixel counts as ink when red and green both exceed 0.8; blue is not looked at.
            // More than 20 are required, so a few stray bright pixels do not pass for a label.
            int ink = 0;
            for (int y = (int)rect.Y; y < rect.Y + rect.Height; y++)
                for (int x = (int)rect.X; x < rect.X + rect.Width; x++)
                    if (shot.GetPixel(x, y) is { R: > 0.8f, G: > 0.8f })
                        ink++;
            Assert.True(ink > 20, $"{name}: the build button's label shows {ink} light pixels");
        }
        GameLogic.GetInstance().StopBattle();
    }

    /// <summary>
    /// Hover, press and release each get a frame of their own, because the game reads the input
    /// once per frame and would miss a press set and cleared between two. The last frame lets the
    /// click's effects settle before the caller looks.
    /// </summary>
    private static void Click(WindowHost window, ScriptedInput mouse, RectTransform widget)
    {
        mouse.Next.MousePosition = widget.ScreenRect.Center;
        window.RunFrame();
        mouse.Next.MouseLeftDown = true;
        window.RunFrame();
        mouse.Next.MouseLeftDown = false;
        window.RunFrame();
        window.RunFrame();
    }
}
