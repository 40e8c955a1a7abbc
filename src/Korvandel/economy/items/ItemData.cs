/// <summary>
/// The battle's item definitions, read from the stage's item and equipment tables at battle start,
/// and what items do: the effects of using or picking one up, the bonus of a carried charm, the
/// bonuses of worn equipment and the bonus texts the interface shows. The effects run inside
/// logic frames and change the same state on every peer.
/// </summary>
public sealed partial class ItemData : Global.Singleton<ItemData>
{
    /// <summary>The id that stands for the shop's free item of the day.</summary>
    public const string RandomItemId = "RandomItem";

    [NotSimState("definitions read from the stage's table, the same on every peer")]
    public readonly Dictionary<string, ItemTreeBlock> dicItem = new();

    [NotSimState("definitions read from the stage's table")]
    public readonly Dictionary<string, EquipInfo> dicEquipStateAddInfo = new();

    /// <summary>Every row of the item table in table order.</summary>
    [NotSimState("definitions read from the stage's table")]
    public readonly List<ItemTreeBlock> listItem = new();

    /// <summary>The rows with a spawn weight above 0, in table order: the candidates of random ground items.</summary>
    [NotSimState("definitions read from the stage's table")]
    public readonly List<ItemTreeBlock> listItemRefreshOnGround = new();

    /// <summary>The sum of the spawn weights of every row.</summary>
    [NotSimState("read from the stage's table")]
    public int totalWeight;

    [NotSimState("the text service, a manager of its own")]
    public LanguageHelper? languageHelperInstance;

    /// <summary>Battle start: the current stage's two tables. A table that does not read throws a <see cref="TableException"/>.</summary>
    public void Init()
    {
        Reset();
        Enter(ItemTable.Read(PathManager.GamePath_Data));
        languageHelperInstance = LanguageHelper.GetInstance();
    }

    /// <summary>Takes over the rows of tables read elsewhere (set-up, tests and tools).</summary>
    public void Enter(ItemTable table)
    {
        foreach (var row in table.rows)
        {
            listItem.Add(row);
            if (row.weight > 0)
                listItemRefreshOnGround.Add(row);
            totalWeight += row.weight;
            dicItem[row.id] = row;
            // Joined now: an item of a kind not laid before may come in any logic frame.
            _ = row.IconPath;
        }
        foreach (var (id, info) in table.equips)
            dicEquipStateAddInfo[id] = info;
    }

    /// <summary>Battle end.</summary>
    public void Reset()
    {
        dicItem.Clear();
        dicEquipStateAddInfo.Clear();
        listItem.Clear();
        listItemRefreshOnGround.Clear();
        totalWeight = 0;
        languageHelperInstance = null;
    }

    /// <summary>
    /// The definition of an item id, or none. "RandomItem" answers the shop's free item of the day,
    /// marked as such; with <paramref name="clone"/> a copy is marked and answered instead.
    /// </summary>
    public ItemTreeBlock? GetItem(string id, bool clone)
    {
        var type = ShopItemType.Normal;
        if (id == RandomItemId)
        {
            id = ShopItemManager.GetInstance().GetNowRandomSellItem();
            type = ShopItemType.Random;
        }
        if (!dicItem.TryGetValue(id, out var item))
            return null;
        if (clone)
            item = item.Clone();
        item.shopItemType = type;
        return item;
    }

    /// <summary>
    /// The spawn candidate a draw below the total weight falls on: each candidate takes its weight
    /// off the draw, the first that takes it below 0 is chosen, else the last. None without candidates.
    /// </summary>
    public ItemTreeBlock? GetItemByWeight(int weight)
    {
        var candidates = listItemRefreshOnGround;
        if (candidates.Count == 0)
            return null;
        for (int i = 0; i < candidates.Count; i++)
        {
            weight -= candidates[i].weight;
            if (weight < 0)
                return candidates[i];
        }
        return candidates[^1];
    }

    public EquipInfo? GetEquipInfo(string id) => dicEquipStateAddInfo.TryGetValue(id, out var info) ? info : null;

    private LanguageHelper Texts => languageHelperInstance ?? LanguageHelper.GetInstance();
}
