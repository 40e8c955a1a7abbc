/// <summary>acos(i / 512 - 1) in ten-thousandths of a radian; 1025 entries, both ends included.</summary>
public static class AcosLookupTable
{
    public const int COUNT = 1024;
    public const int HALF_COUNT = 512;

    public static readonly int[] table;

    static AcosLookupTable()
    {
        table = new int[COUNT + 1];
        for (int i = 0; i <= COUNT; i++)
            table[i] = (int)Math.Round(Math.Acos((double)i / HALF_COUNT - 1.0) * 10000.0);
    }
}
