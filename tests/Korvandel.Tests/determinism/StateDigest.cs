/*
 * Builds a plain text picture of the running game so that two peers' states can be compared line
 * by line. Take creates one DigestWriter and passes it through the list of parts in turn; each
 * part reads the game's managers and adds its lines under the writer's current Scope. Players and
 * entities set a narrower Scope of their own as they go, so a line tells whose value it holds. The
 * order of parts and of the collections they walk shows in the text, so it has to match between
 * peers as much as the values do.
 */
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// The simulation state every peer must agree on after each logic frame, one "field=value" line
/// per value. Give each new kind of simulation state a part here; presentation state (drawn
/// poses, colours, widgets) never goes in.
/// </summary>
public static class StateDigest
{
    /// <summary>
    /// The name is the scope a part starts with, and the list order is the order of the text. A
    /// part added here is picked up by Take without further wiring.
    /// </summary>
    public static readonly List<(string Name, Action<DigestWriter> Write)> Parts = new()
    {
        ("frame", w => w.Add("frame", GameLogic.GameLogicFrame)),
        ("random", w => w.Add("srand", GameData.g_srand.GetSeedNum().ToString(System.Globalization.CultureInfo.InvariantCulture))),
        ("players", WritePlayers),
        ("entities", WriteEntities),
        ("assist", WriteAssistTags),
        ("clock", WriteClock),
        ("technology", WriteTechnology),
        ("enemies", EnemyDigest.Write),
    };

    public static string Take()
    {
        var w = new DigestWriter();
        foreach (var (name, write) in Parts)
        {
            // Set anew before each part because a part may leave another scope behind:
            // WriteEntities ends on "registry", and without this the assist tags would be written
            // as "registry.tag[...]".
            w.Scope = name;
            write(w);
        }
        return w.ToString();
    }

    private static void WritePlayers(DigestWriter w)
    {
        foreach (var p in PlayersData.GetInstance().AllPlayers())
        {
            w.Scope = $"player[{p.id}]";
            w.Add("gold", p.Gold);
            w.Add("iron", p.Iron);
            w.Add("electric", p.Electric);
            w.Add("electricExtra", p.Electric_Extra);
            w.Add("usingElectric", p.UsingElectric);
            w.Add("dead", p.isDead ? 1 : 0);
            w.Add("awardGold", p.awardGodLog);
            // Entries are written in the collection's own enumeration order, with no sorting, so a
            // difference in that order changes the text even when the counts agree.
            foreach (var (id, count) in p.dicTechnology)
                w.Add("tech." + id, count);
            foreach (var (id, count) in p.dicTechnologyReplace)
                w.Add("techReplace." + id, count);
            // An empty slot still gets its line, so the number in "bag2" is the slot's index; null
            // and an empty string read the same.
            for (int i = 0; i < p.arrayItems.Length; i++)
                w.Add($"bag{i}", p.arrayItems[i] ?? "");
            WriteBonus(w, "global", p.globalCharacterStateUp);
        }
    }

    private static void WriteClock(DigestWriter w)
    {
        // Looked up, not made: a digest must not create the clock.
        var clock = GameObject.FindObjectOfType<GameTimeController>();
        // Without a clock the part adds no lines at all, so a peer that has one differs from a
        // peer that has none.
        if (clock == null)
            return;
        w.Add("frame", clock.LogicTimeFrame);
        w.Add("paused", clock.TimePausedCount);
        w.Add("pauseFrames", clock.pauseFrameCount);
        w.Add("second", clock.todayTimeSecond);
        w.Add("secondRaised", clock.todayTimeSecond_Pre);
    }

    private static void WriteTechnology(DigestWriter w)
    {
        foreach (var (id, count) in Technology.dic_TechnologyCountInWorld)
            w.Add("world." + id, count);
        foreach (var (player, log) in Technology.dic_ResearchLog)
        {
            foreach (var (id, building) in log)
                w.Add($"research[{player}].{id}", building);
        }
        foreach (var (player, rest) in Technology.dic_TecZiyuanhuishou)
            w.Add($"killBonusRest[{player}]", rest);
    }

    private static void WriteEntities(DigestWriter w)
    {
        var manager = CharacterManager.GetInstance();
        foreach (var (id, c) in manager.GetAllCharacters())
        {
            w.Scope = $"entity[{id}]";
            w.Add("aliveId", c.aliveId);
            // My and Friend name the same unit from two peers' points of view.
            w.Add("side", (int)(c.characterSide == CharacterSide.Friend ? CharacterSide.My : c.characterSide));
            w.Add("owner", c.Belong_PlayerId);
            w.Add("dead", c.isDead ? 1 : 0);
            w.Add("block", c.blockIndex);
            w.Add("radius", c.radius.i);
            w.Add("template", c.templateId);
            // The scene object may be missing. Each component lookup below then gives null and its
            // block is skipped, leaving the entity with the lines above alone.
            var obj = c.sceneObject;
            var b = obj?.GetComponent<BaseObject>();
            if (b != null)
            {
                w.Add("pos", b.logicPosition);
                w.Add("rot", b.logicRotation);
                w.Add("dir", b.nowDir);
                w.Add("heading", b.vf_radianXZ);
                w.Add("scale", b.logicScale);
                w.Add("attackable", b.canBeAttacked ? 1 : 0);
            }
            var s = obj?.GetComponent<CharacterState>();
            // Where characterStateCaculate is not set, the attribute lines are left out rather
            // than written as zeros.
            if (s?.characterStateCaculate != null)
                WriteAttributes(w, s);
            var hero = obj?.GetComponent<CharacterAnimationControler>();
            if (hero != null)
                WriteHero(w, hero);
        }
        // The totals belong to no single entity, so the scope must change first or they would read
        // as fields of the last one walked.
        w.Scope = "registry";
        w.Add("count", manager.GetAllCharacters().Count);
        w.Add("buildings", manager.list_Buildings.Count);
        w.Add("nextId", manager.objectIdHandler.now_size);
    }

    /// <summary>
    /// Writes the stored values from characterStateBase as well as the resulting ones read from the
    /// state itself, so a mismatch can be followed from a result such as maxBlood to the "up"
    /// bonuses at the end.
    /// </summary>
    private static void WriteAttributes(DigestWriter w, CharacterState s)
    {
        var b = s.characterStateBase;
        w.Add("blood", b.blood);
        w.Add("tili", b.tili);
        w.Add("food", b.food);
        w.Add("maxBlood", s.Max_Blood);
        w.Add("maxTili", s.Max_Tili);
        w.Add("bloodRecover", s.Blood_Recover.i);
        w.Add("tiliRecover", s.Tili_Recover.i);
        w.Add("foodCost", s.FoodCost);
        w.Add("damage", s.Damage);
        w.Add("defence", s.Defence);
        w.Add("crits", s.Crits.i);
        w.Add("critsDamage", s.CritsDamageUpPersent.i);
        w.Add("attackCount", s.AttackCount);
        w.Add("toFly", s.AttackPersentToFly);
        w.Add("attackRange", s.AttackRange.i);
        w.Add("attackRangeArrow", s.AttackRangeArrow.i);
        w.Add("attackSpeed", s.AttackSpeed);
        w.Add("hitFrame", s.AttackHitFrame);
        w.Add("ignoreDefence", s.IgnodeDefencePersent.i);
        w.Add("maxHarm", s.MaxHarm);
        w.Add("moveSpeed", s.MoveSpeed.i);
        w.Add("moveSpeedFast", s.MoveSpeed_fast.i);
        w.Add("byMaxBlood", s.DamageByMaxBloodPersent);
        w.Add("dieAwardGold", s.dieAwardGold);
        w.Add("nengliangjieshou", s.nengliangjieshouCount);
        foreach (var (id, level) in s.dic_StrengthenTechnology)
            w.Add("strengthen." + id, level);
        WriteBonus(w, "up", s.characterStateUp);
    }

    /// <summary>
    /// Related values share one line, joined by slashes in a fixed order. A hero building entity
    /// 57, with the other ids at 0, gives "hero.work=1/57/0/0/0/0": flag and target for building,
    /// fixing and digging.
    /// </summary>
    private static void WriteHero(DigestWriter w, CharacterAnimationControler h)
    {
        w.Add("hero.lock", h.lockFrame + "/" + h.lockTag);
        w.Add("hero.count", h.animationUpdateFrame);
        // A callback has no value that could be compared between peers, so the last number tells
        // just whether one is set.
        w.Add("hero.attack", h.attackProgress + "/" + h.attackFrameCount + "/" + (int)h.attackType + "/" + (h.AttackAnimHitCallback != null ? 1 : 0));
        w.Add("hero.work", (h.isBuilding ? 1 : 0) + "/" + h.buildingCharacterId + "/" + (h.isFixing ? 1 : 0) + "/" + h.fixingCharacterId + "/"
            + (h.isDigging ? 1 : 0) + "/" + h.diggingCharacterId);
        w.Add("hero.flags", (h.isMoving ? 1 : 0) + "/" + (h.isSpeedUp ? 1 : 0) + "/" + (h.dead ? 1 : 0) + "/" + h.deadFrameCount);
        w.Add("hero.accumulators", h.bloodRecover.i + "/" + h.tili_recover.i + "/" + h.noFoodCostblood.i);
        w.Add("hero.rectangle", h.attackRange_w100 + "x" + h.attackRange_L100);
    }

    private static void WriteAssistTags(DigestWriter w)
    {
        foreach (var (id, tags) in ZhugongManager.GetInstance().dic_CharacterStateTag)
        {
            foreach (var (player, frames) in tags)
                w.Add($"tag[{id}][{player}]", frames);
        }
    }

    /// <summary>
    /// Serves both a player's bonuses and an entity's; the prefix keeps their lines apart, as in
    /// "player[2].global.maxHarm" and "entity[57].up.maxHarm".
    /// </summary>
    private static void WriteBonus(DigestWriter w, string prefix, CharacterStateUp u)
    {
        // The per-kind bonuses feed the derived values above; the switches below do not.
        w.Add(prefix + ".maxHarm", u.maxHarm);
        w.Add(prefix + ".buildSpeed", u.buildSpeed_up_persent);
        w.Add(prefix + ".maxBloodFix", u.max_blood_up_fix);
        w.Add(prefix + ".damagePersent", u.damage_up_persent.i);
        w.Add(prefix + ".attackSpeed", u.attackSpeed_up_persent);
        w.Add(prefix + ".moveSpeed", u.moveSpeedUpPersent);
    }
}

/// <summary>Collects the digest lines of one frame.</summary>
public sealed class DigestWriter
{
    private readonly StringBuilder text = new();

    /// <summary>
    /// Read when a line is begun, so a change affects later lines and leaves those already written
    /// alone.
    /// </summary>
    public string Scope = "";

    /// <summary>
    /// Smaller integers such as int and ushort widen to this overload. A bool does not convert,
    /// which is why callers pass 1 or 0.
    /// </summary>
    public void Add(string field, long value) => Line(field).Append(value).Append('\n');

    /// <summary>
    /// The value goes in unescaped, so it must hold no line break if one field is to stay one line.
    /// </summary>
    public void Add(string field, string value) => Line(field).Append(value).Append('\n');

    public void Add(string field, VInt3 v) => Line(field).Append(v.x).Append(',').Append(v.y).Append(',').Append(v.z).Append('\n');

    /// <summary>
    /// Written as it stands, without reducing: 1/2 and 2/4 are equal as fractions but differ in the
    /// digest.
    /// </summary>
    public void Add(string field, VFactor f) => Line(field).Append(f.nom).Append('/').Append(f.den).Append('\n');

    /// <summary>
    /// Begins a line as "scope.field=" and returns the builder; the caller must append the value
    /// and the closing line break.
    /// </summary>
    private StringBuilder Line(string field) => text.Append(Scope).Append('.').Append(field).Append('=');

    public override string ToString() => text.ToString();
}
