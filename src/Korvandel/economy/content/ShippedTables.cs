/// <summary>
/// The stage tables the battle set-up reads, read once when the game starts: a shipped table
/// that does not read stops the game with a message naming the table, the row and the column,
/// instead of failing in the middle of a battle set-up.
/// This class reads: the table readers and the whole start-up check. What must be there, and what
/// names it, is only listed in <see cref="StageResources"/>. They stay apart because the content
/// check asks each on its own: its table rule runs these readers, its resource rule walks that list.
/// </summary>
public static class ShippedTables
{
    /// <summary>The one stage count: the chooser, the room's stage checks and the content tools read it.</summary>
    public const int StageCount = 5;

    /// <summary>
    /// A reader of a stage folder per table family, answering what it read; add yours with each
    /// table the set-up reads (the content check reads every stage through these too).
    /// </summary>
    public static readonly List<(string Name, Func<string, object> Read)> Readers = new()
    {
        (TechnologyTable.TableName, TechnologyTable.Read),
        (ItemTable.TableName, ItemTable.Read),
        (ShopTable.TableName, ShopTable.Read),
        (SkillData.TableName, SkillData.Read),
        (EnemyTableData.KindTableName, EnemyTableData.Read),
    };

    /// <summary>
    /// The first fault of the shipped content, or none: a stage table that is missing or does not
    /// read, then any other resource the game cannot play without (<see cref="StageResources"/>),
    /// then a text the title, the chooser or the HUD shows that the text table lacks
    /// (<see cref="ScreenTexts"/>), then a stage's drawn world or floor picture that does not read
    /// or is too large (<see cref="StageWorld.Fault"/>).
    /// </summary>
    public static string? FirstFault()
    {
        for (int stage = 1; stage <= StageCount; stage++)
        {
            string folder = StageResources.StageFolder(stage);
            foreach (var table in StageResources.StageTables)
            {
                if (!Resources.Exists<TextAsset>(folder + table))
                    return $"stage {stage} needs \"{folder}{table}.csv\", which is missing";
            }
            foreach (var (_, read) in Readers)
            {
                try
                {
                    read(folder);
                }
                catch (FormatException e)
                {
                    return e.Message;
                }
            }
        }
        if (StageResources.FirstMissing() is { } missing)
            return missing;
        if (ScreenTexts.FirstMissing() is { } text)
            return text;
        for (int stage = 1; stage <= StageCount; stage++)
        {
            if (StageWorld.Fault(StageWorld.PathOf(stage), out _) is { } world)
                return $"stage {stage}'s world: {world}";
        }
        return null;
    }
}
