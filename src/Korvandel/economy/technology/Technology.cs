/// <summary>
/// The technology tree of the battle: the definition records of every research, building and
/// item with the attributes and sell refund of each building, the electricity each owned thing
/// adds, the world counts that enforce the limits on the whole map, and the research log.
/// </summary>
public sealed partial class Technology : Global.Singleton<Technology>
{
    [NotSimState("definitions read from the stage's table, the same on every peer")]
    public readonly Dictionary<string, TechnologyTreeBlock> dicTechnology = new();

    [NotSimState("definitions read from the stage's table")]
    public readonly Dictionary<string, CharacterStateData> dicChatacterStateData = new();

    [NotSimState("definitions read from the stage's table")]
    public readonly Dictionary<string, SellCount> dicSellCount = new();

    /// <summary>Electricity added per owned unit of an id.</summary>
    [NotSimState("definitions read from the stage's table")]
    public readonly Dictionary<string, int> dicElectricPowerAdd = new();

    /// <summary>Per player, the technology ids under research and the building researching each.</summary>
    [SimState]
    public static readonly Dictionary<ushort, Dictionary<string, uint>> dic_ResearchLog = new();

    /// <summary>World count limit of each id; 0 = none.</summary>
    [NotSimState("definitions read from the stage's table")]
    public static readonly Dictionary<string, int> dic_TechnologyCountLimitInWorld = new();

    /// <summary>Things of each id that exist or are under way on the whole map, all players together.</summary>
    [SimState]
    public static readonly Dictionary<string, int> dic_TechnologyCountInWorld = new();

    /// <summary>Per player, the carried remainder of a kill bonus, in millionths of gold.</summary>
    [SimState]
    public static readonly Dictionary<ushort, long> dic_TecZiyuanhuishou = new();

    /// <summary>Frames every positive duration takes when the stage's build speed-up test flag is on.</summary>
    private const int SpeedUpFrames = 10;

    [NotSimState("the bus listener")]
    private readonly Action<GlobalEventParam> onEnemyCharacterDead;

    public Technology()
    {
        onEnemyCharacterDead = OnEnemyCharacterDeadEvent;
    }

    /// <summary>
    /// Battle set-up: empties every map, reads the stage's two tables and listens to enemy deaths.
    /// A table that does not read throws a <see cref="TableException"/> and enters nothing.
    /// </summary>
    public void Init()
    {
        Clear();
        var table = TechnologyTable.Read(PathManager.GamePath_Data);
        if (table.records.Count == 0)
            Log.Error($"Technology: stage {GameData.NowStage} has no rows in \"{PathManager.GamePath_Data}{TechnologyTable.TableName}\"");
        Enter(table);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.CharacterDead_Enemy, onEnemyCharacterDead);
        if (GameSetting.GetSetting().isBuildSpeedUp)
        {
            foreach (var (_, record) in dicTechnology)
            {
                if (record.buildOrResearchFrameCount > 0)
                    record.buildOrResearchFrameCount = SpeedUpFrames;
            }
        }
    }

    /// <summary>Takes over the records of a table read elsewhere (set-up, tests and tools).</summary>
    public void Enter(TechnologyTable table)
    {
        foreach (var (id, record) in table.records)
            dicTechnology[id] = record;
        foreach (var (id, state) in table.states)
            dicChatacterStateData[id] = state;
        foreach (var (id, sell) in table.sells)
            dicSellCount[id] = sell;
        foreach (var (id, limit) in table.limits)
            dic_TechnologyCountLimitInWorld[id] = limit;
        foreach (var (id, add) in table.power)
            dicElectricPowerAdd[id] = add;
    }

    /// <summary>Battle end: empties every map, the shared ones included.</summary>
    public void Reset()
    {
        Clear();
        GlobalEventManager.GetInstance().UnBind(GlobalEventKey.CharacterDead_Enemy, onEnemyCharacterDead);
    }

    private void Clear()
    {
        dicTechnology.Clear();
        dicChatacterStateData.Clear();
        dicSellCount.Clear();
        dicElectricPowerAdd.Clear();
        dic_ResearchLog.Clear();
        dic_TechnologyCountLimitInWorld.Clear();
        dic_TechnologyCountInWorld.Clear();
        dic_TecZiyuanhuishou.Clear();
    }

    public TechnologyTreeBlock? GetTechnology(string id)
    {
        return dicTechnology.TryGetValue(id, out var record) ? record : null;
    }

    public int GetWorldCountLimit(string id)
    {
        return dic_TechnologyCountLimitInWorld.TryGetValue(id, out int limit) ? limit : 0;
    }

    public int GetWorldCount(string id)
    {
        return dic_TechnologyCountInWorld.TryGetValue(id, out int count) ? count : 0;
    }

    /// <summary>Moves the world count of an id (unclamped) and answers the new count.</summary>
    public int AddWorldCount(string id, int delta)
    {
        dic_TechnologyCountInWorld.TryGetValue(id, out int count);
        count += delta;
        dic_TechnologyCountInWorld[id] = count;
        return count;
    }

    /// <summary>Copies an id's attribute row into a newly registered building's base record.</summary>
    public void FixBuildingCharacterState(string technologyId, Character character)
    {
        if (!dicChatacterStateData.TryGetValue(technologyId, out var data))
            return;
        var state = character.characterState;
        if (state == null)
            return;
        var b = state.characterStateBase;
        b.Max_blood = data.max_blood;
        b.Blood = data.max_blood;
        b.Blood_recover = data.blood_recover;
        b.Damage = data.damage;
        b.Defence = data.defence;
        b.AttackSpeed = data.attackSpeed;
        b.Crits = data.crits;
        b.AttackCount = data.attackCount;
        b.AttackPersentToFly = data.attackPersentToFly;
        b.DefenceByPersent = data.defenceByPersent;
        b.CritsDamageUpPersent = data.critsDamageUpPersent;
        b.MaxHarm = data.maxHarm;
        b.MaxHarmPersent = data.maxHarmPersent;
        b.AttackRange = data.attackRange;
        b.IgnodeDefencePersent = data.ignodeDefencePersent;
    }

    /// <summary>The table's sell gold (type 1) or sell iron (any other type) of an id; 0 without a row.</summary>
    public int GetSellGoldOrIron(string technologyId, int type)
    {
        if (!dicSellCount.TryGetValue(technologyId, out var sell))
            return 0;
        return type == 1 ? sell.gold : sell.iron;
    }

    /// <summary>Records (or, with false, forgets) that a player's building researches an id.</summary>
    public void SetResearching(ushort playerId, string id, bool isResearching, uint characterId)
    {
        if (!dic_ResearchLog.TryGetValue(playerId, out var log))
        {
            log = new Dictionary<string, uint>();
            dic_ResearchLog[playerId] = log;
        }
        if (isResearching)
            log[id] = characterId;
        else
            log.Remove(id);
    }

    /// <summary>The entity id of the player's building that researches an id, or 0.</summary>
    public uint GetResearchingBuilding(ushort playerId, string id)
    {
        return dic_ResearchLog.TryGetValue(playerId, out var log) && log.TryGetValue(id, out uint characterId) ? characterId : 0;
    }
}
