/// <summary>
/// One player of a battle: resources, bag, equipment and technology counts. Changed only
/// inside logic frames (state events) and at battle set-up.
/// </summary>
public class Player : IComparable<Player>
{
    public const int MaxGoldOrIron = 999999;
    public const int MaxElectric = 100;
    public const int BagSize = 6;

    private const float AwardSoundScale = 0.3f;

    private const string StartItem_1 = "kuangshijingyuan";
    private const string StartItem_2 = "shenmitiejing";

    [SimState] private bool _isDead;
    [SimState] public readonly ushort id;

    /// <summary>Kill-gold awards below one whole gold, in thousandths.</summary>
    [SimState] public int awardGodLog;

    [SimState] private int gold;
    [SimState] private int iron;
    [SimState] private int electric;
    [SimState] private int electric_extra;
    [SimState] private int usedElectric;

    // Insertion-ordered: the save record writes the ids in the order they were first counted.
    [SimState] public readonly OrderedDictionary<string, int> dicTechnology = new();
    [SimState] public readonly OrderedDictionary<string, int> dicTechnologyReplace = new();

    [SimState] public readonly string[] arrayItems = new string[BagSize];
    [SimState] public readonly int[] arrayItemContainSkills = new int[BagSize];

    [SimState] public readonly Dictionary<EquipPositionType, string> dic_Equip = new();
    [SimState] public readonly Dictionary<EquipPositionType, int> dic_EquipSkills = new();

    [SimState] public readonly OrderedDictionary<string, int> dic_EatedItemLog = new();

    /// <summary>Bonuses for this player's buildings, towers and projectiles.</summary>
    [SimState] public readonly CharacterStateUp globalCharacterStateUp = new(true);

    public Player(ushort id, string? extraItemid)
    {
        this.id = id;
        var setting = GameSetting.GetSetting();
        gold = Clamp(setting.startGold, 0, MaxGoldOrIron);
        iron = Clamp(setting.startIron, 0, MaxGoldOrIron);

        arrayItems[0] = StartItem_1;
        arrayItems[1] = StartItem_2;
        arrayItems[2] = extraItemid ?? string.Empty;
        for (int i = 3; i < BagSize; i++)
            arrayItems[i] = string.Empty;
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.rpg)
        {
            for (int i = 0; i < 3; i++)
                arrayItems[i] = string.Empty;
        }
    }

    /// <summary>Only <see cref="PlayersData.SetDead"/> writes this: every write announces a death.</summary>
    public bool isDead
    {
        get => _isDead;
        set
        {
            _isDead = value;
            var bus = GlobalEventManager.GetInstance();
            bus.eventParam.P_UInt32_1 = id;
            bus.Call(GlobalEventKey.PlayerDead);
            GameManager.OnPlayerDead(id);
        }
    }

    public int Gold
    {
        get => gold;
        set
        {
            gold = Clamp(value, 0, MaxGoldOrIron);
            RaiseChange(GlobalEventKey.GoldChange, GlobalEventKey.GoldChange_Watch);
        }
    }

    public int Iron
    {
        get => iron;
        set
        {
            iron = Clamp(value, 0, MaxGoldOrIron);
            RaiseChange(GlobalEventKey.IronChange, GlobalEventKey.IronChange_Watch);
        }
    }

    /// <summary>Electricity produced: stored as written, read within 0 to 100.</summary>
    public int Electric
    {
        get => Clamp(electric, 0, MaxElectric);
        set
        {
            electric = value;
            RaiseElectricChange();
        }
    }

    /// <summary>Extra electricity from items, unclamped.</summary>
    public int Electric_Extra
    {
        get => electric_extra;
        set
        {
            electric_extra = value;
            RaiseElectricChange();
        }
    }

    /// <summary>Electricity consumed, kept within 0 to 100.</summary>
    public int UsingElectric
    {
        get => usedElectric;
        set
        {
            usedElectric = Clamp(value, 0, MaxElectric);
            RaiseElectricChange();
        }
    }

    public int ElectricWithExtra => Electric + electric_extra;

    /// <summary>Awards gold and iron (non-positive parts are ignored); a dead player gets
    /// nothing. For the local player the award pops up over the given unit and the sound plays.</summary>
    public void AddGoldOrIron(int awardGold, int awardIron, Character? effectCharacter, string? soundPath)
    {
        if (isDead)
            return;
        if (awardGold > 0)
            Gold = gold + awardGold;
        if (awardIron > 0)
            Iron = iron + awardIron;
        if (id != GameData.MyId)
            return;
        if (effectCharacter != null)
            UIWorldState.GetInstance().OnSetGoldAndIron(effectCharacter, awardGold, awardIron);
        if (!string.IsNullOrEmpty(soundPath))
            AudioManager.GetInstance().PlaySound(soundPath, AwardSoundScale, null);
    }

    public void LogEatItem(string itemId, int count)
    {
        dic_EatedItemLog.TryGetValue(itemId, out int eaten);
        dic_EatedItemLog[itemId] = eaten + count;
    }

    /// <summary>Wears the item of a bag slot; what was worn there takes the emptied slot.</summary>
    public bool Equip(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= BagSize || string.IsNullOrEmpty(arrayItems[itemIndex]))
            return false;
        string itemId = arrayItems[itemIndex];
        var itemData = ItemData.GetInstance();
        var info = itemData.GetEquipInfo(itemId);
        if (info == null)
            return false;

        EquipPositionType position;
        switch (info.type)
        {
            case EquipType.Weapon:
                position = EquipPositionType.Weapon;
                break;
            case EquipType.Cloth:
                position = EquipPositionType.Cloth;
                break;
            case EquipType.Ring:
                if (GetEquip(EquipPositionType.Ring_1).Length == 0)
                    position = EquipPositionType.Ring_1;
                else if (GetEquip(EquipPositionType.Ring_2).Length == 0)
                    position = EquipPositionType.Ring_2;
                else
                    position = EquipPositionType.Ring_1;
                break;
            default:
                // Only equipment types 1 to 3 are shipped.
                itemData.EffectEquipByItemId(itemId, this, true);
                return true;
        }

        int carried = arrayItemContainSkills[itemIndex];
        string old = GetEquip(position);
        if (old.Length > 0)
        {
            itemData.EffectEquipByItemId(old, this, false);
            arrayItems[itemIndex] = old;
            arrayItemContainSkills[itemIndex] = GetEquipSkill(position);
        }
        else
        {
            arrayItems[itemIndex] = string.Empty;
            arrayItemContainSkills[itemIndex] = 0;
        }
        dic_Equip[position] = itemId;
        dic_EquipSkills[position] = carried;
        itemData.EffectEquipByItemId(itemId, this, true);
        return true;
    }

    /// <summary>Moves a worn item back into the first empty bag slot; false when the bag is full.</summary>
    public bool UnEquip(EquipPositionType position)
    {
        string item = GetEquip(position);
        if (item.Length == 0)
            return true;
        int slot = Array.IndexOf(arrayItems, string.Empty);
        if (slot < 0)
            return false;
        arrayItems[slot] = item;
        arrayItemContainSkills[slot] = GetEquipSkill(position);
        dic_Equip.Remove(position);
        dic_EquipSkills.Remove(position);
        ItemData.GetInstance().EffectEquipByItemId(item, this, false);
        return true;
    }

    public string GetEquip(EquipPositionType position)
    {
        return dic_Equip.TryGetValue(position, out var item) && item != null ? item : string.Empty;
    }

    public int GetEquipSkill(EquipPositionType position)
    {
        return dic_EquipSkills.TryGetValue(position, out int value) ? value : 0;
    }

    /// <summary>Own count plus the credits from the kinds that replace it.</summary>
    public int GetTechnologyCountOrLevel(string id)
    {
        dicTechnology.TryGetValue(id, out int own);
        dicTechnologyReplace.TryGetValue(id, out int credit);
        return own + credit;
    }

    /// <summary>Moves the own count (num may be negative) and answers the new own count.
    /// An id without a definition replaces nothing and is not a building.</summary>
    public int AddTechnologyCountOrLevel(string id, int num)
    {
        var technology = Technology.GetInstance();
        var record = technology.GetTechnology(id);
        dicTechnology.TryGetValue(id, out int own);
        own += num;
        dicTechnology[id] = own;
        technology.AddWorldCount(id, num);
        if (record != null)
        {
            foreach (var r in record.replaceTechnologys)
            {
                dicTechnologyReplace.TryGetValue(r, out int credit);
                dicTechnologyReplace[r] = credit + num;
            }
            if (record.technologyType == TechnologyType.Building)
                RefreshElectricByTechnology();
        }
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_String_1 = id;
        bus.eventParam.P_UInt32_1 = this.id;
        bus.Call(GlobalEventKey.TechnologyChange);
        return own;
    }

    /// <summary>Recomputes produced and used electricity from the own counts.</summary>
    public void RefreshElectricByTechnology()
    {
        var technology = Technology.GetInstance();
        int produced = 0;
        int used = 0;
        foreach (var (tecId, count) in dicTechnology)
        {
            if (technology.dicElectricPowerAdd.TryGetValue(tecId, out int add))
                produced += add * count;
            var record = technology.GetTechnology(tecId);
            if (record != null)
                used += record.costElectric * count;
        }
        Electric = produced;
        UsingElectric = used;
    }

    public int CompareTo(Player? other)
    {
        if (other == null)
            return 1;
        return id.CompareTo(other.id);
    }

    // Resource changes are announced for the local player, or for the watched one.
    private void RaiseChange(GlobalEventKey own, GlobalEventKey watched)
    {
        if (id == GameData.MyId)
            GlobalEventManager.GetInstance().Call(own);
        else if (GameData.WatchingPlayerId != 0 && id == GameData.WatchingPlayerId)
            GlobalEventManager.GetInstance().Call(watched);
    }

    private void RaiseElectricChange()
    {
        RaiseChange(GlobalEventKey.ElectricChange, GlobalEventKey.ElectricChange_Watch);
    }

    private static int Clamp(int value, int min, int max)
    {
        return value < min ? min : value > max ? max : value;
    }
}
