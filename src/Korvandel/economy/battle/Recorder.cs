using System.Globalization;
using System.Text;
using GameEvent;
using MyGameData;

/// <summary>One building or research line of a stage record.</summary>
public sealed class TecLogItemRecord
{
    /// <summary>Line number of a building line; -1 on a research line.</summary>
    public int id = -1;

    /// <summary>The building line a strengthen line belongs to; -1 for a building or a player's research.</summary>
    public int tecEffectLogItemId = -1;

    public int level = 1;
    public string tecId = string.Empty;
    public VInt3 position;
    public int nengliangjieshouCount;
    public TechnologyType technologyType = TechnologyType.Building;
}

/// <summary>
/// What a stage record is checked against: the stage's technologies and items, its wave table and how
/// long the stage can run. Read from the battle's managers, or from the stage's tables on the title screen.
/// </summary>
public sealed class RecordStage
{
    /// <summary>Clock frames a stage that is not won by its days can run at most: a thousand game days.</summary>
    public const int LongestOpenStage = 1000 * GameTimeController.FrameOneDay;

    public required Func<string, TechnologyTreeBlock?> Technology { get; init; }

    /// <summary>Whether an id is an item of the stage (any well-formed id while the stage has no item table).</summary>
    public required Func<string, bool> IsItem { get; init; }

    /// <summary>Waves of the stage's table.</summary>
    public int Waves { get; init; }

    /// <summary>Clock frames the stage can run: a survival stage is won when its last day ends.</summary>
    public int Length { get; init; }

    /// <summary>How far (thousandths) a saved height may lie off the stage's ground: a sinking body goes 540 down.</summary>
    public const int HeightMargin = 2000;

    /// <summary>Lowest and highest ground of the stage (thousandths), from its walkable mesh.</summary>
    public int GroundLow { get; init; }

    public int GroundHigh { get; init; }

    /// <summary>Whether a saved height is on the stage's ground, give or take <see cref="HeightMargin"/>.</summary>
    public bool OnGround(int y) => (long)y >= (long)GroundLow - HeightMargin && (long)y <= (long)GroundHigh + HeightMargin;

    // The mesh's corners; a stage without a mesh stands on the base height alone.
    private static (int Low, int High) Ground(IEnumerable<VInt3> corners)
    {
        int low = GameData.baseMapHeight, high = GameData.baseMapHeight;
        bool any = false;
        foreach (var p in corners)
        {
            (low, high) = any ? (Math.Min(low, p.y), Math.Max(high, p.y)) : (p.y, p.y);
            any = true;
        }
        return (Math.Min(low, GameData.baseMapHeight), Math.Max(high, GameData.baseMapHeight));
    }

    private static IEnumerable<VInt3> Corners<T>(IEnumerable<T> triangles, Func<T, VInt3> a, Func<T, VInt3> b, Func<T, VInt3> c)
    {
        foreach (var t in triangles)
        {
            yield return a(t);
            yield return b(t);
            yield return c(t);
        }
    }

    public static int LengthOf(StageEnemyRefreshType mode, int waves) =>
        mode == StageEnemyRefreshType.world ? Math.Max(waves, 1) * GameTimeController.FrameOneDay : LongestOpenStage;

    /// <summary>The stage of the running battle.</summary>
    public static RecordStage OfBattle()
    {
        var technology = global::Technology.GetInstance();
        var items = ItemData.GetInstance();
        int waves = EnemyTable.GetInstance().TotalEnemyRound;
        var (low, high) = Ground(Corners(MapDataHelper.GetInstance().listTriangle, t => t.A, t => t.B, t => t.C));
        return new RecordStage
        {
            Technology = technology.GetTechnology,
            IsItem = id => items.dicItem.Count == 0 || items.GetItem(id, false) != null,
            Waves = waves,
            Length = LengthOf(GameManager.GetStageEnemyRefreshType(), waves),
            GroundLow = low,
            GroundHigh = high,
        };
    }

    /// <summary>A stage read from its tables, outside a battle; none when they do not read.</summary>
    public static RecordStage? OfStage(int stage)
    {
        string folder = "Data/Stage" + stage.ToString(CultureInfo.InvariantCulture) + "/";
        try
        {
            var technologies = TechnologyTable.Read(folder).records;
            var items = ItemTable.Read(folder).rows.Select(row => row.id).ToHashSet(StringComparer.Ordinal);
            int waves = EnemyTableData.Read(folder).groups.Count;
            var mesh = Resources.Load<MapData>(folder + "MapData")?.listGround ?? [];
            var (low, high) = Ground(Corners(mesh, t => t.A, t => t.B, t => t.C));
            return new RecordStage
            {
                Technology = id => technologies.TryGetValue(id, out var record) ? record : null,
                IsItem = id => items.Count == 0 || items.Contains(id),
                Waves = waves,
                Length = LengthOf(GameManager.GetStageEnemyRefreshType(stage), waves),
                GroundLow = low,
                GroundHigh = high,
            };
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Log.Error($"Recorder: the tables of stage {stage} do not read: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// The stage save record of single play: one text per stage in the store holding the local
/// player's resources, bag, equipment, hero position, the wave, the clock, the items eaten, the
/// player's buildings with their strengthen levels and the research levels. Unfinished work is
/// saved as finished. A stored text is parsed and checked whole before anything is applied, so a
/// record that does not read changes nothing.
/// </summary>
public static class Recorder
{
    public const string Key_Stage_Head = "Key_Stage_";
    public const char blockSingle = ';';
    public const char paramSingle = ',';

    /// <summary>Blocks 0 to 27; building and research lines follow.</summary>
    public const int FixedBlockCount = 28;

    private const int BagBlock = 2;
    private const int BagSkillBlock = 8;
    private const int EquipBlock = 14;
    private const int EquipSkillBlock = 18;
    private const int PositionBlock = 22;
    private const int WaveBlock = 25;
    private const int ClockBlock = 26;
    private const int EatenBlock = 27;
    private const int LineFields = 9;

    /// <summary>The most times a record may ask for one effect to be applied (levels, eaten counts, kill bonuses).</summary>
    public const int MaxRepeat = 100000;

    private const string KillBonus = "nengliangjieshou";
    private const int MaxIdBytes = 31;
    private const int MapSize = 400000;
    private const int BuildCellSize = 2000;
    private const int BuildCellsPerRow = 200;

    private static readonly EquipPositionType[] EquipSlots =
        [EquipPositionType.Weapon, EquipPositionType.Ring_1, EquipPositionType.Ring_2, EquipPositionType.Cloth];

    /// <summary>The store key of a stage's record.</summary>
    public static string KeyOf(int stage) => Key_Stage_Head + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a record that cannot be continued is kept, beside its stage's key.</summary>
    public static string AsideKeyOf(string key) => key + ".unreadable";

    /// <summary>Tells the player that the saved stage cannot be continued.</summary>
    public const string UnreadableKey = "RECORD_UNREADABLE";

    /// <summary>Whether a stage has a record to continue.</summary>
    public static bool HasRecord(string key) => KeyValueStore.GetString(key, string.Empty).Length > 0;

    /// <summary>
    /// Whether a stage's record can be continued, checked against the stage's tables outside a battle.
    /// A record that cannot is kept aside (<see cref="AsideKeyOf"/>) and no longer offered.
    /// </summary>
    public static bool CanContinue(int stage)
    {
        string key = KeyOf(stage);
        var text = KeyValueStore.GetString(key, string.Empty);
        if (text.Length == 0)
            return false;
        var facts = RecordStage.OfStage(stage);
        if (facts == null)
            return false;
        if (Parse(text, facts, out string fault) != null)
            return true;
        KeepAside(key, text, fault);
        return false;
    }

    /// <summary>
    /// Writes the local player's record under the key; false (nothing written) without a player or a hero,
    /// or when the record did not reach the store's file: a store kept in memory because its folder cannot
    /// be written or another copy holds it would lose the record when the game closes.
    /// </summary>
    public static bool Save(string key)
    {
        var text = MakeRecord(GameData.MyId);
        return text != null && KeyValueStore.SetString(key, text)
            && KeyValueStore.MemoryReason is not (StoreMemoryReason.CannotWrite or StoreMemoryReason.InUseElsewhere);
    }

    /// <summary>
    /// Applies the record under the key to the local player (inside a logic frame). A missing or empty
    /// record changes nothing and answers false; so does a malformed one, or one naming ids the stage
    /// does not know or values the stage cannot hold, which is also kept aside and no longer offered.
    /// </summary>
    public static bool Load(string key)
    {
        var text = KeyValueStore.GetString(key, string.Empty);
        var player = PlayersData.GetInstance().GetPlayer(GameData.MyId);
        if (player == null)
            return false;
        var record = Parse(text, RecordStage.OfBattle(), out string fault);
        if (record == null)
        {
            if (text.Length > 0)
                KeepAside(key, text, fault);
            return false;
        }
        Apply(record, player);
        return true;
    }

    // The record stays readable for whoever wants to look at it, but is not offered again.
    private static void KeepAside(string key, string text, string fault)
    {
        string aside = AsideKeyOf(key);
        bool kept = KeyValueStore.SetString(aside, text);
        if (kept)
            KeyValueStore.DeleteKey(key);
        Log.Warning($"Recorder: the record \"{key}\" cannot be continued: {fault}; "
            + (kept ? $"kept as \"{aside}\"" : "it could not be kept aside and stays where it is"));
    }

    /// <summary>Removes a stage's record.</summary>
    public static void DeleteRecord(string key) => KeyValueStore.DeleteKey(key);

    /// <summary>The record text of a player as <see cref="Save"/> writes it; none without the player or its hero.</summary>
    public static string? MakeRecord(ushort playerId)
    {
        var player = PlayersData.GetInstance().GetPlayer(playerId);
        var manager = CharacterManager.GetInstance();
        var hero = manager.GetPlayerCharacterByPlayerId(playerId)?.baseObject;
        if (player == null || hero == null)
            return null;

        var sb = new StringBuilder(256);
        AddBlockData(sb, player.Gold);
        AddBlockData(sb, player.Iron);
        for (int i = 0; i < Player.BagSize; i++)
            AddBlockData(sb, player.arrayItems[i] ?? string.Empty);
        for (int i = 0; i < Player.BagSize; i++)
            AddBlockData(sb, player.arrayItemContainSkills[i]);
        foreach (var slot in EquipSlots)
            AddBlockData(sb, player.GetEquip(slot));
        foreach (var slot in EquipSlots)
            AddBlockData(sb, player.GetEquipSkill(slot));
        var position = hero.logicPosition;
        AddBlockData(sb, position.x);
        AddBlockData(sb, position.y);
        AddBlockData(sb, position.z);
        AddBlockData(sb, EnemyTable.GetInstance().waveIndex);
        AddBlockData(sb, GameTimeController.GetInstance().LogicTimeFrame);
        AddBlockData(sb, EatenLog(player));

        var technology = Technology.GetInstance();
        // World researches under way, by id, in the order first met: saved as finished.
        var researching = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        int n = 0;
        foreach (var c in manager.list_Buildings)
        {
            var building = c.building;
            if (c.isDead || c.Belong_PlayerId != playerId || building == null || c.baseObject == null)
                continue;
            bool underWay = building.buildingState == BuildState.Building;
            string strengthenUnderWay = string.Empty;
            if (building.buildingState == BuildState.Researching)
            {
                var research = technology.GetTechnology(building.BuildingOrResearchTechnologyId);
                if (research != null && research.isWorldTechnology)
                {
                    researching.TryGetValue(research.id, out int count);
                    researching[research.id] = count + 1;
                }
                else if (research != null)
                {
                    strengthenUnderWay = research.id;
                }
            }
            int lineId = n++;
            RecordTecLogItem(sb, new TecLogItemRecord
            {
                id = lineId,
                tecId = underWay ? building.BuildingOrResearchTechnologyId : building.my_technologyId,
                position = c.baseObject.logicPosition,
                nengliangjieshouCount = c.characterState?.nengliangjieshouCount ?? 0,
                technologyType = TechnologyType.Building,
            });
            bool heldUnderWay = false;
            if (c.characterState != null)
            {
                foreach (var (tecId, level) in c.characterState.dic_StrengthenTechnology)
                {
                    bool isUnderWay = tecId == strengthenUnderWay;
                    heldUnderWay |= isUnderWay;
                    RecordTecLogItem(sb, StrengthenLine(n++, lineId, tecId, isUnderWay ? level + 1 : level));
                }
            }
            if (strengthenUnderWay.Length > 0 && !heldUnderWay)
                RecordTecLogItem(sb, StrengthenLine(n++, lineId, strengthenUnderWay, 1));
        }

        foreach (var (tecId, count) in player.dicTechnology)
        {
            if (technology.GetTechnology(tecId) is not { technologyType: TechnologyType.Technology })
                continue;
            int level = count;
            if (researching.Remove(tecId, out int underWay))
                level += underWay;
            RecordTecLogItem(sb, ResearchLine(tecId, level));
        }
        foreach (var (tecId, underWay) in researching)
            RecordTecLogItem(sb, ResearchLine(tecId, underWay));

        sb.Length -= 1;
        return sb.ToString();
    }

    private static TecLogItemRecord StrengthenLine(int id, int buildingLine, string tecId, int level) => new()
    {
        id = id,
        tecEffectLogItemId = buildingLine,
        tecId = tecId,
        level = level,
        technologyType = TechnologyType.Technology,
    };

    private static TecLogItemRecord ResearchLine(string tecId, int level) => new()
    {
        tecId = tecId,
        level = level,
        technologyType = TechnologyType.Technology,
    };

    private static string EatenLog(Player player)
    {
        var sb = new StringBuilder();
        foreach (var (itemId, count) in player.dic_EatedItemLog)
        {
            if (sb.Length > 0)
                sb.Append(paramSingle);
            sb.Append(itemId).Append(paramSingle).Append(count.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Appends a number and the block separator.</summary>
    public static void AddBlockData(StringBuilder builder, int value) =>
        builder.Append(value.ToString(CultureInfo.InvariantCulture)).Append(blockSingle);

    /// <summary>Appends a text and the block separator.</summary>
    public static void AddBlockData(StringBuilder builder, string value) => builder.Append(value).Append(blockSingle);

    /// <summary>Appends one line block: id, owner line, level, technology, x, y, z, kill bonuses, type.</summary>
    public static void RecordTecLogItem(StringBuilder builder, TecLogItemRecord record)
    {
        var inv = CultureInfo.InvariantCulture;
        builder.Append(record.id.ToString(inv)).Append(paramSingle)
            .Append(record.tecEffectLogItemId.ToString(inv)).Append(paramSingle)
            .Append(record.level.ToString(inv)).Append(paramSingle)
            .Append(record.tecId).Append(paramSingle)
            .Append(record.position.x.ToString(inv)).Append(paramSingle)
            .Append(record.position.y.ToString(inv)).Append(paramSingle)
            .Append(record.position.z.ToString(inv)).Append(paramSingle)
            .Append(record.nengliangjieshouCount.ToString(inv)).Append(paramSingle)
            .Append(((int)record.technologyType).ToString(inv)).Append(blockSingle);
    }

    /// <summary>Parses one line block into the record; false when it is not nine fields of the right kinds.</summary>
    public static bool LogItemToRecord(string text, TecLogItemRecord record)
    {
        var f = text.Split(paramSingle);
        if (f.Length != LineFields)
            return false;
        if (!Int(f[0], out int id) || !Int(f[1], out int owner) || !Int(f[2], out int level)
            || !Int(f[4], out int x) || !Int(f[5], out int y) || !Int(f[6], out int z)
            || !Int(f[7], out int kills) || !Int(f[8], out int type) || type is not (0 or 1))
            return false;
        record.id = id;
        record.tecEffectLogItemId = owner;
        record.level = level;
        record.tecId = f[3];
        record.position = new VInt3(x, y, z);
        record.nengliangjieshouCount = kills;
        record.technologyType = (TechnologyType)type;
        return true;
    }

    private static bool Int(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A record read whole and checked, ready to apply.</summary>
    private sealed class ParsedRecord
    {
        public int gold;
        public int iron;
        public readonly string[] bag = new string[Player.BagSize];
        public readonly int[] bagSkills = new int[Player.BagSize];
        public readonly string[] equip = new string[EquipSlots.Length];
        public readonly int[] equipSkills = new int[EquipSlots.Length];
        public VInt3 heroPosition;
        public int waveIndex;
        public int clock;
        public readonly List<(string Id, int Count)> eaten = new();
        public readonly List<TecLogItemRecord> lines = new();
    }

    // Every block is read and every id looked up before the record may change anything.
    private static ParsedRecord? Parse(string text, RecordStage stage, out string fault)
    {
        fault = string.Empty;
        if (text.Length == 0)
        {
            fault = "there is none";
            return null;
        }
        var blocks = text.Split(blockSingle);
        if (blocks.Length < FixedBlockCount)
        {
            fault = $"{blocks.Length} blocks, at least {FixedBlockCount} are needed";
            return null;
        }
        var r = new ParsedRecord();
        if (!Int(blocks[0], out r.gold) || !Int(blocks[1], out r.iron))
            return Fail("gold or iron is not a number", out fault);
        for (int i = 0; i < Player.BagSize; i++)
        {
            r.bag[i] = blocks[BagBlock + i];
            if (!IsItemOrNone(r.bag[i], stage) || !Int(blocks[BagSkillBlock + i], out r.bagSkills[i]))
                return Fail($"bag slot {i} does not read", out fault);
        }
        for (int i = 0; i < EquipSlots.Length; i++)
        {
            r.equip[i] = blocks[EquipBlock + i];
            if (!IsItemOrNone(r.equip[i], stage) || !Int(blocks[EquipSkillBlock + i], out r.equipSkills[i]))
                return Fail($"equipment slot {i + 1} does not read", out fault);
        }
        if (!Int(blocks[PositionBlock], out int x) || !Int(blocks[PositionBlock + 1], out int y) || !Int(blocks[PositionBlock + 2], out int z)
            || !OnMap(x, z))
            return Fail("the hero's position is not on the map", out fault);
        // A hero saved far off the ground would stay in the air (or under it) for the whole battle.
        if (!stage.OnGround(y))
            return Fail($"the hero's height {y} is off the stage's ground ({stage.GroundLow} to {stage.GroundHigh})", out fault);
        r.heroPosition = new VInt3(x, y, z);
        if (!Int(blocks[WaveBlock], out r.waveIndex) || r.waveIndex < -1 || !Int(blocks[ClockBlock], out r.clock) || r.clock < 0)
            return Fail("the wave or the clock does not read", out fault);
        // The clock and the wave must be ones the stage can reach: past them it would wrap or find no wave.
        if (r.clock >= stage.Length)
            return Fail($"the clock {r.clock} is beyond the stage's {stage.Length} frames", out fault);
        if (r.waveIndex > stage.Waves)
            return Fail($"the wave {r.waveIndex} is beyond the stage's {stage.Waves} waves", out fault);
        if (!ParseEaten(blocks[EatenBlock], stage, r.eaten))
            return Fail("the eaten items do not read", out fault);

        var buildingLines = new HashSet<int>();
        var cells = new HashSet<int>();
        for (int i = FixedBlockCount; i < blocks.Length; i++)
        {
            var line = new TecLogItemRecord();
            if (!LogItemToRecord(blocks[i], line))
                return Fail($"block {i} is not a building or research line", out fault);
            string problem = CheckLine(line, stage, buildingLines, cells);
            if (problem.Length > 0)
                return Fail($"block {i}: {problem}", out fault);
            r.lines.Add(line);
        }
        return r;
    }

    private static ParsedRecord? Fail(string why, out string fault)
    {
        fault = why;
        return null;
    }

    private static string CheckLine(TecLogItemRecord line, RecordStage stage, HashSet<int> buildingLines, HashSet<int> cells)
    {
        var record = stage.Technology(line.tecId);
        if (line.technologyType == TechnologyType.Building)
        {
            if (record is not { technologyType: TechnologyType.Building })
                return $"\"{line.tecId}\" is not a building of this stage";
            if (!Resources.Exists<ObjectTemplate>(record.templateId))
                return $"\"{line.tecId}\" has no template";
            if (!OnMap(line.position.x, line.position.z))
                return "the building is not on the map";
            if (!stage.OnGround(line.position.y))
                return $"the building's height {line.position.y} is off the stage's ground ({stage.GroundLow} to {stage.GroundHigh})";
            if (line.nengliangjieshouCount < 0 || line.nengliangjieshouCount > MaxRepeat || !buildingLines.Add(line.id))
                return "the building line does not read";
            // A cell holds one building: a second would be lost from the grid while it stands.
            int cell = line.position.x / BuildCellSize + line.position.z / BuildCellSize * BuildCellsPerRow;
            if (!cells.Add(cell))
                return "a second building on one cell";
            return string.Empty;
        }
        if (record is not { technologyType: TechnologyType.Technology })
            return $"\"{line.tecId}\" is not a research of this stage";
        if (line.level < 0 || line.level > MaxRepeat)
            return "the level is out of range";
        if (line.tecEffectLogItemId != -1 && !buildingLines.Contains(line.tecEffectLogItemId))
            return "the strengthen line names no building line before it";
        return string.Empty;
    }

    private static bool ParseEaten(string block, RecordStage stage, List<(string Id, int Count)> eaten)
    {
        if (block.Length == 0)
            return true;
        var f = block.Split(paramSingle);
        if (f.Length % 2 != 0)
            return false;
        for (int i = 0; i < f.Length; i += 2)
        {
            if (f[i].Length == 0 || !IsItemOrNone(f[i], stage) || !Int(f[i + 1], out int count) || count < 1 || count > MaxRepeat)
                return false;
            eaten.Add((f[i], count));
        }
        return true;
    }

    private static bool OnMap(int x, int z) => x >= 0 && x < MapSize && z >= 0 && z < MapSize;

    // An item id of the stage's item table (while the stage has one), else a well-formed id.
    private static bool IsItemOrNone(string id, RecordStage stage)
    {
        if (id.Length == 0)
            return true;
        if (Encoding.UTF8.GetByteCount(id) > MaxIdBytes || id.Contains(paramSingle))
            return false;
        return stage.IsItem(id);
    }

    private static void Apply(ParsedRecord r, Player player)
    {
        var items = ItemData.GetInstance();
        player.Gold = r.gold;
        player.Iron = r.iron;
        // Slot by slot, as a pick-up fills the bag, so a bag item's own effect is there to be taken back.
        for (int i = 0; i < Player.BagSize; i++)
        {
            player.arrayItems[i] = r.bag[i];
            player.arrayItemContainSkills[i] = r.bagSkills[i];
            if (r.bag[i].Length > 0 && items.GetItem(r.bag[i], false) is { itemUseType: ItemUseType.BagEffect })
                items.EffectItem(r.bag[i], player, true, false);
        }
        for (int i = 0; i < EquipSlots.Length; i++)
        {
            if (r.equip[i].Length == 0)
                continue;
            player.dic_Equip[EquipSlots[i]] = r.equip[i];
            items.EffectEquipByItemId(r.equip[i], player, true);
        }
        // An empty slot's saved 0 is no skill: the slot is left without an entry, as it was saved.
        for (int i = 0; i < EquipSlots.Length; i++)
        {
            if (r.equip[i].Length > 0 || r.equipSkills[i] != 0)
                player.dic_EquipSkills[EquipSlots[i]] = r.equipSkills[i];
        }

        var manager = CharacterManager.GetInstance();
        if (GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.rpg)
            manager.GetPlayerCharacterByPlayerId(player.id)?.baseObject?.SetPosition(r.heroPosition, true, true);
        EnemyTable.GetInstance().waveIndex = r.waveIndex;
        GameTimeController.GetInstance().LogicTimeFrame = r.clock;

        var technology = Technology.GetInstance();
        var built = new Dictionary<int, uint>();
        foreach (var line in r.lines)
        {
            if (line.technologyType != TechnologyType.Building)
                continue;
            var record = technology.GetTechnology(line.tecId)!;
            var c = BuildingEvents.Register(record.templateId, line.position, player.id, line.tecId);
            if (c == null)
                continue;
            BuildingEvents.FillHealth(c);
            player.AddTechnologyCountOrLevel(line.tecId, 1);
            BuildingEvents.ApplySiloShare(c, player);
            technology.EffectTechnologyOnResearch(line.tecId, c, player.id);
            built[line.id] = c.id;
            for (int k = 0; k < line.nengliangjieshouCount; k++)
                technology.EffectTechnologyOnAnimation(KillBonus, c, 0);
        }
        foreach (var line in r.lines)
        {
            if (line.technologyType != TechnologyType.Technology)
                continue;
            Character? effecter = null;
            if (line.tecEffectLogItemId != -1)
            {
                // The line's building did not build: its levels go with it.
                if (!built.TryGetValue(line.tecEffectLogItemId, out uint id) || (effecter = manager.GetCharacter(id)) == null)
                    continue;
            }
            for (int k = 0; k < line.level; k++)
            {
                if (effecter == null)
                {
                    player.AddTechnologyCountOrLevel(line.tecId, 1);
                    technology.EffectTechnologyOnResearch(line.tecId, null, player.id);
                }
                else
                {
                    effecter.characterState?.LevelUpStrengthenTechnology(line.tecId);
                    technology.EffectTechnologyOnResearch(line.tecId, effecter, player.id);
                }
            }
        }
        foreach (var (itemId, count) in r.eaten)
        {
            for (int k = 0; k < count; k++)
                items.EffectItem(itemId, player, true, false);
        }
        var bus = GlobalEventManager.GetInstance();
        bus.Call(GlobalEventKey.ItemBagChange);
        bus.Call(GlobalEventKey.EquipChange);
    }
}
