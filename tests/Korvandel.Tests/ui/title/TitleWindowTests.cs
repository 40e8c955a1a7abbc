/*
 * Drives the title scene in a real window and judges it from pixels, widget rectangles and game
 * state. A test first calls OpenTitle, which rebuilds the window, the stored settings and the
 * scripted mouse and leaves them in the two fields that Click uses. Click then moves through the
 * screens frame by frame, and Shot returns a picture whose pixels ScreenAt and AssertNear compare
 * with the loaded art. Screen rectangles and screenshots share one coordinate system, with y
 * counted from the bottom. Tests that change static network settings put them back in a finally
 * block, because later tests run in the same process.
 */
using Engine.RaylibBackend;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.ui.title;

/// <summary>
/// The title scene in the real window: screenshots checked at known places against the art that
/// belongs there, the screens at other window sizes, and the mouse taking a player from the title
/// into a running battle. Every screenshot is kept in the screenshots folder ("title-*.png").
/// </summary>
[Collection("Window")]
public sealed class TitleWindowTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Set by OpenTitle, as is the mouse, so a test has to open the title before it clicks or runs
    /// frames.
    /// </summary>
    private WindowHost? window;
    private ScriptedInput mouse = null!;

    /// <summary>
    /// The order matters: the window gets its size before the scripted input is made for that size,
    /// and the process state is reset before the scene loads on top of it. Calling it again within
    /// one test starts over at another size.
    /// </summary>
    private void OpenTitle(int width = 1280, int height = 720)
    {
        window = fixture.Fresh();
        window.Resize(width, height);
        TitleFixture.ResetProcessState();
        // Written after the reset and before the scene loads, so the title finds the value in
        // place as it starts.
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        mouse = WindowRuns.ScriptedInputOf(width, height);
        SceneManager.LoadScene("Start");
        // A few frames let the scene start and lay itself out before a test reads rectangles from
        // it.
        window!.Frames(6);
    }

    // The window is shared by every window test: it goes back to its usual size.
    public void Dispose() => window.BackToUsualSize();

    /// <summary>Presses and lets go of the left button over a widget's middle, as a player clicks.</summary>
    private void Click(Component widget)
    {
        // The rectangle is read at the moment of the click, so the widget must already be laid
        // out. The move, the press and the release each get their own frames, four in total, so
        // that the interface sees them as separate changes.
        var rect = widget.GetComponent<RectTransform>()!.ScreenRect;
        mouse.Next.MousePosition = rect.Center;
        window!.Frames(1);
        mouse.Next.MouseLeftDown = true;
        window!.Frames(1);
        mouse.Next.MouseLeftDown = false;
        window!.Frames(2);
    }

    /// <summary>
    /// The picture is both kept on disk and returned, so one call serves the reader of the folder
    /// and the pixel checks.
    /// </summary>
    private static PixelTexture Shot(string name) => Screenshots.Take("title-" + name);

    /// <summary>The screen under an image's pixel (u from the left, v from the bottom) in the rect it is drawn in.</summary>
    private static Color ScreenAt(PixelTexture shot, UiRect rect, PixelTexture art, int u, int v) =>
        shot.GetPixel((int)(rect.X + (u + 0.5f) * rect.Width / art.Width), (int)(rect.Y + (v + 0.5f) * rect.Height / art.Height));

    /// <summary>
    /// Compares the worst of the three colour channels and ignores alpha. With the usual tolerance
    /// of 0.08, about 20 steps of 255, a red that is off by 0.05 passes, while a blue off by 0.1
    /// fails even if the other channels match exactly.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string where, float tolerance = 0.08f)
    {
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Abs(expected.B - actual.B));
        Assert.True(d <= tolerance, $"{where}: {actual} on screen, {expected} expected");
    }

    /// <summary>
    /// Gives window pixels, not layout units, so the result can index a screenshot directly.
    /// </summary>
    private static UiRect RectOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    private static PixelTexture Art(string path) => Resources.Load<PixelTexture>(path)!;

    [WindowFact]
    public void TheTitleScreenShowsItsBackdropEmblemAndButtons()
    {
        OpenTitle();
        var shot = Shot("main");
        var start = TitleFixture.Panel<UIStartLayer>();

        // The menu button is drawn at its own size: its pixels are the picture's, away from its label.
        var button = Art("UI/UILayer/TitleButton");
        // The size is checked before the pixels because ScreenAt scales art coordinates by the
        // drawn size.
        var rect = RectOf(start.Button_SingleStart!);
        Assert.Equal((340f, 72f), (rect.Width, rect.Height));
        // Two places lie near the left end at mid-height, and two on the middle column, 8 and 62
        // pixels up a button 72 high, so they pass below and above the label.
        foreach (var (u, v) in new[] { (26, 37), (12, 36), (170, 8), (170, 62) })
            AssertNear(button.GetPixel(u, v), ScreenAt(shot, rect, button, u, v), $"menu button at {u},{v}");

        var emblem = Art("UI/UILayer/TitleEmblem");
        // Looked up by its path in the scene, so renaming or moving a node on that path breaks the
        // test here.
        var emblemRect = RectOf(GameObject.Find("Canvas/UIStartLayer/Buttons/Emblem")!.Transform);
        AssertNear(emblem.GetPixel(80, 90), ScreenAt(shot, emblemRect, emblem, 80, 90), "the emblem's tower");
        // The dusk sky over the whole window's top, the dark ridge at its bottom.
        var sky = shot.GetPixel(60, 700);
        // Blue must lead red yet stay below 0.45, which accepts a dark blue and refuses a bright
        // daytime sky. Row 700 of 720 is near the top since y counts upwards.
        Assert.True(sky.B > sky.R && sky.B < 0.45f, $"sky {sky}");
        var ground = shot.GetPixel(640, 8);
        // The three channels together stay under 0.4, an average of about 0.13 each.
        Assert.True(ground.R + ground.G + ground.B < 0.4f, $"ground {ground}");

        // The game's name in gold: many bright warm pixels where it is written.
        var name = RectOf(GameObject.Find("Canvas/UIStartLayer/Buttons/TitleName")!.Transform);
        // Steps of two in both directions look at a quarter of the pixels, so 300 hits stand for
        // roughly 1200 gold pixels.
        int gold = 0;
        for (int x = (int)name.X; x < name.X + name.Width; x += 2)
            for (int y = (int)name.Y; y < name.Y + name.Height; y += 2)
            {
                var p = shot.GetPixel(x, y);
                // The upper limit on blue is what separates gold from white, which would pass the
                // red and green limits.
                if (p.R > 0.85f && p.G > 0.7f && p.B < 0.55f) gold++;
            }
        Assert.True(gold > 300, $"{gold} gold pixels in the game's name");
    }

    [WindowFact]
    public void TheStageChooserShowsOpenStagesAndLocksTheOthers()
    {
        OpenTitle();
        // Stage 3 is unlocked before the click that opens the chooser. The loop below asks
        // IsStageUnlock about each stage, so it needs no list of its own of the open ones.
        KeyValueStore.SetInt(GameManager.StageUnlockKey_NoStageIndex + "3", 1);
        var start = TitleFixture.Panel<UIStartLayer>();
        Click(start.Button_SingleStart!);
        var chooser = TitleFixture.Panel<UIStageChose>();
        // Choosing stage 3 is what the frame and start button checks at the end depend on.
        Click(chooser.Entry(3)!.Transform);
        window!.Frames(2);
        var shot = Shot("chooser");

        var lockArt = Art("UI/UILayer/Lock");
        for (int n = 1; n <= 5; n++)
        {
            var card = Art("UI/UILayer/StageCard_" + n);
            var picture = RectOf(chooser.Entry(n)!.Transform.Find("Picture")!);
            // A corner of the picture away from the lock: as drawn when open, darkened under the lock.
            var drawn = ScreenAt(shot, picture, card, 40, 150);
            var painted = card.GetPixel(40, 150);
            if (GameManager.IsStageUnlock(n))
            {
                // An open stage must show its art unchanged at the sampled corner, so a dimming
                // layer left over it fails here.
                AssertNear(painted, drawn, $"stage {n}'s picture");
            }
            else
            {
                // The limit is relative to the art: a painted sum of 1.5 must drop below 0.675 on
                // screen. The sampled place has to be a lit part of the card, since black art
                // would give a limit of 0 that nothing can be under.
                Assert.True(drawn.R + drawn.G + drawn.B < 0.45f * (painted.R + painted.G + painted.B), $"stage {n} is not dimmed: {drawn}");
                var lockRect = RectOf(chooser.Entry(n)!.Transform.Find("lock/Icon")!);
                AssertNear(lockArt.GetPixel(32, 20), ScreenAt(shot, lockRect, lockArt, 32, 20), $"stage {n}'s lock");
            }
        }
        // The chosen stage wears the gold frame; the start button is offered.
        var frame = Art("UI/UILayer/StageFrame");
        // Pixel 5 from the left lies on the frame's border, where it is not the stage picture that
        // shows.
        AssertNear(frame.GetPixel(5, 150), ScreenAt(shot, RectOf(chooser.Entry(3)!.Transform.Find("FrameChose")!), frame, 5, 150), "the frame of stage 3");
        Assert.True(chooser.Button_StartFromStart!.GameObject.ActiveInHierarchy);
    }

    [WindowFact]
    public void TheRoomListShowsAHeardRoomAsPlainText()
    {
        OpenTitle();
        var start = TitleFixture.Panel<UIStartLayer>();
        Click(start.Button_LocalNet!);
        var list = TitleFixture.Panel<UIHostOrClient>();
        // The advert is packed as a host's would be and handed straight to the receiving method,
        // so the test goes through the parsing and listing without a second machine. The name
        // carries markup on purpose.
        list.myNetWorkDiscovery!.OnReceivedBroadcast("192.168.1.20", MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
        {
            header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0), port = 4950, personCount = 3, hostName = "<b>Ada</b>",
        })));
        // Waits up to 90 frames but stops as soon as a row exists. Single then fails both when no
        // row came and when one advert made several.
        for (int i = 0; i < 90 && list.Entries().Count == 0; i++)
            window!.Frames(1);
        var entry = list.Entries().Single();
        // The click chooses the row, which the checks of its colour and of the join button rely
        // on.
        Click(entry);
        var shot = Shot("rooms");

        // The tags must be shown letter by letter; a name read as rich text would come out without
        // them.
        Assert.Equal("<b>Ada</b>", entry.Text_Name!.Shown);
        var rect = RectOf(entry);
        // Samples the row's background 200 pixels in from its right end and 6 above its bottom
        // edge, away from the writing.
        var bg = shot.GetPixel((int)(rect.X + rect.Width - 200), (int)(rect.Y + 6));
        AssertNear(entry.chosenColor, bg, "the chosen room's row");
        // Counts bright pixels in the first 200 columns of the name, because a text value can be
        // right while nothing is drawn.
        int ink = 0;
        var nameRect = RectOf(entry.Text_Name);
        for (int x = (int)nameRect.X; x < nameRect.X + 200; x++)
            for (int y = (int)nameRect.Y; y < nameRect.Y + nameRect.Height; y++)
                if (shot.GetPixel(x, y).R > 0.85f) ink++;
        Assert.True(ink > 60, $"{ink} light pixels where the room's name is written");
        Assert.True(list.Button_Join!.interactable);

        // The count says what it counts: its label is drawn between the name and the number.
        var label = entry.GetComponentsInChildren<Text>(false).Single(t => t != entry.Text_Name && t != entry.Text_PersonCount);
        // The label is found as the one text that is neither the name nor the count, so adding
        // another text to the row makes Single throw.
        Assert.Equal(LanguageHelper.GetInstance().Get("WANJIA"), label.Shown);
        var labelRect = RectOf(label);
        var countRect = RectOf(entry.Text_PersonCount!);
        // Demands the order name, label, count with no overlap, allowing half a pixel for
        // rounding: a name ending at 400.4 before a label starting at 400 still passes.
        Assert.True(nameRect.X + nameRect.Width <= labelRect.X + 0.5f && labelRect.X + labelRect.Width <= countRect.X + 0.5f,
            $"name {nameRect}, label {labelRect}, count {countRect}");
        // The brightness limit is 0.6 here against 0.85 for the name, so a dimmer label still
        // counts as written.
        int labelInk = 0;
        for (int x = (int)labelRect.X; x < labelRect.X + labelRect.Width; x++)
            for (int y = (int)labelRect.Y; y < labelRect.Y + labelRect.Height; y++)
                if (shot.GetPixel(x, y).R > 0.6f) labelInk++;
        Assert.True(labelInk > 40, $"{labelInk} light pixels where the count's label is written");
    }

    [WindowFact]
    public void EveryTitleScreenFitsItsTextsInEveryLanguageAndStaysReadableAtOtherSizes()
    {
        // Problems are gathered instead of asserted one by one, so a single run reports each text
        // that needs work.
        var misfits = new List<string>();
        // Each language is tried at 1280 by 720; the three other sizes are tried in English and
        // Chinese only, which adds six cases.
        var cases = Enum.GetValues<LanguageTyoe>().Select(l => (1280, 720, l))
            .Concat(new[] { (1024, 768), (1280, 600), (800, 600) }.SelectMany(s => new[] { (s.Item1, s.Item2, LanguageTyoe.English), (s.Item1, s.Item2, LanguageTyoe.Chinese) }));
        foreach (var (w, h, language) in cases)
        {
            OpenTitle(w, h);
            // Guards the measurements below, which would mean nothing if the window had not taken
            // the requested size.
            Assert.Equal((w, h), (Application.ScreenWidth, Application.ScreenHeight));
            // Changed after the scene has opened, so the texts already there have to follow the
            // switch.
            LanguageHelper.GetInstance().SetLanguage(language);
            var start = TitleFixture.Panel<UIStartLayer>();
            GameObject[] panels = [start.UIStartLayerButtons!, start.uIStageChose!.GameObject, start.UILOttery!.GameObject,
                start.uiHostOrClient!.GameObject, TitleFixture.Panel<UIHostConfirm>().GameObject, TitleFixture.Panel<UIRoom>().GameObject,
                TitleFixture.Panel<UIPrivacyPolicy>().PolicyContent!];
            foreach (var panel in panels)
            {
                // Exactly one panel is left active, so neither the screenshot nor the text search
                // picks up a neighbour.
                foreach (var p in panels)
                    p.SetActive(p == panel);
                // The room's longest line of trouble: its advert cannot reach the network.
                if (panel.GetComponent<UIRoom>() is { TextTip: { } tip })
                {
                    // Only the room panel matches the pattern above. Its tip is switched on by
                    // hand, as no network failure happens in this test.
                    tip.GetComponent<ExTextHelper>()!.Key = UIRoom.UnreachableKey;
                    tip.SetActive(true);
                }
                // The new language, key and active panel need frames to reach the layout before
                // sizes are read.
                window!.Frames(3);
                if (language is LanguageTyoe.English or LanguageTyoe.Chinese)
                    Shot($"{panel.Name}-{language}-{w}x{h}");
                foreach (var fitter in panel.GetComponentsInChildren<TextFitter>(false))
                {
                    var text = fitter.text!;
                    // An empty text has nothing to fit and is passed over.
                    if (text.Shown.Length == 0)
                        continue;
                    var r = text.RectTransform.ScreenRect;
                    // Turns the font size into window pixels through the ratio of drawn width to
                    // layout width. A size of 20 in a box 200 units wide drawn 125 pixels wide
                    // gives 12.5 and passes; drawn 100 wide it gives 10 and is reported.
                    float px = text.fontSize * r.Width / text.RectTransform.Rect.Width;
                    string where = $"{w}x{h} {language} {panel.Name}/{text.Name}";
                    if (!TextFitter.Fits(text, text.RectTransform.Rect))
                        misfits.Add($"{where}: \"{text.Shown}\" does not fit");
                    if (px < 11)
                        misfits.Add($"{where}: {px:0.#} px high");
                    // Half a pixel of slack on each side keeps rounding at the window's edge from
                    // being reported.
                    if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                        misfits.Add($"{where}: outside the window at {r}");
                }
                // A stage card's name or goal never leaves one character alone on its last line.
                if (panel.GetComponent<UIStageChose>() is { } chooser && language is LanguageTyoe.Chinese or LanguageTyoe.Chinese_Traditional
                        or LanguageTyoe.Japanese or LanguageTyoe.Korean)
                {
                    // Limited to languages whose lines can break between characters, where a
                    // single one can be left over.
                    for (int n = 1; n <= UIStageChose.StageCount; n++)
                    {
                        foreach (var text in chooser.Entry(n)!.GetComponentsInChildren<Text>(false))
                        {
                            if (LoneLastCharacter(text) is { } lone)
                                misfits.Add($"{w}x{h} {language} stage {n}'s {text.Name}: \"{text.Shown}\" leaves \"{lone}\" alone on its last line");
                        }
                    }
                }
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    // The last character of a wrapped text when it stands alone on the last line (that line no wider than the widest character).
    private static string? LoneLastCharacter(Text text)
    {
        // Trailing blanks are cut so that the character returned is a visible one. A text of one
        // line cannot leave anything alone.
        var shown = text.Shown.TrimEnd();
        if (shown.Length == 0 || text.LineCount < 2)
            return null;
        float widest = 0;
        for (int i = 0; i < shown.Length; i++)
            widest = MathF.Max(widest, UiSystem.TextMeasurer.Width(shown.AsSpan(i, 1), text.font, text.fontSize));
        // If the widest character measures 20, a last line of 20 is reported, while one holding
        // two such characters measures 40 and gives null.
        return text.LineWidth(text.LineCount - 1) <= widest + 0.5f ? shown[^1..] : null;
    }

    [WindowFact]
    public void TheStoreNoticeFitsEachOfItsTextsInEveryLanguage()
    {
        OpenTitle();
        var notice = TitleFixture.Panel<UIStartLayer>().StoreNotice!;
        // Switched on directly, so no real storage failure is needed to see the texts.
        notice.SetActive(true);
        var label = notice.GetComponentInChildren<ExTextHelper>(true)!;
        var text = notice.GetComponentInChildren<Text>(true)!;
        var misfits = new List<string>();
        foreach (var language in Enum.GetValues<LanguageTyoe>())
        {
            LanguageHelper.GetInstance().SetLanguage(language);
            foreach (var key in new[] { UIStartLayer.InUseNotice, UIStartLayer.CannotWriteNotice, UIStartLayer.KeptAsideNotice })
            {
                label.Key = key;
                window!.Frames(3);
                if (key == UIStartLayer.KeptAsideNotice && language is LanguageTyoe.English or LanguageTyoe.Chinese)
                    Shot($"store-notice-{language}");
                float px = text.fontSize * text.RectTransform.ScreenRect.Width / text.RectTransform.Rect.Width;
                // Unlike in the test of the screens, an empty text is a failure here, because each
                // key has to yield a message.
                if (text.Shown.Length == 0 || !TextFitter.Fits(text, text.RectTransform.Rect))
                    misfits.Add($"{language} {key}: \"{text.Shown}\" does not fit");
                if (px < 11)
                    misfits.Add($"{language} {key}: {px:0.#} px high");
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [WindowFact]
    public void UnderAFloodTheRealRoomsAreListedAndAJoinNobodyAnswersSaysSo()
    {
        // A listener on one of the game's ports whose one-place queue is taken: handshakes go unanswered.
        const int Silent = 5932;
        // The port number is fixed, so an earlier user must have let go of it before the bind.
        Assert.True(global::Tests.Shared.FixedPorts.WaitForTcp(Silent), $"TCP port {Silent} stayed taken");
        using var full = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        full.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Silent));
        full.Listen(0);
        using var first = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // This connection is never accepted and stays open for the whole test, which keeps the
        // queue occupied.
        first.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, Silent));
        int oldTimeout = Client.ConnectTimeoutMs;
        // A static setting shared with other tests, shortened so that the unanswered join gives up
        // after half a second and restored in the finally block.
        Client.ConnectTimeoutMs = 500;
        try
        {
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            {
                OpenTitle(w, h);
                Click(TitleFixture.Panel<UIStartLayer>().Button_LocalNet!);
                var list = TitleFixture.Panel<UIHostOrClient>();
                var discovery = list.myNetWorkDiscovery!;
                string Advert(int port, string name) => MyNetWorkDiscovery.ToPayload(OperationParser.StructToBytes(new HostBrocast
                {
                    header = new SingleHeader(0, 0, OperationCodeDefine.HOST_BRODCAST_ROOM, 0), port = port, personCount = 1, hostName = name,
                }));
                // Two real rooms, heard every second, among a flood of one-off addresses. The second is
                // the lobby's own clock's, as a host's interval is: on a slow machine a second is few frames.
                int next = 0;
                // Makes the first comparison succeed, so both rooms are announced on the very
                // first frame.
                float lastAdvert = float.NegativeInfinity;
                for (int f = 0; f < 150; f++)
                {
                    if (Time.UnscaledTime - lastAdvert >= 1f)
                    {
                        lastAdvert = Time.UnscaledTime;
                        discovery.OnReceivedBroadcast("127.0.0.1", Advert(Silent, "Ada's room"));
                        discovery.OnReceivedBroadcast("192.168.1.30", Advert(4950, "Bob's room"));
                    }
                    if (f >= 60)
                        for (int a = 0; a < 40; a++, next++)
                            discovery.OnReceivedBroadcast($"10.5.{next / 250 % 250}.{next % 250 + 1}", Advert(4950, "flood " + next));
                    window!.Frames(1);
                }
                var names = list.Entries().Select(e => e.Text_Name!.Shown).ToList();
                Assert.Contains("Ada's room", names);
                Assert.Contains("Bob's room", names);
                // The list must stay within its cap even though thousands of rooms were announced.
                Assert.True(names.Count <= MyNetWorkDiscovery.MaxRooms);
                Shot($"rooms-flood-{w}x{h}");

                // Found by name, since its place among the flood's rows is not fixed. This is the
                // room whose address and port lead to the silent listener.
                Click(list.Entries().First(e => e.Text_Name!.Shown == "Ada's room").Transform);
                Click(list.Button_Join!);
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
                // Bounded by real time, not by frames, because the connection timeout runs in real
                // time. The short sleep keeps the loop from spinning through frames while it
                // waits.
                while (list.IsJoining && DateTime.UtcNow < end)
                {
                    Thread.Sleep(5);
                    window!.Frames(1);
                }
                window!.Frames(3);
                Assert.Equal(LanguageHelper.GetInstance().Get(UIHostOrClient.JoinFailedKey), TitleFixture.Tip());
                Shot($"rooms-join-failed-{w}x{h}");
                // Ends listening before the next size opens the title again.
                discovery.StopDiscovery();
            }
        }
        finally
        {
            Client.ConnectTimeoutMs = oldTimeout;
        }
    }

    [WindowFact]
    public void TheHostsRoomSaysWhenTheNetworkCannotBeReachedClearOfItsControls()
    {
        var oldBind = Server.BindAddress;
        // Static as well, so it is put back at the end; until then the server that the room starts
        // is bound to loopback only.
        Server.BindAddress = System.Net.IPAddress.Loopback;
        try
        {
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            {
                OpenTitle(w, h);
                var start = TitleFixture.Panel<UIStartLayer>();
                Click(start.Button_LocalNet!);
                var room = TitleFixture.Panel<UIRoom>();
                // The room's own discovery is stopped and replaced before hosting is confirmed, so
                // that the room advertises through the failing one.
                room.myNetWorkDiscovery!.StopDiscovery();
                var failing = new GameObject("no network").AddComponent<NoNetworkDiscovery>();
                failing.broadcastAddress = "127.0.0.1";
                failing.broadcastPort = 29192;
                failing.broadcastInterval = 20;
                room.myNetWorkDiscovery = failing;
                Click(TitleFixture.Panel<UIHostOrClient>().Button_Host!);
                Click(TitleFixture.Panel<UIHostConfirm>().Button_OK!);
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
                // Waits for the message itself, at most 30 seconds. If it never appears the loop
                // ends and the assertion below fails.
                while (!room.TextTip!.ActiveInHierarchy && DateTime.UtcNow < end)
                {
                    Thread.Sleep(5);
                    window!.Frames(1);
                }
                window!.Frames(3);
                Shot($"room-no-network-{w}x{h}");
                Assert.True(room.TextTip.ActiveInHierarchy);
                var tip = RectOf(room.TextTip.GetComponent<Text>()!);
                foreach (var control in new Component[] { room.ButtonStart!, room.ButtonCancel!, room.HostSettings!.Transform, room.PlayerNode1!.Transform, room.PlayerNode4!.Transform, room.TextRoomName! })
                {
                    var r = RectOf(control);
                    var overlap = tip.Intersect(r);
                    // Rectangles overlap only when their intersection has both width and height,
                    // so a line that merely touches a control passes.
                    Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{w}x{h}: the line {tip} covers {control.GameObject.Name} {r}");
                }
                // Leaves the room as a player would, then tears down the connections so that the
                // next size can host afresh.
                Click(room.ButtonCancel!);
                net.GameTeardown.EndBattleAndConnections();
            }
        }
        finally
        {
            Server.BindAddress = oldBind;
        }
    }

    [WindowFact]
    public void TheMouseTakesAPlayerFromTheTitleIntoARunningBattle()
    {
        OpenTitle();
        var start = TitleFixture.Panel<UIStartLayer>();
        Click(start.Button_SingleStart!);
        var chooser = TitleFixture.Panel<UIStageChose>();
        Assert.True(chooser.GameObject.ActiveInHierarchy);
        Click(chooser.Entry(1)!.Transform);
        Click(chooser.Button_StartFromStart!);
        // Runs until the battle has started and passed 20 logic frames, giving up after 300 window
        // frames. The assertions then tell which of the two was missing.
        for (int i = 0; i < 300 && !(GameLogic.isBattleStart && GameLogic.GameLogicFrame > 20); i++)
            window!.Frames(1);
        try
        {
            Assert.Equal("Stage1", SceneManager.ActiveSceneName);
            Assert.True(GameLogic.isBattleStart);
            Assert.True(GameLogic.GameLogicFrame > 20, $"{GameLogic.GameLogicFrame} logic frames ran");
            Assert.NotNull(CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId));
            Shot("battle");
        }
        finally
        {
            // Runs even when an assertion failed, so a started battle does not leak into the next
            // window test; one that never started has nothing to finish.
            if (GameLogic.isBattleStart)
                GameManager.FinishBattleScene();
            window!.Frames(2);
        }
    }
}
