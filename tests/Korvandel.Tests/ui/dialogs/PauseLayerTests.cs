/*
 * Tests pausing against an in-process host with no window: a pause request goes to the host, and
 * only once it is relayed back does the layer appear and the logic frame stand still.
 * SinglePlayBattle.Start brings up the battle, and its order matters: title scene, host, start
 * broadcast, then stepping until the battle reports that it runs.
 */
using Korvandel.Tests.net;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.ui;

[Collection("Net")]
public sealed class PauseLayerTests : NetTestBase
{
    [Fact]
    public void APauseGoesRoundTheHostAndOnlyThePauserMayResumeAfterASecond()
    {
        using var engine = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        SinglePlayBattle.Start(engine);
        var ui = UIManager.GetInstance();
        int ran = 0;

        GameManager.PauseGame(() => ran++);
        Assert.Null(ui.GetLayer("UIPause")); // not before the host relayed it
        engine.Step(2, 0.05f);
        var pause = ui.GetLayer("UIPause")?.GetComponent<UIPause>();
        Assert.NotNull(pause);
        Assert.True(pause!.buttonCancelPause!.GameObject.ActiveSelf);
        Assert.Equal(1, ran);
        int frame = GameLogic.GameLogicFrame;

        pause.buttonCancelPause.Click();
        // Only half a second is stepped here, so the click above came too early and must leave the
        // pause in place.
        engine.Step(5, 0.1f);
        Assert.Equal(frame, GameLogic.GameLogicFrame);
        Assert.NotNull(ui.GetLayer("UIPause"));

        // Another 0.6 s makes 1.1 s since the first click, past the second after which resuming is
        // allowed.
        engine.Step(6, 0.1f);
        pause.buttonCancelPause.Click();
        engine.Step(4, 0.05f);
        Assert.Null(ui.GetLayer("UIPause"));
        Assert.True(GameLogic.GameLogicFrame > frame);
        Assert.Equal(1, ran);
        GameLogic.GetInstance().StopBattle();
    }

    [Fact]
    public void AnotherPlayersPauseOffersNoResume()
    {
        using var engine = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        SinglePlayBattle.Start(engine);
        // The header carries an id one above the local player's, so the relayed pause counts as
        // someone else's although this client sends it.
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
            new PauseGame { header = SingleHeader.For<PauseGame>((ushort)(GameData.MyId + 1), 0), isPause = true })));
        engine.Step(2, 0.05f);
        var pause = UIManager.GetInstance().GetLayer("UIPause")?.GetComponent<UIPause>();
        Assert.False(pause!.buttonCancelPause!.GameObject.ActiveSelf);
        GameLogic.GetInstance().StopBattle();
    }
}

/// <summary>A single-play battle as the stage chooser starts it: the title scene, the in-process host, the stage scene.</summary>
internal static class SinglePlayBattle
{
    public static void Start(HeadlessHost engine, int stage = 1)
    {
        Resources.ContentRoot = Resources.DefaultRoot;
        engine.LoadScene(BattleSceneControler.TitleScene);
        engine.Step(0.05f);
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        engine.StepUntil(() => GameLogic.isBattleStart, 200);
        // A battle that did not begin fails here, not later in the calling test.
        Assert.True(GameLogic.isBattleStart);
        engine.Step(2, 0.05f);
    }
}
