using System.Globalization;
using MyNetWork;
using MyNetWork.NetOperation;

/// <summary>
/// The stage scene's controller: when the scene opens it sets every manager up, registers the
/// units placed in the scene and tells the host this peer is ready; it ends the battle back to
/// the title scene. Its references are set in the scene, on objects below its own.
/// </summary>
public sealed class BattleSceneControler : Global.SceneSingleton<BattleSceneControler>
{
    public const string TitleScene = "Start";

    /// <summary>Raised by <see cref="OnPlayerReady"/>; nothing reads it.</summary>
    [NotSimState("a count nothing reads")]
    public int playerCount = 1;

    [NotSimState("scene reference")]
    public Camera? mainCamera;

    [NotSimState("scene reference")]
    public UIControlLayer? uIControlLayer;

    /// <summary>Parent of the units placed in the scene and of the characters created later.</summary>
    [NotSimState("scene reference")]
    public Transform? characterRoot;

    [NotSimState("a cached handler")]
    private readonly Action<GlobalEventParam> onServerOffline;

    public BattleSceneControler() => onServerOffline = OnServerOfflineToClient;

    // A controller made on demand (a hero created outside a stage scene) holds no reference of
    // its own, and a running battle is never set up a second time.
    private bool PlacedInStageScene => mainCamera.IsAlive() || uIControlLayer.IsAlive() || characterRoot.IsAlive();

    protected override void Start()
    {
        if (GetComponentInChildren<StartOnBattleScene>(true) != null)
            return;
        if (!PlacedInStageScene || GameLogic.isBattleStart)
            return;
        SetUpStage();
    }

    /// <summary>Everything a stage needs before the battle can start, then the ready message.</summary>
    internal void SetUpStage()
    {
        GameManager.InitBattleScene();
        InitMapDefaultCharacters();
        SendBattleReady();
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.ServerOfflineToClient, onServerOffline);
    }

    /// <summary>Tells the host this peer has set the stage up, with the prize item it brings.</summary>
    public void SendBattleReady()
    {
        var ready = new BattleReady
        {
            header = SingleHeader.For<BattleReady>(GameData.MyId, (uint)GameLogic.GameLogicFrame),
            extraItemid = KeyValueStore.GetString("NowExtraItem", string.Empty),
        };
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(ready)));
    }

    /// <summary>
    /// Registers the units placed under <see cref="characterRoot"/> in the order of their entity
    /// ids (scene order among equal ids, the same on every peer), each on the whole world unit
    /// nearest to where it stands.
    /// </summary>
    public void InitMapDefaultCharacters()
    {
        ObjectCreator.GetInstance().Init(characterRoot);
        if (!characterRoot.IsAlive())
            return;
        var units = characterRoot.GameObject.GetComponentsInChildren<BaseObject>();
        // A stable sort: List.Sort is not.
        var ordered = units.OrderBy(u => u.characterId).ToList();
        var manager = CharacterManager.GetInstance();
        foreach (var unit in ordered)
        {
            var position = WholeUnits(unit.Transform.Position);
            manager.AddCharacter(unit.characterside, unit.GameObject, position, string.Empty, 0, string.Empty);
            unit.GetComponent<AnimationControllerBase>()?.Init();
        }
    }

    // Halves go to the even unit, as the scene positions were always read.
    internal static VInt3 WholeUnits(System.Numerics.Vector3 p) =>
        new(Thousandths(p.X), Thousandths(p.Y), Thousandths(p.Z));

    private static int Thousandths(float units) => (int)Math.Round(units, MidpointRounding.ToEven) * 1000;

    /// <summary>
    /// This peer's own hero exists: the camera follows it and the HUD fills its bag and
    /// equipment slots.
    /// </summary>
    public void InitMyUIAndCamera()
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        var follow = mainCamera.IsAlive() ? mainCamera.GetComponent<CameraComtroler>() : null;
        if (follow != null && hero?.sceneObject != null)
            follow.target = hero.sceneObject.Transform;
        if (uIControlLayer.IsAlive())
        {
            uIControlLayer.InitItems();
            uIControlLayer.InitEquips();
        }
    }

    /// <summary>Leaves the battle: this controller goes, the battle is torn down, the title scene loads.</summary>
    public void FinishBattle()
    {
        Destroy(GameObject);
        GameManager.FinishBattleScene();
        SceneManager.LoadScene(TitleScene);
    }

    /// <summary>The host is gone: a dialog whose buttons both leave the battle.</summary>
    public void OnServerOfflineToClient(GlobalEventParam param)
    {
        var leave = new Action(FinishBattle);
        UIManager.GetInstance().Show("UIConfirm", new UIParamater
        {
            stringParamater1 = LanguageHelper.GetInstance().Get("FUWUQIZHONGDUAN"),
            callback = leave,
            callback2 = leave,
        }, null);
    }

    public void OnPlayerReady() => playerCount += 1;

    /// <summary>The stage number at the end of a scene name ("Stage3" gives 3); 0 when there is none.</summary>
    internal static int StageOfSceneName(string sceneName)
    {
        var match = System.Text.RegularExpressions.Regex.Match(sceneName, "Stage[0-9]*$");
        return match.Success && int.TryParse(match.Value.AsSpan("Stage".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
            ? stage
            : 0;
    }
}
