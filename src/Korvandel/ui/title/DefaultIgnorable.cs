using System.Text;

/// <summary>
/// Characters that show nothing where text renderers follow Unicode: joiners, fillers, variation
/// selectors, direction marks and the like. A name made with them passes for another, or for none.
/// </summary>
public static class DefaultIgnorable
{
    // Default_Ignorable_Code_Point of Unicode's DerivedCoreProperties, as first..last pairs in order.
    private static readonly int[] Ranges =
    [
        0x00AD, 0x00AD,
        0x034F, 0x034F,
        0x061C, 0x061C,
        0x115F, 0x1160,
        0x17B4, 0x17B5,
        0x180B, 0x180F,
        0x200B, 0x200F,
        0x202A, 0x202E,
        0x2060, 0x206F,
        0x3164, 0x3164,
        0xFE00, 0xFE0F,
        0xFEFF, 0xFEFF,
        0xFFA0, 0xFFA0,
        0xFFF0, 0xFFF8,
        0x1BCA0, 0x1BCA3,
        0x1D173, 0x1D17A,
        0xE0000, 0xE0FFF,
    ];

    public static bool Contains(Rune r)
    {
        int v = r.Value;
        for (int i = 0; i < Ranges.Length; i += 2)
        {
            if (v < Ranges[i]) return false;
            if (v <= Ranges[i + 1]) return true;
        }
        return false;
    }
}
