using GenKit;

namespace SoundGen.Synth;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Sources: tones of the classic shapes (square and saw smoothed against aliasing) and noise.</summary>
public static class Osc
{
    /// <summary>
    /// A tone gliding from <paramref name="hz"/> to <paramref name="toHz"/> (a constant pitch when left out), the
    /// glide even in pitch. <paramref name="duty"/> is the square's high share; <paramref name="vibratoHz"/> and
    /// <paramref name="vibratoDepth"/> (a fraction of the pitch) wobble it.
    /// </summary>
    public static Sound Tone(Waveform shape, double seconds, double hz, int rate, double? toHz = null,
        double duty = 0.5, double vibratoHz = 0, double vibratoDepth = 0, double phase = 0)
    {
        var sound = Sound.Silence(seconds, rate);
        double end = toHz ?? hz;
        double octaves = end == hz ? 0 : DetMath.Log2(end / hz);
        int n = sound.Length;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = octaves == 0 ? hz : hz * DetMath.Exp2(octaves * i / Math.Max(1, n - 1));
            if (vibratoDepth != 0) f *= 1 + vibratoDepth * DetMath.Sin(DetMath.Tau * vibratoHz * t);
            double dt = f / rate;
            sound.Samples[i] = Sample(shape, phase, dt, duty);
            phase += dt;
            phase -= Math.Floor(phase);
        }
        return sound;
    }

    /// <summary>One sample at <paramref name="phase"/> (0..1) with <paramref name="dt"/> the phase step a sample.</summary>
    public static double Sample(Waveform shape, double phase, double dt, double duty = 0.5)
    {
        switch (shape)
        {
            case Waveform.Sine:
                return DetMath.Sin(DetMath.Tau * phase);
            case Waveform.Triangle:
                return 1 - 4 * Math.Abs(phase - 0.5);
            case Waveform.Saw:
                return 2 * phase - 1 - Blep(phase, dt);
            default:
                double second = phase - duty;
                if (second < 0) second += 1;
                return (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep(second, dt);
        }
    }

    /// <summary>The correction that rounds off a jump at phase 0 over one sample either side (polyBLEP).</summary>
    private static double Blep(double phase, double dt)
    {
        if (dt <= 0) return 0;
        if (phase < dt)
        {
            double x = phase / dt;
            return x + x - x * x - 1;
        }
        if (phase > 1 - dt)
        {
            double x = (phase - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>White noise from <paramref name="seed"/>: the same seed, the same noise.</summary>
    public static Sound Noise(double seconds, int rate, uint seed = 1)
    {
        var sound = Sound.Silence(seconds, rate);
        var random = new XorShift(seed);
        for (int i = 0; i < sound.Length; i++) sound.Samples[i] = random.Signed();
        return sound;
    }
}
