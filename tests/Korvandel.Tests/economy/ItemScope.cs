using GameEvent;
using Korvandel.Tests.units;

namespace Korvandel.Tests.economy;

/// <summary>
/// A battle for the item tests: the real heroes of players 1 and 2 (player 1 is this peer's) on a
/// stage of the given mode, item tables of the test's rows (the shipped ones when none are given),
/// and the ground items and the shop emptied before and after.
/// </summary>
internal sealed class ItemScope : IDisposable
{
    public readonly HeroWorld World;

    public ItemScope(int stage = 1, string[]? items = null, string[]? equips = null, int players = 2)
    {
        World = new HeroWorld(players, stage);
        // The tests count from 15 gold and 15 iron, whatever a stage's settings start with.
        foreach (var p in PlayersData.GetInstance().AllPlayers())
        {
            p.Gold = 15;
            p.Iron = 15;
        }
        GlobalEventManager.GetInstance().Reset();
        ShopItemManager.GetInstance().Reset();
        // The ground items with no spawn rectangles; then the test's tables.
        ItemManager.GetInstance().Init([], shared: false);
        var data = ItemData.GetInstance();
        data.Reset();
        data.Enter(items == null && equips == null ? ItemTable.Read(PathManager.GamePath_Data) : Table(items ?? [], equips ?? []));
    }

    /// <summary>Rows "id,template,electricity,useType,weight,icon,quality" and "id,type,bonuses".</summary>
    public static ItemTable Table(string[] items, string[] equips) =>
        ItemTable.Parse(items.Select(r => r.Split(',').ToList()).ToList(), equips.Select(r => r.Split(',').ToList()).ToList());

    /// <summary>A row of use type <paramref name="use"/> with a weight and a quality.</summary>
    public static string Row(string id, string use = "Use", int weight = 0, int quality = 1, string icon = "") => $"{id},0,0,{use},{weight},{icon},{quality}";

    public HeadlessHost Host => World.Combat.Host;

    /// <summary>One logic frame of the per-frame components and the state events.</summary>
    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            LogicFrameUpdater.GetInstance().UpdateLogic();
            StateEventManager.GetInstance().ParseStateEvent();
            CharacterManager.GetInstance().RecycleCachedCharacter();
            GameLogic.GameLogicFrame++;
        }
    }

    /// <summary>A building from its shipped template for an owner on a build cell.</summary>
    public static Character Build(string template, ushort owner, string technologyId, int cell = 20100) =>
        BuildingEvents.Register("Prefabs/LoadBuilding/" + template, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), owner, technologyId)!;

    public static Player P(ushort id) => PlayersData.GetInstance().GetPlayer(id)!;

    public static CharacterAnimationControler Hero(ushort id) => HeroWorld.Hero(id, 100000 + 3000 * id, 100000);

    public static CharacterState State(ushort id) => CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(id)!.characterState!;

    public static void Run(params StateEventBase[] events)
    {
        foreach (var e in events)
            StateEventManager.GetInstance().Add(e);
        StateEventManager.GetInstance().ParseStateEvent();
    }

    public void Dispose()
    {
        ItemManager.GetInstance().Reset();
        ShopItemManager.GetInstance().Reset();
        ItemData.GetInstance().Reset();
        GlobalEventManager.GetInstance().Reset();
        World.Dispose();
    }
}
