using System.Numerics;

namespace Korvandel.Tests.ui;

/// <summary>
/// A headless world with the shipped widget templates, a camera over the map and up to four players (the local
/// one is player 1), in which units and buildings are placed by hand.
/// </summary>
internal sealed class WidgetWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Camera Camera;
    private readonly int stage = GameData.NowStage;
    private readonly Func<int, IReadOnlyList<(uint Id, VInt3 Position)>>? items = GroundItems.ItemsOfBlock;

    public WidgetWorld(int stageNumber = 1, int players = 1)
    {
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = stageNumber;
        GameData.MyId = 1;
        GameData.WatchingPlayerId = 0;
        GameLogic.GameLogicFrame = 1;
        UI_FlyWord.nowShowCount = 0;
        CharacterManager.GetInstance().Init();
        MapDataHelper.GetInstance().InitBuildingColliderBlocks(new GameObject("Physis"), new MyGameData.BlockColliderData());
        PlayersData.GetInstance().Reset();
        for (ushort id = 1; id <= players; id++)
            PlayersData.GetInstance().AddNewPlayer(id, "");
        GameEvent.InputEventManager.GetInstance().Clear();
        GameLogic.isBattleStart = true; // inputs are taken only during a battle
        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(100, 14, 88);
        Camera.Transform.EulerAngles = new Vector3(50, 0, 0);
    }

    public UIWorldState Widgets => UIWorldState.GetInstance();

    /// <summary>A unit standing at (x, z) in world units, with its health.</summary>
    public static Character Unit(CharacterSide side, float x, float z, ushort owner = 0, int blood = 100, int maxBlood = 100)
    {
        var go = new GameObject("unit");
        go.AddComponent<BaseObject>();
        go.AddComponent<CharacterState>();
        var c = CharacterManager.GetInstance().AddCharacter(side, go, new VInt3(new Vector3(x, 0, z)), "", owner, "");
        Hurt(c, blood, maxBlood);
        return c;
    }

    public static void Hurt(Character c, int blood, int maxBlood)
    {
        var state = c.characterState!;
        state.characterStateBase.Max_blood = maxBlood;
        state.UpdateAll();
        state.characterStateBase.Blood = blood;
    }

    /// <summary>A building of type T on a build cell; the set-up runs before it is registered.</summary>
    public static Character Building<T>(int cell, ushort owner, Action<GameObject>? setUp = null, string technologyId = "") where T : Building, new()
    {
        var go = new GameObject("building");
        go.AddComponent<BaseObject>();
        go.AddComponent<CharacterState>();
        go.AddComponent<T>();
        setUp?.Invoke(go);
        var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, CommonFunc.BuildBlockIndexToPosition_VInt3(cell), "", owner, technologyId);
        Hurt(c, 100, 100);
        return c;
    }

    /// <summary>Frames of 1/50 s for about this long.</summary>
    public void Step(float seconds) => Host.Step(Math.Max(1, (int)MathF.Round(seconds * 50)), 0.02f);

    public void Dispose()
    {
        GameData.NowStage = stage;
        GameData.MyId = 0;
        GroundItems.ItemsOfBlock = items;
        UI_FlyWord.nowShowCount = 0;
        GlobalEventManager.GetInstance().Reset();
        GameEvent.InputEventManager.GetInstance().Clear();
        PlayersData.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        Host.Dispose();
    }
}
