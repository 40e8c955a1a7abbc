namespace Engine;

/// <summary>
/// Where the last walk over objects spread through memory found each place's parts, in its order, for the next walk
/// to ask for them a few places ahead: those loads then overlap the work on the places before. Each place has the
/// same parts, each read for its own number of bytes. Addresses only, kept as numbers: they hold nothing alive, and
/// a part gone or moved by the collector since costs a wasted load at worst. Past its room a walk gets no hints.
/// </summary>
public sealed class CacheTrail
{
    private readonly nint[] addresses;
    private readonly int[] partBytes;
    private readonly int room, ahead;
    private int at, count;

    /// <param name="room">Places noted; later ones are walked without hints.</param>
    /// <param name="ahead">How many places ahead of the one reached the hints go.</param>
    /// <param name="partBytes">Each part's bytes to load (one load per 64).</param>
    public CacheTrail(int room, int ahead, params int[] partBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(room);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ahead);
        ArgumentOutOfRangeException.ThrowIfZero(partBytes.Length);
        this.room = room;
        this.ahead = ahead;
        this.partBytes = partBytes;
        addresses = new nint[room * partBytes.Length];
    }

    /// <summary>
    /// Reaches the walk's next place: asks for the parts the last walk noted <c>ahead</c> places after it, and answers
    /// this place's room for its parts (empty past the room). The caller writes every part: 0 for none.
    /// </summary>
    public Span<nint> Next()
    {
        int here = at++, parts = partBytes.Length;
        if (here + ahead < count)
        {
            var next = addresses.AsSpan((here + ahead) * parts, parts);
            for (int p = 0; p < next.Length; p++) CacheHint.PrefetchAt(next[p], partBytes[p]);
        }
        return here < room ? addresses.AsSpan(here * parts, parts) : default;
    }

    /// <summary>Ends a walk: the next one follows what this one noted, from its first place.</summary>
    public void End()
    {
        count = Math.Min(at, room);
        at = 0;
    }

    /// <summary>Forgets what was noted, and any walk begun.</summary>
    public void Forget() => at = count = 0;
}
