using GenKit;

namespace SoundGen;

/// <summary>Every sound the recipes make, rendered and encoded, within the size limits.</summary>
public static class SoundCatalog
{
    public static readonly string[] Folders = ["Audio/Sounds", "Audio/Music"];

    /// <summary>A one-shot sound: about 3 s of ADPCM at 22050 Hz.</summary>
    public const int MaxSoundBytes = 32 * 1024;

    /// <summary>A music loop: about 40 s of ADPCM at 22050 Hz, well below the 512 KiB above which clips stream.</summary>
    public const int MaxMusicBytes = 448 * 1024;

    public const int MaxTotalBytes = 4 * 1024 * 1024;

    public static IEnumerable<ISoundFamily> Families() => GenKit.Families.Of<ISoundFamily>();

    public static IEnumerable<SoundAsset> Assets() => Families().SelectMany(f => f.Assets());

    public static GeneratedFiles Generate() => Generate(Assets().Select(a => (a, Render(a, out _))));

    /// <summary>The files of sounds already rendered (by <see cref="Render"/>), checked against the size limits.</summary>
    public static GeneratedFiles Generate(IEnumerable<(SoundAsset Asset, byte[] Wav)> rendered)
    {
        var files = new GeneratedFiles(".wav", Folders);
        long total = 0;
        foreach (var (asset, wav) in rendered)
        {
            int max = asset.Loop ? MaxMusicBytes : MaxSoundBytes;
            if (wav.Length > max)
                throw new ArgumentException($"{asset.Path} is {wav.Length / 1024} KiB, above {max / 1024} KiB: make it shorter or lower its rate");
            files.Add(asset.Path, wav);
            total += wav.Length;
        }
        if (total > MaxTotalBytes)
            throw new ArgumentException($"all sounds together are {total / 1024} KiB, above {MaxTotalBytes / 1024} KiB");
        return files;
    }

    /// <summary>Makes and encodes one sound; <paramref name="samples"/> gets what was encoded.</summary>
    public static byte[] Render(SoundAsset asset, out double[] samples)
    {
        int? length = null;
        if (asset.Loop && asset.Encoding == WavEncoding.ImaAdpcm)
        {
            int natural = asset.LoopFrames?.Invoke(asset.Rate) ?? asset.Make(asset.Rate, null).Length;
            length = ImaAdpcmCodec.ExactLength(natural, WavFile.AdpcmBlockBytes);
        }
        var sound = asset.Make(asset.Rate, length);
        if (sound.Rate != asset.Rate) throw new ArgumentException($"{asset.Path}: made at {sound.Rate} Hz, asked for {asset.Rate} Hz");
        if (sound.Length == 0) throw new ArgumentException($"{asset.Path} is empty");
        samples = sound.Samples;
        return WavFile.Encode(samples, asset.Rate, asset.Encoding);
    }
}
