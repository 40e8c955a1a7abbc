namespace Korvandel.Tests;

public class StartSceneTests
{
    [Fact]
    public void StartSceneShowsTheGamesNameAndItsButtons()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        Assert.True(SceneManager.Exists("Start"));
        host.LoadScene("Start");
        host.Step();
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        Assert.NotNull(Camera.Main);
        var name = GameObject.Find("Canvas/UIStartLayer/Buttons/TitleName")?.GetComponent<Text>();
        Assert.Equal("Korvandel", name?.content);
        Assert.NotNull(GameObject.FindObjectOfType<UIStartLayer>());
    }

    // The title scene carries the battle driver, so the network is pumped from the first frame on
    // and coming back to the title never makes a second driver.
    [Fact]
    public void TitleSceneHoldsOneKeptBattleDriver()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        host.LoadScene("Start");
        host.Step(2);
        GameLogic first = GameLogic.GetInstance();
        Assert.Equal("GameLogic", first.Name);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.SceneName);

        host.LoadScene("Start");
        host.Step(2);
        Assert.Same(first, GameLogic.GetInstance());
        Assert.Single(GameObject.FindObjectsOfType<GameLogic>(false));
    }
}
