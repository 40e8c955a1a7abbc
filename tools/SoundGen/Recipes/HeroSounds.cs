using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>
/// The heroes' sounds: a struck unit, the hammer landing, the bow, the hammer on a building site,
/// and the two skills that make a sound of their own (the spin's whirl and the transformation).
/// </summary>
public sealed class HeroSounds : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("BeHit1", BeHit);
        yield return SoundAsset.Effect("playerhit", HammerHit);
        yield return SoundAsset.Effect("arrow", Arrow);
        yield return SoundAsset.Effect("BuildKnock", BuildKnock);
        yield return SoundAsset.Effect("luanchuifengbao", Whirl);
        yield return SoundAsset.Effect("bianshen", Transform);
    }

    // A dull slap: a short low thump with a little noise on its front.
    private static Sound BeHit(int rate)
    {
        var thump = Osc.Tone(Waveform.Sine, 0.14, 160, rate, toHz: 90).Shape(Envelope.Strike(0.001, 0.09));
        var slap = Osc.Noise(0.05, rate, 51).Filter(FilterKind.BandPass, 1400, 1.4).Shape(Envelope.Strike(0.001, 0.03));
        return thump.Mix(slap, gain: 0.6).Normalize(0.6);
    }

    // The hammer landing: a wooden knock and a metal ring under it.
    private static Sound HammerHit(int rate)
    {
        var s = Sound.Silence(0.35, rate);
        s.Mix(Osc.Tone(Waveform.Sine, 0.2, 120, rate, toHz: 70).Shape(Envelope.Strike(0.001, 0.12)));
        s.Mix(Osc.Noise(0.06, rate, 61).Filter(FilterKind.BandPass, 900, 1.1).Shape(Envelope.Strike(0.001, 0.04)), gain: 0.8);
        s.Mix(Instruments.Bell.Play(Notation.Frequency("A5"), 0.2, 0.4, rate), at: 0.005, gain: 0.25);
        return s.Drive(1.2).Normalize(0.75);
    }

    // The string let go and the arrow's hiss.
    private static Sound Arrow(int rate)
    {
        var s = Sound.Silence(0.4, rate);
        s.Mix(Osc.Tone(Waveform.Triangle, 0.18, 330, rate, toHz: 300, vibratoHz: 22, vibratoDepth: 0.04).Shape(Envelope.Strike(0.001, 0.12)));
        s.Mix(Osc.Noise(0.3, rate, 71).Filter(FilterKind.BandPass, 5200, 2.5).Shape(Envelope.Adsr(0.02, 0.1, 0.4, 0.15, 0.3)), at: 0.03, gain: 0.5);
        return s.Normalize(0.6);
    }

    // A hammer on timber: a hollow knock.
    private static Sound BuildKnock(int rate)
    {
        var knock = Osc.Tone(Waveform.Sine, 0.16, 240, rate, toHz: 180).Shape(Envelope.Strike(0.001, 0.07));
        var wood = Osc.Noise(0.08, rate, 81).Filter(FilterKind.BandPass, 700, 2).Shape(Envelope.Strike(0.001, 0.05));
        return knock.Mix(wood, gain: 0.9).Normalize(0.65);
    }

    // The spin: air whirled round in three swells.
    private static Sound Whirl(int rate)
    {
        var s = Sound.Silence(1.5, rate);
        for (int k = 0; k < 3; k++)
        {
            var gust = Osc.Noise(0.55, rate, (uint)(91 + k)).Filter(FilterKind.BandPass, 700 + 250 * k, 1.6)
                .Shape(Envelope.Adsr(0.2, 0.15, 0.6, 0.2, 0.55));
            s.Mix(gust, at: 0.45 * k, gain: 0.8);
        }
        s.Mix(Osc.Tone(Waveform.Saw, 1.4, 90, rate, vibratoHz: 2.2, vibratoDepth: 0.3).Filter(FilterKind.LowPass, 400, 1).Shape(Envelope.Adsr(0.2, 0.3, 0.5, 0.4, 1.4)), gain: 0.3);
        return s.FadeOut(0.2).Normalize(0.6);
    }

    // The transformation: a rising chord over a swell of noise.
    private static Sound Transform(int rate)
    {
        var s = Sound.Silence(1.1, rate);
        s.Mix(Osc.Noise(0.9, rate, 101).Filter(FilterKind.LowPass, 1200, 0.8).Shape(Envelope.Adsr(0.5, 0.2, 0.4, 0.2, 0.9)), gain: 0.5);
        s.Mix(Osc.Tone(Waveform.Saw, 0.9, 110, rate, toHz: 220).Filter(FilterKind.LowPass, 1500, 1).Shape(Envelope.Adsr(0.3, 0.2, 0.7, 0.3, 0.9)), gain: 0.4);
        foreach (var (note, at) in new[] { ("C5", 0.35), ("E5", 0.45), ("G5", 0.55) })
            s.Mix(Instruments.Bell.Play(Notation.Frequency(note), 0.5, 0.7, rate), at: at, gain: 0.35);
        return s.FadeOut(0.15).Normalize(0.7);
    }
}
