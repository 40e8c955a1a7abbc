/*
 * Builds a Markdown report on the stages' economy and enemies from the content tables. Print is
 * the only entry: it points the game's static state at the given content root, has Stage handle
 * one stage after another, and puts that state back at the end. Stage derives the costs, digging
 * income, purchase growth and enemy totals, and adds one row to the summary table and one section
 * to the details. For td stages it also asks FirstWave to time the first enemy's walk along the
 * road. Because the content root and current stage are static, two runs must not overlap in one
 * process.
 */
using System.Globalization;
using System.Text;
using ContentCheck;
using ContentCheck.Rules;

namespace Curves;

/// <summary>The numbers the stage tables add up to, read through the game's own readers.</summary>
public static class StageCurves
{
    /// <summary>
    /// With 1200 frames a minute this makes a game day ten minutes, and the divisions by 20 further
    /// down turn frames into seconds on the same scale.
    /// </summary>
    private const int FrameOneDay = 12000;
    private const int FramesPerMinute = 1200;
    private static readonly string[] Mines = ["kuangjing1", "kuangjing3"];
    private const string Plant = "dianchang";
    private const string Shop = "shangdian";

    public static string Print(string contentRoot, bool summaryOnly)
    {
        var text = new StringBuilder();
        var report = new Report();
        // Both old values are taken before anything is changed, so the finally block can restore
        // them even when a table or stage throws.
        int nowStage = GameData.NowStage;
        string oldRoot = Resources.ContentRoot;
        using (new HeadlessHost(throwOnException: false))
        {
            Resources.ContentRoot = contentRoot;
            try
            {
                var content = new ContentSet(contentRoot, report);
                var start = PurchaseGrowth.HeroStart(contentRoot);
                var (handCount, handFrames, autoCount, autoFrames) = Digging();
                text.Append("| Stage | Mode | Start gold / iron | Power plant + cheapest tower | Hand digging a minute | Days or waves | First day or wave: enemy health / strongest hit | First wave: after, then one every, passes the start | Last: enemy health / strongest hit | Hero damage, health, defence at most by purchases |\n");
                text.Append("|---|---|---|---|---|---|---|---|---|---|\n");
                // Details gather in their own builder because each Stage call yields a table row
                // and a section; written straight to one text, the sections would break up the
                // table.
                var details = new StringBuilder();
                foreach (int stage in ContentSet.Stages)
                    Stage(content, stage, start, (handCount, handFrames, autoCount, autoFrames), text, details);
                if (!summaryOnly)
                    text.Append('\n').Append(details);
            }
            finally
            {
                GameData.NowStage = nowStage;
                GameSetting.Reset();
                Resources.ContentRoot = oldRoot;
            }
        }
        // Read errors are printed in summary mode too, since a stage whose tables failed to load
        // is otherwise simply absent from the table.
        foreach (var error in report.Errors)
            text.Append("\n(unread: ").Append(error).Append(')');
        return text.ToString();
    }

    // A hand-dug mine pays its count every period of frames; an automatic one on its own.
    private static (int HandCount, int HandFrames, int AutoCount, int AutoFrames) Digging()
    {
        // The period is one frame longer than the field: a total of 99 means a payout every 100
        // frames. The added one also keeps the later division from hitting zero when the field is
        // 0.
        var mine = new BuildingKuangjing();
        return (mine.addCountOneTime, mine.addFrameTotal_0 + 1, mine.addCountOneTime, mine.addFrameTotal_Autu + 1);
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Here summary is the table that Print calls text, and text is the details builder. A stage
    /// without a technology or enemy table adds nothing to either, while a missing shop table is
    /// passed on to PurchaseGrowth as null.
    /// </summary>
    private static void Stage(ContentSet content, int stage, (int Damage, int Health, int Defence) start, (int HandCount, int HandFrames, int AutoCount, int AutoFrames) dig, StringBuilder summary, StringBuilder text)
    {
        var tree = content.Table(stage, TechnologyTable.TableName, TechnologyTable.Read);
        var enemies = content.Table(stage, EnemyTableData.KindTableName, EnemyTableData.Read);
        var shop = content.Table(stage, ShopTable.TableName, ShopTable.Read);
        var setting = content.Setting(stage);
        // Must come before the calls that take no stage number, such as GetStageEnemyRefreshType
        // here and LoadForStage in FirstWave, which otherwise would answer for the previous stage.
        GameData.NowStage = stage;
        var mode = GameManager.GetStageEnemyRefreshType();
        if (tree == null || enemies == null)
            return;
        bool td = mode == StageEnemyRefreshType.td, world = mode == StageEnemyRefreshType.world;
        var growth = PurchaseGrowth.Of(mode, tree, shop, start);
        var offered = tree.records.TryGetValue(UIWorldControl.ItemsBuild, out var build) ? build.hasTechnologys : [];
        // A tower is an offered building whose state has positive damage and range and an attack
        // speed below 100. Gold and iron weigh the same in the price, and on a tie the one offered
        // first wins because OrderBy is stable. Offered ids without a record become null and drop
        // out.
        var tower = offered.Select(id => tree.records.GetValueOrDefault(id))
            .Where(r => r != null && r.technologyType == TechnologyType.Building && tree.states.TryGetValue(r.id, out var s) && s.damage.nom > 0 && s.attackRange.i > 0 && s.attackSpeed < 100)
            .OrderBy(r => r!.costGold + r.costIron).FirstOrDefault();

        text.Append(CultureInfo.InvariantCulture, $"## Stage {stage} ({mode})\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Start: {setting.startGold} gold, {setting.startIron} iron. The first defences (gold / iron / electricity):\n\n");
        text.Append("| Building | Gold | Iron | Electricity | Frames to build |\n|---|---|---|---|---|\n");
        foreach (var id in Mines.Append(Plant).Append(Shop).Append(tower?.id ?? ""))
        {
            // Buildings this stage does not offer are left out of the table, even when they have a
            // record.
            if (!tree.records.TryGetValue(id, out var r) || Array.IndexOf(offered, id) < 0)
                continue;
            int power = tree.power.GetValueOrDefault(id);
            string electricity = power > 0 ? "+" + N(power) : N(r.costElectric);
            text.Append(CultureInfo.InvariantCulture, $"| {id}{(id == tower?.id ? " (cheapest tower)" : "")} | {r.costGold} | {r.costIron} | {electricity} | {r.buildOrResearchFrameCount} |\n");
        }
        // Integer division counts whole payouts only. With 5 every 70 frames, a minute holds 17
        // payouts and pays 85, while a day holds 171 and pays 855, so the day is not exactly ten
        // times the minute.
        int handPerMinute = FramesPerMinute / dig.HandFrames * dig.HandCount;
        text.Append(CultureInfo.InvariantCulture, $"\nDigging: a hand-dug mine pays {dig.HandCount} every {dig.HandFrames} frames ({handPerMinute} a minute, {FrameOneDay / dig.HandFrames * dig.HandCount} a game day); an automatic mine {dig.AutoCount} every {dig.AutoFrames} frames on its own.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Hero by purchases at most: damage {start.Damage} -> {growth.Damage} ({Tenths(growth.Damage, start.Damage)}x), health {start.Health} -> {growth.Health} ({Tenths(growth.Health, start.Health)}x), defence {start.Defence} -> {growth.Defence}{(growth.Unbounded.Count > 0 ? "; no end to it:" : "")} (bound: {PurchaseGrowth.FactorTenths / 10.0:0.0}x, defence +{PurchaseGrowth.DefenceGain})\n");
        foreach (var why in growth.Unbounded)
            text.Append("- ").Append(why).Append('\n');
        text.Append('\n');

        text.Append(td
            ? "| Wave | Enemies (kind x count) | Health of all | Toughest | Strongest hit | Kill gold | Wave gold | Gold to date |\n|---|---|---|---|---|---|---|---|\n"
            : "| Day | Enemies of the night (kind x count; x n: alive at once) | Health of the counted | Toughest | Strongest hit | Kill gold of the counted |\n|---|---|---|---|---|---|\n");
        long toDate = setting.startGold;
        string first = "", last = "";
        // Empty groups are skipped but keep their number, so the printed waves or days can have
        // gaps.
        for (int g = 0; g < enemies.groups.Count; g++)
        {
            var rules = enemies.groups[g];
            if (rules.Count == 0)
                continue;
            var parts = new List<string>();
            long health = 0, killGold = 0;
            int toughest = 0, strongest = 0;
            foreach (var rule in rules)
            {
                if (!enemies.kinds.TryGetValue(rule.id, out var kind))
                    continue;
                // A boss counts once whatever its maxCount. A maxCount of 0 counts as one enemy in
                // td mode and as none in the others.
                int count = rule.enemyType == EnemyType.Boss ? 1 : Math.Max(td ? 1 : 0, rule.maxCount);
                // Rounds down after the minimum above, so 10 become 3 and 2 become 0.
                if (stage == 4 && rule.enemyType == EnemyType.Average)
                    count /= 3;
                // These have no total to multiply by, so they are listed by firstRefreshCount and
                // left out of the health and gold sums, yet still compete for toughest and
                // strongest hit.
                bool alive = world && rule.enemyType == EnemyType.Fast && rule.maxCount == 0;
                parts.Add(alive ? $"{rule.id} x {rule.firstRefreshCount} at once" : $"{rule.id} x {count}");
                if (!alive)
                {
                    // The cast comes before the multiplication so that a large count times health
                    // cannot overflow an int.
                    health += (long)count * kind.max_blood;
                    killGold += (long)count * kind.awardGold;
                }
                toughest = Math.Max(toughest, kind.max_blood);
                // Damage is a fraction: 7/2 prints as 3, and a zero denominator counts as no
                // damage.
                long hit = kind.damage.den == 0 ? 0 : kind.damage.nom / kind.damage.den;
                strongest = Math.Max(strongest, (int)hit);
            }
            // In td mode the first rule's firstRefreshCount is read as the gold the wave pays, not
            // as a number of enemies.
            long wave = td ? rules[0].firstRefreshCount : 0;
            // Kill gold is summed in thousandths and divided once per wave, so three awards of 400
            // give 1 gold instead of 0; the remainder is not carried to the next wave.
            toDate += wave + killGold / 1000;
            string row = td
                ? $"| {g + 1} | {string.Join(", ", parts)} | {health} | {toughest} | {strongest} | {killGold / 1000} | {wave} | {toDate} |\n"
                : $"| {g + 1} | {string.Join(", ", parts)} | {health} | {toughest} | {strongest} | {killGold / 1000} |\n";
            text.Append(row);
            // Overwritten by each non-empty group, so it ends as the final one, while first keeps
            // the earliest.
            last = $"{health} / {strongest}";
            if (first.Length == 0)
                first = last;
        }
        text.Append('\n');
        string firstWave = "";
        if (td && enemies.groups.Count > 0 && enemies.groups[0].Count > 0)
            firstWave = FirstWave(stage, tree, tower, enemies.groups[0][0], enemies.kinds.GetValueOrDefault(enemies.groups[0][0].id), text);
        // A missing plant or tower record adds zero, but without a tower the cell reads "none
        // offered" and these sums go unused.
        int firstDefenceGold = (tree.records.GetValueOrDefault(Plant)?.costGold ?? 0) + (tower?.costGold ?? 0);
        int firstDefenceIron = (tree.records.GetValueOrDefault(Plant)?.costIron ?? 0) + (tower?.costIron ?? 0);
        string defence = tower == null ? "none offered" : $"{firstDefenceGold} / {firstDefenceIron}";
        // The cells must keep the order of the header written in Print.
        summary.Append(CultureInfo.InvariantCulture, $"| {stage} | {mode} | {setting.startGold} / {setting.startIron} | {defence} | {handPerMinute} | {enemies.groups.Count(r => r.Count > 0)} | {first} | {firstWave} | {last} | {growth.Damage}, {growth.Health}, {growth.Defence}{(growth.Unbounded.Count > 0 ? " (unbounded)" : "")} |\n");
    }

    // Whether a newcomer can reach the road and stand up a power plant and two towers before the first wave, and
    // when its first enemy walks past the road beside the start and reaches the road's end, where leaks cost lives.
    // Answers the summary's cell: the wave's delay, its spacing and when it passes the start, in seconds.
    private static string FirstWave(int stage, TechnologyTable tree, TechnologyTreeBlock? tower, EnemyRefreshData rule, EnemyAttribute? kind, StringBuilder text)
    {
        int delay = rule.starthDelay;
        var birth = BirthPosition.position_Stage[stage - 1][0];
        var road = EnemyOrItemCreatePointData.LoadForStage()?.listEnemyOrItemCreatePointData.FirstOrDefault()?.listTdPath ?? [];
        // walk is the shortest distance found so far, along the road length before the current
        // segment, and toStart the road length up to the nearest point. If the first segment is 10
        // long and the nearest point lies halfway down a second one of 6, toStart is 13.
        double walk = double.MaxValue, along = 0, toStart = 0;
        for (int k = 1; k < road.Count; k++)
        {
            double d = SegmentDistance(birth, road[k - 1], road[k], out double t);
            double len = Distance(road[k - 1], road[k]);
            if (d < walk)
            {
                walk = d;
                toStart = along + t * len;
            }
            along += len;
        }
        // Assumes the three are built one after another: a plant of 200 frames and towers of 150
        // take 500 frames, or 25 s.
        int frames = (tree.records.GetValueOrDefault(Plant)?.buildOrResearchFrameCount ?? 0) + 2 * (tower?.buildOrResearchFrameCount ?? 0);
        string near = road.Count < 2 ? "no road" : $"{walk:0.0} units from the first hero's start to the first road's middle line";
        text.Append(CultureInfo.InvariantCulture, $"First wave after {delay} frames ({delay / 20} s), an enemy every {rule.speed} frames; a power plant and two cheapest towers take {frames} frames ({frames / 20} s) to build; {near}");
        int speed = kind?.moveSpeed.i ?? 0;
        // Without a road or a moving enemy there is no passing time, so the cell holds only delay
        // and spacing. This also guards the divisions by speed below.
        if (road.Count < 2 || speed <= 0)
        {
            text.Append(".\n\n");
            return $"{delay / 20} s, {rule.speed / 20.0:0.##} s";
        }
        // Units to thousandths, over thousandths a frame, in frames; then seconds from the battle's start.
        double passes = (delay + toStart * 1000 / speed) / 20, ends = (delay + along * 1000 / speed) / 20;
        // A delay of 600 frames, 13 units to walk and a speed of 50 give 600 + 260 frames, or 43
        // s. kind cannot be null here, because a null kind has speed 0 and has already returned.
        text.Append(CultureInfo.InvariantCulture, $"; its first {kind!.id} passes there {passes:0} s after the start and reaches the road's end, where leaks cost lives, after {ends:0} s.\n\n");
        return string.Format(CultureInfo.InvariantCulture, "{0} s, {1:0.##} s, at {2:0} s", delay / 20, rule.speed / 20.0, passes);
    }

    /// <summary>
    /// Measured on the ground plane: y is ignored, and thousandths become units.
    /// </summary>
    private static double Distance(VInt3 a, VInt3 b)
    {
        double dx = (b.x - a.x) / 1000.0, dz = (b.z - a.z) / 1000.0;
        return Math.Sqrt(dx * dx + dz * dz);
    }

    // The distance from a point to a segment, and how far along the segment (0 to 1) its nearest point lies.
    private static double SegmentDistance(VInt3 p, VInt3 a, VInt3 b, out double t)
    {
        double ax = a.x / 1000.0, az = a.z / 1000.0, bx = b.x / 1000.0, bz = b.z / 1000.0, px = p.x / 1000.0, pz = p.z / 1000.0;
        double dx = bx - ax, dz = bz - az, len2 = dx * dx + dz * dz;
        // The projection is clamped so the nearest point stays on the segment; a zero-length
        // segment uses its start. From (3, 4) to the segment (0, 0)-(10, 0), t is 30/100 = 0.3 and
        // the distance 4.
        t = len2 == 0 ? 0 : Math.Clamp(((px - ax) * dx + (pz - az) * dz) / len2, 0, 1);
        double ex = ax + dx * t - px, ez = az + dz * t - pz;
        return Math.Sqrt(ex * ex + ez * ez);
    }

    /// <summary>
    /// Cuts to a tenth instead of rounding, so 199 over 100 gives 1.9; a start of zero has no ratio
    /// and prints a dash.
    /// </summary>
    private static string Tenths(long value, int start) =>
        start == 0 ? "-" : (value * 10 / start / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
}
