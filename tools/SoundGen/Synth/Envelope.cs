using GenKit;

namespace SoundGen.Synth;

/// <summary>A gain over time, in seconds from a sound's start.</summary>
public abstract class Envelope
{
    public abstract double At(double t);

    /// <summary>Straight lines through (time, level) points, in time order; the last level holds.</summary>
    public static Envelope Points(params (double T, double Level)[] points) => new Linear(points);

    /// <summary>Attack to 1, decay to <paramref name="sustain"/>, held until <paramref name="release"/> seconds
    /// before <paramref name="length"/>, then down to 0 at the end.</summary>
    public static Envelope Adsr(double attack, double decay, double sustain, double release, double length)
    {
        double releaseAt = Math.Max(attack + decay, length - release);
        return new Linear([(0, 0), (attack, 1), (attack + decay, sustain), (releaseAt, sustain), (Math.Max(releaseAt, length), 0)]);
    }

    /// <summary>A strike: up in <paramref name="attack"/> seconds, then falling by e every
    /// <paramref name="decay"/> seconds (a plucked string, a drum).</summary>
    public static Envelope Strike(double attack, double decay) => new Exponential(attack, decay);

    private sealed class Linear : Envelope
    {
        private readonly (double T, double Level)[] _points;

        public Linear((double T, double Level)[] points)
        {
            if (points.Length == 0) throw new ArgumentException("an envelope needs a point");
            _points = points;
        }

        public override double At(double t)
        {
            if (t <= _points[0].T) return _points[0].Level;
            for (int i = 1; i < _points.Length; i++)
            {
                var (a, b) = (_points[i - 1], _points[i]);
                if (t > b.T) continue;
                return b.T > a.T ? a.Level + (b.Level - a.Level) * (t - a.T) / (b.T - a.T) : b.Level;
            }
            return _points[^1].Level;
        }
    }

    private sealed class Exponential(double attack, double decay) : Envelope
    {
        public override double At(double t) =>
            t < attack ? t / attack : DetMath.Exp(-(t - attack) / Math.Max(decay, 1e-6));
    }
}
