namespace WorldGen;

/// <summary>
/// Sine, cosine and direction for laying out scenery, from the game's fixed-point tables: the platform's maths library
/// may differ in the last bit between machines, and a committed world must come out the same everywhere.
/// </summary>
public static class Angles
{
    // Angles reach the tables as millionths of a radian, directions as thousandths of a unit.
    private const long Micro = 1_000_000;

    public static double Sin(double radians) => IntMath.sin(Millionths(radians), Micro).nom / (double)SinCosLookupTable.FACTOR;

    public static double Cos(double radians) => IntMath.cos(Millionths(radians), Micro).nom / (double)SinCosLookupTable.FACTOR;

    /// <summary>The turn in degrees, about the vertical axis from +z towards +x, that faces along (dx, dz).</summary>
    public static double Heading(double dx, double dz) => Heading((int)Math.Round(dx * 1000), (int)Math.Round(dz * 1000));

    /// <summary>The same for a direction in whole steps (a collider's forward in thousandths).</summary>
    public static double Heading(int dx, int dz)
    {
        var a = IntMath.atan2(dx, dz);
        return a.nom * 180.0 / (a.den * Math.PI);
    }

    private static long Millionths(double radians) => (long)Math.Round(radians * Micro);
}
