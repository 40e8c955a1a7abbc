/*
 * Finds missing resources by capturing the log while the game is stepped without a window.
 * ShownResources loads the textures of what is active at that moment, so the tests call it after
 * each change of screen, and AssertNoneMissing searches the captured messages at the end. One test
 * class walks the title's panels, the other starts a stage's battle and opens its lists, clicking
 * each entry.
 */
using Korvandel.Tests.net;
using Korvandel.Tests.ui.title;
using MyNetWork;
using Tests.Shared;

namespace Korvandel.Tests.ui;

/// <summary>
/// Played without a window, nothing the game shows or loads is missing: every title panel, every stage's battle
/// and every list it offers load without a single "nothing at" warning. The window draws sprites by itself, so
/// the sprites of whatever is shown are loaded here as the window would.
/// </summary>
public static class ShownResources
{
    public const string Missing = "nothing at";

    /// <summary>Loads the sprite of every image, sprite renderer and particle effect that is shown.</summary>
    public static void LoadShown()
    {
        // The loaded texture is not used: the load is done for the warning it logs when nothing is
        // found. Inactive objects and empty names are skipped, as nothing would be drawn for them.
        foreach (var image in GameObject.FindObjectsOfType<Image>())
        {
            if (image.GameObject.ActiveInHierarchy && image.sprite.Length > 0)
                Resources.Load<Texture>(image.sprite);
        }
        foreach (var sprite in GameObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (sprite.GameObject.ActiveInHierarchy && sprite.sprite.Length > 0)
                Resources.Load<Texture>(sprite.sprite);
        }
        foreach (var effect in GameObject.FindObjectsOfType<ParticleEffect>())
        {
            if (effect.GameObject.ActiveInHierarchy && effect.texture.Length > 0)
                Resources.Load<Texture>(effect.texture);
        }
    }

    public static void AssertNoneMissing(LogCapture log)
    {
        var missing = log.Entries.Where(e => e.Message.Contains(Missing, StringComparison.Ordinal)).Select(e => e.Message).Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}

[Collection(FixedPortCollection.Name)]
public sealed class TitleResourceTests
{
    [Fact]
    public void EveryTitlePanelShowsWithoutAMissingResource()
    {
        // Opened before the fixtures, so that what they load while being set up is captured too.
        using var log = Log.Capture(quiet: true);
        // This fixture has its own block so that it is disposed before the next one is built.
        using (var consent = new TitleFixture(agreed: false))
        {
            consent.Step(5);
            ShownResources.LoadShown();
        }
        using var title = new TitleFixture();
        void Shown()
        {
            title.Step(30);
            ShownResources.LoadShown();
        }
        Shown();
        title.Start.OnButton_SingleStart(false);
        Shown();
        title.Chooser.Back();
        title.Start.OnButton_Lottery();
        Shown();
        title.Wheel.Back();
        TitleFixture.Click(title.Start.Button_LocalNet);
        Shown();
        TitleFixture.Click(title.Rooms.Button_Host);
        Shown();
        title.HostConfirm.Back();
        // The room panel as its host sees it (cards, stage list), without opening a socket.
        title.Room.EnterInRoomAsClient();
        // Own id and seat 0 are both 1, which makes this player the host; seat 1 is filled so that
        // a second player's card shows as well.
        GameData.MyId = 1;
        RoomData.GetInstance().RefreshData(new MyNetWork.RefreshRoomInfo { PlayerId_0 = 1, PlayerId_1 = 2 });
        Shown();
        title.Room.dropdown!.Show();
        Shown();
        Assert.True(title.Room.dropdown.IsOpen);
        // Room data and the own id are static and would outlast this test, so they are reset
        // before the walk goes on.
        title.Room.ResetValueAndUI();
        RoomData.GetInstance().Clear();
        GameData.MyId = 0;
        title.Rooms.GameObject.SetActive(true);
        title.Rooms.Back();
        title.Start.OnButtonSetting();
        Shown();
        ShownResources.AssertNoneMissing(log);
    }
}

[Collection("Net")]
public sealed class StageResourceTests : NetTestBase
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs after a failed test as well. The battle is finished first and given one step while the
    /// host still exists, and only then are the host and the base class torn down.
    /// </summary>
    public override void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        host.Step(0.05f);
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// By default 20 frames of 0.05 s, one second of game time, pass before the sprites are loaded.
    /// </summary>
    private void Shown(int frames = 20)
    {
        host.Step(frames, 0.05f);
        ShownResources.LoadShown();
    }

    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void EveryStageAndEachOfItsListsShowWithoutAMissingResource(int stage)
    {
        using var log = Log.Capture(quiet: true);
        Resources.ContentRoot = Resources.DefaultRoot;
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        host.Step(0.02f);
        SceneManager.LoadScene(BattleSceneControler.TitleScene);
        host.Step(0.02f);
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        // Waits at most 400 steps of 0.02 s, 8 seconds of game time, and stops as soon as the
        // battle runs.
        for (int i = 0; i < 400 && !GameLogic.isBattleStart; i++)
            host.Step(0.02f);
        Assert.True(GameLogic.isBattleStart, $"stage {stage} did not start");
        Shown(200);

        // The build list, the shop and the list of every building that offers one.
        var ui = UIManager.GetInstance();
        var lists = new List<string> { "Items_Build", "ShopItems" };
        // Sorted by id, so the lists are opened in the same order on each run.
        foreach (var (id, record) in Technology.GetInstance().dicTechnology.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (record.technologyType == TechnologyType.Building && record.hasTechnologys.Length > 0)
                lists.Add(id);
        }
        foreach (var list in lists)
        {
            ui.Show(UIListLayer.LayerName, new UIParamater { intParamater = 0, stringParamater1 = list }, null);
            var layer = ui.GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
            // The count comes from the same table lookup for each list and is the target of the
            // wait below. With 6 entries that wait lasts at most 80 steps, or 4 seconds of game
            // time.
            int expected = UIListLayer.Entries(list).Count;
            // The list puts its entries up one by one.
            for (int i = 0; i < 10 * expected + 20 && layer.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).Count < expected; i++)
                host.Step(0.05f);
            Shown(2);
            // Counted again after the wait, so a list that timed out short fails here, and so does
            // one that has put up too many.
            Assert.Equal(expected, layer.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).Count);
            foreach (var entry in layer.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false))
            {
                // A click may bring up sprites that were not shown before, so they are loaded
                // after each entry.
                entry.OnClick();
                ShownResources.LoadShown();
            }
            // The layer is removed and given ten frames, so that entries of this list are not
            // counted in the next.
            layer.DestroyMe();
            Shown(10);
        }
        ui.Show("UIPause", new UIParamater(), null);
        Shown();
        ui.Show("UISetting", new UIParamater(), null);
        Shown();
        ShownResources.AssertNoneMissing(log);
    }
}
