using GameEvent;
using Korvandel.Tests.net;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.core.events;

/// <summary>A player's choice travels through the in-process host and comes back as a change of state.</summary>
[Collection("Net")]
public class InputRoundTripTests : NetTestBase
{
    [Fact]
    public void A_purchase_leaves_after_a_frame_returns_relayed_and_charges_the_buyer()
    {
        using var engine = new HeadlessHost();
        var driver = GameLogic.GetInstance();
        engine.Step(0.01f);
        SceneManager.Register("Stage1", () => { });
        var shop = ShopItemManager.GetInstance();
        shop.Reset();
        shop.dic_ShopItems["bow"] = new ShopItem { itemId = "bow", gold = 30 };
        try
        {
            NetWorkManager.Host_Single();
            ServerLogic.GetInstance().BrocastStartBattle(1, 100);
            engine.Step(0.01f);
            ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
                new BattleReady { header = SingleHeader.For<BattleReady>(GameData.MyId, 1) })));
            engine.Step(0.01f);
            Assert.True(GameLogic.isBattleStart);
            var me = PlayersData.GetInstance().GetPlayer(GameData.MyId)!;
            me.Gold = 100;

            InputEventMaker.Shop(1, 0, "bow", false, FreeShopTag.None);
            Assert.Equal(100, me.Gold);
            engine.Step(4, 0.05f);
            Assert.Equal(70, me.Gold);

            // A pause request goes out at once, and so does its release while paused.
            InputEventMaker.PauseGame(true);
            engine.Step(0.05f);
            int paused = GameLogic.GameLogicFrame;
            InputEventMaker.PauseGame(false);
            engine.Step(3, 0.05f);
            Assert.True(GameLogic.GameLogicFrame > paused);

            // What was chosen but not yet sent when the battle stops is never sent, and a
            // continued save does not carry over into the next battle.
            InputEventMaker.Shop(1, 0, "bow", false, FreeShopTag.None);
            Assert.Equal(1, InputEventManager.GetInstance().PendingCount);
            GameData.isLoadRecord = true;
            driver.StopBattle();
            Assert.Equal(0, InputEventManager.GetInstance().PendingCount);
            Assert.False(GameData.isLoadRecord);
        }
        finally
        {
            shop.Reset();
            driver.StopBattle();
        }
    }
}
