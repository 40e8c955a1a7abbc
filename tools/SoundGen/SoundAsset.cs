using SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// One sound file: the logical path the game loads (no extension) and the code that makes its samples at a rate.
/// A loop's length is rounded so its encoding adds nothing at the end (a gap or click where it comes round).
/// </summary>
public sealed record SoundAsset(string Path, Func<int, int?, Sound> Make)
{
    public int Rate { get; init; } = 22050;
    public WavEncoding Encoding { get; init; } = WavEncoding.ImaAdpcm;
    public bool Loop { get; init; }

    /// <summary>A loop's own length in samples at a rate (a song's bars); without it the loop is made once to find out.</summary>
    public Func<int, int>? LoopFrames { get; init; }

    /// <summary>A one-shot sound under "Audio/Sounds/".</summary>
    public static SoundAsset Effect(string name, Func<int, Sound> make) => new("Audio/Sounds/" + name, (rate, _) => make(rate));

    /// <summary>A music loop under "Audio/Music/", rendered from a song, its loudest sample at <paramref name="peak"/>.</summary>
    public static SoundAsset Music(string name, Song song, double peak = 0.85) =>
        new("Audio/Music/" + name, (rate, length) => song.Render(rate, length).Normalize(peak))
        {
            Loop = true,
            LoopFrames = rate => Sound.Frames(song.Seconds, rate),
        };
}

/// <summary>
/// A family of sounds made alike (UI sounds, tower shots, one music track): one file under Recipes/ each, found by
/// the generator on its own, so families never touch each other's files.
/// </summary>
public interface ISoundFamily
{
    IEnumerable<SoundAsset> Assets();
}
