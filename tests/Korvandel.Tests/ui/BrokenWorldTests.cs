/*
 * Starts battles on a damaged copy of the content and checks that the stage falls back to the
 * plain ground. ContentCopy duplicates the content into a temporary folder and alters one file,
 * and the tests then point the static Resources.ContentRoot at it before the stage loads. That
 * root is shared by the whole process, so each test puts it back in a finally block, which runs
 * before the copy is deleted. One test class steps a headless host and reads the log and the
 * scene, the other looks at pixels in the game window.
 */
using Korvandel.Tests.net;
using MyNetWork;

namespace Korvandel.Tests.ui;

/// <summary>The shipped content with one world file (or its floor picture) replaced.</summary>
internal sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each copy an empty folder of its own, which File.Copy needs, as it
    /// throws on a file that is already there.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-brokenworld-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The file is a path relative to the content root and must exist there, because change
    /// receives its present bytes and returns those to write in their place.
    /// </summary>
    public ContentCopy(string file, Func<byte[], byte[]> change)
    {
        foreach (var from in Directory.GetFiles(Resources.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Resources.DefaultRoot, from);
            var to = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }
        var path = Path.Combine(Root, file);
        File.WriteAllBytes(path, change(File.ReadAllBytes(path)));
    }

    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>
/// A stage world that breaks after the start-up check (an edited or damaged install): the battle still stands on
/// a ground, the plain one, and the log says why in one line.
/// </summary>
[Collection("Net")]
public sealed class BrokenWorldTests : NetTestBase
{
    private static byte[] CutInHalf(byte[] b)
    {
        var text = System.Text.Encoding.UTF8.GetString(b);
        // Finds the first line end at or after the middle and keeps 19 characters of the next
        // line. With a line end at 510, the first 530 characters stay. The text needs a line end
        // in its second half and enough characters after it.
        int middle = text.IndexOf('\n', text.Length / 2);
        return System.Text.Encoding.UTF8.GetBytes(text[..(middle + 20)]);
    }

    private static byte[] Huge(byte[] b)
    {
        // A PNG holds its width at byte 16 and its height at byte 20, both big-endian. Only these
        // eight bytes change, in the array passed in; the picture data stays as it was.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), 16384);
        return b;
    }

    /// <summary>
    /// The first text is both the label in failure messages and the key that picks the damage in
    /// the test, where a text without a case of its own gets Huge.
    /// </summary>
    public static TheoryData<string, int, string> Breaks => new()
    {
        { "cut in the middle of a line", 1, "World/Stage1.txt" },
        { "an empty file", 2, "World/Stage2.txt" },
        { "random bytes", 5, "World/Stage5.txt" },
        { "a floor picture of 16384 a side", 1, "World/Ground/Stage1.png" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void TheStageIsDrawnOnThePlainGroundWithOneLineInTheLog(string what, int stage, string file)
    {
        // The "random" bytes come from a fixed formula, starting 13, 151, so every run sees the
        // same file.
        Func<byte[], byte[]> change = what switch
        {
            "cut in the middle of a line" => CutInHalf,
            "an empty file" => _ => [],
            "random bytes" => _ => Enumerable.Range(0, 4000).Select(i => (byte)((i * 7919 + 13) % 251)).ToArray(),
            _ => Huge,
        };
        // Disposal runs in reverse order after the finally block: the log, the host, then the
        // folder they worked with.
        using var copy = new ContentCopy(file, change);
        using var engine = new HeadlessHost();
        using var log = Log.Capture(quiet: true);
        try
        {
            GameManager.FinishBattleScene();
            // Must come before the scene and stage load, or they would read the undamaged content.
            Resources.ContentRoot = copy.Root;
            engine.LoadScene(BattleSceneControler.TitleScene);
            engine.Step(0.05f);
            NetWorkManager.Host_Single();
            ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
            Assert.True(engine.StepUntil(() => GameLogic.isBattleStart, 400, 0.05f), what);
            engine.Step(2, 0.05f);

            var world = GameObject.FindObjectOfType<StageWorld>()!;
            Assert.True(world.plainGround, what);
            // Single fails on no match as well as on two, so the fallback must be logged exactly
            // once.
            var said = Assert.Single(log.Entries, e => e.Message.Contains("StageWorld", StringComparison.Ordinal));
            Assert.Contains("plain ground", said.Message);
            Assert.Contains(file, said.Message);
            // The hero stands on a tile of it, not over the sky.
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!.sceneObject!.Transform.Position;
            // A tile reaches half its scale to each side of its position: one at x 50 with scale
            // 100 holds a hero from 0 to 100.
            Assert.Contains(world.GameObject.GetComponentsInChildren<MeshRenderer>(), r => r.mesh == PrimitiveMesh.Plane
                && MathF.Abs(r.Transform.Position.X - hero.X) <= r.Transform.LocalScale.X / 2
                && MathF.Abs(r.Transform.Position.Z - hero.Z) <= r.Transform.LocalScale.Z / 2);
            GameLogic.GetInstance().StopBattle();
            GameManager.FinishBattleScene();
            engine.Step(0.01f);
        }
        finally
        {
            Resources.ContentRoot = Resources.DefaultRoot;
        }
    }
}

/// <summary>What a player sees of a broken world: the hero on the plain ground, not over the sky.</summary>
[Collection("Window")]
public sealed class BrokenWorldWindowTests(WindowFixture fixture) : NetTestBase
{
    [WindowFact]
    public void An_empty_world_file_leaves_the_hero_on_the_plain_ground()
    {
        using var copy = new ContentCopy("World/Stage1.txt", _ => []);
        var window = fixture.Fresh();
        Resources.ContentRoot = copy.Root;
        try
        {
            // The log is captured only while the stage starts.
            using (Log.Capture(quiet: true))
                window.StartStage(1, 30);
            var shot = Screenshots.Take("world-broken-plain-ground");
            var sky = Camera.Main!.background;
            // Below the hero, where the ground is, nothing is the sky's colour.
            for (int y = shot.Height / 8; y < shot.Height * 3 / 8; y += 16)
            {
                // Samples every 16th pixel over the middle half of the width; at 1280 by 720 that
                // is x from 320 and y from 90, stopping short of 960 and 270.
                for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x += 16)
                {
                    var c = shot.GetPixel(x, y);
                    // A pixel counts as sky only when all three channels are within 0.02 of the
                    // background.
                    Assert.False(MathF.Abs(c.R - sky.R) < 0.02f && MathF.Abs(c.G - sky.G) < 0.02f && MathF.Abs(c.B - sky.B) < 0.02f,
                        $"sky at ({x}, {y})");
                }
            }
        }
        finally
        {
            // The battle ends while the copy is still the content root; only then is the root put
            // back.
            window.EndBattle();
            Resources.ContentRoot = Resources.DefaultRoot;
        }
    }
}
