using System.Text.Json;

namespace ContentCheck.Rules;

/// <summary>
/// How far a hero can grow on a stage by what its player buys: every shop entry (the fixed ones
/// and the free items of the day, listed by the shop or only in its tables) bought as often as wanted, and every research the build list's
/// buildings offer taken to its last level. The amounts are the game's own per purchase (the item
/// and research effects); the stage's tables decide what is on offer and how many levels.
/// </summary>
public sealed record PurchaseGrowth(int BaseDamage, long Damage, int BaseHealth, long Health, int BaseDefence, long Defence, IReadOnlyList<string> Unbounded)
{
    /// <summary>The most damage and health may reach, times the start, in tenths (3.5 times).</summary>
    public const int FactorTenths = 35;
    /// <summary>The most defence may gain, in whole points (the hero starts with none).</summary>
    public const int DefenceGain = 3;

    public const string HeroTemplate = "Prefabs/LoadCharacter/1.template.json";

    private static readonly string[] Foods = ["apple", "banana", "hanbaobao"];

    public bool WithinBound =>
        Unbounded.Count == 0 && Damage * 10 <= (long)BaseDamage * FactorTenths && Health * 10 <= (long)BaseHealth * FactorTenths && Defence <= BaseDefence + DefenceGain;

    /// <summary>The hero's start values (damage, health, defence) from the first hero template.</summary>
    public static (int Damage, int Health, int Defence) HeroStart(string contentRoot)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, HeroTemplate)));
        foreach (var c in doc.RootElement.GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() != "CharacterState_Role")
                continue;
            var s = c.GetProperty("fields").GetProperty("characterStateBase");
            int damage = Fraction(s, "damage");
            return (damage, s.GetProperty("max_blood").GetInt32(), s.TryGetProperty("defence", out _) ? Fraction(s, "defence") : 0);
        }
        return (0, 0, 0);
    }

    private static int Fraction(JsonElement s, string name)
    {
        var f = s.GetProperty(name);
        long den = f.GetProperty("den").GetInt64();
        return den == 0 ? 0 : (int)(f.GetProperty("nom").GetInt64() / den);
    }

    /// <summary>What is on offer on a stage: the researches with their last levels and the shop's entries.</summary>
    public static (Dictionary<string, int> Researches, HashSet<string> Shop) Offer(TechnologyTable tree, ShopTable? shop)
    {
        var researches = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var open = new Queue<string>();
        if (tree.records.TryGetValue(UIWorldControl.ItemsBuild, out var build))
        {
            foreach (var id in build.hasTechnologys)
                open.Enqueue(id);
        }
        while (open.Count > 0)
        {
            var id = open.Dequeue();
            if (!seen.Add(id) || !tree.records.TryGetValue(id, out var r))
                continue;
            if (r.technologyType == TechnologyType.Technology)
                researches[id] = Math.Max(1, r.maxLevel);
            foreach (var next in r.hasTechnologys)
                open.Enqueue(next);
        }
        // The shop's purchase takes any entry of its tables, listed or not.
        var sold = new HashSet<string>(StringComparer.Ordinal);
        if (shop != null)
        {
            sold.UnionWith(shop.fixedItems.Select(i => i.itemId));
            sold.UnionWith(shop.randomItems.Select(i => i.itemId));
        }
        if (tree.records.TryGetValue("ShopItems", out var list))
        {
            foreach (var id in list.hasTechnologys)
            {
                if (id != "RandomItem")
                    sold.Add(id);
                else if (shop != null)
                    sold.UnionWith(shop.randomItems.Select(i => i.itemId));
            }
        }
        return (researches, sold);
    }

    public static PurchaseGrowth Of(StageEnemyRefreshType mode, TechnologyTable tree, ShopTable? shop, (int Damage, int Health, int Defence) start)
    {
        var (researches, sold) = Offer(tree, shop);
        bool world = mode == StageEnemyRefreshType.world, td = mode == StageEnemyRefreshType.td;
        int Level(string id) => researches.TryGetValue(id, out int l) ? l : 0;
        var unbounded = new List<string>();
        // Lasting damage per purchase, with no end to the purchases.
        if (td && sold.Contains("apple"))
            unbounded.Add("\"apple\" adds 10 damage on a tower-defence stage and the shop sells it");
        if (td && sold.Contains("hanbaobao"))
            unbounded.Add("\"hanbaobao\" adds 1 % damage on a tower-defence stage and the shop hands it out");
        if (Level(Technology.Yingyangxishou) > 0 && Foods.FirstOrDefault(sold.Contains) is { } food)
            unbounded.Add($"\"{Technology.Yingyangxishou}\" adds damage for every food eaten and the shop sells \"{food}\"");

        long damageFix = start.Damage + Level(Technology.Xibaoqianghua) * (world ? 12 : 120) + (sold.Contains("wangdachui") ? 20 : 0);
        long damagePerMille = 1000 + Level(Technology.Ruodianjisuan) * 20;
        long health = (start.Health + Level(Technology.Xibaoxue) * 120L) * (1000 + Level(Technology.Chaorenxingcailiao) * 100) / 1000;
        long defence = (start.Defence + Level(Technology.Tiebushan) * 2L) * (1000 + Level(Technology.Chaoqiangducailiao) * 100) / 1000;
        return new PurchaseGrowth(start.Damage, damageFix * damagePerMille / 1000, start.Health, health, start.Defence, defence, unbounded);
    }
}

/// <summary>
/// No purchase runs away with a stage: on every stage the hero's damage and health stay within
/// <see cref="PurchaseGrowth.FactorTenths"/> tenths of their start and its defence within
/// <see cref="PurchaseGrowth.DefenceGain"/> points, whatever the player buys.
/// </summary>
public sealed class PurchaseRules : IContentRule
{
    public void Check(ContentSet content, Report report)
    {
        if (!File.Exists(Path.Combine(content.Root, PurchaseGrowth.HeroTemplate)))
            return;
        var start = PurchaseGrowth.HeroStart(content.Root);
        foreach (int stage in ContentSet.Stages)
        {
            var tree = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
            if (tree == null)
                continue;
            var shop = content.Table(stage, ShopTable.TableName, ShopTable.Read);
            GameData.NowStage = stage;
            var growth = PurchaseGrowth.Of(GameManager.GetStageEnemyRefreshType(), tree, shop, start);
            string place = ContentSet.StageFolder(stage) + TechnologyTable.TableName + ".csv";
            foreach (var why in growth.Unbounded)
                report.Add("RunawayPurchase", place, why);
            if (growth.Damage * 10 > (long)start.Damage * PurchaseGrowth.FactorTenths)
                report.Add("RunawayPurchase", place, $"the hero's damage can reach {growth.Damage} of {start.Damage} by what is on offer");
            if (growth.Health * 10 > (long)start.Health * PurchaseGrowth.FactorTenths)
                report.Add("RunawayPurchase", place, $"the hero's health can reach {growth.Health} of {start.Health} by what is on offer");
            if (growth.Defence > start.Defence + PurchaseGrowth.DefenceGain)
                report.Add("RunawayPurchase", place, $"the hero's defence can reach {growth.Defence} of {start.Defence} by what is on offer");
        }
    }
}
