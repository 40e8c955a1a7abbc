using System.Globalization;

/// <summary>The drops of the enemies of area-stage posts.</summary>
public sealed partial class ItemManager
{
    private const string BossName = "BOSS";
    private const string SkillDropMark = "zhijie_";

    // A boss's two drops lie this far either side of it, in thousandths.
    private const int BossDropOffset = 500;

    /// <summary>
    /// The drops of a post's enemy that died: one pick from its kind's drop list (two for a boss,
    /// half a unit either side of it), a plain id turned into one of its five qualities, a skill
    /// carried by chance. Each lies 1200 frames and counts against the cap.
    /// </summary>
    public void AddDropItemsByRPGBlock(RPGEnemyCreatePointBlock rpgBlock, Character target)
    {
        var kind = EnemyTable.GetInstance().GetEnemyAttribute(rpgBlock.refreshEnemyId.ToString(CultureInfo.InvariantCulture));
        if (kind == null || kind.totalWeight == 0)
            return;
        var at = target.baseObject?.logicPosition ?? VInt3.zero;
        bool boss = kind.name == BossName;
        int drops = boss ? 2 : 1;
        for (int n = 0; n < drops; n++)
        {
            var position = at;
            if (boss)
                position.x += n == 0 ? BossDropOffset : -BossDropOffset;
            DropOne(kind, position);
        }
    }

    private void DropOne(EnemyAttribute kind, VInt3 position)
    {
        var random = GameData.g_srand;
        string? picked = PickDrop(kind.listDropItem, random.Next(kind.totalWeight));
        if (picked == null || picked == "None")
            return;
        int skill = 0;
        if (picked.Contains('_'))
        {
            if (picked.Contains(SkillDropMark, StringComparison.Ordinal))
                skill = random.Next(10) + 3;
        }
        else
        {
            int quality = DrawQuality(random);
            picked = picked + "_" + quality.ToString(CultureInfo.InvariantCulture);
            if (quality >= 2 && random.Next(100) <= 25 * quality)
                skill = random.Next(10) + 3;
        }
        AddItemToGround(picked, position, RpgDropFrames, false, skill);
    }

    /// <summary>
    /// The drop a draw below the total weight falls on: each entry takes its weight off the draw and
    /// the first that takes it to 0 or below is the pick; none when no entry does.
    /// </summary>
    public static string? PickDrop(List<EnemyDropItem> drops, int draw)
    {
        foreach (var drop in drops)
        {
            draw -= drop.weight;
            if (draw <= 0)
                return drop.itemId;
        }
        return null;
    }

    // Quality 1, one step up with a chance of 1 in 4, then each further step 1 in 3: at most four draws, at most 5.
    private static int DrawQuality(SRandom random)
    {
        int quality = 1;
        int draws = 1;
        int r = random.Next(4);
        while (r == 1)
        {
            quality++;
            if (draws == 4)
                break;
            r = random.Next(3);
            draws++;
        }
        return quality;
    }
}
