/*
 * Checks the minimap, the next-wave panel and the gold-giving layer by building them in a
 * WidgetWorld and reading their public state. The tests change the shared singletons (players,
 * technologies, map bounds, language), then raise a global event, step the world or call the layer
 * directly. Events take their arguments from the bus's one shared eventParam, which has to be
 * filled before Call. The gold tests end at the InputTraid left pending in InputEventManager, and
 * the last class follows the wave panel from its small text to its large view and back.
 */
using GameEvent;

namespace Korvandel.Tests.ui;

/// <summary>The minimap, the next-wave panel's time and the gold-giving layer.</summary>
public class HudPanelTests
{
    /// <summary>
    /// The technology is added before the event goes out, so a handler that looks at the player
    /// already finds it.
    /// </summary>
    private static void Own(string technology, int count = 1)
    {
        PlayersData.GetInstance().MyPlayer!.AddTechnologyCountOrLevel(technology, count);
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = GameData.MyId;
        bus.eventParam.P_String_1 = technology;
        bus.Call(GlobalEventKey.TechnologyChange);
    }

    /// <summary>
    /// The bounds are set after the map's first step and make a square of 400 units, 1000 to the
    /// unit, starting at 0. A place on the map is then its share of 400000.
    /// </summary>
    private static UIMap Minimap(WidgetWorld world)
    {
        var map = new GameObject("UIMap").AddComponent<UIMap>();
        world.Host.Step(0.02f);
        MapDataHelper.minX = MapDataHelper.minZ = 0;
        MapDataHelper.maxX = MapDataHelper.maxZ = 400000;
        return map;
    }

    /// <summary>
    /// The two steps bracket the 13 seconds, counted from the technology event: at 12.5 the panel
    /// is still hidden, at 13.1 it shows.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)] // tower defence: the panel shows without dots
    public void TheMinimapShowsThirteenSecondsAfterTheAssistantWithADotPerLivingPlayer(int stage, int dots)
    {
        using var world = new WidgetWorld(stage);
        // Links player 1 to a unit at (100, 200); the dot's place below is worked out from this.
        CharacterManager.GetInstance().LinePlayerIdToCharacterId(1, WidgetWorld.Unit(CharacterSide.My, 100, 200, owner: 1).id);
        var map = Minimap(world);
        Own("gaiya");
        world.Step(12.5f);
        Assert.False(map.UIMapBg!.ActiveSelf);
        world.Step(0.6f);
        Assert.True(map.UIMapBg.ActiveSelf);
        Assert.Equal(dots, map.dicPlayerPoint.Count);
        if (dots == 0)
            return;
        var dot = map.dicPlayerPoint[1];
        Assert.Equal(UIMap.MyDot, dot.GetComponent<Image>()!.Color);
        // 100 of 400 units is a quarter of the width, and 200 of 400 half the height.
        Assert.Equal(map.mapW / 4, dot.anchoredPosition.X, 3);
        Assert.Equal(map.mapH / 2, dot.anchoredPosition.Y, 3);

        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = 1;
        // The death of the player himself hides the panel at once, without another step.
        bus.Call(GlobalEventKey.PlayerDead);
        Assert.False(map.UIMapBg.ActiveSelf);
    }

    /// <summary>
    /// The hero stands at (100, 100). Item 7 is 49 units away in x and gets a dot; item 8 is 51
    /// units away in z and gets none.
    /// </summary>
    [Fact]
    public void WithTheResearchGroundItemsWithinFiftyUnitsOfTheHeroHaveDots()
    {
        using var world = new WidgetWorld();
        CharacterManager.GetInstance().LinePlayerIdToCharacterId(1, WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1).id);
        (uint, VInt3)[] near = [(7, new VInt3(149000, 0, 100000))];
        (uint, VInt3)[] far = [(8, new VInt3(100000, 0, 151000))];
        (uint, VInt3)[] none = [];
        // Each item is handed out only for the block its own position falls in, so the map has to
        // search the blocks around the hero to find it.
        GroundItems.ItemsOfBlock = b => b == CommonFunc.PositionToMapBlockIndex(near[0].Item2) ? near
            : b == CommonFunc.PositionToMapBlockIndex(far[0].Item2) ? far : none;
        var map = Minimap(world);
        Own("gaiya");
        Own("zhinengtance");
        world.Step(13.2f);
        Assert.Equal([7u], map.dicItemPoint.Keys);
        Assert.Equal(UIMap.ItemColour, map.dicItemPoint[7].GetComponent<Image>()!.Color);

        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = 7;
        bus.Call(GlobalEventKey.RemoveGrouneItem);
        Assert.Empty(map.dicItemPoint);
    }

    /// <summary>
    /// The delay counts 20 to the second and fractions are dropped: 2450 is 122.5 seconds, shown as
    /// 02:02, and 19 is still 00:00. A negative delay gives dashes in place of the whole text.
    /// </summary>
    [Theory]
    [InlineData(2450, "Wave 3 in 02:02")]
    [InlineData(19, "Wave 3 in 00:00")]
    [InlineData(-1, "------")]
    public void TheNextWaveTimeReadsMinutesAndSecondsAfterTheWaveText(int delay, string text)
    {
        using var world = new WidgetWorld(2);
        // The expected texts are English, so the language is fixed before the panel is made.
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        var panel = new GameObject("UIWaveSee").AddComponent<UIWaveSee>();
        Assert.Equal(text, panel.TimeChars(3, delay).ToString());
    }

    /// <summary>
    /// A deadMate of 0 means nobody. The death is marked before the layer is shown, because the
    /// rows depend on who is alive then.
    /// </summary>
    private static UITraid Giving(ushort deadMate = 0)
    {
        if (deadMate != 0)
            PlayersData.GetInstance().GetPlayer(deadMate)!.isDead = true;
        UIManager.GetInstance().Show(UITraid.LayerName, new UIParamater(), null);
        return UIManager.GetInstance().GetLayer(UITraid.LayerName)!.GetComponent<UITraid>()!;
    }

    [Fact]
    public void RowsNeverGoBelowZeroNorBeyondTheGoldHeldAndOkWithNothingSetSendsNothing()
    {
        using var world = new WidgetWorld(players: 3);
        PlayersData.GetInstance().MyPlayer!.Gold = 30;
        var layer = Giving();
        // Player 1 is the giver and has no row.
        Assert.Equal([2, 3], layer.dic_Traid.Keys.Select(k => (int)k));
        layer.OnChangeTraidPrice(2, -10);
        Assert.Equal("0", layer.dic_Traid[2].text!.content);
        layer.OnButton_OK();
        Assert.Null(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.UseItem));
        // OK closes the layer even when there is nothing to send, so the next part has to open it
        // again.
        Assert.Null(UIManager.GetInstance().GetLayer(UITraid.LayerName));

        layer = Giving();
        layer.OnChangeTraidPrice(2, 10);
        layer.OnChangeTraidPrice(2, 10);
        layer.OnChangeTraidPrice(3, 10);
        // With 20 and 10 set, all 30 gold is given out, so this second press for player 3 adds
        // nothing.
        layer.OnChangeTraidPrice(3, 10);
        Assert.Equal((20, 10, 30), (layer.dic_Traid[2].count, layer.dic_Traid[3].count, layer.totalTraidGoldCount));
        Assert.Equal("10", layer.dic_Traid[3].text!.content);
        layer.OnButton_OK();
        var gift = Assert.IsType<InputTraid>(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.UseItem));
        // The gifts fill the slots in row order, and the unused third slot stays at 0, 0.
        Assert.Equal((1, 2, 20, 3, 10, 0, 0), (gift.playerId, gift.playrId_1, gift.count_1, gift.playrId_2, gift.count_2, gift.playrId_3, gift.count_3));
    }

    [Fact]
    public void GoldSpentWhileTheLayerIsOpenLeavesTheNextRowAtZeroNotBelow()
    {
        using var world = new WidgetWorld(players: 3);
        var me = PlayersData.GetInstance().MyPlayer!;
        me.Gold = 30;
        var layer = Giving();
        layer.OnChangeTraidPrice(2, 10);
        layer.OnChangeTraidPrice(2, 10);
        me.Gold = 10;
        // The gold fell to 10 with 20 already set, which leaves -10 for this row; it stays at 0,
        // and the 20 set before is kept.
        layer.OnChangeTraidPrice(3, 10);
        Assert.Equal((20, 0, 20), (layer.dic_Traid[2].count, layer.dic_Traid[3].count, layer.totalTraidGoldCount));
        Assert.Equal("0", layer.dic_Traid[3].text!.content);
        layer.OnButton_OK();
        var gift = Assert.IsType<InputTraid>(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.UseItem));
        Assert.Equal((20, 0), (gift.count_1, gift.count_2));
    }

    [Fact]
    public void ADeadTeamMateGetsNoRowAndAGiftStopsAtWhatOneCanCarry()
    {
        using var world = new WidgetWorld(players: 3);
        PlayersData.GetInstance().MyPlayer!.Gold = 70000;
        var layer = Giving(deadMate: 2);
        Assert.Equal([3], layer.dic_Traid.Keys.Select(k => (int)k));
        Assert.Equal("UI/UILayer/head3", layer.content!.Find("Item_3")!.Find("Head/Icon")!.GameObject.GetComponent<Image>()!.sprite);
        // 7000 presses of 10 ask for 70000, which the player has, but the count stops at 65535,
        // the largest unsigned 16-bit number. The last press that counts adds only 5.
        for (int i = 0; i < 7000; i++)
            layer.OnChangeTraidPrice(3, 10);
        Assert.Equal((65535, 65535), (layer.dic_Traid[3].count, layer.totalTraidGoldCount));
    }
}

/// <summary>The next-wave panel on stage 2 with its real enemy table.</summary>
public class WavePanelTests
{
    /// <summary>
    /// Follows one panel through three states: the small text without the assistant, the large view
    /// with it, and hidden again when the wave starts.
    /// </summary>
    [Fact]
    public void WithTheAssistantTheNextWavesFirstKindShowsInAThreeDViewUntilTheWaveStarts()
    {
        using var world = new WidgetWorld(2);
        LanguageHelper.GetInstance().SetLanguage(LanguageTyoe.English);
        LanguageHelper.GetInstance().Init();
        var table = EnemyTable.GetInstance();
        table.Init();
        // The index counts from 0 and the text from 1, hence "Wave 1" below.
        table.waveIndex = 0;
        try
        {
            var panel = new GameObject("UIWaveSee").AddComponent<UIWaveSee>();
            panel.ShowTDNextWave();
            world.Host.Step(0.02f);
            Assert.True(panel.TD_NextWave!.ActiveSelf);
            Assert.StartsWith("Wave 1 in 01:30", panel.TD_NextWaveText!.content);

            // No event is raised here, unlike in Own, so the panel has to notice the technology by
            // itself in the next step.
            PlayersData.GetInstance().MyPlayer!.AddTechnologyCountOrLevel(UIMap.Gaiya, 1);
            world.Host.Step(0.02f);
            Assert.False(panel.TD_NextWave.ActiveSelf);
            Assert.True(panel.TD_WaveMap!.ActiveSelf);
            var kind = table.GetNowWaveFirstEnemyInfo()!;
            Assert.Equal("Health: " + kind.max_blood, panel.TextBlood!.content);
            Assert.Equal(LanguageHelper.GetInstance().Get(kind.name, true), panel.TextName!.content);
            var preview = panel.preview!;
            Assert.Equal(Layers.UI, preview.Layer);
            Assert.Same(panel.MdRoot, preview.Transform.Parent);
            Assert.NotNull(panel.previewImage!.source);

            // The wave starts: the large panel goes until the next one is on its way.
            foreach (var rule in table.GetEnemyRefreshData()!)
                rule.starthDelayCount = rule.starthDelay;
            world.Host.Step(0.02f);
            Assert.False(panel.TD_WaveMap.ActiveSelf);
            // The flag is up again, so the next wave's details are still to be filled in.
            Assert.True(panel.needUpdateWaveInfo);

            panel.HideTDNEextWave();
            Assert.False(panel.tdNextWaveIsShow);
        }
        finally
        {
            // The table is a singleton, and this test changed its wave index and delay counts; the
            // reset keeps them from later tests even when an assertion fails.
            table.Reset();
        }
    }
}
