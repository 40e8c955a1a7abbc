/*
 * Opens the language and stage dropdowns at two window sizes and compares each list's viewport
 * with the screen. Open prepares a fresh window and must come first, since the other methods use
 * the window it stores. For each size the test then walks from the title's settings to the lobby
 * and into a battle, and OpenedList shows, measures and hides one dropdown at a time. Faults are
 * gathered over the whole walk and asserted at the end.
 */
using Engine.RaylibBackend;
using Korvandel.Tests.ui.title;

namespace Korvandel.Tests.ui;

/// <summary>
/// Every dropdown opened in the window stays inside it, at the usual size and at the smallest the
/// window allows: the settings' language list on the title and in battle, and the lobby's stage list
/// (screenshots "lists-*.png").
/// </summary>
[Collection("Window")]
public sealed class ListFitWindowTests(WindowFixture fixture) : IDisposable
{
    private WindowHost? window;

    private static readonly (int W, int H)[] Sizes = [(1280, 720), (WindowHost.MinWidth, WindowHost.MinHeight)];

    private void Open(int w, int h)
    {
        window = fixture.Fresh();
        window.Resize(w, h);
        TitleFixture.ResetProcessState();
        // Marks the consent as given, so the title comes up without the notice asking first.
        KeyValueStore.SetInt(UIPrivacyPolicy.key, 1);
        WindowRuns.ScriptedInputOf(w, h);
        window!.Frames(3);
    }

    /// <summary>
    /// The window belongs to the fixture that the collection shares, so its size is put back for
    /// the tests that follow.
    /// </summary>
    public void Dispose() => window.BackToUsualSize();

    // Opens the list, looks at it and answers where it falls outside the window, if it does.
    private IEnumerable<string> OpenedList(Dropdown dropdown, string name)
    {
        dropdown.Show();
        window!.Frames(3);
        Screenshots.Take("lists-" + name);
        // The list is looked up by name in the whole scene, so only one may be open at a time;
        // hiding it below, with a frame to take effect, keeps the next search from finding this
        // one.
        var view = GameObject.Find("Dropdown List")?.Transform.Find("Viewport")?.GetComponent<RectTransform>();
        Assert.NotNull(view);
        var r = view.ScreenRect;
        int w = Application.ScreenWidth, h = Application.ScreenHeight;
        var faults = new List<string>();
        if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
            faults.Add($"{name}: the open list lies at {r}, outside {w}x{h}");
        // The row height is in layout units and is scaled to pixels: a row of 20 units in a
        // viewport of 150 units over 300 pixels needs 40, less half a pixel of slack.
        if (r.Height < dropdown.itemHeight * view.ScreenRect.Height / view.Rect.Height - 0.5f)
            faults.Add($"{name}: the open list shows less than one row");
        dropdown.Hide();
        window!.Frames(1);
        return faults;
    }

    [WindowFact]
    public void EveryOpenListStaysInsideTheWindow()
    {
        var faults = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            Open(w, h);
            SceneManager.LoadScene("Start");
            window!.Frames(6);
            // Proves that the resize took effect; otherwise both rounds could measure the same
            // size.
            Assert.Equal((w, h), (Application.ScreenWidth, Application.ScreenHeight));
            var ui = UIManager.GetInstance();
            TitleFixture.Panel<UIStartLayer>().OnButtonSetting();
            window!.Frames(3);
            var settings = ui.GetLayer("UISettingInLogin")!.GetComponent<UISetting>()!;
            Assert.Equal(8, settings.DropdownLanguage!.options.Count);
            faults.AddRange(OpenedList(settings.DropdownLanguage, $"title-settings-{w}x{h}"));
            ui.RemoveAll();

            var start = TitleFixture.Panel<UIStartLayer>();
            start.UIStartLayerButtons!.SetActive(false);
            var room = TitleFixture.Panel<UIRoom>();
            room.GameObject.SetActive(true);
            // The room as its host sees it, without a socket.
            GameData.MyId = 1;
            // With the own id in seat 0 the room treats this process as its host.
            RoomData.GetInstance().PlayerId_0 = 1;
            room.OnRoomDataRefreshed();
            room.InitDropDownList();
            window!.Frames(3);
            faults.AddRange(OpenedList(room.dropdown!, $"lobby-stages-{w}x{h}"));
            room.GameObject.SetActive(false);
            RoomData.GetInstance().Clear();

            window!.StartStage(1, 10);
            ui.Show("UISetting", new UIParamater(), null);
            window!.Frames(3);
            var battle = ui.GetLayer("UISetting")!.GetComponent<UISetting>()!;
            faults.AddRange(OpenedList(battle.DropdownLanguage!, $"battle-settings-{w}x{h}"));
            // Ends the battle so that the next size starts from the title again.
            GameManager.FinishBattleScene();
            window!.Frames(2);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
