using GenKit;
using Raylib_cs;
using SoundGen;
using SoundGen.Synth;
using Sound = SoundGen.Synth.Sound;

namespace Korvandel.Tests.tools;

/// <summary>Every sound of the catalogue rendered once for the run: the slow part of two tests.</summary>
internal static class RenderedSounds
{
    public static readonly string Content = Path.Combine(RepositoryRoot.Find(AppContext.BaseDirectory), "content");

    private static readonly Lazy<(SoundAsset Asset, byte[] Wav, double[] Samples)[]> all = new(() =>
        SoundCatalog.Assets().AsParallel().AsOrdered().Select(a => (a, SoundCatalog.Render(a, out var samples), samples)).ToArray());

    public static (SoundAsset Asset, byte[] Wav, double[] Samples)[] All => all.Value;
}

// Touches nothing process-wide, so it runs beside the serial tests (and usually renders first).
[Collection(Korvandel.Tests.determinism.IsolatedGames.Name)]
public class SoundCatalogTests
{
    [Fact]
    public void Committed_sounds_match_a_fresh_run()
    {
        Assert.Empty(SoundCatalog.Generate(RenderedSounds.All.Select(r => (r.Asset, r.Wav))).Differences(RenderedSounds.Content));
    }
}

public class SoundGenTests
{
    private static readonly string Content = RenderedSounds.Content;

    /// <summary>What the window backend's loader makes of a file: its rate and 16-bit samples, and the frame
    /// count of the same bytes opened as a stream (how long clips are played).</summary>
    private static unsafe (int Rate, short[] Samples, uint StreamFrames) BackendDecode(byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        Assert.True(Raylib.IsWaveValid(wave));
        try
        {
            Assert.Equal((1u, 16u), (wave.Channels, wave.SampleSize));
            var samples = new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount).ToArray();
            var music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
            Assert.True(Raylib.IsMusicValid(music));
            uint frames = music.FrameCount;
            Raylib.UnloadMusicStream(music);
            return ((int)wave.SampleRate, samples, frames);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    // Lengths around the ADPCM block of 1017 samples: a last block of 1, of 2 (padded to 9) and a long run.
    [Theory]
    [InlineData(WavEncoding.Pcm16, 1018)]
    [InlineData(WavEncoding.Pcm8, 1018)]
    [InlineData(WavEncoding.ImaAdpcm, 1)]
    [InlineData(WavEncoding.ImaAdpcm, 1017)]
    [InlineData(WavEncoding.ImaAdpcm, 1018)]
    [InlineData(WavEncoding.ImaAdpcm, 1019)]
    [InlineData(WavEncoding.ImaAdpcm, 20000)]
    public void Every_encoding_decodes_in_the_backend_as_written(WavEncoding encoding, int length)
    {
        // A loud sweep starting at full swing: hard for ADPCM's adaptive step.
        // It ends held at half swing, which the padding after it must keep.
        var samples = Osc.Tone(Waveform.Sine, length / 16000.0, 200, 16000, toHz: 3000, phase: 0.25).Gain(0.95).Samples;
        samples.AsSpan(Math.Max(0, length - 24)).Fill(0.5);
        var wav = WavFile.Encode(samples, 16000, encoding);
        var (rate, decoded, streamFrames) = BackendDecode(wav);

        var pcm = WavFile.Quantise(samples);
        int expected = encoding == WavEncoding.ImaAdpcm ? ImaAdpcmCodec.DecodedLength(length, WavFile.AdpcmBlockBytes) : length;
        Assert.Equal((16000, expected, (uint)expected), (rate, decoded.Length, streamFrames));
        Assert.True(expected - length < 8);
        // PCM: within its step. ADPCM follows a fast wave only on the whole: an RMS error under 3.5% of full scale.
        long squared = 0;
        for (int i = 0; i < length; i++)
        {
            int error = decoded[i] - pcm[i];
            if (encoding == WavEncoding.Pcm16) Assert.Equal(0, error);
            if (encoding == WavEncoding.Pcm8) Assert.InRange(error, -256, 256);
            squared += (long)error * error;
        }
        Assert.InRange(Math.Sqrt((double)squared / length), 0, 1150);
        if (encoding == WavEncoding.ImaAdpcm)
        {
            // Exactly what our reference decoder reads.
            var data = wav.AsSpan(60, BitConverter.ToInt32(wav, 56));
            Assert.Equal(ImaAdpcmCodec.Decode(data, WavFile.AdpcmBlockBytes, expected), decoded);
            // The padding holds the last sample: no click after the end.
            for (int i = length; i < expected; i++) Assert.InRange(decoded[i] - pcm[^1], -600, 600);
        }
    }

    [Fact]
    public void Committed_sounds_decode_in_the_backend_and_load_through_the_engine()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Content;
        foreach (var (asset, _, samples) in RenderedSounds.All)
        {
            var wav = File.ReadAllBytes(Path.Combine(Content, asset.Path + ".wav"));
            var (rate, decoded, _) = BackendDecode(wav);
            Assert.Equal(asset.Rate, rate);
            Assert.Equal(asset.Encoding == WavEncoding.ImaAdpcm ? ImaAdpcmCodec.DecodedLength(samples.Length, WavFile.AdpcmBlockBytes) : samples.Length, decoded.Length);
            Assert.Equal(asset.Path, Audio.Load(asset.Path)?.Path);
        }
    }

    [Fact]
    public void A_song_loops_without_a_seam_at_its_exact_length()
    {
        // One bar; the pad's last chord rings past the bar's end, the first beat is a rest.
        var song = new Song(bpm: 100, bars: 1).Part(Instruments.Pad, "r:1 r:1 r:1 C4+E4+G4:1");
        var asset = SoundAsset.Music("test", song);
        var wav = SoundCatalog.Render(asset, out var samples);
        // The loop is the bar, lengthened by at most 7 samples so the encoding adds nothing.
        int bar = Sound.Frames(song.Seconds, asset.Rate);
        Assert.InRange(samples.Length - bar, 0, 7);
        Assert.Equal(samples.Length, ImaAdpcmCodec.DecodedLength(samples.Length, WavFile.AdpcmBlockBytes));
        Assert.Equal(samples.Length, BackendDecode(wav).Samples.Length);
        // The tail came round: the resting first beat hears the chord's release, and the end joins the start.
        Assert.True(samples.Take(asset.Rate / 10).Max(Math.Abs) > 0.01);
        Assert.InRange(Math.Abs(samples[^1] - samples[0]), 0, 0.05);
    }

    [Fact]
    public void Note_lines_read_pitches_chords_rests_and_accents()
    {
        Assert.Equal(440, Notation.Frequency("A4"), 1e-9);
        Assert.Equal(261.6255653, Notation.Frequency("C4"), 1e-6);
        Assert.Equal(Notation.Frequency("A#2"), Notation.Frequency("Bb2"), 1e-9);
        var notes = Notation.Parse("C4:0.5 | r:1.5 E4+G4:2! x");
        Assert.Equal([(0.0, 0.5, 1), (2.0, 2.0, 2), (4.0, 1.0, 1)], notes.Select(n => (n.Beat, n.Beats, n.Hz.Length)));
        Assert.Equal([0.8, 1, 0.8], notes.Select(n => n.Velocity));
        foreach (var bad in new[] { "H4", "C", "C10", "C4:0", "C4:-1", "C4:x", "C4:1:2" })
            Assert.Throws<ArgumentException>(() => Notation.Parse(bad));
    }
}
