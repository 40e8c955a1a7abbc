/// <summary>Sine and cosine of 4096 steps around the circle, in ten-thousandths.</summary>
public static class SinCosLookupTable
{
    public const int BITS = 12;
    public const int MASK = 4095;
    public const int COUNT = 4096;
    public const int FACTOR = 10000;
    public const int NOM_MUL = 40960000;

    public static readonly int[] sin_table;
    public static readonly int[] cos_table;

    // Built in double precision: single precision misplaces entries that lie near a half.
    static SinCosLookupTable()
    {
        sin_table = new int[COUNT];
        cos_table = new int[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            double angle = 2.0 * Math.PI * i / COUNT;
            sin_table[i] = (int)Math.Round(Math.Sin(angle) * FACTOR);
            cos_table[i] = (int)Math.Round(Math.Cos(angle) * FACTOR);
        }
    }
}
