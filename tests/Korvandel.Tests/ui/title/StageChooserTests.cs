/*
 * Checks the single-play stage chooser: which entry is framed, which stages show a lock, and what
 * starting does for a fresh game, a saved record or a locked stage. Open enters it by the Start or
 * the Continue button, and that decides which of its two start buttons appears once a stage is
 * chosen. Unlocked stages, stored records and the advert provider are mostly set through
 * beforeLoad, before the scene loads. A start is judged by the active scene, which stays "Start"
 * when nothing was begun.
 */
namespace Korvandel.Tests.ui.title;

/// <summary>The single-play stage chooser on the shipped title scene.</summary>
public sealed class StageChooserTests
{
    /// <summary>
    /// A missing object counts as not shown, and so does an active one under a hidden parent.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>
    /// Single throws unless exactly one entry is framed, so this also checks that an earlier choice
    /// lost its frame.
    /// </summary>
    private static int Chosen(UIStageChose chooser) =>
        Enumerable.Range(1, UIStageChose.StageCount).Single(n => Shown(chooser.Entry(n)!.Transform.Find("FrameChose")!.GameObject));

    private static void Open(TitleFixture title, bool fromRecord)
    {
        TitleFixture.Click(fromRecord ? title.Start.Button_Continue : title.Start.Button_SingleStart);
        title.Step();
    }

    [Fact]
    public void ChoosingStageThreeThenOneThenStartingStartsStageOneAlone()
    {
        using var title = new TitleFixture(beforeLoad: () => GameManager.UnlockStage(3));
        Open(title, fromRecord: false);
        var chooser = title.Chooser;
        Assert.False(Shown(title.Start.UIStartLayerButtons));
        Assert.False(Shown(chooser.Button_StartFromStart?.GameObject));

        TitleFixture.Click(chooser.Entry(3)!.GetComponent<Button>());
        TitleFixture.Click(chooser.Entry(1)!.GetComponent<Button>());
        // A second click on the chosen stage must keep it chosen and not switch it off.
        TitleFixture.Click(chooser.Entry(1)!.GetComponent<Button>());
        Assert.Equal(1, Chosen(chooser));
        Assert.True(Shown(chooser.Button_StartFromStart?.GameObject));
        Assert.False(Shown(chooser.Button_StartFromRecord?.GameObject));

        TitleFixture.Click(chooser.Button_StartFromStart);
        title.Step(5);
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
        Assert.True(GameLogic.isBattleStart);
        Assert.False(GameData.isLoadRecord);
    }

    [Fact]
    public void LocksShowExactlyOnLockedStagesAndKeysChooseAndStart()
    {
        using var title = new TitleFixture(beforeLoad: () => GameManager.UnlockStage(4));
        Open(title, fromRecord: false);
        var chooser = title.Chooser;
        var locked = Enumerable.Range(1, 5).Where(n => Shown(chooser.Entry(n)!.Transform.Find("lock")!.GameObject));
        // Unlocking stage 4 does not unlock those before it: 2 and 3 stay locked, and stage 1 is
        // open from the start.
        Assert.Equal([2, 3, 5], locked);

        PlatformServices.Script!.Next.KeysDown.Add(Key.Four);
        title.Step();
        // The key is let go and one more frame run, so that it counts as a single press.
        PlatformServices.Script.Next.KeysDown.Clear();
        title.Step();
        Assert.Equal(4, Chosen(chooser));
        PlatformServices.Script.Next.KeysDown.Add(Key.Escape);
        title.Step();
        Assert.False(Shown(chooser.GameObject));
        Assert.True(Shown(title.Start.UIStartLayerButtons));

        // Opened again, nothing is chosen.
        PlatformServices.Script.Next.KeysDown.Clear();
        Open(title, fromRecord: false);
        // -1 means that no stage is chosen; the choice of stage 4 must not outlive the closing.
        Assert.Equal(-1, chooser.nowChosedDropDownIndex);
        Assert.All(Enumerable.Range(1, 5), n => Assert.False(Shown(chooser.Entry(n)!.Transform.Find("FrameChose")!.GameObject)));
        Assert.False(Shown(chooser.Button_StartFromStart?.GameObject));
    }

    [Fact]
    public void ContinuingAStageWithoutARecordSaysSoAndStartsNothing()
    {
        using var title = new TitleFixture();
        Open(title, fromRecord: true);
        var chooser = title.Chooser;
        TitleFixture.Click(chooser.Entry(1)!.GetComponent<Button>());
        Assert.True(Shown(chooser.Button_StartFromRecord?.GameObject));
        // Entered by Continue, the chooser offers only the start from a record.
        Assert.False(Shown(chooser.Button_StartFromStart?.GameObject));

        TitleFixture.Click(chooser.Button_StartFromRecord);
        title.Step(3);
        Assert.Equal(LanguageHelper.GetInstance().Get("NO_RECORD_NEED_STORE"), TitleFixture.Dialog()?.text?.content);
        Assert.Equal("Start", SceneManager.ActiveSceneName);

        TitleFixture.Dialog()!.OnConfirmClick();
        // The record is stored while the chooser stays open and stage 1 stays chosen, so the same
        // button must look it up afresh at each click.
        KeyValueStore.SetString(Recorder.KeyOf(1), AStageOneRecord);
        TitleFixture.Click(chooser.Button_StartFromRecord);
        Assert.True(GameData.isLoadRecord);
        title.Step(3);
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
    }

    // Nothing carried or built: the hero somewhere on the map on the first morning.
    private static readonly string AStageOneRecord = string.Join(";",
        "10", "10", "", "", "", "", "", "", "0", "0", "0", "0", "0", "0", "", "", "", "", "0", "0", "0", "0",
        "150000", "0", "160000", "-1", "0", "");

    [Theory]
    [InlineData("a record")]
    [InlineData("a clock near the integer limit")]
    [InlineData("a building the stage does not have")]
    public void ARecordThatCannotBeReadIsNotOfferedAndIsKeptAside(string what)
    {
        // Each text fails in a different way. The first is no record at all. The second parses,
        // but its clock is 647 short of the integer limit 2147483647, so adding to it could
        // overflow. The third is the good record with one more entry, which names a building the
        // stage lacks.
        string record = what switch
        {
            "a record" => "a record",
            "a clock near the integer limit" => AStageOneRecord.Replace(";-1;0;", ";-1;2147483000;"),
            _ => AStageOneRecord + ";0,-1,1,nope,1000,0,1000,0,1",
        };
        using var title = new TitleFixture(beforeLoad: () => KeyValueStore.SetString(Recorder.KeyOf(1), record));
        Open(title, fromRecord: true);
        var chooser = title.Chooser;
        TitleFixture.Click(chooser.Entry(1)!.GetComponent<Button>());
        using (Log.Capture(quiet: true))
            TitleFixture.Click(chooser.Button_StartFromRecord);
        title.Step(3);

        Assert.Equal(LanguageHelper.GetInstance().Get(Recorder.UnreadableKey), TitleFixture.Dialog()?.text?.content);
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        Assert.False(GameData.isLoadRecord);
        // The bad record is moved, not deleted: its own key is free again, so it is not offered
        // once more, and the text is kept unchanged under the other key.
        Assert.False(Recorder.HasRecord(Recorder.KeyOf(1)));
        Assert.Equal(record, KeyValueStore.GetString(Recorder.AsideKeyOf(Recorder.KeyOf(1))));
    }

    [Fact]
    public void OnTheDesktopALockedStageOnlyTellsHowToUnlockItByPlay()
    {
        using var title = new TitleFixture();
        Open(title, fromRecord: false);
        var chooser = title.Chooser;
        // A locked stage can be chosen and its start button pressed; the lock is enforced only at
        // that point, by the dialog.
        TitleFixture.Click(chooser.Entry(2)!.GetComponent<Button>());
        TitleFixture.Click(chooser.Button_StartFromStart);
        title.Step();
        var dialog = TitleFixture.Dialog()!;
        Assert.Equal(LanguageHelper.GetInstance().Get("UNLOCK_CONDITION_2"), dialog.text!.content);
        dialog.OnConfirmClick();
        title.Step(5);
        // Confirming must neither unlock the stage nor start it, and no tip may claim otherwise.
        Assert.False(GameManager.IsStageUnlock(2));
        Assert.Null(TitleFixture.Tip());
        Assert.Equal("Start", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The reward alone unlocks: an advert closed early leaves the stage locked.
    /// </summary>
    [Theory]
    [InlineData(AdvertOutcome.RewardEarned, true)]
    [InlineData(AdvertOutcome.ClosedEarly, false)]
    public void WhereAdvertsExistAWatchedAdvertUnlocksTheLockedStage(AdvertOutcome outcome, bool unlocked)
    {
        var adverts = new ScriptedAdvertSdk { Default = new AdvertScript(outcome, 3) };
        using var title = new TitleFixture(beforeLoad: () => Sdk.Adverts = adverts);
        title.Step(3);
        Open(title, fromRecord: false);
        var chooser = title.Chooser;
        TitleFixture.Click(chooser.Entry(5)!.GetComponent<Button>());
        TitleFixture.Click(chooser.Button_StartFromStart);
        TitleFixture.Dialog()!.OnConfirmClick();
        // 10 s of game time, enough for the scripted advert to run its course in both cases.
        title.Step(20, 0.5f);
        Assert.Equal(unlocked, GameManager.IsStageUnlock(5));
        // The lock icon must follow the new state while the chooser is open. Unlocking does not
        // start the stage, so the scene stays the same.
        Assert.Equal(!unlocked, Shown(chooser.Entry(5)!.Transform.Find("lock")!.GameObject));
        Assert.Equal("Start", SceneManager.ActiveSceneName);
    }
}
