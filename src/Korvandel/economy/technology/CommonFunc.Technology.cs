public static partial class CommonFunc
{
    public const int TechnologyNotAllowed = 0;
    public const int TechnologyWorldLimitReached = 1;
    public const int TechnologyAllowed = 2;

    /// <summary>
    /// Whether a player may choose a record (asked by the interface before an order is sent):
    /// 2 allowed, 1 the world count limit is reached, 0 not allowed. With a research character and
    /// <paramref name="checkAllCondition"/>, a research is also refused when it cannot be researched,
    /// is already under research by the player, or has reached its highest level.
    /// </summary>
    public static int CheckTechnologyOK(TechnologyTreeBlock record, Player player, bool checkAllCondition, uint researchCharacterId)
    {
        if (record.technologyType == TechnologyType.Item)
            return TechnologyAllowed;
        var technology = Technology.GetInstance();
        var researcher = researchCharacterId == 0 ? null : CharacterManager.GetInstance().GetCharacter(researchCharacterId)?.characterState;
        if (researchCharacterId != 0 && checkAllCondition && record.technologyType == TechnologyType.Technology)
        {
            if (record.buildOrResearchFrameCount == 0)
                return TechnologyNotAllowed;
            if (technology.GetResearchingBuilding(player.id, record.id) != 0)
                return TechnologyNotAllowed;
            int level = record.isWorldTechnology
                ? player.GetTechnologyCountOrLevel(record.id)
                : researcher?.GetStrengthenTechnologyLevel(record.id) ?? 0;
            if (level >= record.maxLevel)
                return TechnologyNotAllowed;
        }

        int limit = technology.GetWorldCountLimit(record.id);
        if (limit > 0 && technology.GetWorldCount(record.id) >= limit)
            return TechnologyWorldLimitReached;

        int answer = TechnologyAllowed;
        foreach (var need in record.needTechnologys)
        {
            if (!need.isItem)
            {
                int count = player.GetTechnologyCountOrLevel(need.id);
                if (count < 1 || count < need.levelOrNum)
                    return TechnologyNotAllowed;
                continue;
            }
            // An item is needed for the first level only.
            if (researcher != null && researcher.GetStrengthenTechnologyLevel(record.id) != 0)
                continue;
            if (Array.IndexOf(player.arrayItems, need.id) < 0)
                answer = TechnologyNotAllowed;
        }
        return answer;
    }
}
