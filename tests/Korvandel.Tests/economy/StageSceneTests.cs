/*
 * Checks shipped scenes in two ways: stage scenes are loaded in a headless host and their live
 * objects inspected, while scene files are searched as raw text.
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
        // Fails on zero controllers as well as on two.
        var controller = Assert.Single(GameObject.FindObjectsOfType<BattleSceneControler>(true));
        Assert.True(controller.characterRoot.IsAlive() && controller.uIControlLayer.IsAlive() && controller.mainCamera.IsAlive());
        Assert.NotNull(controller.mainCamera!.GetComponent<CameraComtroler>());
    }

    // The developer start-up hosts a LAN room from a stage scene: it must never ship.
    [Fact]
    public void NoShippedSceneCarriesTheDeveloperStartUp()
    {
        var scenes = Directory.GetFiles(Path.Combine(Resources.DefaultRoot, "Scenes"), "*.scene.json");
        // Assert.All passes on an empty list, so a wrong folder or pattern must fail here.
        Assert.NotEmpty(scenes);
        // Any occurrence of the class name in the text fails, even inside a longer name.
        Assert.All(scenes, file => Assert.DoesNotContain(nameof(StartOnBattleScene), File.ReadAllText(file)));
    }
}
