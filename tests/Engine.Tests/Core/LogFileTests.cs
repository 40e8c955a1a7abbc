namespace Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvandel-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleLevel = LogLevel.Warning;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string LogPath => Path.Combine(_dir, "game.log");

    [Fact]
    public void EveryLineReachesTheFileAndEarlierRunsAreKeptUpToTheLimit()
    {
        for (int run = 1; run <= 7; run++)
        {
            Assert.True(Log.OpenFile(LogPath, keep: 3));
            using (Log.Capture(quiet: true))
            {
                Log.Info("run " + run);
                Log.Warning("careful " + run);
            }
            Log.CloseFile();
        }
        Assert.Equal(["run 7", "Warning: careful 7"], File.ReadAllLines(LogPath));
        Assert.Equal("run 6", File.ReadAllLines(Path.Combine(_dir, "game.1.log"))[0]);
        Assert.Equal("run 5", File.ReadAllLines(Path.Combine(_dir, "game.2.log"))[0]);
        Assert.Equal(3, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void ARunStopsWritingAtItsBoundAndSaysSo()
    {
        Assert.True(Log.OpenFile(LogPath, maxBytes: 1000));
        using (Log.Capture(quiet: true))
            for (int i = 0; i < 200; i++)
                Log.Info("line " + i + new string('x', 40));
        Log.CloseFile();
        var lines = File.ReadAllLines(LogPath);
        Assert.True(new FileInfo(LogPath).Length < 1200, "the file grew to " + new FileInfo(LogPath).Length);
        Assert.StartsWith("line 0", lines[0]);
        Assert.Contains("later lines are not kept", lines[^1]);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesNoFileAndTheLogGoesOn()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        Assert.False(Log.OpenFile(Path.Combine(_dir, "blocker", "game.log")));
        Assert.Null(Log.FilePath);
        using var log = Log.Capture(quiet: true);
        Log.Error("still heard");
        Assert.True(log.HasError("still heard"));
    }

    [Fact]
    public void TheCallerChainIsOneLineStartingAtTheCaller()
    {
        string chain = Log.CallerChain(3);
        Assert.DoesNotContain('\n', chain);
        Assert.StartsWith(nameof(LogFileTests) + "." + nameof(TheCallerChainIsOneLineStartingAtTheCaller), chain);
    }
}
