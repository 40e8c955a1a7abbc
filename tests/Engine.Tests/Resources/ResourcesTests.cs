/*
 * Tests loading by path: which paths are refused, how files become text, data assets or textures,
 * and how background requests report back. Each test writes files into the temporary root of
 * `_content`, then asks `Engine.Resources` for them without an extension. Failures are expected as
 * null plus a logged reason, so most failure cases run under a quiet `Log.Capture`. Callbacks of
 * `LoadAsync` arrive while the host steps, so those tests must step it before looking at results.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Resources;

public enum Mode { None, Fast }

/// <summary>
/// Target type for the data asset tests. JSON members fill the fields by name, and a field the file
/// leaves out, such as `startIron`, keeps its initial value.
/// </summary>
public class Settings
{
    public int startGold = 100;
    public int startIron;
    public Vector3 spawn;
    public Mode mode;
    public List<int> waves = new();
    public Color tint = Color.White;
}

public class Loader : Behaviour
{
    public readonly List<string> Events = new();

    public IEnumerator WaitFor(ResourceRequest request)
    {
        // Suspends the coroutine until the request is done, so the asset can be read on the next
        // line.
        yield return request;
        Events.Add("resumed:" + (request.AssetObject is null ? "none" : "some"));
    }
}

public class ResourcesTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("../outside")]
    [InlineData("Data/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Data\\x")]
    [InlineData("")]
    [InlineData("Data//x")]
    public void RootedOrClimbingPathsAreRefusedAndLogged(string path)
    {
        // Puts a real file where the climbing paths lead, so null means the path was refused and
        // not just that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Root)!, "outside.txt"), "secret");
        using var log = Log.Capture(quiet: true);
        Assert.Null(Engine.Resources.Load<TextAsset>(path));
        Assert.True(log.HasError("refused path"));

        // Starts as non-null, so the check below proves the callback ran and passed null. A
        // refused path still calls back once.
        TextAsset? got = new("x", []);
        var calls = 0;
        Engine.Resources.LoadAsync<TextAsset>(path, t => { got = t; calls++; });
        _content.Host.Step();
        Assert.Equal(1, calls);
        Assert.Null(got);
    }

    [Fact]
    public void TextLoadsByExactCaseAndIsCachedByPath()
    {
        // The file begins with a byte order mark, which must be gone from `Text`.
        _content.Write("Data/cfg_Table.csv", "\uFEFFid,name\n1,a\n");
        var a = Engine.Resources.Load<TextAsset>("Data/cfg_Table")!;
        Assert.Equal("id,name\n1,a\n", a.Text);
        // Changes the file after the first load; getting the same object back shows that the cache
        // answered.
        File.WriteAllText(Path.Combine(_content.Root, "Data/cfg_Table.csv"), "changed");
        Assert.Same(a, Engine.Resources.Load<TextAsset>("Data/cfg_Table"));

        using var quiet = Log.Capture(quiet: true);
        // Both lookups miss despite the cached entry: one differs in case, the other includes the
        // extension.
        Assert.Null(Engine.Resources.Load<TextAsset>("data/cfg_table"));
        Assert.Null(Engine.Resources.Load<TextAsset>("Data/cfg_Table.csv"));
    }

    [Fact]
    public void DirectoryLinksAreNotFollowedAndLinksOutOfTheRootAreNotRead()
    {
        var root = _content.Root;
        _content.Write("Data/a.txt", "a");
        // Sits beside the root, and its path begins with the root's own text, so a containment
        // check by plain string prefix would count it as inside.
        var outside = root + "-outside";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        try
        {
            // Two links back into the folder: followed, the listing would never end.
            Directory.CreateSymbolicLink(Path.Combine(root, "Data", "up"), root);
            Directory.CreateSymbolicLink(Path.Combine(root, "Data", "here"), Path.Combine(root, "Data"));
            Directory.CreateSymbolicLink(Path.Combine(root, "Out"), outside);
            File.CreateSymbolicLink(Path.Combine(root, "Data", "secret.txt"), Path.Combine(outside, "secret.txt"));
            // A relative target is resolved from the link's own folder: the first `..` leads from
            // `Data` to the root, the second to its parent.
            File.CreateSymbolicLink(Path.Combine(root, "Data", "climb.txt"), "../../" + Path.GetFileName(outside) + "/secret.txt");
            File.CreateSymbolicLink(Path.Combine(root, "Data", "b.txt"), "a.txt");
            Engine.Resources.Refresh();

            using var quiet = Log.Capture(quiet: true);
            TextAsset? first = null;
            // Loads on another thread so that an endless listing fails the test after 20 seconds
            // instead of hanging the run. As a background thread it cannot keep the process alive.
            var loading = new Thread(() => first = Engine.Resources.Load<TextAsset>("Data/a")) { IsBackground = true };
            loading.Start();
            Assert.True(loading.Join(TimeSpan.FromSeconds(20)), "the first load never ended");
            Assert.Equal("a", first!.Text);
            // A file link that stays inside the root is read like its target.
            Assert.Equal("a", Engine.Resources.Load<TextAsset>("Data/b")!.Text);
            // The first three paths pass through directory links; the last two are file links
            // whose targets lie outside the root.
            foreach (var path in new[] { "Data/up/Data/a", "Data/here/a", "Out/secret", "Data/secret", "Data/climb" })
                Assert.Null(Engine.Resources.Load<TextAsset>(path));
        }
        finally
        {
            // This folder is not under the content root, so the test removes it itself.
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void OnePathServesOneKindOnly()
    {
        // Both files share the path `Data/X` once their extensions are dropped. The text load
        // claims it, and asking for `Settings` afterwards is an error and does not fall through to
        // the JSON file.
        _content.Write("Data/X.csv", "a");
        _content.Write("Data/X.asset.json", "{}");
        Assert.NotNull(Engine.Resources.Load<TextAsset>("Data/X"));
        using var log = Log.Capture(quiet: true);
        Assert.Null(Engine.Resources.Load<Settings>("Data/X"));
        Assert.True(log.HasError("not a Settings"));
    }

    [Fact]
    public void DataAssetReadsFieldsByExactName()
    {
        _content.Write("Data/Stage1/GameSetting.asset.json",
            """{ "startGold": 250, "spawn": [1, 2.5, -3], "mode": "Fast", "waves": [3, 4], "tint": "#ff000080" /* half */ }""");
        var s = Engine.Resources.Load<Settings>("Data/Stage1/GameSetting")!;
        Assert.Equal(250, s.startGold);
        Assert.Equal(0, s.startIron);
        Assert.Equal(new Vector3(1, 2.5f, -3), s.spawn);
        Assert.Equal(Mode.Fast, s.mode);
        Assert.Equal([3, 4], s.waves);
        // The last two hex digits are the alpha: 80 in hex is 128.
        Assert.Equal(128, s.tint.A8);
    }

    [Theory]
    [InlineData("""{ "startgold": 1 }""", "startgold")]
    [InlineData("""{ "spawn": [1, 2] }""", "3 numbers")]
    [InlineData("""{ "startGold": "lots" }""", "startGold")]
    [InlineData("""not json""", "Settings")]
    public void BadDataAssetAnswersNoneAndSaysWhy(string json, string fragment)
    {
        // The cases are a name in the wrong case, a vector one number short, text in a number
        // field, and a file that is not JSON. Each must log something that points to the cause.
        _content.Write("Data/Bad.asset.json", json);
        using var log = Log.Capture(quiet: true);
        Assert.Null(Engine.Resources.Load<Settings>("Data/Bad"));
        Assert.True(log.HasError(fragment), string.Join("\n", log.Entries));
    }

    [Fact]
    public void BackgroundLoadsCallBackOnTheMainThreadInRequestOrder()
    {
        _content.Write("a.txt", "A");
        _content.Write("b.txt", "B");
        var order = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        var ra = Engine.Resources.LoadAsync<TextAsset>("a", t => { order.Add(t!.Text); Assert.Equal(mainThread, Environment.CurrentManagedThreadId); });
        using var quiet = Log.Capture(quiet: true);
        var rm = Engine.Resources.LoadAsync<TextAsset>("missing", t => order.Add(t is null ? "none" : "?"));
        var rb = Engine.Resources.LoadAsync<TextAsset>("b", t => order.Add(t!.Text));
        // Checked before any step: however quickly the reading goes, neither completion nor
        // callbacks may show yet.
        Assert.False(ra.IsDone);
        Assert.True(ra.Progress < 1f);
        Assert.Empty(order);

        var loader = new GameObject("l").AddComponent<Loader>();
        loader.StartCoroutine(loader.WaitFor(rb));
        // `rb` was requested last, so once it is done the two earlier callbacks must have run as
        // well, the missing asset keeping its place in the order.
        Assert.True(_content.Host.StepUntil(() => rb.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(["A", "none", "B"], order);
        Assert.Equal(1f, rb.Progress);
        // Background and direct loads share one cache.
        Assert.Same(Engine.Resources.Load<TextAsset>("a"), ra.Asset);
        Assert.Null(rm.Asset);
        // Gives the waiting coroutine one more step to resume after its request finished.
        _content.Host.Step();
        Assert.Equal(["resumed:some"], loader.Events);
    }

    [Fact]
    public void PngReportsItsSizeHeadless()
    {
        // Holds the signature and the header fields but no image data, so the size has to come
        // from the header alone: 0, 0, 1, 0 is 256 and 0, 0, 0, 64 is 64.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0];
        _content.Write("UI/UIIcon/icon.png", png);
        var t = Engine.Resources.Load<Texture>("UI/UIIcon/icon")!;
        Assert.Equal((256, 64), (t.Width, t.Height));
    }
}
