/*
 * Synthesises the towers' shots, the silo's launch and blast, the trap and the shell impact from
 * oscillators and noise. Assets only pairs names with recipe methods; a recipe runs when
 * SoundCatalog.Render calls the asset's Make with a rate. Recipes share no state and follow one
 * path: make tone or noise layers, filter or shape them, mix them, then call Normalize last to set
 * the final level. Noise numbers are constants, so a recipe does not vary from run to run.
 */
using SoundGen.Synth;

namespace SoundGen.Recipes;

/// <summary>The towers' shots (one per family), the silo's launch and blast, the spike trap and a shell's impact.</summary>
public sealed class TowerSounds : ISoundFamily
{
    /// <summary>
    /// Effect puts each name under "Audio/Sounds/" and leaves Loop false, so SoundCatalog holds
    /// every entry to MaxSoundBytes and throws above it. The 1.6 s launch is about 35,000 samples
    /// at 22050 Hz, or some 17 KiB at 4 bits each.
    /// </summary>
    public IEnumerable<SoundAsset> Assets()
    {
        yield return SoundAsset.Effect("tower_gun", Gun);
        yield return SoundAsset.Effect("tower_bolt", Bolt);
        yield return SoundAsset.Effect("tower_cannon", Cannon);
        yield return SoundAsset.Effect("tower_frost", Frost);
        yield return SoundAsset.Effect("tower_pierce", Pierce);
        yield return SoundAsset.Effect("tower_missile", Missile);
        yield return SoundAsset.Effect("tower_arrow", Arrow);
        yield return SoundAsset.Effect("tower_shock", Shock);
        yield return SoundAsset.Effect("tower_zap", Zap);
        yield return SoundAsset.Effect("tower_sweep", Sweep);
        yield return SoundAsset.Effect("tower_rail", Rail);
        yield return SoundAsset.Effect("silo_launch", Launch);
        yield return SoundAsset.Effect("silo_blast", Blast);
        yield return SoundAsset.Effect("shell_blast", ShellBlast);
        yield return SoundAsset.Effect("trap_spikes", Spikes);
    }

    // A dry crack: a noise burst over a falling thump.
    private static Sound Gun(int rate)
    {
        // The noise falls by e every 30 ms, the thump below every 50 ms, so the low part outlasts
        // the crack. At 0.12 s the noise is down to about 2 percent, which keeps its cut-off
        // quiet.
        var crack = Osc.Noise(0.12, rate, 11).Filter(FilterKind.BandPass, 2400, 0.9).Shape(Envelope.Strike(0.001, 0.03));
        var thump = Osc.Tone(Waveform.Sine, 0.12, 180, rate, toHz: 70).Shape(Envelope.Strike(0.002, 0.05));
        return crack.Mix(thump, gain: 0.8).Normalize(0.7);
    }

    // A bright rising zing of a charged bolt.
    private static Sound Bolt(int rate)
    {
        // The envelope's last argument repeats the tone's 0.22 s. Sustain holds from 0.085 s to
        // 0.14 s, then falls to 0 exactly at the end; change both lengths together, or the tone is
        // cut off or goes silent early.
        var zing = Osc.Tone(Waveform.Square, 0.22, 500, rate, toHz: 1400, duty: 0.3).Filter(FilterKind.LowPass, 3200, 0.8)
            .Shape(Envelope.Adsr(0.005, 0.08, 0.4, 0.08, 0.22));
        var shimmer = Osc.Tone(Waveform.Sine, 0.22, 1800, rate, toHz: 2600, vibratoHz: 30, vibratoDepth: 0.02).Shape(Envelope.Strike(0.003, 0.09));
        return zing.Mix(shimmer, gain: 0.4).Normalize(0.6);
    }

    // A deep boom with a tail.
    private static Sound Cannon(int rate)
    {
        var boom = Osc.Tone(Waveform.Sine, 0.5, 110, rate, toHz: 38).Shape(Envelope.Strike(0.002, 0.16));
        var blast = Osc.Noise(0.5, rate, 23).LowPass(900).Shape(Envelope.Strike(0.001, 0.12));
        // Normalize follows Drive, so the final level stays at 0.8 however the mix or the drive is
        // tuned.
        return boom.Mix(blast, gain: 0.9).Drive(1.6).Normalize(0.8);
    }

    // A glassy chime sliding down, with a breath of cold air.
    private static Sound Frost(int rate)
    {
        var chime = Osc.Tone(Waveform.Triangle, 0.35, 2200, rate, toHz: 1300).Shape(Envelope.Strike(0.002, 0.14));
        var air = Osc.Noise(0.35, rate, 31).Filter(FilterKind.HighPass, 4000, 0.7).Shape(Envelope.Adsr(0.02, 0.1, 0.3, 0.15, 0.35));
        return chime.Mix(air, gain: 0.3).Normalize(0.6);
    }

    // A hard metallic punch.
    private static Sound Pierce(int rate)
    {
        // The filter sits at 1600 Hz, far above the 320 to 240 Hz pitch, so mostly overtones
        // remain and the result rings rather than hums.
        var clang = Osc.Tone(Waveform.Square, 0.18, 320, rate, toHz: 240, duty: 0.2).Filter(FilterKind.BandPass, 1600, 2)
            .Shape(Envelope.Strike(0.001, 0.05));
        var hit = Osc.Noise(0.1, rate, 41).Filter(FilterKind.BandPass, 3000, 1.2).Shape(Envelope.Strike(0.0005, 0.02));
        return clang.Mix(hit, gain: 0.7).Normalize(0.7);
    }

    // A whoosh that rises as the rocket leaves.
    private static Sound Missile(int rate)
    {
        var whoosh = Osc.Noise(0.45, rate, 53).Filter(FilterKind.BandPass, 1200, 0.8).Shape(Envelope.Points((0, 0), (0.05, 1), (0.45, 0)));
        // The noise band above stays at 1200 Hz; the rise in pitch comes from this tone, which
        // climbs from 140 to 260 Hz.
        var motor = Osc.Tone(Waveform.Saw, 0.45, 140, rate, toHz: 260).LowPass(800).Shape(Envelope.Adsr(0.02, 0.1, 0.5, 0.2, 0.45));
        return whoosh.Mix(motor, gain: 0.5).Normalize(0.65);
    }

    // A bowstring's twang.
    private static Sound Arrow(int rate)
    {
        var twang = Osc.Tone(Waveform.Triangle, 0.2, 260, rate, toHz: 200).Shape(Envelope.Strike(0.001, 0.07));
        var swish = Osc.Noise(0.15, rate, 61).Filter(FilterKind.BandPass, 5000, 1).Shape(Envelope.Strike(0.004, 0.05));
        return twang.Mix(swish, gain: 0.5).Normalize(0.6);
    }

    // An electric hum that may loop: whole cycles, steady level.
    private static Sound Shock(int rate)
    {
        // 100 Hz for 0.8 s is 80 whole cycles, so the wave ends where it began. Neither layer is
        // shaped, since a fade would be heard as a dip at each repeat.
        var hum = Osc.Tone(Waveform.Saw, 0.8, 100, rate).LowPass(1400);
        var crackle = Osc.Noise(0.8, rate, 71).Filter(FilterKind.BandPass, 2600, 2);
        return hum.Mix(crackle, gain: 0.35).Normalize(0.45);
    }

    // A short electric snap.
    private static Sound Zap(int rate)
    {
        var snap = Osc.Tone(Waveform.Square, 0.16, 1600, rate, toHz: 400, duty: 0.4, vibratoHz: 90, vibratoDepth: 0.1)
            .Filter(FilterKind.LowPass, 4000, 0.9).Shape(Envelope.Strike(0.001, 0.05));
        return snap.Normalize(0.55);
    }

    // A roaring sweep of flame that may loop.
    private static Sound Sweep(int rate)
    {
        var roar = Osc.Noise(0.8, rate, 83).Filter(FilterKind.LowPass, 1100, 0.7);
        // 60 Hz for 0.8 s gives 48 whole cycles; another pitch or length must keep that product
        // whole.
        var rumble = Osc.Tone(Waveform.Sine, 0.8, 60, rate);
        return roar.Mix(rumble, gain: 0.4).Normalize(0.45);
    }

    // The rail's release: a sharp discharge after a high whine.
    private static Sound Rail(int rate)
    {
        var whine = Osc.Tone(Waveform.Sine, 0.12, 3000, rate, toHz: 4200).Shape(Envelope.Points((0, 0.2), (0.1, 1), (0.12, 0)));
        var shot = Osc.Noise(0.3, rate, 97).Filter(FilterKind.BandPass, 1800, 0.7).Shape(Envelope.Strike(0.001, 0.08));
        var body = Osc.Tone(Waveform.Saw, 0.3, 220, rate, toHz: 90).LowPass(1500).Shape(Envelope.Strike(0.001, 0.1));
        // Shot and body enter at 0.1 s, just as the whine peaks, and cover its last 20 ms. They
        // end at 0.4 s, inside the 0.42 s of silence that carries the mix.
        return Sound.Silence(0.42, rate).Mix(whine, gain: 0.4).Mix(shot, at: 0.1).Mix(body, at: 0.1, gain: 0.6).Normalize(0.7);
    }

    // The missile leaving the silo: a long rising roar.
    private static Sound Launch(int rate)
    {
        // The level falls slowly from 1 to 0.7 between 0.15 s and 1 s, then runs straight to 0; at
        // 1.3 s it is 0.35.
        var roar = Osc.Noise(1.6, rate, 101).Filter(FilterKind.LowPass, 1600, 0.7).Shape(Envelope.Points((0, 0), (0.15, 1), (1.0, 0.7), (1.6, 0)));
        var engine = Osc.Tone(Waveform.Saw, 1.6, 70, rate, toHz: 180).LowPass(600).Shape(Envelope.Points((0, 0), (0.2, 0.8), (1.6, 0)));
        return roar.Mix(engine, gain: 0.6).Normalize(0.7);
    }

    // The warhead's explosion: a big boom that rolls away.
    private static Sound Blast(int rate)
    {
        var boom = Osc.Tone(Waveform.Sine, 1.4, 80, rate, toHz: 25).Shape(Envelope.Strike(0.003, 0.5));
        var debris = Osc.Noise(1.4, rate, 107).LowPass(700).Shape(Envelope.Strike(0.002, 0.45));
        // Echo comes after Drive, so it repeats the already driven boom instead of being driven
        // together with it.
        return boom.Mix(debris).Drive(2).Echo(0.18, 0.3, 0.25).Normalize(0.85);
    }

    // A shell bursting on the ground.
    private static Sound ShellBlast(int rate)
    {
        // Both layers last over three decay times, so the cut at 0.5 s comes at about 3 percent of
        // their peak. A longer decay needs a longer duration too.
        var burst = Osc.Noise(0.5, rate, 113).LowPass(1300).Shape(Envelope.Strike(0.001, 0.14));
        var thud = Osc.Tone(Waveform.Sine, 0.5, 90, rate, toHz: 40).Shape(Envelope.Strike(0.002, 0.15));
        return burst.Mix(thud).Drive(1.4).Normalize(0.7);
    }

    // Spikes shooting up through boards: a clatter of short clicks.
    private static Sound Spikes(int rate)
    {
        var sound = Sound.Silence(0.3, rate);
        for (int i = 0; i < 5; i++)
        {
            // Each click has its own noise seed and a band 300 Hz higher, from 2800 to 4000 Hz, so
            // the five do not sound like one repeated. They start 12 ms apart, when the previous
            // click has dropped to about 38 percent, and the last ends at 98 ms.
            var click = Osc.Noise(0.05, rate, (uint)(127 + i)).Filter(FilterKind.BandPass, 2800 + 300 * i, 2).Shape(Envelope.Strike(0.0005, 0.012));
            sound.Mix(click, at: 0.012 * i);
        }
        var scrape = Osc.Tone(Waveform.Saw, 0.2, 520, rate, toHz: 700).Filter(FilterKind.BandPass, 1800, 1.5).Shape(Envelope.Strike(0.003, 0.06));
        return sound.Mix(scrape, gain: 0.4).Normalize(0.65);
    }
}
