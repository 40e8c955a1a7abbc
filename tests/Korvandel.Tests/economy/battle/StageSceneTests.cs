/*
 * Loads each shipped stage scene in a headless host and checks that it holds exactly one battle
 * controller, inactive objects included, whose character root, control layer and camera are alive
 * and whose camera carries its control component.
 */
namespace Korvandel.Tests.economy;

public class StageSceneTests
{
    [Theory]
    [MemberData(nameof(ShippedStages.All), MemberType = typeof(ShippedStages))]
    public void EveryStageSceneHasOneControllerWiredToItsCameraHudAndUnitRoot(int stage)
    {
        using var host = new HeadlessHost();
        host.LoadScene("Stage" + stage);
        var controller = Assert.Single(GameObject.FindObjectsOfType<BattleSceneControler>(true));
        Assert.True(controller.characterRoot.IsAlive() && controller.uIControlLayer.IsAlive() && controller.mainCamera.IsAlive());
        Assert.NotNull(controller.mainCamera!.GetComponent<CameraComtroler>());
    }
}
