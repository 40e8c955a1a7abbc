/*
 * Checks that DictionaryView acts like a dictionary, that a typed foreach over it allocates
 * nothing, and that its untyped enumerator is refused.
 */
using System.Collections;

namespace Korvandel.Tests.core.foundation;

public class DictionaryViewTests
{
    [Fact]
    public void BehavesAsItsMap()
    {
        var view = new DictionaryView<int, string>();
        view.Add(1, "a");
        view[2] = "b";
        // The indexer replaces an existing value and keeps the count at 2, whereas Add with a key
        // already present throws.
        view[2] = "c";
        Assert.Equal(2, view.Count);
        Assert.True(view.ContainsKey(2));
        Assert.Equal("c", view[2]);
        Assert.True(view.TryGetValue(1, out string v) && v == "a");
        Assert.Throws<ArgumentException>(() => view.Add(1, "x"));
        Assert.Throws<KeyNotFoundException>(() => view[9]);
        Assert.True(view.Remove(1));
        Assert.False(view.Remove(1));
        Assert.Equal(new[] { 2 }, view.Keys);
        view.Clear();
        Assert.Equal(0, view.Count);
    }

    [Fact]
    public void WalksWithoutAllocatingAndRestarts()
    {
        var view = new DictionaryView<int, int>();
        for (int i = 0; i < 100; i++)
            view.Add(i, i * 2);

        long sum = 0;
        foreach (var kv in view)
            sum += kv.Value; // warm up
        // Measured only after one full walk, so that first-run costs do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var kv in view)
            sum += kv.Value;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One walk adds 2 * (0 + ... + 99) = 9900, and there are two walks.
        Assert.Equal(2 * 9900, sum);

        var e = view.GetEnumerator();
        Assert.True(e.MoveNext() && e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        // Two steps had reached the second entry, so key 0 shows that Reset went back to the
        // start.
        Assert.Equal(0, e.Current.Key);
        e.Dispose();
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void UntypedEnumerationIsNotImplemented()
    {
        IEnumerable untyped = new DictionaryView<int, int>();
        Assert.Throws<NotImplementedException>(() => untyped.GetEnumerator());
    }
}
