public static partial class PathFinder
{
    // The open list: keys F << 32 | order of entry, kept sorted from the largest down, so the next
    // to take is the last. Entry order is what breaks ties, as a scan of the list in insertion order
    // for the first smallest F would; the low half of a key also names the triangle (s_entered).
    // A search's open list is short and new keys land near its cheap end, so a sorted array moves
    // less than a heap would sift.
    private static int[] s_entered = new int[256];
    private static int s_enteredCount;
    // A triangle's key while it is open (SearchNode.openKey), NotOpen before and after.
    private const long NotOpen = long.MinValue;
    private static long[] s_open = new long[256];
    private static int s_openCount;

    // The add rule: a triangle enters the open list once per search and leaves it only when closed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void AddToOpen(int index, ref SearchNode node)
    {
        if (node.finished || node.openOrder >= 0) return;
        int order = s_enteredCount++;
        if (order == s_entered.Length)
        {
            Array.Resize(ref s_entered, order * 2);
            Array.Resize(ref s_open, order * 2);
        }
        s_entered[order] = index;
        node.openKey = NotOpen;
        node.openOrder = order;
    }

    private static int OpenFirst() => s_entered[(int)s_open[s_openCount - 1]];

    // Puts an open triangle at its place after its F changed (either way) or it entered.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Place(int index)
    {
        ref var node = ref s_node[index];
        int order = node.openOrder;
        long key = (long)node.f << 32 | (uint)order;
        long old = node.openKey;
        if (old != NotOpen) Take(old);
        node.openKey = key;
        var open = s_open;
        int i = s_openCount++;
        while (i > 0 && open[i - 1] < key)
        {
            open[i] = open[i - 1];
            i--;
        }
        open[i] = key;
    }

    private static void RemoveFromOpen(int index)
    {
        ref var node = ref s_node[index];
        long key = node.openKey;
        node.openKey = NotOpen;
        Take(key);
    }

    // Takes a key out, moving the cheaper ones after it up by one; it is mostly at or near the end.
    private static void Take(long key)
    {
        var open = s_open;
        int j = --s_openCount;
        long carry = open[j];
        while (carry != key)
        {
            j--;
            long here = open[j];
            open[j] = carry;
            carry = here;
        }
    }
}
