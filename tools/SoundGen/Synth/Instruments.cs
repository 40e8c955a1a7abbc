using GenKit;

namespace SoundGen.Synth;

/// <summary>Plays one note: a pitch (Hz) held for a time, at a strength 0..1. The sound may ring on past the
/// held time (a release tail).</summary>
public interface IInstrument
{
    Sound Play(double hz, double seconds, double velocity, int rate);
}

/// <summary>A few ready instruments for music and jingles; a recipe may make its own.</summary>
public static class Instruments
{
    /// <summary>A square lead with a little vibrato.</summary>
    public static readonly IInstrument Lead = new Of((hz, s, v, rate) =>
        Osc.Tone(Waveform.Square, s + 0.08, hz, rate, duty: 0.35, vibratoHz: 5.5, vibratoDepth: 0.004)
            .Shape(Envelope.Adsr(0.01, 0.08, 0.6, 0.08, s + 0.08)).LowPass(3500).Gain(0.5 * v));

    /// <summary>A round saw bass.</summary>
    public static readonly IInstrument Bass = new Of((hz, s, v, rate) =>
        Osc.Tone(Waveform.Saw, s + 0.05, hz, rate)
            .Shape(Envelope.Adsr(0.005, 0.1, 0.7, 0.05, s + 0.05)).Filter(FilterKind.LowPass, 600, 1.2).Gain(0.7 * v));

    /// <summary>A soft pad of two detuned triangles, slow to rise and fall.</summary>
    public static readonly IInstrument Pad = new Of((hz, s, v, rate) =>
    {
        double tail = 0.4;
        var a = Osc.Tone(Waveform.Triangle, s + tail, hz * 1.003, rate);
        var b = Osc.Tone(Waveform.Triangle, s + tail, hz * 0.997, rate, phase: 0.25);
        return a.Mix(b).Shape(Envelope.Adsr(0.25, 0.2, 0.8, tail, s + tail)).LowPass(2000).Gain(0.3 * v);
    });

    /// <summary>A plucked string (a delay line of noise, averaged as it goes round).</summary>
    public static readonly IInstrument Pluck = new Of((hz, s, v, rate) =>
    {
        var sound = Sound.Silence(s + 0.3, rate);
        int period = Math.Max(2, (int)Math.Round(rate / hz));
        var line = new double[period];
        var noise = new XorShift((uint)period * 2654435761u);
        for (int i = 0; i < period; i++) line[i] = noise.Signed();
        for (int i = 0; i < sound.Length; i++)
        {
            int k = i % period;
            double next = line[(k + 1) % period];
            sound.Samples[i] = line[k];
            line[k] = 0.996 * 0.5 * (line[k] + next);
        }
        return sound.Shape(Envelope.Points((0, 1), (s, 1), (s + 0.3, 0))).Gain(0.6 * v);
    });

    /// <summary>A bell: a sine whose pitch is bent by a second sine at 3.5 times its pitch.</summary>
    public static readonly IInstrument Bell = new Of((hz, s, v, rate) =>
    {
        var sound = Sound.Silence(s + 0.8, rate);
        for (int i = 0; i < sound.Length; i++)
        {
            double t = (double)i / rate, depth = 2.5 * DetMath.Exp(-t / 0.3);
            sound.Samples[i] = DetMath.Sin(DetMath.Tau * hz * t + depth * DetMath.Sin(DetMath.Tau * hz * 3.5 * t));
        }
        return sound.Shape(Envelope.Strike(0.002, 0.35)).Gain(0.4 * v);
    });

    /// <summary>A kick drum: a sine falling from 150 to 45 Hz. Pitch is ignored.</summary>
    public static readonly IInstrument Kick = new Of((_, _, v, rate) =>
        Osc.Tone(Waveform.Sine, 0.3, 150, rate, toHz: 45).Shape(Envelope.Strike(0.002, 0.08)).Gain(0.9 * v));

    /// <summary>A snare: band of noise over a short tone. Pitch is ignored.</summary>
    public static readonly IInstrument Snare = new Of((_, _, v, rate) =>
    {
        var noise = Osc.Noise(0.2, rate, 7).Filter(FilterKind.BandPass, 2500, 0.8).Shape(Envelope.Strike(0.001, 0.05));
        var body = Osc.Tone(Waveform.Triangle, 0.1, 190, rate, toHz: 160).Shape(Envelope.Strike(0.001, 0.03));
        return noise.Mix(body, gain: 0.5).Gain(0.8 * v);
    });

    /// <summary>A closed hi-hat: a tick of high noise. Pitch is ignored.</summary>
    public static readonly IInstrument HiHat = new Of((_, _, v, rate) =>
        Osc.Noise(0.06, rate, 11).HighPass(6000).Shape(Envelope.Strike(0.0005, 0.015)).Gain(0.5 * v));

    /// <summary>An instrument from a function (hz, held seconds, velocity, rate).</summary>
    public sealed class Of(Func<double, double, double, int, Sound> play) : IInstrument
    {
        public Sound Play(double hz, double seconds, double velocity, int rate) => play(hz, seconds, velocity, rate);
    }
}
