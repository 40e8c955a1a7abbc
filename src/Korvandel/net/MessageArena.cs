namespace MyNetWork;

/// <summary>Where a kept message lies in a <see cref="MessageArena"/>.</summary>
public readonly record struct MessageRef(int Chunk, int Offset, int Length);

/// <summary>
/// The bytes of the messages a battle keeps, copied into large chunks: every frame stays until the
/// battle ends, and a chunk holds thousands of frames' worth, so filing a message makes no object.
/// The next chunk is made while the current one still has a quarter free, before any message needs
/// it, unless <see cref="Reserve"/> made it at the battle's start. Not thread-safe; its owner guards it.
/// </summary>
public sealed class MessageArena
{
    public const int ChunkSize = 256 * 1024;

    private readonly List<byte[]> chunks = [new byte[ChunkSize]];
    private int current;
    private int used;

    /// <summary>Copies a message in; a message never straddles two chunks.</summary>
    public MessageRef Store(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > ChunkSize) throw new ArgumentException($"message of {bytes.Length} bytes");
        if (used + bytes.Length > ChunkSize)
        {
            current++;
            used = 0;
            if (current == chunks.Count) chunks.Add(new byte[ChunkSize]);
        }
        var at = new MessageRef(current, used, bytes.Length);
        bytes.CopyTo(chunks[current].AsSpan(used));
        used += bytes.Length;
        if (used > ChunkSize - ChunkSize / 4 && current + 1 == chunks.Count) chunks.Add(new byte[ChunkSize]);
        return at;
    }

    public Span<byte> this[MessageRef at] => chunks[at.Chunk].AsSpan(at.Offset, at.Length);

    /// <summary>
    /// Makes ahead the chunks that the first <paramref name="bytes"/> bytes of the battle fill, so that filing
    /// them makes none (a chunk's unused tail aside); beyond them the arena grows as before.
    /// </summary>
    public void Reserve(long bytes)
    {
        while ((long)(chunks.Count - 1) * ChunkSize + ChunkSize - ChunkSize / 4 < bytes)
            chunks.Add(new byte[ChunkSize]);
    }

    /// <summary>Bytes filled so far, the unused tails of earlier chunks included.</summary>
    public long Used => (long)current * ChunkSize + used;

    /// <summary>Forgets every message; keeps two chunks for the next battle.</summary>
    public void Clear()
    {
        current = 0;
        used = 0;
        if (chunks.Count > 2) chunks.RemoveRange(2, chunks.Count - 2);
    }
}

/// <summary>
/// A list of records in chunks: growing never copies what it holds, and the next chunk is made while
/// the current one still has a quarter free, unless <see cref="Reserve"/> made it at the battle's start.
/// Not thread-safe; its owner guards it.
/// </summary>
public sealed class ChunkedList<T> where T : struct
{
    private const int Shift = 12;
    public const int ChunkLength = 1 << Shift;
    private const int Mask = ChunkLength - 1;

    private readonly List<T[]> chunks = [new T[ChunkLength]];

    public int Count { get; private set; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref chunks[index >> Shift][index & Mask];
        }
    }

    /// <summary>Appends a record and answers its index.</summary>
    public int Add(in T item)
    {
        int index = Count;
        int chunk = index >> Shift;
        if (chunk == chunks.Count) chunks.Add(new T[ChunkLength]);
        chunks[chunk][index & Mask] = item;
        Count++;
        if ((index & Mask) == ChunkLength - ChunkLength / 4 && chunk + 1 == chunks.Count) chunks.Add(new T[ChunkLength]);
        return index;
    }

    /// <summary>
    /// Makes ahead the chunks that the first <paramref name="count"/> records fill, so that adding them makes
    /// none; beyond them the list grows as before.
    /// </summary>
    public void Reserve(int count)
    {
        while ((chunks.Count - 1) * ChunkLength + ChunkLength - ChunkLength / 4 < count)
            chunks.Add(new T[ChunkLength]);
    }

    /// <summary>Forgets every record; keeps two chunks for the next battle.</summary>
    public void Clear()
    {
        for (int i = 0; i < chunks.Count && i * ChunkLength < Count; i++) Array.Clear(chunks[i]);
        Count = 0;
        if (chunks.Count > 2) chunks.RemoveRange(2, chunks.Count - 2);
    }
}
