/*
 * Checks each stage's enemy kinds, spawn rules, night banners and spawn points against the tables
 * and the stage's refresh mode. Check reads the tables, finds the mode and runs one StageCheck per
 * stage, whose Run goes through kinds, rules, tips and points in turn. Kinds are tested on
 * instantiated templates through TemplateFault, whose results are kept for the following stages.
 * Findings are added to the shared Report and do not stop the run, so one pass can show many
 * faults; where one finding would make the next meaningless, the code skips ahead.
 */
namespace ContentCheck.Rules;

/// <summary>
/// The enemies of every stage: kinds whose template exists and can fight (a body, a brain, an
/// attack range, attack, walk and death clips), values that play (health, speed, an attack interval
/// of at least one frame and no shorter than the hit frame), drops that name items; rules that name
/// kinds and can spawn (bursts, alive caps, chances) with a spawn period of at least one frame for
/// one to four players, enough day groups on survival stages and enough waves on
/// stage 2; banners on survival nights only; spawn rectangles where the mode needs them, path
/// starts with paths on tower-defence stages, posts with known kinds and one finish post on
/// area stages.
/// </summary>
public sealed class EnemyRules : IContentRule
{
    /// <summary>Day groups a survival table needs: the nights past its end reuse the last four.</summary>
    public const int MinWorldGroups = 4;

    /// <summary>Waves stage 2 needs: the wave of index 25 unlocks stage 3.</summary>
    public const int MinStage2Waves = 26;

    /// <summary>
    /// Length of a night in frames, half a day. Banner frames count from 0, so the last valid one
    /// is NightFrames - 1.
    /// </summary>
    public const int NightFrames = GameTimeController.FrameOneDay / 2;

    /// <summary>
    /// Result per template path, shared by the checks of the different stages. A stored null means
    /// the template was examined and no fault was found, which differs from a path that is not in
    /// the dictionary yet.
    /// </summary>
    private readonly Dictionary<string, string?> templateFaults = new(StringComparer.Ordinal);

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            var tables = content.Table(stage, EnemyTableData.KindTableName, EnemyTableData.Read);
            if (tables == null)
                continue;
            // The mode query takes no argument, so the stage has to be put into this static before
            // the call. The value stays set after the loop turn ends.
            GameData.NowStage = stage;
            var mode = GameManager.GetStageEnemyRefreshType();
            new StageCheck(stage, mode, tables, report, this).Run(content);
        }
    }

    // Instantiated once per template: whether it can be an enemy, and why not.
    private string? TemplateFault(ContentSet content, string path)
    {
        // TryGetValue and not a null test, because null is a valid stored answer. A kind that
        // reuses a faulty template still gets its own report line, from the remembered text.
        if (templateFaults.TryGetValue(path, out var known))
            return known;
        string? fault = null;
        if (!content.Exists(path, ".template.json"))
        {
            fault = "no such template";
        }
        else if (content.Asset<ObjectTemplate>(path) is { } template)
        {
            var obj = template.Instantiate();
            var body = obj.GetComponent<EnemyAnimationController>();
            // The animator is looked for on the model the BaseObject names, not on the root
            // object. A missing BaseObject or a dead model leaves animator null, which the chain
            // below turns into a fault.
            var model = obj.GetComponent<BaseObject>()?.characterMode;
            var animator = model.IsAlive() ? model.GetComponent<Animator>() : null;
            // Names are lowered so that a clip called "Attack01" satisfies the part "attack".
            // Without an animator the list is empty rather than null.
            var clips = animator?.Clips.Select(c => c.Clip.ToLowerInvariant()).ToList() ?? [];
            // The chain keeps the first fault found, so mending one may bring up the next. Its
            // order matters: the null tests here allow the later branches to use body and
            // CharacterState without testing them again. In the clip test, the first absent part
            // of attack, walk, death, idle is named.
            if (body == null || obj.GetComponent<EnemyAIBase>() == null || obj.GetComponent<CharacterState>() == null)
                fault = "it needs EnemyAnimationController, EnemyAIBase and CharacterState_Role";
            else if (!body.myRenderer.IsAlive())
                fault = "its controller names no body renderer for the kind's tint";
            else if (obj.GetComponent<CharacterState>()!.characterStateBase.attackRange.i <= 0)
                fault = "its attack range must be above 0";
            else if (animator == null)
                fault = "its model carries no animator";
            else if (new[] { "attack", "walk", "death", "idle" }.FirstOrDefault(part => !clips.Any(c => c.Contains(part))) is { } missing)
                fault = $"its animator has no clip whose name holds \"{missing}\"";
            // Destroyed after the last test has read its components. The fault is plain text and
            // keeps no hold on the object.
            EngineObject.Destroy(obj);
        }
        templateFaults[path] = fault;
        return fault;
    }

    /// <summary>
    /// Holds what is constant for one stage, so the methods pass on just the row at hand. The rules
    /// parameter gives access to the template results shared between stages.
    /// </summary>
    private sealed class StageCheck(int stage, StageEnemyRefreshType mode, EnemyTableData tables, Report report, EnemyRules rules)
    {
        private readonly string folder = ContentSet.StageFolder(stage);

        /// <summary>
        /// Builds the place a finding points to. The id must be a key of kindLines and the column
        /// an index of KindColumns, otherwise the lookup itself throws.
        /// </summary>
        private string KindCell(string id, int column) =>
            $"{folder}{EnemyTableData.KindTableName}.csv, row \"{id}\" (line {tables.kindLines[id]}), column {column} {EnemyTableData.KindColumns[column]}";

        private string RuleCell(int line, int group, int column) =>
            $"{folder}{EnemyTableData.RuleTableName}.csv, line {line} (group {group}), column {column} {EnemyTableData.RuleColumns[column]}";

        public void Run(ContentSet content)
        {
            foreach (var (id, kind) in tables.kinds)
                CheckKind(content, id, kind);
            CheckRules();
            CheckTips();
            CheckPoints(content);
        }

        private void CheckKind(ContentSet content, string id, EnemyAttribute kind)
        {
            if (!TechnologyRules.IsGoodId(id))
                report.Add("BadId", KindCell(id, 0), $"\"{id}\" must be 1 to {TechnologyRules.MaxIdBytes} bytes of letters, digits and '_'");
            string template = EnemyCreateManager.EnemyTemplateFolder + kind.usingTemplateId;
            // The fault text comes from the template, but it is reported at the row's cell. Two
            // kinds using the same bad template therefore give two findings.
            if (rules.TemplateFault(content, template) is { } fault)
                report.Add("BadEnemyTemplate", KindCell(id, 1), $"\"{template}\": {fault}");
            if (kind.scale.i <= 0)
                report.Add("BadEnemyValue", KindCell(id, 2), "the scale must be above 0");
            if (kind.max_blood <= 0)
                report.Add("BadEnemyValue", KindCell(id, 5), "an enemy needs health above 0");
            // One finding covers both fractions and names the first bad cell: damage in column 7,
            // or defence in column 8 when damage is sound. With both denominators 0, column 8
            // shows up once column 7 is mended.
            if (kind.damage.den == 0 || kind.defence.den == 0)
                report.Add("BadEnemyValue", KindCell(id, kind.damage.den == 0 ? 7 : 8), "a fraction's denominator cannot be 0");
            if (kind.attackHitFrame < 1)
                report.Add("BadEnemyValue", KindCell(id, 10), "the hit lands at frame 1 or later");
            // attackSpeed is a length in frames, not a rate. An interval of 20 with the hit at
            // frame 25 is reported, while 25 with 25 passes. The else keeps an interval of 0 from
            // being reported twice.
            if (kind.attackSpeed <= 0)
                report.Add("BadInterval", KindCell(id, 9), $"an attack lasts its interval ({kind.attackSpeed}): at least 1 frame");
            else if (kind.attackSpeed < kind.attackHitFrame)
                report.Add("AttackShorterThanHit", KindCell(id, 9), $"the interval {kind.attackSpeed} ends before the hit frame {kind.attackHitFrame}");
            if (kind.moveSpeed.i <= 0)
                report.Add("BadEnemyValue", KindCell(id, 11), "an enemy must move: speed above 0");
            if (kind.rangeScale.i <= 0)
                report.Add("BadEnemyValue", KindCell(id, 19), "the range scale must be above 0");
            CheckDrops(content, id, kind);
        }

        private void CheckDrops(ContentSet content, string id, EnemyAttribute kind)
        {
            // A kind without drops is valid, so the weight rule below applies just to a list that
            // has entries.
            if (kind.listDropItem.Count == 0)
                return;
            if (kind.totalWeight <= 0 || kind.listDropItem.Any(d => d.weight < 0))
                report.Add("BadDrop", KindCell(id, EnemyTableData.DropColumn), "weights are 0 or more and add up to more than 0");
            // Items come with their own table; until a stage has one, the ids can only be checked for form.
            var items = ItemIds(content);
            foreach (var drop in kind.listDropItem)
            {
                // "None" stands in the list without being an item. It skips the id checks, but its
                // weight has already been tested with the others above.
                if (drop.itemId == "None")
                    continue;
                // A drop may give the full item id or the id without its quality: "sword" is
                // accepted when the stage has "sword" or "sword_1". With items null the form of
                // the id is still checked, but not its existence.
                if (!TechnologyRules.IsGoodId(drop.itemId))
                    report.Add("BadId", KindCell(id, EnemyTableData.DropColumn), $"drop \"{drop.itemId}\" is not a good id");
                else if (items != null && !items.Contains(drop.itemId) && !items.Contains(drop.itemId + "_1"))
                    report.Add("UnknownDrop", KindCell(id, EnemyTableData.DropColumn), $"\"{drop.itemId}\" is no item of the stage");
            }
        }

        /// <summary>
        /// Null means the stage has no item table, and the caller then skips the lookup. An empty
        /// set would instead make each drop unknown. Empty rows are filtered out because r[0] would
        /// throw on them.
        /// </summary>
        private HashSet<string>? ItemIds(ContentSet content)
        {
            string path = folder + "cfg_ItemData";
            if (!content.Exists(path, ".csv"))
                return null;
            return CSVReader.ReadCSV(path).Where(r => r.Count > 0).Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
        }

        private void CheckRules()
        {
            string table = folder + EnemyTableData.RuleTableName + ".csv";
            // The cases are tried in order, so a tower-defence stage 2 without waves gets the
            // general message, and one with 1 to 25 waves gets the message about stage 3. Area
            // stages have no minimum here.
            switch (mode)
            {
                case StageEnemyRefreshType.world when tables.groups.Count < MinWorldGroups:
                    report.Add("TooFewGroups", table, $"a survival stage needs at least {MinWorldGroups} day groups, it has {tables.groups.Count}");
                    break;
                case StageEnemyRefreshType.td when tables.groups.Count == 0:
                    report.Add("TooFewGroups", table, "a tower-defence stage needs waves");
                    break;
                case StageEnemyRefreshType.td when stage == 2 && tables.groups.Count < MinStage2Waves:
                    report.Add("TooFewGroups", table, $"stage 2 needs at least {MinStage2Waves} waves to unlock stage 3, it has {tables.groups.Count}");
                    break;
            }
            foreach (var (group, line, rule) in tables.rules)
            {
                if (!tables.kinds.ContainsKey(rule.id))
                    report.Add("UnknownEnemyKind", RuleCell(line, group, 1), $"\"{rule.id}\" is no kind of {EnemyTableData.KindTableName}");
                CheckPeriod(line, group, rule);
                // A value out of range is reported in any mode. A chance of exactly 0 is reported
                // for tower defence and for fast rules alone; an ordinary rule elsewhere may have
                // it.
                if (rule.fastRefreshRate100 < 0 || rule.fastRefreshRate100 > 100)
                    report.Add("BadRuleValue", RuleCell(line, group, 9), "a chance in percent, 0 to 100");
                else if (rule.fastRefreshRate100 == 0 && (mode == StageEnemyRefreshType.td || rule.enemyType == EnemyType.Fast))
                    report.Add("RuleNeverSpawns", RuleCell(line, group, 9), "a chance of 0 never spawns");
                // Tower-defence rules are done after the count test. The checks below concern
                // alive caps, bursts and night frames, and are skipped for waves.
                if (mode == StageEnemyRefreshType.td)
                {
                    if (rule.maxCount < 1)
                        report.Add("RuleNeverSpawns", RuleCell(line, group, 4), "a wave's rule spawns at least one enemy");
                    continue;
                }
                if (rule.enemyType == EnemyType.Fast && rule.firstRefreshCount < 1)
                    report.Add("RuleNeverSpawns", RuleCell(line, group, 7), "a fast rule needs room for at least one enemy alive");
                // Either the count or the burst is enough for an ordinary rule; it is reported
                // when both are below 1.
                if (rule.enemyType == EnemyType.Average)
                {
                    if (rule.maxCount < 1 && rule.firstRefreshCount < 1)
                        report.Add("RuleNeverSpawns", RuleCell(line, group, 4), "an ordinary rule needs a count or a burst");
                    // Stage 4 keeps a third of every ordinary burst.
                    int burst = stage == 4 ? rule.firstRefreshCount / 3 : rule.firstRefreshCount;
                    // The division drops the remainder. A burst of 20 over 10 frames passes on
                    // other stages, but on stage 4 it shrinks to 20 / 3 = 6, less than one attempt
                    // a frame, and is reported. A burst of 30 still gives 10 there and passes.
                    if (rule.firstRefreshCount > 0 && burst < rule.firstRefreshLastFrame)
                        report.Add("BurstTooThin", RuleCell(line, group, 8), $"a burst of {burst} over {rule.firstRefreshLastFrame} frames makes no attempt a frame");
                }
                // A stop frame of 0 or less switches this test off. Equal values are reported as
                // well, since no frame is left between the delay and the stop.
                if (rule.stopNightFrame > 0 && rule.starthDelay >= rule.stopNightFrame)
                    report.Add("RuleNeverSpawns", RuleCell(line, group, 6), "the rule stops before its start delay is over");
            }
        }

        // A rule spawns each time its counter reaches its period, which is divided by the pace of the
        // player count: a period of 0 or less, or a pace of 0 or less (the period becomes 0 or turns
        // negative), spawns every frame.
        private void CheckPeriod(int line, int group, EnemyRefreshData rule)
        {
            if (rule.speed <= 0)
            {
                report.Add("BadInterval", RuleCell(line, group, 3), $"a spawn period of {rule.speed} spawns every frame: at least 1");
                return;
            }
            // Starts at two players because for one the factor is 0 and the pace is 100, whatever
            // the table says.
            for (int players = 2; players <= MyNetWork.MyNetWorkDiscovery.MaxPersons; players++)
            {
                // The pace is a percentage. A value of 50 gives four players 50 * 3 + 100 = 250. A
                // value of -50 gives 50 for two players and 0 for three, so it is reported at
                // three. The loop stops there because a negative value only lowers the pace
                // further.
                int pace = rule.difficultyFixPersent_Speed100 * (players - 1) + 100;
                if (pace <= 0)
                {
                    report.Add("BadInterval", RuleCell(line, group, 12),
                        $"with {players} players the period is divided by a pace of {pace} and spawns every frame: the pace must stay above 0");
                    return;
                }
            }
        }

        private void CheckTips()
        {
            string table = $"{folder}{EnemyTableData.TipTableName}.csv";
            foreach (var (day, tips) in tables.tips)
            {
                // Outside survival stages a day gets one finding and its banners are not looked
                // at, since their frames have no meaning there.
                if (mode != StageEnemyRefreshType.world)
                {
                    report.Add("TipOffSurvival", table, $"day {day}: banners show on survival nights only");
                    continue;
                }
                if (day < 1)
                    report.Add("BadTip", table, $"day {day}: days count from 1");
                foreach (var tip in tips)
                {
                    if (tip.nightFrame < 0 || tip.nightFrame >= NightFrames)
                        report.Add("BadTip", table, $"day {day}: night frame {tip.nightFrame} is not in 0 to {NightFrames - 1}");
                }
            }
        }

        private void CheckPoints(ContentSet content)
        {
            string rectPath = folder + EnemyOrItemCreatePointData.AssetName;
            string postPath = folder + RPGEnemyCreatePointData.AssetName;
            // Existence is tested first, so an absent file does not reach the loader. An absent or
            // unloadable file then counts as an empty list and is reported as missing spawn
            // points.
            var rects = content.Exists(rectPath, ".asset.json") ? content.Asset<EnemyOrItemCreatePointData>(rectPath) : null;
            var posts = content.Exists(postPath, ".asset.json") ? content.Asset<RPGEnemyCreatePointData>(postPath) : null;
            var list = rects?.listEnemyOrItemCreatePointData ?? [];
            string where = rectPath + ".asset.json";
            if (list.Count == 0)
                report.Add("MissingSpawnPoints", where, mode == StageEnemyRefreshType.td ? "a tower-defence stage needs its path starts" : "enemies and ground items need spawn rectangles");
            // Block indices taken so far. Add returns false for a repeated one, so the later
            // rectangle is the one reported.
            var blocks = new HashSet<int>();
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                string at = $"{where}, rectangle {i} (id {r.id})";
                if (r.size.x < 1 || r.size.y < 1)
                    report.Add("BadSpawnRectangle", at, "a rectangle needs a size of at least 1 thousandth on both sides");
                // The stored block index must agree with the one computed from the position.
                // Negative coordinates are tested separately, so they are reported even if the
                // computed index happens to agree.
                if (MapDataHelper.BlockIndexOf(r.position) != r.BelongMapBlockIndex || r.position.x < 0 || r.position.z < 0)
                    report.Add("BadSpawnRectangle", at, $"it lies in block {MapDataHelper.BlockIndexOf(r.position)}, not in block {r.BelongMapBlockIndex}");
                if (!blocks.Add(r.BelongMapBlockIndex))
                    report.Add("BadSpawnRectangle", at, $"block {r.BelongMapBlockIndex} has a rectangle already: one per block");
                if (mode == StageEnemyRefreshType.td && r.listTdPath.Count < 2)
                    report.Add("BadTdPath", at, "a path start needs a path of at least two nodes");
            }
            if (mode == StageEnemyRefreshType.rpg && (posts == null || posts.listEnemyCreatePointData.Count == 0))
                report.Add("MissingPosts", postPath + ".asset.json", "an area stage needs its posts");
            // Posts are required on area stages alone, but where the file exists its posts are
            // checked in any mode.
            if (posts == null)
                return;
            var postList = posts.listEnemyCreatePointData;
            if (postList.Count(p => p.isFinishTarget) == 0 && mode == StageEnemyRefreshType.rpg)
                report.Add("NoFinishPost", postPath + ".asset.json", "one post's enemy must win the stage");
            for (int i = 0; i < postList.Count; i++)
            {
                var p = postList[i];
                string at = $"{postPath}.asset.json, post {i}";
                // Posts hold the kind as a number while the kinds are keyed by text, so 7 must
                // become "7". The invariant culture keeps that text the same on each machine.
                string kind = p.refreshEnemyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (!tables.kinds.ContainsKey(kind))
                    report.Add("UnknownEnemyKind", at, $"kind {kind} is no kind of {EnemyTableData.KindTableName}");
                if (p.size.x < 1 || p.size.y < 1)
                    report.Add("BadPost", at, "a post's rectangle needs a size of at least 1 thousandth on both sides");
                // A wait of 0 is allowed; the test starts at -1.
                if (p.CDFrame < 0)
                    report.Add("BadPost", at, "a post with a negative wait spawns once only: give it 0 or more");
                if (MapDataHelper.BlockIndexOf(p.position) != p.BelongMapBlockIndex)
                    report.Add("BadPost", at, $"it lies in block {MapDataHelper.BlockIndexOf(p.position)}, not in block {p.BelongMapBlockIndex}");
            }
        }
    }
}
