/// <summary>The lobby's view of the room: four player slots and this device's flags.</summary>
public sealed class RoomData : Global.Singleton<RoomData>
{
    public bool isAsServerInRoom;
    public bool isAsClientInRoom;
    public bool isForceOutRoom;

    // 0 = empty slot; slot 0 is the host.
    public ushort PlayerId_0;
    public ushort PlayerId_1;
    public ushort PlayerId_2;
    public ushort PlayerId_3;

    /// <summary>Called after each room-table update.</summary>
    public Action? OnDataRefreshed;

    /// <summary>Takes the room table. A joiner learns its own id from the message header.</summary>
    public void RefreshData(MyNetWork.RefreshRoomInfo data)
    {
        if (data.myIsJoinner)
            GameData.MyId = data.header.PlayerId;
        SetSlots(data.PlayerId_0, data.PlayerId_1, data.PlayerId_2, data.PlayerId_3);
        OnDataRefreshed?.Invoke();
    }

    public void BindCallback(Action? callback) => OnDataRefreshed = callback;

    public void ClearBind() => OnDataRefreshed = null;

    /// <summary>This device was put out of the room; the callback stays bound.</summary>
    public void ForceOutRoom()
    {
        isAsServerInRoom = false;
        isAsClientInRoom = false;
        SetSlots(0, 0, 0, 0);
        isForceOutRoom = true;
    }

    public void Clear()
    {
        OnDataRefreshed = null;
        isAsServerInRoom = false;
        isAsClientInRoom = false;
        isForceOutRoom = false;
        SetSlots(0, 0, 0, 0);
    }

    private void SetSlots(ushort id0, ushort id1, ushort id2, ushort id3)
    {
        PlayerId_0 = id0;
        PlayerId_1 = id1;
        PlayerId_2 = id2;
        PlayerId_3 = id3;
    }
}
