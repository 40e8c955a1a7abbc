/// <summary>atan2(y, x) in ten-thousandths of a radian for x, y in 0..127; entry x + 128 y.</summary>
public static class Atan2LookupTable
{
    public const int BITS = 7;
    public const int BITS2 = 14;
    public const int MASK = 0x3FFF;
    public const int COUNT = 16384;
    public static readonly int DIM;

    public static readonly int[] table;

    static Atan2LookupTable()
    {
        DIM = IntMath.Sqrt(COUNT);
        table = new int[COUNT];
        for (int y = 0; y < DIM; y++)
        {
            for (int x = 0; x < DIM; x++)
                table[x + DIM * y] = x == 0 && y == 0 ? 0 : (int)Math.Round(Math.Atan2(y, x) * 10000.0);
        }
    }
}
