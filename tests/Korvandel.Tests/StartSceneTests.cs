namespace Korvandel.Tests;

public class StartSceneTests
{
    [Fact]
    public void StartSceneShowsTheGamesName()
    {
        using var host = new HeadlessHost();
        Assert.True(SceneManager.Exists("Start"));
        host.LoadScene("Start");
        Assert.Equal("Start", SceneManager.ActiveSceneName);
        Assert.NotNull(Camera.Main);
        var title = GameObject.FindObjectOfType<ScreenLabel>();
        Assert.Equal("Korvandel", title?.text);
    }
}
