using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

/// <summary>
/// The one way from the interface into the simulation: every battle choice becomes a pending
/// input event, which reaches the game state only after the host has relayed it.
/// </summary>
public static class InputEventMaker
{
    private static InputEventManager Manager => InputEventManager.GetInstance();

    private static T Take<T>() where T : InputEventBase, new()
    {
        return Manager.pool.Get<T>();
    }

    private static void AddOrder<T>(uint characterId) where T : InputCharacterOrder, new()
    {
        var e = Take<T>();
        e.Set(characterId);
        Manager.Add(e);
    }

    private static void AddBagOrder<T>(ushort bagIndex) where T : InputBagOrder, new()
    {
        var e = Take<T>();
        e.Set(bagIndex);
        Manager.Add(e);
    }

    public static void Move(VInt2 dir)
    {
        var e = Take<InputMove>();
        e.Set(dir);
        Manager.Add(e);
    }

    public static void BuildOrResearch(int buildBloclIndex, uint researchCharacterId, string technologyId, BuildState buildState)
    {
        var e = Take<InputBuildOrResearch>();
        e.Set(CommonFunc.BuildBlockIndexToPosition_VInt3(buildBloclIndex), researchCharacterId, technologyId, buildState);
        Manager.Add(e);
    }

    /// <summary>
    /// Made by the hero's controller when its hand-building is interrupted; only the peer whose
    /// own hero was interrupted makes it, so it never displaces another player's pending order.
    /// </summary>
    public static void BreakBuild(uint buildingCharacterid) => AddOrder<InputBreakBuild>(buildingCharacterid);

    public static void ContinueBuild(uint buildingCharacterid) => AddOrder<InputContinueBuild>(buildingCharacterid);

    public static void FixBuilding(uint buildingCharacterid) => AddOrder<InputFixBuilding>(buildingCharacterid);

    public static void SellBuilding(uint buildingCharacterid) => AddOrder<InpuSellBuilding>(buildingCharacterid);

    public static void CancelBuildOrResearch(uint buildingCharacterid) => AddOrder<InpuCancelBuildOrResearch>(buildingCharacterid);

    public static void CreateBuildingOnGroundByItem(ushort bagIndex, VInt3 toPosition)
    {
        var e = Take<InpuCreateBuildingOnGroundByItem>();
        e.Set(bagIndex, toPosition);
        Manager.Add(e);
    }

    public static void PickUpItem(uint itemId)
    {
        var e = Take<InpuPickUpItem>();
        e.Set(itemId);
        Manager.Add(e);
    }

    public static void DropItem(ushort bagIndex) => AddBagOrder<InpuDropItem>(bagIndex);

    public static void UseItem(ushort bagIndex) => AddBagOrder<InpuUseItem>(bagIndex);

    public static void UnEquip(int equipPositionType)
    {
        var e = Take<InputUnEquip>();
        e.Set(equipPositionType);
        Manager.Add(e);
    }

    public static void Dig(ushort tag, uint characterId)
    {
        var e = Take<InputDig>();
        e.Set(tag, characterId);
        Manager.Add(e);
    }

    public static void OpenOrCloseDoor(ushort tag, uint characterId)
    {
        var e = Take<InputOpenOrCloseDoor>();
        e.Set(tag, characterId);
        Manager.Add(e);
    }

    /// <summary>
    /// Made by the hero's controller when its digging is interrupted; only the peer whose own
    /// hero was interrupted makes it, so it never displaces another player's pending order.
    /// </summary>
    public static void CancelDig(uint characterId) => AddOrder<InputCancelDig>(characterId);

    public static void SpeedUp(uint characterId, bool isSpeedUp)
    {
        var e = Take<InputSpeedUp>();
        e.Set(characterId, isSpeedUp);
        Manager.Add(e);
    }

    public static void InputAttack(uint characterId, ushort type)
    {
        var e = Take<GameEvent.InputAttack>();
        e.Set(characterId, type);
        Manager.Add(e);
    }

    public static void EnterIn(uint characterId, uint enterInCharacterId)
    {
        var e = Take<InputEnterIn>();
        e.Set(characterId, enterInCharacterId);
        Manager.Add(e);
    }

    public static void Shop(ushort tag, uint characterId, string itemid, bool isFree, FreeShopTag freeShopTag)
    {
        var e = Take<InputShop>();
        e.Set(tag, characterId, itemid, isFree, freeShopTag);
        Manager.Add(e);
    }

    public static void Traid(ushort playerId, ushort playrId_1, ushort count_1, ushort playrId_2, ushort count_2,
        ushort playrId_3, ushort count_3)
    {
        var e = Take<InputTraid>();
        e.Set(playerId, playrId_1, playrId_2, playrId_3, count_1, count_2, count_3);
        Manager.Add(e);
    }

    public static void Skill(ushort skillId, ushort playerId, uint targetCharacterId, int x, int y, int z)
    {
        var e = Take<InputSkill>();
        e.Set(skillId, playerId, targetCharacterId, x, y, z);
        Manager.Add(e);
    }

    /// <summary>
    /// Sends a pause request or its release at once, outside the input pipeline, so it also
    /// leaves while the logic is paused.
    /// </summary>
    public static void PauseGame(bool isPause)
    {
        InputEventManager.SendToHost(MakePauseMessage(isPause));
    }

    internal static byte[] MakePauseMessage(bool isPause)
    {
        var record = new MyNetWork.PauseGame
        {
            header = SingleHeader.For<MyNetWork.PauseGame>(GameData.MyId, (uint)GameLogic.GameLogicFrame),
            isPause = isPause,
        };
        return MessageHelper.PackMsg(OperationParser.StructToBytes(record));
    }
}
