public static partial class PathFinder
{
    // The open list: keys F << 32 | order of entry, kept sorted from the largest down, so the next
    // to take is the last. Entry order is what breaks ties, as a scan of the list in insertion order
    // for the first smallest F would; the low half of a key also names the triangle (s_entered).
    // A search's open list is short and new keys land near its cheap end, so a sorted array moves
    // less than a heap would sift. Both have room for every triangle of the mesh: each enters once.
    private static int[] s_entered = [];
    private static long[] s_open = [];

    // Puts a key at its place; the new count.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Put(long[] open, int count, long key)
    {
        int i = count;
        while (i > 0 && open[i - 1] < key)
        {
            open[i] = open[i - 1];
            i--;
        }
        open[i] = key;
        return count + 1;
    }

    // Takes a key out, moving the cheaper ones after it up by one; it is mostly at or near the end.
    // The new count.
    private static int Take(long[] open, int count, long key)
    {
        int j = --count;
        long carry = open[j];
        while (carry != key)
        {
            j--;
            long here = open[j];
            open[j] = carry;
            carry = here;
        }
        return count;
    }
}
