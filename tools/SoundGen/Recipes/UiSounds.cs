using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>Interface sounds: a button click and the refusal buzz ("error", e.g. not enough gold).</summary>
public sealed class UiSounds : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("click", Click);
        yield return SoundAsset.Effect("error", Error);
    }

    // A short wooden tick: a falling sine blip over a breath of filtered noise.
    private static Sound Click(int rate)
    {
        var tick = Osc.Tone(Waveform.Sine, 0.06, 1800, rate, toHz: 900).Shape(Envelope.Strike(0.0008, 0.012));
        var air = Osc.Noise(0.03, rate, 3).Filter(FilterKind.BandPass, 3500, 1.5).Shape(Envelope.Strike(0.0005, 0.005));
        return tick.Mix(air, gain: 0.4).Normalize(0.7);
    }

    // Two low buzzes, the second lower: "no".
    private static Sound Error(int rate)
    {
        var sound = Sound.Silence(0.32, rate);
        foreach (var (at, hz) in new[] { (0.0, 220.0), (0.15, 175.0) })
        {
            var buzz = Osc.Tone(Waveform.Square, 0.14, hz, rate, duty: 0.4)
                .Mix(Osc.Tone(Waveform.Saw, 0.14, hz * 1.01, rate), gain: 0.5)
                .Filter(FilterKind.LowPass, 1400, 0.9)
                .Shape(Envelope.Adsr(0.005, 0.03, 0.7, 0.04, 0.14));
            sound.Mix(buzz, at);
        }
        return sound.Normalize(0.6);
    }
}
