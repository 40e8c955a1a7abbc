/*
 * Checks sound and music playback without a real sound device. RecordingAudio stands in as the
 * backend and notes each clip, volume and loop flag, while ContentFixture supplies a folder into
 * which silent WAV files are written. Clips load in the background, so the tests step the
 * fixture's host until the expected play shows up, and only then compare volumes. The volume heard
 * is a product of the source's or track's volume, the call's own factor and the scale set by the
 * player.
 */
using Korvandel.Tests.core.data;

namespace Korvandel.Tests.presentation;

/// <summary>A sound device that keeps what it was asked to play and at what volume.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Entries stand in the order of the plays and keep the starting volume; later volume changes
    /// do not alter them.
    /// </summary>
    public readonly List<(string Clip, float Volume, bool Loop)> Played = new();
    private readonly Dictionary<int, float> volumes = new();

    public bool IsReady => true;

    /// <summary>
    /// Hands the file's bytes back as the decoded sound and works the length out of their count, so
    /// clip lengths are real although nothing is decoded.
    /// </summary>
    public object? Decode(string extension, byte[] data, bool stream, out float length)
    {
        length = WavSeconds(data);
        return data;
    }

    public void Unload(object native) { }

    /// <summary>
    /// The voice number is the count of plays so far, so it starts at 1 and is not reused.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip.Name, volume, loop));
        volumes[Played.Count] = volume;
        return Played.Count;
    }

    public void SetVolume(int voice, float volume) => volumes[voice] = volume;

    public void SetMasterVolume(float volume) { }

    public void Stop(int voice) { }

    /// <summary>
    /// Every voice counts as still sounding, so code under test cannot learn from this device that
    /// a clip has ended.
    /// </summary>
    public bool IsPlaying(int voice) => true;

    public void Update() { }

    // 16-bit mono PCM at 8000 Hz, as the fixture writes it.
    private static float WavSeconds(byte[] data) => (data.Length - 44) / 2f / 8000f;

    /// <summary>A silent 16-bit mono WAV of that many seconds at 8000 Hz.</summary>
    public static byte[] Wav(float seconds)
    {
        // Half a second gives 4000 samples, so 8000 data bytes behind a 44-byte header. WavSeconds
        // turns these 8044 bytes back into 0.5.
        int samples = (int)(seconds * 8000);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the eight bytes up to and including itself: 44 - 8 = 36, plus
        // the data.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // BinaryWriter picks the width from the argument's type, so the casts to short matter:
        // without them each value would take four bytes and shift the rest of the header. The
        // fields are PCM, one channel, 8000 samples and 16000 bytes a second, 2 bytes a sample, 16
        // bits.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return stream.ToArray();
    }
}

public sealed class AudioTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly RecordingAudio device = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with fresh content and an empty
    /// device.
    /// </summary>
    public AudioTests()
    {
        foreach (var (path, seconds) in new[] { ("Audio/Music/Login", 30f), ("Audio/Music/Day", 30f), ("Audio/Sounds/money1", 0.5f) })
            WriteClip(path, seconds);
        Audio.Backend = device;
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The path is given without its extension, as the resource names are. Refresh must follow the
    /// write so that the new file can be found.
    /// </summary>
    private void WriteClip(string path, float seconds)
    {
        var file = Path.Combine(content.Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, RecordingAudio.Wav(seconds));
        Resources.Refresh();
    }

    private static AudioManager Audio_ => AudioManager.GetInstance();

    /// <summary>
    /// The input is clamped to 0..1 and then follows 3x² - 2x³: 0.25 gives 0.1875 - 0.03125 =
    /// 0.15625, and 0.5 stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    public void VolumeScalesFollowTheSlidersCurve(float asked, float stored)
    {
        Audio_.SetVolumeScale(asked);
        Audio_.SetVolumeScale_Music(asked);
        Audio_.SetVolumeScale_Sound(asked);
        Assert.Equal(stored, AudioManager.ForceVolumeScale, 5);
        // The music and sound scales read as their own value times the overall scale. Both were
        // set from the same input, hence the square: 0.15625 gives about 0.0244.
        Assert.Equal(stored * stored, AudioManager.VolumeScale_Music, 5);
        Assert.Equal(stored * stored, AudioManager.VolumeScale_Sound, 5);
    }

    [Fact]
    public void ASoundPlaysOnceItsClipHasLoadedOnTheDefaultSourceAtTheSoundScale()
    {
        var audio = Audio_;
        audio.audioSource_Sound!.Volume = 0.5f;
        audio.SetVolumeScale_Sound(0.5f);

        // Both calls come before the clip has loaded. Neither is dropped, and they play in the
        // order asked.
        audio.PlaySound("money1", 0.3f, null);
        audio.PlaySound("money1", 1f, null);
        Assert.Empty(device.Played);
        Assert.True(content.Host.StepUntil(() => device.Played.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.All(device.Played, p => Assert.Equal("money1", p.Clip));
        // Source volume times the call's factor times the sound scale: 0.5 * 0.3 * 0.5 = 0.075.
        Assert.Equal(0.5f * 0.3f * 0.5f, device.Played[0].Volume, 5);
        Assert.Equal(0.5f * 1f * 0.5f, device.Played[1].Volume, 5);

        // Cached now: played at once, on the source given.
        var own = new GameObject("Unit").AddComponent<AudioSource>();
        own.Volume = 0.8f;
        audio.PlaySound("money1", 1f, own);
        Assert.Equal(3, device.Played.Count);
        Assert.Equal(0.8f * 0.5f, device.Played[2].Volume, 5);

        // A sound nobody made is kept as none and plays nothing, quietly.
        audio.PlaySound("nothing", 1f, null);
        // The condition is never met, so this waits out its half second and gives the failing load
        // time to finish. The second call then meets the remembered failure.
        content.Host.StepUntil(() => false, TimeSpan.FromSeconds(0.5));
        audio.PlaySound("nothing", 1f, null);
        Assert.Equal(3, device.Played.Count);
    }

    [Fact]
    public void WithoutADeviceEverySoundAndTrackIsAQuietNoOp()
    {
        // Replaces the recording device set in the constructor, before the audio manager is first
        // used in this test.
        Audio.Backend = NullAudioBackend.Instance;
        using var log = Log.Capture(quiet: true);
        var audio = Audio_;
        audio.PlaySound("money1", 1f, null);
        audio.PlayMusic("Login", 0f);
        audio.FadeMusicTo(0.5f, 1f);
        // The track becomes the current one even with no device, so code that reads NowMusicPath
        // works the same in silence.
        content.Host.StepUntil(() => audio.NowMusicPath.Length > 0, TimeSpan.FromSeconds(10));
        Assert.Equal("Audio/Music/Login", audio.NowMusicPath);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ATrackStartsAfterItsDelayOnceLoadedAndTheSameTrackAgainChangesNothing()
    {
        var audio = Audio_;
        audio.PlayMusic("Login", 0f);
        // Its clip loads in the background: the track starts on a later frame, never in the call.
        Assert.Equal(string.Empty, audio.NowMusicPath);
        Assert.True(content.Host.StepUntil(() => audio.NowMusicPath == "Audio/Music/Login", TimeSpan.FromSeconds(10)));
        Assert.Equal(("Login", 1f, true), device.Played.Single());

        audio.PlayMusic("Login", 0f);
        // An empty next path shows that the repeated request was not queued behind the running
        // track.
        Assert.Equal(string.Empty, audio.NextMusicPath);

        bool loaded = false;
        // Loading first keeps load time out of the delay measured below. This call takes the whole
        // resource path, whereas PlayMusic takes the bare name.
        audio.PreLoadMusic("Audio/Music/Day", () => loaded = true);
        Assert.True(content.Host.StepUntil(() => loaded, TimeSpan.FromSeconds(10)));
        audio.PlayMusic("Day", 2f);
        float waited = 0;
        while (audio.NowMusicPath != "Audio/Music/Day" && waited < 5f)
        {
            content.Host.Step(0.1f);
            waited += 0.1f;
        }
        // The delay must not be cut short; the quarter second above it allows for the 0.1 s steps.
        Assert.InRange(waited, 2f, 2.25f);
        Assert.Equal("Day", device.Played[^1].Clip);
    }

    [Fact]
    public void AFadeGoesFromTheVolumeHeardToItsTargetUnderTheMusicScale()
    {
        var audio = Audio_;
        var music = audio.audioSource_Music!;
        audio.SetVolumeScale_Music(0.5f);
        // Applies the new scale to the source: full volume times 0.5.
        audio.ResetVolume();
        Assert.Equal(0.5f, music.Volume, 5);

        audio.FadeMusicTo(0f, 2f);
        content.Host.Step(0.1f);
        // No jump at the start: a twentieth of the way down from what was heard.
        Assert.Equal(0.5f * 0.95f, music.Volume, 2);
        // Nine more steps make one second, half of the fade, so half of 0.5 is left. The ten after
        // that complete the two seconds.
        content.Host.Step(9, 0.1f);
        Assert.Equal(0.25f, music.Volume, 2);
        content.Host.Step(10, 0.1f);
        Assert.Equal(0f, music.Volume, 5);

        audio.SetMusicVolume(0.8f);
        Assert.Equal(0.4f, music.Volume, 5);
        // The getter returns the volume with the scale applied, 0.8 * 0.5, not the 0.8 that was
        // set.
        Assert.Equal(0.4f, audio.GetMusicVolume(), 5);
    }

    [Fact]
    public void TheListenerFollowsWhomItIsBoundToAndGoesAtReset()
    {
        var manager = SceneAudioListenerManager.GetInstance();
        var first = new GameObject("Hero1");
        first.Transform.Position = new System.Numerics.Vector3(5, 0, 7);
        var second = new GameObject("Hero2");

        manager.BindListener(first.Transform);
        var listener = manager.Listener!;
        Assert.Equal(SceneAudioListenerManager.ListenerName, listener.Name);
        Assert.Same(first.Transform, listener.Transform.Parent);
        Assert.Equal(first.Transform.Position, listener.Transform.Position);

        // Binding again moves the one listener under the new parent instead of creating a second.
        manager.BindListener(second.Transform);
        Assert.Same(listener, manager.Listener);
        Assert.Same(second.Transform, listener.Transform.Parent);

        manager.Reset();
        // The destroyed object is checked after a frame has run, through the reference kept above,
        // because the manager has already let go of its own.
        content.Host.Step();
        Assert.Null(manager.Listener);
        Assert.False(listener.IsAlive());
    }
}
