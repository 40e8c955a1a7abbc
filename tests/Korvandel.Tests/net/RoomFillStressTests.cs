/*
 * Stresses the admission of joiners to a room over real sockets, a hundred rounds in a row. Each
 * round opens a host, lets three raw peers dial in at the same moment and checks that they get the
 * ids 2 to 4. It then leaves the room phase, has all four members report ready and waits for the
 * start message that must name each of them once. The state sits in shared singletons, so a round
 * resets them before and after.
 */
using GameEvent;
using MyNetWork;

namespace Korvandel.Tests.net;

[Collection("Net")]
public class RoomFillStressTests : NetTestBase
{
    [Fact]
    public void ThreeJoinersConnectingAtOnceFillEveryRoomAndItsBattleStarts()
    {
        for (int round = 0; round < 100; round++)
        {
            ResetAll();
            int port = HostOnAnyPort();
            RoomData.GetInstance().isAsServerInRoom = true;
            var joiners = new RawPeer[3];
            try
            {
                using (var together = new Barrier(3))
                {
                    var dialers = Enumerable.Range(0, 3).Select(i => new Thread(() =>
                    {
                        together.SignalAndWait();
                        joiners[i] = new RawPeer(port);
                    })).ToArray();
                    foreach (var t in dialers) t.Start();
                    // Joining inside the using block keeps the barrier alive until the dialers
                    // have passed it, and the peers are read only once their threads have ended.
                    foreach (var t in dialers) Assert.True(t.Join(Timeout));
                }
                // Which dialer gets which id depends on the race, so the ids are sorted before
                // comparing.
                var ids = joiners.Select(j => (int)OwnId(j, round)).Order();
                Assert.Equal([2, 3, 4], ids);
                Assert.Equal(4, ServerManager._player_count);

                RoomData.GetInstance().isAsServerInRoom = false;
                ServerLogic.GetInstance().BrocastStartBattle(1, 100);
                foreach (var j in joiners)
                {
                    j.NextOf(OperationCodeDefine.GOTO_BATTLE_SCENE);
                    // The packs carry player 0, yet the start must list ids 1 to 4, so the host
                    // can't take the ids from these headers.
                    j.Send(Pack(new BattleReady { header = SingleHeader.For<BattleReady>(0, 1) }));
                }
                ClientManager.GetInstance().Send(Pack(new BattleReady { header = SingleHeader.For<BattleReady>(GameData.MyId, 1) }));
                var end = DateTime.UtcNow + Timeout;
                while (!ServerLogic.GetInstance().startBattleSent)
                {
                    Assert.True(DateTime.UtcNow < end, $"round {round}: the battle never started");
                    // No engine drives the host here, so this loop handles the incoming messages
                    // itself.
                    MessageHandler.GetInstance().PraseData();
                    Thread.Sleep(1);
                }
                foreach (var j in joiners)
                {
                    var start = StartBattle.Read(j.NextOf(OperationCodeDefine.START_BATTLE));
                    Assert.Equal([1, 2, 3, 4], new[] { start.id0, start.id1, start.id2, start.id3 }.Order());
                }
            }
            finally
            {
                ResetAll();
                // A dial that failed leaves its slot null.
                foreach (var j in joiners) j?.Dispose();
            }
        }
    }

    // The admission refresh that names the joiner itself; the others' may come after it.
    private static ushort OwnId(RawPeer joiner, int round)
    {
        try
        {
            RefreshRoomInfo own;
            do own = RefreshRoomInfo.Read(joiner.NextOf(OperationCodeDefine.REFRESH_ROOM_INFO));
            while (!own.myIsJoinner);
            return own.header.PlayerId;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new InvalidOperationException(
                $"round {round}: a joiner was never admitted; the host holds {ServerManager._player_count} players", e);
        }
    }
}
