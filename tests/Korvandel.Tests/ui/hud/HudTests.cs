/*
 * Checks the battle HUD without a window. HudTests starts a single-play battle in each test, steps
 * it by fixed amounts of time and compares labels, coins, scenes and input with the game's state.
 * SpectatingTests needs no battle: it fills the player table and puts a HUD on a bare object. Much
 * of the state is static or held by singletons, such as the store, the coin count, the missed
 * enemies and the watched player, so tests that change it put it back in a finally block or in
 * Dispose.
 */
using Korvandel.Tests.net;

namespace Korvandel.Tests.ui;

/// <summary>The HUD in a real single-play battle on stage 1, and its spectating rules.</summary>
[Collection("Net")]
public sealed class HudTests : NetTestBase
{
    /// <summary>
    /// Fails with a clear message when the layer or its component is missing, instead of a null
    /// reference somewhere in the test.
    /// </summary>
    private static UIControlLayer Hud() =>
        UIManager.GetInstance().GetLayer(UIControlLayer.LayerName)?.GetComponent<UIControlLayer>()
        ?? throw new Xunit.Sdk.XunitException("no HUD registered");

    [Fact]
    public void AStageOneBattleShowsTheLocalPlayersStateUnderTheUiRoot()
    {
        using var engine = new HeadlessHost();
        SinglePlayBattle.Start(engine);
        var hud = Hud();
        // The HUD must be the first layer registered and hang directly under the UI root.
        Assert.Same(UIManager.GetInstance().RegisteredLayers[0], hud.GameObject);
        Assert.Same(UIManager.GetInstance().RootLayer, hud.Transform.Parent);
        engine.Step(6, 0.05f);
        // The stage's start resources, as its settings give them.
        var start = GameSetting.GetSetting();
        Assert.Equal(start.startGold.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Text_Gold!.content);
        Assert.Equal(start.startIron.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Text_Iron!.content);
        // Some time has been stepped already, so the pattern takes four or five minutes and any
        // second instead of one exact reading.
        Assert.Matches("^0[45]:[0-5][0-9]$", hud.Text_Time!.content);
        Assert.StartsWith(LanguageHelper.GetInstance().Get("WUXIANTILI", true), hud.Text_Tili!.content);
        var me = PlayersData.GetInstance().MyPlayer!;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(me.id)!.characterState!;
        Assert.Equal($"{hero.characterStateBase.blood}/{hero.Max_Blood}", hud.Text_Blood!.content);
        Assert.Equal("kuangshijingyuan", hud.list_UIBagBlocks[0].id);
        Assert.True(hud.ButtonSaveGo!.ActiveSelf);
        GameLogic.GetInstance().StopBattle();
    }

    // The coin pays for a save that was kept: one the store could not write costs nothing and says so.
    [Fact]
    public void TheSaveButtonTakesTheCoinOnlyWhenTheRecordWasKept()
    {
        // A new name for each run keeps a leftover folder or a parallel run from touching this
        // store.
        string dir = Path.Combine(Path.GetTempPath(), "korvandel-hud-save-" + Guid.NewGuid().ToString("N"));
        using var engine = new HeadlessHost();
        try
        {
            KeyValueStore.Open(Path.Combine(dir, "store.json"));
            KeyValueStore.SetInt(CoinManager.CoinCountKey, 3);
            // The last coin is dated now, so that no coin for time gone by upsets the count of 3.
            KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, Clock.UnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The manager is a singleton and may hold a count from an earlier test; -1 makes it
            // take the count from the store again, which is why 3 is expected below.
            CoinManager.GetInstance().CoinCount = -1;
            SinglePlayBattle.Start(engine);
            engine.Step(3, 0.05f);
            var hud = Hud();
            string key = Recorder.KeyOf(GameData.NowStage);
            string Tip() => UIManager.GetInstance().GetLayer("UITips")!.GetComponent<UITips>()!.text!.content;
            // Calls the same handlers as the two clicks, without a pointer, then steps once so
            // that the result can show in the tip.
            void SaveAndConfirm()
            {
                hud.OnSaveClick();
                UIManager.GetInstance().GetLayer("UIConfirm")!.GetComponent<UIConfirm>()!.OnConfirmClick();
                engine.Step(0.05f);
            }

            // A file where the store's folder was: nothing can be written.
            Directory.Delete(dir, true);
            File.WriteAllText(dir, "");
            using (Log.Capture(quiet: true))
                SaveAndConfirm();
            Assert.Equal(3, CoinManager.GetInstance().CoinCount);
            Assert.Equal(LanguageHelper.GetInstance().Get(UIControlLayer.SaveFailedKey, true), Tip());

            File.Delete(dir);
            Directory.CreateDirectory(dir);
            // The same battle and HUD try again, so a failed save must not stop a later one from
            // working or being paid for.
            SaveAndConfirm();
            Assert.Equal(2, CoinManager.GetInstance().CoinCount);
            Assert.Equal(LanguageHelper.GetInstance().Get("SAVE_SUCCESS", true), Tip());
            // Reads the file itself, because asking the store would not show that the record
            // reached the disk.
            Assert.Contains(key, File.ReadAllText(Path.Combine(dir, "store.json")));
            GameLogic.GetInstance().StopBattle();
        }
        finally
        {
            // The store leaves the folder before it is deleted, so that later tests neither write
            // there nor read these coins.
            KeyValueStore.UseMemory();
            CoinManager.GetInstance().CoinCount = -1;
            // The path may be a file or a folder, depending on how far the test got, so both are
            // tried.
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // A store that runs in memory keeps nothing past the run: such a save is no save.
    [Theory]
    [InlineData("an unwritable data folder")]
    [InlineData("a second copy holding the store")]
    public void ASaveThatCannotReachTheDiskSaysSoAndTakesNoCoin(string why)
    {
        string dir = Path.Combine(Path.GetTempPath(), "korvandel-hud-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string store = Path.Combine(dir, "store.json");
        var today = Clock.UnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(store, $$"""{ "CoinCountKey": 3, "LastAddCoinTimeKey": "{{today}}" }""");
        // Kept to show at the end that the file on disk was left untouched, coin count included.
        string before = File.ReadAllText(store);
        FileStream? first = null;
        using var engine = new HeadlessHost();
        try
        {
            using (Log.Capture(quiet: true))
            {
                // The theory's text also selects the setup: this exact string blocks the folder,
                // any other takes the lock. Rewording the InlineData means changing both
                // comparisons.
                if (why == "an unwritable data folder")
                {
                    // A file where the data folder should be, as a read-only folder gives even to the superuser.
                    File.WriteAllText(Path.Combine(dir, "blocker"), "");
                    KeyValueStore.Open(Path.Combine(dir, "blocker", "store.json"));
                }
                else
                {
                    // FileShare.None refuses other opens while this stream lives, which stands for
                    // another running copy. It has to stay open until the test ends, hence the
                    // variable outside the try.
                    first = new FileStream(store + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    KeyValueStore.Open(store);
                }
            }
            // The blocked path leads to no stored coins, so they are set by hand. In the other
            // case they come from the file written above.
            if (why == "an unwritable data folder")
            {
                // What the player had before the folder went bad, as the in-memory store starts from it.
                KeyValueStore.SetInt(CoinManager.CoinCountKey, 3);
                KeyValueStore.SetString(CoinManager.LastAddCoinTimeKey, today);
            }
            // Without this the test could pass for another reason, as the rest is about a store
            // that works in memory only.
            Assert.True(KeyValueStore.IsInMemory, why);
            CoinManager.GetInstance().CoinCount = -1;
            SinglePlayBattle.Start(engine);
            engine.Step(3, 0.05f);
            var hud = Hud();
            hud.OnSaveClick();
            UIManager.GetInstance().GetLayer("UIConfirm")!.GetComponent<UIConfirm>()!.OnConfirmClick();
            engine.Step(0.05f);
            Assert.Equal(LanguageHelper.GetInstance().Get(UIControlLayer.SaveFailedKey, true),
                UIManager.GetInstance().GetLayer("UITips")!.GetComponent<UITips>()!.text!.content);
            Assert.Equal(3, CoinManager.GetInstance().CoinCount);
            Assert.Equal(before, File.ReadAllText(store));
            GameLogic.GetInstance().StopBattle();
        }
        finally
        {
            // Null in the folder case. In the other it must be closed before the folder is
            // deleted, as Windows does not delete a file that is held open.
            first?.Dispose();
            KeyValueStore.UseMemory();
            CoinManager.GetInstance().CoinCount = -1;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheBarsAndCountersFollowTheirValuesWithoutMakingStrings()
    {
        using var engine = new HeadlessHost();
        // A static switch, set before the battle starts and put back to null in the finally block
        // so that it does not reach other tests.
        GameLogic.BuildsAhead = true;
        try
        {
            SinglePlayBattle.Start(engine);
            var hud = Hud();
            var me = PlayersData.GetInstance().MyPlayer!;
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(me.id)!.characterState!;
            int tenth = hero.Max_Blood / 10;
            // The texts' first lengths are made as they are first shown.
            engine.Step(200, 0.05f);
            // Runs each kind of change once before counting begins, so that work done only the
            // first time is not charged to the measured minute.
            hero.ChangeBlood(-tenth);
            hero.ChangeBlood(tenth);
            me.Gold += 1;
            // Going through the span makes a separate string. If the label rewrites its text in
            // place, a plain reference would change with it and the comparison below would find no
            // difference.
            string food = hud.Text_Food!.content.AsSpan().ToString();

            // A minute of the first day: the food runs down, the hero is struck and heals, gold comes in.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 12 rounds of 100 steps at 0.05 s make 60 seconds of play.
            for (int i = 0; i < 12; i++)
            {
                engine.Step(100, 0.05f);
                hero.ChangeBlood(-tenth);
                me.Gold += 7;
            }
            // Read before the assertions, since the strings they build would be counted too. Only
            // allocations of this thread are seen.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.NotEqual(food, hud.Text_Food.content);
            Assert.Equal($"{hero.characterStateBase.blood}/{hero.Max_Blood}", hud.Text_Blood!.content);
            Assert.Equal(me.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Text_Gold!.content);
            // Exactly zero is demanded, so a single string, boxed value or captured lambda
            // anywhere in the stepped code fails the test, not only one in the HUD.
            Assert.Equal(0, bytes);
        }
        finally
        {
            GameLogic.BuildsAhead = null;
            GameLogic.GetInstance().StopBattle();
        }
    }

    [Fact]
    public void TheNextWavesCountdownAndTheLeakCounterChangeWithoutMakingStrings()
    {
        using var engine = new HeadlessHost();
        GameLogic.BuildsAhead = true;
        try
        {
            SinglePlayBattle.Start(engine, stage: 2);
            engine.Step(40, 0.05f);
            // The argument includes inactive objects, so the panel is found even if it is hidden;
            // the assertion below then checks the part that must be visible.
            var panel = GameObject.FindObjectOfType<UIWaveSee>(true)!;
            var countdown = panel.TD_NextWaveText!;
            Assert.True(panel.TD_NextWave!.ActiveSelf);
            // Copied for the same reason as the food text in the test before: the label may reuse
            // its string.
            string first = countdown.content.AsSpan().ToString();

            // Ten seconds of the countdown to the first wave, three enemies getting through on the way.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                // True for i = 0, 3, 6 and 9, so the counter rises by four, the 4 subtracted in
                // the expected text. With a maximum of 20 the label would read 16/20.
                if (i % 3 == 0)
                    GameData.tdMissedEnemyCount++;
                engine.Step(20, 0.05f);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.NotEqual(first, countdown.content);
            Assert.Matches("1.* 0[0-9]:[0-5][0-9]$", countdown.content);
            Assert.Equal($"{GameData.maxTdMissedEnemyCount - 4}/{GameData.maxTdMissedEnemyCount}", Hud().Text_Time!.content);
            Assert.Equal(0, bytes);
        }
        finally
        {
            // The counter is static, so it is cleared for the battles of later tests.
            GameData.tdMissedEnemyCount = 0;
            GameLogic.BuildsAhead = null;
            GameLogic.GetInstance().StopBattle();
        }
    }

    [Fact]
    public void AClickOnTheVictoryScreenAfterItsOpeningLeavesTheBattle()
    {
        using var engine = new HeadlessHost();
        SinglePlayBattle.Start(engine);
        UIManager.GetInstance().Show("UIWin", new UIParamater(), null);
        var win = UIManager.GetInstance().GetLayer("UIWin")!.GetComponent<UIWin>()!;
        // This click falls in the screen's opening and must be ignored, so the stage is still
        // active one step later.
        win.OnClick();
        engine.Step(0.05f);
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
        // 25 steps of 0.05 s, 1.25 s in all, carry the screen past its opening, after which the
        // same click leaves for the title.
        engine.Step(25, 0.05f);
        win.OnClick();
        engine.Step(2, 0.05f);
        Assert.Equal(BattleSceneControler.TitleScene, SceneManager.ActiveSceneName);
        Assert.False(GameLogic.isBattleStart);
    }

    [Fact]
    public void HeldWMovesTheHeroAndEscPauses()
    {
        using var engine = new HeadlessHost();
        SinglePlayBattle.Start(engine);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!.baseObject!;
        var from = hero.logicPosition;
        // This set holds the keys that count as pressed on each step. W stays down for 20 steps,
        // one second, until the set is cleared.
        var keys = PlatformServices.Script!.Next.KeysDown;
        keys.Add(Key.W);
        engine.Step(20, 0.05f);
        keys.Clear();
        engine.Step(3, 0.05f);
        Assert.True(hero.logicPosition.z > from.z + 1000, $"the hero went from {from} to {hero.logicPosition}");
        // W moves the hero along z alone, so x must match exactly.
        Assert.Equal(from.x, hero.logicPosition.x);

        keys.Add(Key.Escape);
        engine.Step(0.05f);
        // Escape is down for a single step, one press; the steps after it give the pause time to
        // go through the host.
        keys.Clear();
        engine.Step(3, 0.05f);
        Assert.NotNull(UIManager.GetInstance().GetLayer("UIPause"));
        int frame = GameLogic.GameLogicFrame;
        // Time is still stepped here, so an unchanged logic frame shows that the pause holds the
        // battle and not that nothing ran.
        engine.Step(5, 0.05f);
        Assert.Equal(frame, GameLogic.GameLogicFrame);
        GameLogic.GetInstance().StopBattle();
    }
}

/// <summary>
/// Four players with ids 1 to 4, the local one being 1, and a HUD without a battle. xUnit builds a
/// new instance for each test, so each starts with all four alive and nobody watched.
/// </summary>
public sealed class SpectatingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UIControlLayer hud;

    public SpectatingTests()
    {
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.MyId = 1;
        // No player has id 0, so it stands for watching nobody.
        GameData.WatchingPlayerId = 0;
        var players = PlayersData.GetInstance();
        players.Reset();
        using (Log.Capture(quiet: true))
        {
            for (ushort id = 1; id <= 4; id++)
                players.AddNewPlayer(id, null);
        }
        hud = new GameObject("UIControlLayer").AddComponent<UIControlLayer>();
        // One step lets the new HUD run its start-up before a test uses it.
        host.Step(0.05f);
    }

    public void Dispose()
    {
        PlayersData.GetInstance().Reset();
        GameData.MyId = 0;
        GameData.WatchingPlayerId = 0;
        host.Dispose();
    }

    [Fact]
    public void TheLocalPlayersDeathWatchesTheFirstLivingPlayerAndHeadsSwitchBetweenTheLiving()
    {
        var players = PlayersData.GetInstance();
        players.SetDead(2);
        Assert.Equal(0, GameData.WatchingPlayerId); // a team-mate's death changes nothing while the local player lives
        Assert.True(hud.mainUIRoot!.ActiveSelf);

        players.SetDead(1);
        Assert.True(hud.playerDead);
        // Player 2 is dead already, so the first living player after 1 is 3.
        Assert.Equal(3, GameData.WatchingPlayerId);
        Assert.True(hud.LeftHeadRoot!.ActiveSelf);
        Assert.False(hud.mainUIRoot.ActiveSelf);

        // Player 3 is being watched, and the call with 3 moves the watch on to 4, so the argument
        // is not simply the id to watch next.
        hud.OnLeftHeadClicked(3);
        Assert.Equal(4, GameData.WatchingPlayerId);
        hud.OnLeftHeadClicked(1); // dead
        hud.OnLeftHeadClicked(7); // nobody
        Assert.Equal(4, GameData.WatchingPlayerId);

        // The watched player dies: the next living one in id order is watched.
        players.SetDead(4);
        // Only player 3 is alive by now, so the watch has to come back to an id below 4.
        Assert.Equal(3, GameData.WatchingPlayerId);
    }

    [Fact]
    public void WornSkillsShowTheirButtonsWithTheirIcons()
    {
        GameData.NowStage = 1;
        SkillData.GetInstance().Init();
        hud.OnShowEquipClick();
        var me = PlayersData.GetInstance().GetPlayer(1)!;
        me.dic_EquipSkills[EquipPositionType.Ring_1] = 5;
        // The skill was written straight into the dictionary, so the event is raised by hand. No
        // step follows before the checks, so the buttons must be updated within this call.
        GlobalEventManager.GetInstance().Call(GlobalEventKey.EquipChange);
        var skills = hud.Equip!.GetComponent<EquipSkills>()!;
        Assert.True(skills.Skill_Ring1!.GameObject.ActiveSelf);
        Assert.False(skills.Skill_Weapon!.GameObject.ActiveSelf);
        Assert.False(skills.Skill_Cloth!.GameObject.ActiveSelf);
        Assert.True(SkillData.GetInstance().TryGetData(5, out var config));
        Assert.Equal(SkillData.IconFolder + config.iconName, skills.BenImg_Ring1!.sprite);
        // A matching path alone could still name a missing picture, so the texture itself is
        // looked up too.
        Assert.True(Resources.Exists<Texture>(skills.BenImg_Ring1.sprite));
        SkillData.GetInstance().Reset();
    }
}
