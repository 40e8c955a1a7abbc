using MyNetWork;

/// <summary>
/// Developer start-up, never in a shipped scene: placed below a stage scene's controller, it
/// starts a battle straight from that scene, hosting a room of one. The stage is the number that
/// ends the scene's name.
/// </summary>
public sealed class StartOnBattleScene : Behaviour
{
    [NotSimState("scene reference")]
    public BattleSceneControler? bcc;

    [NotSimState("developer setting")]
    public int stage = 1;

    protected override void Start()
    {
        stage = BattleSceneControler.StageOfSceneName(SceneManager.ActiveSceneName);
        var controller = GetComponentInParent<BattleSceneControler>();
        if (controller == null || stage < MyNetWork.NetOperation.OperationDispatcher_Net.FirstStage || stage > MyNetWork.NetOperation.OperationDispatcher_Net.LastStage)
        {
            Log.Error($"StartOnBattleScene: scene \"{SceneManager.ActiveSceneName}\" names no stage or has no controller");
            return;
        }
        NetWorkManager.Host();
        // The set-up reads the stage before the go-to-stage message comes back round.
        GameData.NowStage = stage;
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        // The controller skipped its own set-up for this component; without it the battle would
        // start on managers of no stage.
        controller.SetUpStage();
    }
}
