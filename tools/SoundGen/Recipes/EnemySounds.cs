using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>
/// Sounds of the enemies and their nights: the bite, claw, smash and sting of their hits, their
/// deaths, the danger and horde banners, and the gold a finished wave pays.
/// </summary>
public sealed class EnemySounds : ISoundFamily
{
    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("EnemyBite", Bite);
        yield return SoundAsset.Effect("EnemyClaw", Claw);
        yield return SoundAsset.Effect("EnemySmash", Smash);
        yield return SoundAsset.Effect("EnemySting", Sting);
        yield return SoundAsset.Effect("EnemyDie", Die);
        yield return SoundAsset.Effect("EnemyDieBig", DieBig);
        yield return SoundAsset.Effect("BossDie", BossDie);
        yield return SoundAsset.Effect("danger", Danger);
        yield return SoundAsset.Effect("Zhongsheng", Horde);
        yield return SoundAsset.Effect("money1", Money);
    }

    // Two snapping clicks of teeth over a short growl.
    private static Sound Bite(int rate)
    {
        var s = Sound.Silence(0.3, rate);
        var growl = Osc.Tone(Waveform.Saw, 0.22, 110, rate, toHz: 80, vibratoHz: 30, vibratoDepth: 0.08)
            .Filter(FilterKind.LowPass, 700, 1.2).Shape(Envelope.Adsr(0.01, 0.08, 0.5, 0.08, 0.22));
        s.Mix(growl, gain: 0.6);
        foreach (double at in new[] { 0.02, 0.1 })
            s.Mix(Osc.Noise(0.04, rate, 11).Filter(FilterKind.BandPass, 2600, 2).Shape(Envelope.Strike(0.001, 0.02)), at);
        return s.Normalize(0.7);
    }

    // A tearing swipe: noise swept down through a band filter.
    private static Sound Claw(int rate)
    {
        var s = Sound.Silence(0.25, rate);
        for (int k = 0; k < 3; k++)
        {
            var streak = Osc.Noise(0.12, rate, (uint)(20 + k)).Filter(FilterKind.BandPass, 3200 - 600 * k, 3).Shape(Envelope.Strike(0.004, 0.08));
            s.Mix(streak, at: 0.03 * k, gain: 1 - 0.2 * k);
        }
        return s.Normalize(0.65);
    }

    // A heavy thud with a crunch on top.
    private static Sound Smash(int rate)
    {
        var thud = Osc.Tone(Waveform.Sine, 0.35, 90, rate, toHz: 45).Shape(Envelope.Strike(0.002, 0.25));
        var crunch = Osc.Noise(0.15, rate, 31).Filter(FilterKind.LowPass, 1800, 0.9).Shape(Envelope.Strike(0.001, 0.09));
        return thud.Mix(crunch, gain: 0.7).Drive(1.5).Normalize(0.8);
    }

    // A thin rising whine that stabs.
    private static Sound Sting(int rate)
    {
        var whine = Osc.Tone(Waveform.Triangle, 0.18, 900, rate, toHz: 1700, vibratoHz: 40, vibratoDepth: 0.05)
            .Shape(Envelope.Adsr(0.01, 0.05, 0.6, 0.06, 0.18));
        var stab = Osc.Noise(0.03, rate, 41).Filter(FilterKind.HighPass, 3000).Shape(Envelope.Strike(0.001, 0.02));
        return whine.Mix(stab, at: 0.12).Normalize(0.6);
    }

    // A falling groan.
    private static Sound Die(int rate)
    {
        var groan = Osc.Tone(Waveform.Saw, 0.6, 220, rate, toHz: 90, vibratoHz: 6, vibratoDepth: 0.04)
            .Filter(FilterKind.LowPass, 900, 1).Shape(Envelope.Adsr(0.02, 0.2, 0.6, 0.3, 0.6));
        return groan.Normalize(0.6);
    }

    // A low groan and the body hitting the ground.
    private static Sound DieBig(int rate)
    {
        var s = Sound.Silence(0.9, rate);
        s.Mix(Osc.Tone(Waveform.Saw, 0.6, 130, rate, toHz: 55, vibratoHz: 5, vibratoDepth: 0.05)
            .Filter(FilterKind.LowPass, 600, 1).Shape(Envelope.Adsr(0.02, 0.2, 0.6, 0.3, 0.6)));
        s.Mix(Osc.Tone(Waveform.Sine, 0.3, 70, rate, toHz: 40).Shape(Envelope.Strike(0.002, 0.2)), at: 0.55);
        return s.Normalize(0.75);
    }

    // The giant's last roar, long and shaking, then the fall.
    private static Sound BossDie(int rate)
    {
        var s = Sound.Silence(1.8, rate);
        var roar = Osc.Tone(Waveform.Saw, 1.2, 160, rate, toHz: 60, vibratoHz: 9, vibratoDepth: 0.12)
            .Mix(Osc.Noise(1.2, rate, 51).Filter(FilterKind.LowPass, 1200, 0.8), gain: 0.5)
            .Filter(FilterKind.LowPass, 1000, 1.1).Shape(Envelope.Adsr(0.05, 0.3, 0.7, 0.6, 1.2));
        s.Mix(roar);
        s.Mix(Osc.Tone(Waveform.Sine, 0.5, 60, rate, toHz: 30).Shape(Envelope.Strike(0.002, 0.4)), at: 1.15, gain: 1.2);
        return s.Drive(1.3).FadeOut(0.2).Normalize(0.85);
    }

    // An alarm: three high swells over a low drone.
    private static Sound Danger(int rate)
    {
        var s = Sound.Silence(2.0, rate);
        s.Mix(Osc.Tone(Waveform.Saw, 2.0, 73.4, rate).Filter(FilterKind.LowPass, 400, 1).Shape(Envelope.Adsr(0.1, 0.3, 0.7, 0.5, 2.0)), gain: 0.5);
        for (int k = 0; k < 3; k++)
        {
            var swell = Osc.Tone(Waveform.Square, 0.45, 587, rate, toHz: 740, duty: 0.3).Filter(FilterKind.LowPass, 2400, 0.9)
                .Shape(Envelope.Adsr(0.05, 0.1, 0.8, 0.15, 0.45));
            s.Mix(swell, at: 0.1 + 0.6 * k, gain: 0.6);
        }
        return s.FadeOut(0.3).Normalize(0.75);
    }

    // A great bell tolling twice: the horde comes.
    private static Sound Horde(int rate)
    {
        var s = Sound.Silence(2.4, rate);
        foreach (double at in new[] { 0.0, 1.1 })
        {
            s.Mix(Instruments.Bell.Play(Notation.Frequency("C3"), 1.2, 1, rate), at);
            s.Mix(Instruments.Bell.Play(Notation.Frequency("G3"), 1.2, 0.5, rate), at);
        }
        return s.FadeOut(0.4).Normalize(0.75);
    }

    // Two quick rising bell notes.
    private static Sound Money(int rate)
    {
        var s = Sound.Silence(0.5, rate);
        s.Mix(Instruments.Bell.Play(Notation.Frequency("E6"), 0.05, 1, rate));
        s.Mix(Instruments.Bell.Play(Notation.Frequency("B6"), 0.1, 1, rate), at: 0.07);
        return s.FadeOut(0.1).Normalize(0.7);
    }
}
