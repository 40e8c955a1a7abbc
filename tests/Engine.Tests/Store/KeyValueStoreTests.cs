namespace Engine.Tests.Store;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvandel-store-" + Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public KeyValueStoreTests()
    {
        _file = Path.Combine(_dir, "Korvandel", "store.json");
        KeyValueStore.Open(_file);
    }

    public void Dispose()
    {
        KeyValueStore.BeforeRename = null;
        KeyValueStore.UseMemory();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void ValuesSurviveAReopenAndDefaultsApply()
    {
        KeyValueStore.SetInt("CoinCountKey", 5);
        KeyValueStore.SetString("Key_Stage_2", "1,2;3");
        KeyValueStore.SetString("NowExtraItem", "");
        KeyValueStore.SetInt("GuideStep", 3);
        KeyValueStore.DeleteKey("GuideStep");

        KeyValueStore.Open(_file);
        Assert.Equal(5, KeyValueStore.GetInt("CoinCountKey"));
        Assert.Equal("1,2;3", KeyValueStore.GetString("Key_Stage_2"));
        Assert.True(KeyValueStore.HasKey("NowExtraItem"));
        Assert.False(KeyValueStore.HasKey("GuideStep"));
        Assert.Equal(1, KeyValueStore.GetInt("GuideStep", 1));
        Assert.Equal("", KeyValueStore.GetString("missing"));
        // A key holds one kind: asking for the other kind gives the default.
        Assert.Equal(0, KeyValueStore.GetInt("Key_Stage_2"));
        Assert.Equal("d", KeyValueStore.GetString("CoinCountKey", "d"));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndRenameLosesNothingAlreadySet()
    {
        KeyValueStore.SetInt("StageUnlockState_2", 1);
        KeyValueStore.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => KeyValueStore.SetInt("StageUnlockState_3", 1));
        KeyValueStore.BeforeRename = null;
        Assert.True(File.Exists(_file + ".tmp"));

        KeyValueStore.Open(_file); // the next start
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_2"));
        Assert.False(KeyValueStore.HasKey("StageUnlockState_3"));
        KeyValueStore.SetInt("StageUnlockState_4", 1);
        KeyValueStore.Open(_file);
        Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_4"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "a": 1.5 }""")]
    [InlineData("")]
    public void UnreadableFileIsMovedAsideReportedOnceAndTheStoreStartsEmpty(string content)
    {
        KeyValueStore.UseMemory();
        File.WriteAllText(_file, content);
        using var log = Log.Capture(quiet: true);
        KeyValueStore.Open(_file);
        Assert.False(KeyValueStore.HasKey("a"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_file)!, "store.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        KeyValueStore.SetInt("a", 2);
        KeyValueStore.Open(_file);
        Assert.Equal(2, KeyValueStore.GetInt("a"));
    }

    [Fact]
    public void DataHomeFollowsXdgThenHome()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/Korvandel/store.json", KeyValueStore.DefaultFilePath("Korvandel"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Korvandel", "store.json"), KeyValueStore.DefaultFilePath("Korvandel"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    [Fact]
    public void HostsStartWithAnInMemoryStore()
    {
        KeyValueStore.SetInt("x", 1);
        using var host = new HeadlessHost();
        Assert.Null(KeyValueStore.FilePath);
        Assert.False(KeyValueStore.HasKey("x"));
    }
}
