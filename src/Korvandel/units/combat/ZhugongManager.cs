/// <summary>
/// Assist tags: which players hit which entity within the last frames, so that team-mates with
/// the teamwork research share in a kill. A tag outlives its entity until it runs out.
/// </summary>
public sealed class ZhugongManager : Global.Singleton<ZhugongManager>
{
    /// <summary>Frames an assist tag lasts after the latest hit.</summary>
    public const int TagFrames = 200;

    /// <summary>Entity id, then player id, to frames left. An entity without tags has no entry.</summary>
    [SimState]
    public readonly Dictionary<uint, Dictionary<ushort, int>> dic_CharacterStateTag = new();

    // Snapshots the countdown walks, and emptied inner maps kept for the next tagged entity.
    [NotSimState("scratch of the countdown walk")]
    private readonly List<uint> entityScratch = new();
    [NotSimState("scratch of the countdown walk")]
    private readonly List<ushort> playerScratch = new();
    [NotSimState("pooled bookkeeping")]
    private readonly Stack<Dictionary<ushort, int>> spareTags = new();

    /// <summary>Sets, or replaces, that player's tag on the entity.</summary>
    public void SetTag(uint characterId, ushort playerId, int frames)
    {
        if (!dic_CharacterStateTag.TryGetValue(characterId, out var tags))
        {
            tags = spareTags.Count > 0 ? spareTags.Pop() : new Dictionary<ushort, int>();
            dic_CharacterStateTag[characterId] = tags;
        }
        tags[playerId] = frames;
    }

    /// <summary>Frames left of that player's tag on the entity, or -1 when there is none.</summary>
    public int GetTag(uint characterId, ushort playerId)
    {
        if (dic_CharacterStateTag.TryGetValue(characterId, out var tags) && tags.TryGetValue(playerId, out int frames))
            return frames;
        return -1;
    }

    /// <summary>Drops every tag of the entity.</summary>
    public void RemoveTag(uint characterId)
    {
        if (dic_CharacterStateTag.Remove(characterId, out var tags))
            Recycle(tags);
    }

    /// <summary>Once per logic frame: every tag loses a frame; spent tags and untagged entities go.</summary>
    public void UpdateLogic_Zhugong()
    {
        if (dic_CharacterStateTag.Count == 0)
            return;
        entityScratch.Clear();
        foreach (var pair in dic_CharacterStateTag)
            entityScratch.Add(pair.Key);
        foreach (uint characterId in entityScratch)
        {
            var tags = dic_CharacterStateTag[characterId];
            playerScratch.Clear();
            foreach (var pair in tags)
                playerScratch.Add(pair.Key);
            foreach (ushort playerId in playerScratch)
            {
                int left = tags[playerId] - 1;
                if (left <= 0)
                    tags.Remove(playerId);
                else
                    tags[playerId] = left;
            }
            if (tags.Count == 0)
            {
                dic_CharacterStateTag.Remove(characterId);
                Recycle(tags);
            }
        }
    }

    private void Recycle(Dictionary<ushort, int> tags)
    {
        tags.Clear();
        spareTags.Push(tags);
    }

    /// <summary>Battle end: every tag goes.</summary>
    public void Reset()
    {
        foreach (var pair in dic_CharacterStateTag)
            Recycle(pair.Value);
        dic_CharacterStateTag.Clear();
    }
}
