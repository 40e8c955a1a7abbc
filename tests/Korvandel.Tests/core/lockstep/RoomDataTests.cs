/*
 * Checks what a refresh, a forced exit and a clear do to the room singleton and to the static
 * GameData. Both outlive a test, so the constructor clears the room and Dispose clears it again
 * and resets GameData.
 */
using MyNetWork;

namespace Korvandel.Tests.core.lockstep;

public sealed class RoomDataTests : IDisposable
{
    private readonly RoomData room = RoomData.GetInstance();

    public RoomDataTests() => room.Clear();

    public void Dispose()
    {
        room.Clear();
        GameData.Reset();
    }

    [Fact]
    public void OnlyTheJoinersCopyCarriesItsOwnId()
    {
        int refreshed = 0;
        room.BindCallback(() => refreshed++);
        GameData.MyId = 1;
        var info = new RefreshRoomInfo { PlayerId_0 = 1, PlayerId_1 = 3 };
        info.header.PlayerId = 3;

        room.RefreshData(info);
        // MyId stays 1 although the header says 3, because myIsJoinner is still false.
        Assert.Equal(1, GameData.MyId);
        info.myIsJoinner = true;
        room.RefreshData(info);
        Assert.Equal(3, GameData.MyId);
        Assert.Equal((1, 3, 0, 0), (room.PlayerId_0, room.PlayerId_1, room.PlayerId_2, room.PlayerId_3));
        Assert.Equal(2, refreshed);

        room.isAsClientInRoom = true;
        room.ForceOutRoom();
        Assert.Equal((false, false, true), (room.isAsServerInRoom, room.isAsClientInRoom, room.isForceOutRoom));
        Assert.Equal(0, room.PlayerId_1);
        room.RefreshData(info);
        Assert.Equal(3, refreshed); // the callback stays bound

        room.Clear();
        room.RefreshData(info);
        // Clear has dropped the callback, so this refresh is not counted.
        Assert.Equal(3, refreshed);
        Assert.False(room.isForceOutRoom);
    }
}
