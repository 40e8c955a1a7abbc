/// <summary>
/// Recycling allocator of 32-bit ids from 1. A freed id goes to the back of the queue, behind
/// the unused ids of the current block, so ids are handed out in the same order on every peer.
/// </summary>
public sealed class IdHandler
{
    public const uint UP_SIZE = 1024;

    /// <summary>Highest id ever queued.</summary>
    [SimState] public uint now_size;

    [SimState] private readonly Queue<uint> QueueIds = new((int)UP_SIZE);

    public uint GetNewId()
    {
        if (QueueIds.Count == 0)
        {
            for (uint i = 1; i <= UP_SIZE; i++)
                QueueIds.Enqueue(now_size + i);
            now_size += UP_SIZE;
        }
        return QueueIds.Dequeue();
    }

    /// <summary>Queues the id for reuse; the caller releases each id once.</summary>
    public void ReleaseId(uint id) => QueueIds.Enqueue(id);

    public void Reset()
    {
        QueueIds.Clear();
        now_size = 0;
    }
}
