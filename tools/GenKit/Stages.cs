namespace GenKit;

/// <summary>The stages the game ships, numbered from 1; the count is the game's own.</summary>
public static class Stages
{
    public const int Count = ShippedTables.StageCount;

    public static IEnumerable<int> All => Enumerable.Range(1, Count);
}
