/*
 * Checks that audio calls stay harmless when no device plays them, and that clips loaded in the
 * background are delivered through callbacks while the host steps.
 */
namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "audio-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The 64 zero bytes are enough for click to be found and loaded as a clip, but hold no header
    /// to read a length from.
    /// </summary>
    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Audio", "Sounds"));
        File.WriteAllBytes(Path.Combine(_root, "Audio", "Sounds", "click.wav"), new byte[64]);
        Engine.Resources.ContentRoot = _root;
    }

    public void Dispose()
    {
        _host.Dispose();
        // The content root is static and outlives the test, so it is put back before the folder is
        // deleted.
        Engine.Resources.ContentRoot = Engine.Resources.DefaultRoot;
        Directory.Delete(_root, true);
    }

    [Fact]
    public void WithoutADeviceEveryCallIsAQuietNoOp()
    {
        var go = new GameObject("Music");
        var music = go.AddComponent<AudioSource>();
        // Engine.Audio is written in full because plain Audio names the enclosing test namespace
        // here.
        var clip = Engine.Audio.Load("Audio/Sounds/click");
        Assert.NotNull(clip);
        music.Clip = clip;
        music.loop = true;
        music.Volume = 0.4f;
        music.Play();
        music.PlayOneShot(clip, 0.5f);
        Engine.Audio.PlayOneShot(clip);
        _host.Step();
        Assert.False(music.IsPlaying);
        Assert.Equal((0.4f, 0f), (music.Volume, music.Length));
        music.Volume = 3;
        Assert.Equal(1f, music.Volume);
        music.Stop();
    }

    [Fact]
    public void BackgroundLoadsCallBackOnceAndMissesAreCachedAsNone()
    {
        var got = new List<AudioClip?>();
        Engine.Audio.LoadAsync("Audio/Sounds/click", got.Add);
        Engine.Audio.LoadAsync("Audio/Sounds/none", got.Add);
        // The files are read on a worker: step until both callbacks ran, within a bound.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a lost callback into a failed count instead of an endless loop.
        while (got.Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(2, got.Count);
        Assert.Equal("Audio/Sounds/click", got[0]!.Path);
        Assert.Null(got[1]);
        Assert.Null(Engine.Audio.Load("Audio/Sounds/none"));
    }
}
