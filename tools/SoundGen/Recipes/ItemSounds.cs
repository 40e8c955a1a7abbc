using GenKit;
using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>
/// Sounds of items and the special buildings: drinking, eating, the stamina draught, a mine's pay,
/// picking up and putting down items, the laboratory's gears, the assistant's radar and its voice
/// lines in both voice sets, the auto-build marker, the upgrade box, and the assistant's music.
/// </summary>
public sealed class ItemSounds : ISoundFamily
{
    // The assistant's lines: 01-03 its introduction, 04 time stopped, 05-06 the build list, 07 research done, 08 building done.
    private static readonly string[] Lines = ["01", "02", "03", "04", "05", "06", "07", "08"];

    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("drink", Drink);
        yield return SoundAsset.Effect("eat", Eat);
        yield return SoundAsset.Effect("dazhen", Draught);
        yield return SoundAsset.Effect("money2", Money2);
        yield return SoundAsset.Effect("PickupItem", Pickup);
        yield return SoundAsset.Effect("buildByItem", PutDown);
        yield return SoundAsset.Effect("chilun1", Gears);
        yield return SoundAsset.Effect("Leida", Radar);
        yield return SoundAsset.Effect("BuildAuto", AutoBuild);
        yield return SoundAsset.Effect("ShengjiStart", UpgradeStart);
        yield return SoundAsset.Effect("ShengjiDone", UpgradeDone);
        yield return SoundAsset.Effect("ShengjiChime", UpgradeChime);
        for (int i = 0; i < Lines.Length; i++)
        {
            int line = i;
            yield return SoundAsset.Effect("dub_gaiya" + Lines[i], rate => Voice(rate, line, tonal: true));
            yield return SoundAsset.Effect("en_dub_gaiya" + Lines[i], rate => Voice(rate, line, tonal: false));
        }
        yield return SoundAsset.Music("Gaiya", new Song(bpm: 100, bars: 8)
            .Part(Instruments.Pad, "A3+C4+E4:4 F3+A3+C4:4 C3+E3+G3:4 G3+B3+D4:4", gain: 0.7, times: 2)
            .Part(Instruments.Bell, "E5:1 A5:1 C6:1 B5:1 | A5:2 E5:2 | G5:1 C6:1 E6:1 D6:1 | B5:2 G5:2", gain: 0.35, times: 2)
            .Part(Instruments.Bass, "A1:2 A2:2 | F1:2 F2:2 | C2:2 C3:2 | G1:2 G2:2", gain: 0.6, times: 2)
            .Part(Instruments.HiHat, "x:1", gain: 0.25, times: 32));
    }

    // Three gulps: low bubbles rising.
    private static Sound Drink(int rate)
    {
        var s = Sound.Silence(0.6, rate);
        for (int k = 0; k < 3; k++)
        {
            var gulp = Osc.Tone(Waveform.Sine, 0.12, 260 + 30 * k, rate, toHz: 420 + 40 * k).Shape(Envelope.Strike(0.005, 0.09));
            s.Mix(gulp, at: 0.05 + 0.17 * k);
            s.Mix(Osc.Noise(0.05, rate, (uint)(60 + k)).Filter(FilterKind.BandPass, 900, 2).Shape(Envelope.Strike(0.002, 0.04)), at: 0.08 + 0.17 * k, gain: 0.3);
        }
        return s.Normalize(0.6);
    }

    // Two crunchy bites.
    private static Sound Eat(int rate)
    {
        var s = Sound.Silence(0.45, rate);
        foreach (double at in new[] { 0.0, 0.22 })
            s.Mix(Osc.Noise(0.14, rate, 71).Filter(FilterKind.BandPass, 1800, 1.2).Shape(Envelope.Strike(0.003, 0.1)), at);
        return s.Normalize(0.6);
    }

    // A bright rising sweep with a sparkle: stamina comes back.
    private static Sound Draught(int rate)
    {
        var s = Sound.Silence(0.7, rate);
        s.Mix(Osc.Tone(Waveform.Triangle, 0.5, 330, rate, toHz: 990).Shape(Envelope.Adsr(0.02, 0.1, 0.7, 0.2, 0.5)));
        s.Mix(Instruments.Bell.Play(Notation.Frequency("E6"), 0.3, 0.6, rate), at: 0.35);
        return s.Normalize(0.6);
    }

    // A pick on ore and a coin: the mine pays.
    private static Sound Money2(int rate)
    {
        var s = Sound.Silence(0.45, rate);
        s.Mix(Osc.Noise(0.05, rate, 81).Filter(FilterKind.BandPass, 3000, 3).Shape(Envelope.Strike(0.001, 0.04)));
        s.Mix(Instruments.Bell.Play(Notation.Frequency("A5"), 0.25, 0.8, rate), at: 0.06);
        return s.FadeOut(0.1).Normalize(0.6);
    }

    // A soft upward pluck.
    private static Sound Pickup(int rate)
    {
        var s = Sound.Silence(0.35, rate);
        s.Mix(Instruments.Pluck.Play(Notation.Frequency("C5"), 0.15, 1, rate));
        s.Mix(Instruments.Pluck.Play(Notation.Frequency("G5"), 0.15, 1, rate), at: 0.08);
        return s.Normalize(0.6);
    }

    // A thump on the ground and a latch.
    private static Sound PutDown(int rate)
    {
        var s = Sound.Silence(0.4, rate);
        s.Mix(Osc.Tone(Waveform.Sine, 0.2, 120, rate, toHz: 60).Shape(Envelope.Strike(0.002, 0.15)));
        s.Mix(Osc.Noise(0.03, rate, 91).Filter(FilterKind.HighPass, 2500).Shape(Envelope.Strike(0.001, 0.02)), at: 0.15, gain: 0.6);
        return s.Normalize(0.7);
    }

    // Gears turning: a train of metallic ticks.
    private static Sound Gears(int rate)
    {
        var s = Sound.Silence(1.0, rate);
        for (int k = 0; k < 10; k++)
            s.Mix(Osc.Noise(0.02, rate, (uint)(100 + k)).Filter(FilterKind.BandPass, 2200 + 300 * (k % 3), 4).Shape(Envelope.Strike(0.001, 0.015)), at: 0.09 * k, gain: k % 2 == 0 ? 1 : 0.6);
        s.Mix(Osc.Tone(Waveform.Saw, 1.0, 70, rate).Filter(FilterKind.LowPass, 300, 1), gain: 0.2);
        return s.FadeOut(0.15).Normalize(0.5);
    }

    // A sonar ping and its echo.
    private static Sound Radar(int rate)
    {
        var s = Sound.Silence(1.4, rate);
        s.Mix(Osc.Tone(Waveform.Sine, 0.4, 1400, rate, toHz: 1350).Shape(Envelope.Strike(0.004, 0.35)));
        return s.Echo(0.3, 0.45, 0.5).FadeOut(0.3).Normalize(0.6);
    }

    // A quick cheerful chirp: the assistant builds.
    private static Sound AutoBuild(int rate)
    {
        var s = Sound.Silence(0.4, rate);
        s.Mix(Osc.Tone(Waveform.Square, 0.08, 880, rate, toHz: 1320, duty: 0.3).Filter(FilterKind.LowPass, 3000).Shape(Envelope.Strike(0.003, 0.07)));
        s.Mix(Osc.Tone(Waveform.Square, 0.1, 1320, rate, toHz: 1760, duty: 0.3).Filter(FilterKind.LowPass, 3000).Shape(Envelope.Strike(0.003, 0.09)), at: 0.1);
        return s.Normalize(0.5);
    }

    // A rising whirr as the upgrade starts.
    private static Sound UpgradeStart(int rate) =>
        Osc.Tone(Waveform.Saw, 0.5, 200, rate, toHz: 600, vibratoHz: 12, vibratoDepth: 0.03)
            .Filter(FilterKind.LowPass, 1600, 1).Shape(Envelope.Adsr(0.02, 0.1, 0.7, 0.2, 0.5)).Normalize(0.5);

    // A fanfare of three notes: the upgrade is done.
    private static Sound UpgradeDone(int rate)
    {
        var s = Sound.Silence(0.9, rate);
        string[] notes = ["C5", "E5", "G5"];
        for (int k = 0; k < notes.Length; k++)
            s.Mix(Instruments.Lead.Play(Notation.Frequency(notes[k]), k == 2 ? 0.45 : 0.14, 0.8, rate), at: 0.12 * k);
        return s.FadeOut(0.15).Normalize(0.6);
    }

    // A sparkle of bells after the fanfare.
    private static Sound UpgradeChime(int rate)
    {
        var s = Sound.Silence(1.0, rate);
        string[] notes = ["G6", "C7", "E7"];
        for (int k = 0; k < notes.Length; k++)
            s.Mix(Instruments.Bell.Play(Notation.Frequency(notes[k]), 0.5, 0.7, rate), at: 0.08 * k);
        return s.FadeOut(0.3).Normalize(0.5);
    }

    // The assistant's voice: a string of synthetic syllables, each a vowel-like buzz through two
    // formant filters; the tonal set moves its pitch per syllable, the other glides in phrases.
    private static Sound Voice(int rate, int line, bool tonal)
    {
        int syllables = 5 + (line * 3) % 5;
        double step = tonal ? 0.17 : 0.14;
        var s = Sound.Silence(syllables * step + 0.35, rate);
        var noise = new XorShift((uint)(200 + line * 17 + (tonal ? 0 : 7)));
        double[] formants = [700, 1100, 500, 1900, 350, 2300];
        for (int k = 0; k < syllables; k++)
        {
            double pitch = tonal ? 210 * (1 + 0.25 * ((k * 7 + line) % 4 - 1.5) / 1.5) : 190 + 40 * (1 - (double)k / syllables);
            double glide = tonal ? pitch * (((k + line) % 2 == 0) ? 1.15 : 0.88) : pitch * 0.97;
            double f1 = formants[Pick(noise) * 2];
            double f2 = formants[Pick(noise) * 2 + 1];
            var buzz = Osc.Tone(Waveform.Saw, step * 0.9, pitch, rate, toHz: glide, vibratoHz: 5, vibratoDepth: 0.01);
            var vowel = Sound.Silence(buzz.Seconds, rate)
                .Mix(buzz.Filter(FilterKind.BandPass, f1, 3))
                .Mix(Osc.Tone(Waveform.Saw, step * 0.9, pitch, rate, toHz: glide).Filter(FilterKind.BandPass, f2, 4), gain: 0.6)
                .Shape(Envelope.Adsr(0.015, 0.03, 0.8, 0.04, step * 0.9));
            s.Mix(vowel, at: 0.1 + k * step);
            if (k % 2 == 0)
                s.Mix(Osc.Noise(0.03, rate, (uint)(300 + k + line)).Filter(FilterKind.HighPass, 3500).Shape(Envelope.Strike(0.001, 0.02)), at: 0.1 + k * step, gain: 0.3);
        }
        return s.Echo(0.06, 0.2, 0.15).FadeOut(0.1).Normalize(0.6);
    }

    // One of three vowels.
    private static int Pick(XorShift noise) => Math.Min(2, (int)((noise.Signed() + 1) * 1.5));
}
