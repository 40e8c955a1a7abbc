/*
 * Forwards dictionary operations to a wrapped Dictionary and adds a struct enumerator for walking
 * it. A foreach over the view binds to the public GetEnumerator, while code that goes through
 * IEnumerable reaches the version that throws.
 */
using System.Collections;

/// <summary>
/// A dictionary whose walk allocates nothing: <see cref="GetEnumerator"/> answers a value
/// enumerator. The untyped enumeration interface is not supported.
/// </summary>
public sealed class DictionaryView<K, V> : IEnumerable where K : notnull
{
    [SimState] public readonly Dictionary<K, V> Context;

    public DictionaryView() => Context = new Dictionary<K, V>();

    /// <summary>
    /// Keeps the given dictionary itself, not a copy, so changes made through either one show in
    /// both.
    /// </summary>
    public DictionaryView(Dictionary<K, V> context) => Context = context;

    public int Count => Context.Count;

    /// <summary>
    /// Reading a missing key throws, while writing adds or overwrites; Add throws on a duplicate
    /// key instead.
    /// </summary>
    public V this[K key]
    {
        get => Context[key];
        set => Context[key] = value;
    }

    public Dictionary<K, V>.KeyCollection Keys => Context.Keys;

    public void Add(K key, V value) => Context.Add(key, value);

    public void Clear() => Context.Clear();

    public bool ContainsKey(K key) => Context.ContainsKey(key);

    public bool Remove(K key) => Context.Remove(key);

    public bool TryGetValue(K key, out V value) => Context.TryGetValue(key, out value!);

    public Enumerator GetEnumerator() => new(Context);

    IEnumerator IEnumerable.GetEnumerator() => throw new NotImplementedException();

    public struct Enumerator : IEnumerator<KeyValuePair<K, V>>
    {
        private Dictionary<K, V>? Reference;
        private Dictionary<K, V>.Enumerator Iter;

        internal Enumerator(Dictionary<K, V> map)
        {
            Reference = map;
            Iter = map.GetEnumerator();
        }

        public readonly KeyValuePair<K, V> Current => Iter.Current;

        readonly object IEnumerator.Current => throw new NotImplementedException();

        /// <summary>
        /// Reference is null in a default or disposed enumerator, which then reports no entries.
        /// Adding a key during a walk makes the inner MoveNext throw.
        /// </summary>
        public bool MoveNext() => Reference != null && Iter.MoveNext();

        /// <summary>Restarts from the first entry.</summary>
        public void Reset()
        {
            if (Reference != null)
                Iter = Reference.GetEnumerator();
        }

        /// <summary>Ends the walk and drops the map.</summary>
        public void Dispose()
        {
            Iter.Dispose();
            Reference = null;
        }
    }
}
