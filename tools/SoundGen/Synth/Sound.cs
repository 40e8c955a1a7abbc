using GenKit;

namespace SoundGen.Synth;

/// <summary>
/// A mono sound: samples in about -1..1 at a rate. Effects change it in place and return it, so a recipe reads as
/// a chain (<c>Osc.Tone(...).Shape(env).LowPass(2000).Gain(0.5)</c>). Only IEEE basic operations and
/// <see cref="DetMath"/> touch the samples, so output is the same everywhere.
/// </summary>
public sealed class Sound
{
    public Sound(int rate, int length)
    {
        if (rate <= 0 || length < 0) throw new ArgumentException($"bad sound: {length} samples at {rate} Hz");
        Rate = rate;
        Samples = new double[length];
    }

    public static Sound Silence(double seconds, int rate) => new(rate, Frames(seconds, rate));

    /// <summary>Samples in <paramref name="seconds"/>, rounded.</summary>
    public static int Frames(double seconds, int rate) => (int)Math.Round(Math.Max(0, seconds) * rate);

    public int Rate { get; }
    public double[] Samples { get; }
    public int Length => Samples.Length;
    public double Seconds => (double)Length / Rate;

    /// <summary>Adds <paramref name="other"/> (same rate) starting at <paramref name="at"/> seconds; what runs past
    /// the end is cut, or, with <paramref name="wrap"/>, comes round to the start (a loop).</summary>
    public Sound Mix(Sound other, double at = 0, double gain = 1, bool wrap = false) => MixAt(other, Frames(at, Rate), gain, wrap);

    public Sound MixAt(Sound other, int offset, double gain = 1, bool wrap = false)
    {
        if (other.Rate != Rate) throw new ArgumentException($"cannot mix {other.Rate} Hz into {Rate} Hz");
        if (Length == 0) return this;
        for (int i = 0; i < other.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % Length) + Length) % Length;
            else if (j < 0) continue;
            else if (j >= Length) break;
            Samples[j] += other.Samples[i] * gain;
        }
        return this;
    }

    public Sound Gain(double gain)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public Sound Normalize(double peak = 0.9)
    {
        double max = 0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        return max > 0 ? Gain(peak / max) : this;
    }

    /// <summary>Multiplies by an envelope over time.</summary>
    public Sound Shape(Envelope envelope)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= envelope.At((double)i / Rate);
        return this;
    }

    public Sound FadeIn(double seconds) => Shape(Envelope.Points((0, 0), (seconds, 1)));

    public Sound FadeOut(double seconds) => Shape(Envelope.Points((0, 1), (Math.Max(0, Seconds - seconds), 1), (Seconds, 0)));

    /// <summary>One-pole low-pass: softens everything above <paramref name="hz"/>.</summary>
    public Sound LowPass(double hz)
    {
        double a = OnePole(hz), y = 0;
        for (int i = 0; i < Length; i++) Samples[i] = y += a * (Samples[i] - y);
        return this;
    }

    /// <summary>One-pole high-pass: thins everything below <paramref name="hz"/>.</summary>
    public Sound HighPass(double hz)
    {
        double a = OnePole(hz), low = 0;
        for (int i = 0; i < Length; i++)
        {
            low += a * (Samples[i] - low);
            Samples[i] -= low;
        }
        return this;
    }

    /// <summary>State-variable filter, resonance <paramref name="q"/> (0.7 flat, higher rings).</summary>
    public Sound Filter(FilterKind kind, double hz, double q = 0.707)
    {
        double f = 2 * DetMath.Sin(DetMath.Pi * Math.Min(hz, Rate / 6.0) / Rate), damp = 1 / Math.Max(q, 0.1);
        double low = 0, band = 0;
        for (int i = 0; i < Length; i++)
        {
            low += f * band;
            double high = Samples[i] - low - damp * band;
            band += f * high;
            Samples[i] = kind switch { FilterKind.LowPass => low, FilterKind.BandPass => band, _ => high };
        }
        return this;
    }

    /// <summary>Repeats every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last,
    /// mixed in at <paramref name="mix"/>; with <paramref name="wrap"/> the repeats run on round a loop.</summary>
    public Sound Echo(double delay, double feedback = 0.4, double mix = 0.35, bool wrap = false)
    {
        int d = Math.Max(1, Frames(delay, Rate));
        var wet = new double[Length];
        // Round a loop the start hears the end's repeats: a second pass takes them in.
        for (int pass = 0; pass < (wrap ? 2 : 1); pass++)
            for (int i = 0; i < Length; i++)
            {
                int from = i - d;
                if (from < 0 && wrap) from += Length;
                if (from < 0) continue;
                wet[i] = Samples[from] + feedback * wet[from];
            }
        for (int i = 0; i < Length; i++) Samples[i] += mix * wet[i];
        return this;
    }

    /// <summary>Soft saturation: louder parts round off; <paramref name="drive"/> 1 is mild.</summary>
    public Sound Drive(double drive)
    {
        for (int i = 0; i < Length; i++)
        {
            double x = Samples[i] * drive;
            Samples[i] = x / (1 + Math.Abs(x));
        }
        return this;
    }

    private double OnePole(double hz) => Math.Clamp(1 - DetMath.Exp(-DetMath.Tau * hz / Rate), 0, 1);
}

public enum FilterKind { LowPass, BandPass, HighPass }
