/// <summary>
/// Items lying on the ground of survival and area stages: random items spawned in the stage's
/// spawn rectangles (at most 40 counted, one every 5 x count frames), the drops of the enemies of
/// area-stage posts, the items players drop or get back (not counted), their ageing once per logic
/// frame, the hand-over into a player's bag, and an index of the ground items by map block for
/// the interface. Every draw comes from the shared generator, on every peer alike.
/// </summary>
public sealed partial class ItemManager : Global.Singleton<ItemManager>
{
    public const string TemplatePath = "Prefabs/Items/ItemGround";
    public const string RootName = "Items";

    /// <summary>Logic frames an item of an area-stage post's enemy lies on the ground.</summary>
    public const int RpgDropFrames = 1200;


    [SimState] public int maxItemRefreshCountOnGround = 40;

    /// <summary>Ground items other than those players dropped.</summary>
    [SimState] public int nowItemRefreshCountOnGround;

    [SimState] public int frameCount;

    [NotSimState("the scene object the items' objects hang under")] public GameObject? ItemsRoot;

    [SimState] public IdHandler itemIdHandler = new();

    [NotSimState("a fixed step")] public int addCount = 4;

    /// <summary>Ground-item id to slot index.</summary>
    [SimState] public readonly Dictionary<uint, int> dic_Items = new();

    /// <summary>The slot table; a removed item leaves its slot empty.</summary>
    [SimState] public readonly List<Item?> list_Item = new();

    [SimState] public readonly Queue<int> queue_FreeIndex = new();

    [NotSimState("a fixed size")] public int boockItemLen = CommonFunc.MapBlockCount;

    /// <summary>The ground items of each map block, in the order they were laid.</summary>
    [NotSimState("an index of the slot table by the items' positions")]
    public List<Item>[] block_Items = [];

    /// <summary>The spawn rectangles, shared with the enemy spawner.</summary>
    [NotSimState("the spawner's rectangles, compared there")]
    public List<EnemyOrItemCreatePointBlock> listRefreshPoint_All = new();

    [SimState] private bool inited;

    /// <summary>Set up for the battle; the spawner then shares its spawn rectangles.</summary>
    public bool Inited => inited;

    public List<EnemyOrItemCreatePointBlock> ListRefreshPoint_All => listRefreshPoint_All;

    /// <summary>
    /// Battle start: a new id allocator, the item tables, empty block lists, the root object, and
    /// the spawn rectangles: the spawner's when it was set up first, else the stage asset's.
    /// </summary>
    public void Init()
    {
        var spawner = EnemyCreateManager.GetInstance();
        if (spawner.Inited)
        {
            Init(spawner.ListRefreshPoint_All, shared: true);
            return;
        }
        Init(EnemyOrItemCreatePointData.LoadForStage()?.listEnemyOrItemCreatePointData ?? [], shared: false);
    }

    /// <summary>Set-up with rectangles at hand: the list itself when <paramref name="shared"/>, else a copy.</summary>
    public void Init(List<EnemyOrItemCreatePointBlock> rectangles, bool shared)
    {
        Clear();
        inited = true;
        itemIdHandler = new IdHandler();
        ItemData.GetInstance().Init();
        block_Items = new List<Item>[boockItemLen];
        // Room for a few items in every block up front, so laying items all battle long allocates nothing.
        for (int i = 0; i < block_Items.Length; i++)
            block_Items[i] = new List<Item>(4);
        ItemsRoot = GameObject.Find(RootName) ?? new GameObject(RootName);
        if (shared)
        {
            listRefreshPoint_All = rectangles;
            return;
        }
        listRefreshPoint_All = new List<EnemyOrItemCreatePointBlock>(rectangles);
        foreach (var rect in listRefreshPoint_All)
            rect.addedToFastRefreshPoint = false;
    }

    /// <summary>Battle end; the items' objects go with the scene.</summary>
    public void Reset()
    {
        Clear();
        ItemData.GetInstance().Reset();
    }

    private void Clear()
    {
        ItemsRoot = null;
        inited = false;
        nowItemRefreshCountOnGround = 0;
        frameCount = 0;
        dic_Items.Clear();
        list_Item.Clear();
        queue_FreeIndex.Clear();
        block_Items = [];
        listRefreshPoint_All = new List<EnemyOrItemCreatePointBlock>();
    }

    /// <summary>
    /// Once per logic frame after enemy spawning, on survival and area stages only: every item ages
    /// one frame and goes at the end of its life; then, below the cap, a random item is laid in a
    /// random rectangle once the spawn counter reaches 5 frames per counted item.
    /// </summary>
    public void CheckAndRefreshItems_Logic()
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            return;
        for (int i = 0; i < list_Item.Count; i++)
        {
            var item = list_Item[i];
            if (item == null)
                continue;
            item.leftFrameCount--;
            if (item.leftFrameCount <= 0)
                RemoveItemFromGround(item.id);
        }

        var items = ItemData.GetInstance();
        if (listRefreshPoint_All.Count == 0 || nowItemRefreshCountOnGround >= maxItemRefreshCountOnGround
            || items.listItemRefreshOnGround.Count == 0)
            return;
        frameCount++;
        if (frameCount < 200 - 5 * (maxItemRefreshCountOnGround - nowItemRefreshCountOnGround))
            return;
        frameCount = 0;

        var random = GameData.g_srand;
        int w = random.Next(items.totalWeight);
        var rect = listRefreshPoint_All[random.Next(listRefreshPoint_All.Count)];
        // Every draw is made; a rectangle without a size lays at its centre.
        int dx = random.Next(rect.size.x), dz = random.Next(rect.size.y);
        var position = rect.position;
        if (rect.size.x > 0)
            position.x += dx - rect.size.x / 2;
        if (rect.size.y > 0)
            position.z += dz - rect.size.y / 2;
        var chosen = items.GetItemByWeight(w);
        if (chosen != null)
            AddItemToGround(chosen.id, position, 0, false, 0);
    }

    /// <summary>
    /// Battle start: builds ahead the ground items the cap allows and a few dropped ones beside
    /// them, so laying items in the battle takes them from the pool.
    /// </summary>
    public void WarmPool()
    {
        int most = maxItemRefreshCountOnGround + WarmDropped;
        // Room in the tables too: capacity only, so what they hold and its order stay as they were.
        int slots = (most + addCount - 1) / addCount * addCount;
        dic_Items.EnsureCapacity(most);
        list_Item.EnsureCapacity(slots);
        queue_FreeIndex.EnsureCapacity(slots);
        if (ItemsRoot.IsAlive())
            ItemsRoot.Transform.ReserveChildren(ItemsRoot.Transform.ChildCount + most);
        bool iconsLoaded = false;
        ObjectCreator.GetInstance().Warm(TemplatePath, most, obj =>
        {
            if (iconsLoaded || obj.GetComponent<Item>() is not { } item)
                return;
            iconsLoaded = true;
            // Every icon and quality frame an item may show, read now rather than at its first drawing.
            foreach (var path in item.listQualityIcon)
                Resources.Load<Texture>(path);
            foreach (var definition in ItemData.GetInstance().listItem)
                Resources.Load<Texture>(definition.IconPath);
        });
    }

    private const int WarmDropped = 16;

    /// <summary>
    /// Lays one item on the ground for <paramref name="stayFrameCount"/> logic frames (0: one to two
    /// game days). An item without a definition, or whose object cannot be made, is not laid.
    /// </summary>
    public void AddItemToGround(string itemTypeId, VInt3 position, int stayFrameCount, bool isDropByPlayer, int hasSkillId)
    {
        var definition = ItemData.GetInstance().GetItem(itemTypeId, false);
        if (definition == null)
        {
            Log.Warning($"ItemManager: no item \"{itemTypeId}\" to lay on the ground");
            return;
        }
        var obj = ObjectCreator.GetInstance().Create(TemplatePath, ItemsRoot?.Transform);
        var item = obj?.GetComponent<Item>();
        if (obj == null || item == null)
        {
            if (obj != null)
                ObjectCreator.GetInstance().Recover(TemplatePath, obj, true);
            return;
        }
        uint id = itemIdHandler.GetNewId();
        item.hasSkillId = (SkillId)hasSkillId;
        item.Init(itemTypeId, id, definition, stayFrameCount, isDropByPlayer);
        var baseObject = obj.GetComponent<BaseObject>();
        if (baseObject != null)
        {
            baseObject.SetPosition(position, false, false);
            baseObject.lastLogicPosition = position;
            baseObject.lastLogicRotation = baseObject.logicRotation;
        }
        item.position = position;

        if (queue_FreeIndex.Count == 0)
        {
            for (int i = 0; i < addCount; i++)
            {
                queue_FreeIndex.Enqueue(list_Item.Count);
                list_Item.Add(null);
            }
        }
        int slot = queue_FreeIndex.Dequeue();
        list_Item[slot] = item;
        dic_Items[id] = slot;

        int block = CommonFunc.PositionToMapBlockIndex(position);
        if (InGrid(block))
            block_Items[block].Add(item);
        if (!isDropByPlayer)
            nowItemRefreshCountOnGround++;
    }

    /// <summary>Takes one item away; an id without a slot is ignored. Every peer raises the removal for the minimap.</summary>
    public void RemoveItemFromGround(uint itemId)
    {
        if (!dic_Items.Remove(itemId, out int slot))
            return;
        var item = list_Item[slot]!;
        int block = CommonFunc.PositionToMapBlockIndex(item.position);
        if (InGrid(block))
            RemoveFrom(block_Items[block], item);
        if (!item.isDropByPlayer)
            nowItemRefreshCountOnGround--;
        ObjectCreator.GetInstance().Recover(TemplatePath, item.GameObject, true);
        list_Item[slot] = null;
        queue_FreeIndex.Enqueue(slot);
        itemIdHandler.ReleaseId(itemId);
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = itemId;
        bus.Call(GlobalEventKey.RemoveGrouneItem);
    }

    // The first of the item, by reference as the list's own Remove finds it; that one makes the items' comparer
    // the first time, in the frame where the first item goes.
    private static void RemoveFrom(List<Item> items, Item item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                items.RemoveAt(i);
                return;
            }
        }
    }

    public Item? GetGroundItem(uint itemId) => dic_Items.TryGetValue(itemId, out int slot) ? list_Item[slot] : null;

    private bool InGrid(int block) => block >= 0 && block < block_Items.Length;

    /// <summary>
    /// Hands a ground item to a living player: a pick-up item works at once and never enters the
    /// bag (false); any other goes into the first empty bag slot with its skill (true), a charm
    /// working from there; with a full bag it stays. The local or watched player's bag is redrawn.
    /// </summary>
    public bool PickUpItem(uint itemId, ushort playerId)
    {
        bool picked = false;
        var item = GetGroundItem(itemId);
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        var items = ItemData.GetInstance();
        var definition = item == null ? null : items.GetItem(item.typeId, false);
        if (item != null && definition != null && player != null && !player.isDead)
        {
            string typeId = item.typeId;
            if (definition.itemUseType == ItemUseType.Pickup)
            {
                items.EffectItem(typeId, player, true, true);
                RemoveItemFromGround(itemId);
            }
            else
            {
                int slot = Array.IndexOf(player.arrayItems, string.Empty);
                if (slot >= 0)
                {
                    player.arrayItems[slot] = typeId;
                    player.arrayItemContainSkills[slot] = (int)item.hasSkillId;
                    if (definition.itemUseType == ItemUseType.BagEffect)
                        items.EffectItem(typeId, player, true, true);
                    RemoveItemFromGround(itemId);
                    picked = true;
                }
            }
        }
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = itemId;
        if (GameEvent.StateEventAudience.IsLocalOrWatched(playerId))
            bus.Call(GlobalEventKey.ItemBagChange);
        return picked;
    }

    /// <summary>
    /// A living player drops the item of a bag slot at its hero, for two game days, with its skill;
    /// a charm stops working once its last copy left. Nothing for an empty or unknown slot or without a hero.
    /// </summary>
    public void DropItemOnGround(int bagIndex, ushort playerId)
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        if (player == null || player.isDead || bagIndex < 0 || bagIndex >= Player.BagSize)
            return;
        string id = player.arrayItems[bagIndex];
        if (string.IsNullOrEmpty(id))
            return;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId);
        var at = hero?.baseObject;
        if (hero == null || hero.isDead || at == null)
            return;
        AddItemToGround(id, at.logicPosition, 2 * GameTimeController.GetInstance().frameOneDay, true, player.arrayItemContainSkills[bagIndex]);
        player.arrayItems[bagIndex] = string.Empty;
        player.arrayItemContainSkills[bagIndex] = 0;
        if (ItemData.GetInstance().GetItem(id, false) is { itemUseType: ItemUseType.BagEffect })
            ItemData.GetInstance().EffectItem(id, player, false, true);
    }
}
