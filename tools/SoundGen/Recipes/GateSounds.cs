using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>The gate of a wall opening or closing ("jixie4"): a ratchet winding, then the leaf settling.</summary>
public sealed class GateSounds : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("jixie4", Gate);
    }

    // Ten ratchet teeth speeding up a little over a low grinding hum; a dull thud when the leaf stops.
    private static Sound Gate(int rate)
    {
        var sound = Sound.Silence(0.75, rate);
        var hum = Osc.Tone(Waveform.Saw, 0.55, 70, rate, toHz: 82)
            .Filter(FilterKind.LowPass, 380, 0.8)
            .Shape(Envelope.Adsr(0.03, 0.05, 0.8, 0.1, 0.55));
        sound.Mix(hum, 0, gain: 0.45);
        double at = 0.02;
        for (int tooth = 0; tooth < 10; tooth++)
        {
            var click = Osc.Noise(0.02, rate, (uint)(11 + tooth))
                .Filter(FilterKind.BandPass, 2600 + 90 * tooth, 2.5)
                .Shape(Envelope.Strike(0.0005, 0.012));
            var ring = Osc.Tone(Waveform.Triangle, 0.03, 1250, rate).Shape(Envelope.Strike(0.0008, 0.02));
            sound.Mix(click.Mix(ring, gain: 0.35), at, gain: 0.8);
            at += 0.055 - 0.002 * tooth;
        }
        var thud = Osc.Tone(Waveform.Sine, 0.18, 120, rate, toHz: 55).Shape(Envelope.Strike(0.002, 0.12));
        var knock = Osc.Noise(0.08, rate, 7).Filter(FilterKind.LowPass, 700, 1).Shape(Envelope.Strike(0.001, 0.05));
        sound.Mix(thud.Mix(knock, gain: 0.6), 0.56);
        return sound.FadeOut(0.05).Normalize(0.7);
    }
}
