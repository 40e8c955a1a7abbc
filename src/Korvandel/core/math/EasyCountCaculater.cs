/// <summary>
/// Reads little-endian unsigned byte runs, the way a pack's message lengths are defined. Nothing calls it: the
/// pack splitter reads its 2-byte lengths with <c>Wire.U16</c>, which gives the same value. Kept as the
/// definition, with its tests; its double is an exception the purity test lists.
/// </summary>
public static class EasyCountCaculater
{
    /// <summary>
    /// The value of length bytes from index from. Callers bound-check first: an index
    /// outside the buffer throws. Exact for 1 to 3 bytes and 4-byte values below 2^31.
    /// </summary>
    public static int CaculateInt(int from, int length, byte[] buffer)
    {
        int sum = 0;
        double scale = 1.0;
        for (int i = 0; i < length; i++)
        {
            // Each term goes through double and then to 32 bits (saturating), and the sum wraps.
            sum += (int)(buffer[from + i] * scale);
            scale *= 256.0;
        }
        return sum;
    }
}
