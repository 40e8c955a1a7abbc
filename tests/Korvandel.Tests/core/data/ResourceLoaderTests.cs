/*
 * Tests asset loading, CSV reading and per-stage settings against files written through a
 * ContentFixture. Each test writes the files it needs, asks for them by path, and checks what
 * comes back from the cache, from a pending request or from a remembered miss. Where a failure is
 * expected, console logging is switched off and turned on again in a finally block, because that
 * flag is static and would carry over into other tests. The settings test also puts the static
 * stage number back and resets the settings.
 */
namespace Korvandel.Tests.core.data;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly ResourceLoader loader;

    public ResourceLoaderTests()
    {
        loader = ResourceLoader.GetInstance();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The rows with dots in folder names guard against cutting at the first dot or replacing the
    /// extension text everywhere: "a.csv_b/x.csv" loses only its last four characters, and "a.b/c"
    /// loses nothing.
    /// </summary>
    [Theory]
    [InlineData("Data/Stage2/cfg_Skill.csv", "Data/Stage2/cfg_Skill")]
    [InlineData("Data/Stage2/cfg_Skill", "Data/Stage2/cfg_Skill")]
    [InlineData("a.csv_b/x.csv", "a.csv_b/x")]
    [InlineData("P/x.png_a/b.png", "P/x.png_a/b")]
    [InlineData("a.b/c", "a.b/c")]
    public void StripsOnlyTheTrailingExtension(string path, string key)
    {
        Assert.Equal(key, ResourceLoader.StripExtension(path));
    }

    [Fact]
    public void PathsWithAndWithoutExtensionShareOneEntryAndAMissStaysNone()
    {
        content.Write("Data/Stage2/cfg_Skill.csv", "h\n1");
        var a = loader.LoadAsset<TextAsset>("Data/Stage2/cfg_Skill.csv");
        var b = loader.LoadAsset<TextAsset>("Data/Stage2/cfg_Skill");
        Assert.NotNull(a);
        Assert.Same(a, b);

        Log.WriteToConsole = false;
        try
        {
            Assert.Null(loader.LoadAsset<TextAsset>("Data/none"));
            // The file exists from here on, yet the next load still gives null, because the
            // earlier miss is remembered under the path.
            content.Write("Data/none.csv", "h\n1");
            Assert.Null(loader.LoadAsset<TextAsset>("Data/none"));
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    [Fact]
    public void EveryRequestForAPendingPathIsAnswered()
    {
        content.Write("Data/t.csv", "h\n1");
        var got = new List<TextAsset?>();
        loader.LoadAssetAsync<TextAsset>("Data/t.csv", got.Add);
        loader.LoadAssetAsync<TextAsset>("Data/t", got.Add);
        // Nothing is answered inside the call while the path is pending. Both spellings lead to
        // one key, so the second request joins the first.
        Assert.Empty(got);

        // An immediate load of the pending path does not wait.
        var now = loader.LoadAsset<TextAsset>("Data/t");
        Assert.NotNull(now);

        Assert.True(content.Host.StepUntil(() => got.Count == 2, 100));
        Assert.All(got, t => Assert.Same(now, t));

        // Cached: answered inside the call.
        loader.LoadAssetAsync<TextAsset>("Data/t", got.Add);
        Assert.Equal(3, got.Count);
    }

    [Fact]
    public void RequestForAPathThatFailedIsAnsweredWithNone()
    {
        Log.WriteToConsole = false;
        try
        {
            var got = new List<TextAsset?>();
            loader.LoadAssetAsync<TextAsset>("Data/missing", got.Add);
            Assert.True(content.Host.StepUntil(() => got.Count == 1, 100));
            Assert.Null(got[0]);

            // Capture starts after the first failure has been answered, so the entry found below
            // can only come from the repeated request.
            using var log = Log.Capture();
            loader.LoadAssetAsync<TextAsset>("Data/missing", got.Add);
            Assert.Equal(2, got.Count);
            Assert.Null(got[1]);
            Assert.Contains(log.Entries, e => e.Message.Contains("Data/missing"));
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    [Fact]
    public void TablesAreReadThroughTheCache()
    {
        content.Write("Data/cfg_X.csv", "id,v\r\na,1\r\nb,2\r\n");
        var rows = CSVReader.ReadCSV("Data/cfg_X.csv");
        // The header row is dropped, CRLF ends leave no stray character in the values, and the
        // final line break adds no empty row.
        Assert.Equal([["a", "1"], ["b", "2"]], rows);
        Log.WriteToConsole = false;
        try
        {
            Assert.Empty(CSVReader.ReadCSV("Data/cfg_Missing.csv"));
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    [Fact]
    public void StageSettingsFollowTheStage()
    {
        int stage = GameData.NowStage;
        try
        {
            content.Write("Data/Stage2/GameSetting.asset.json", "{ \"startGold\": 40, \"startFrameValue\": 120000 }");
            // GetSetting keeps its instance between calls, so the stage change takes effect only
            // after a reset.
            GameSetting.Reset();
            GameData.NowStage = 2;
            var two = GameSetting.GetSetting();
            // startIron is absent from the JSON and keeps its default of 15, while startFrameValue
            // is read into startFrame.
            Assert.Equal((40, 15, 120000), (two.startGold, two.startIron, two.startFrame));
            Assert.Same(two, GameSetting.GetSetting());

            GameSetting.Reset();
            GameData.NowStage = 3;
            Log.WriteToConsole = false;
            var three = GameSetting.GetSetting();
            // No settings were written for stage 3, so these are the defaults, and none of stage
            // 2's 40 gold or 120000 frames remain.
            Assert.Equal((15, 15, 0), (three.startGold, three.startIron, three.startFrame));
            Assert.False(three.isBuildSpeedUp);
            Assert.Equal("", three.extraItemid);
        }
        finally
        {
            Log.WriteToConsole = true;
            GameData.NowStage = stage;
            GameSetting.Reset();
        }
    }
}
