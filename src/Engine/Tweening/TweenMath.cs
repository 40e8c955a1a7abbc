using System.Numerics;

namespace Engine;

/// <summary>Progress of a timed change: 0 during the delay, then linear up to 1 at the end of the duration.</summary>
public static class TweenMath
{
    /// <summary>Fraction done after <paramref name="elapsed"/> seconds; a duration of 0 or less jumps to 1 after the delay.</summary>
    public static float Progress(float elapsed, float delay, float duration)
    {
        float t = elapsed - delay;
        if (t <= 0) return duration <= 0 && t >= 0 ? 1 : 0;
        if (duration <= 0 || t >= duration) return 1;
        return t / duration;
    }

    public static float Lerp(float a, float b, float p) => a + (b - a) * p;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float p) => Vector3.Lerp(a, b, p);
    public static Vector4 Lerp(Vector4 a, Vector4 b, float p) => Vector4.Lerp(a, b, p);
}
