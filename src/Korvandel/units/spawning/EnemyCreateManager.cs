/// <summary>
/// Puts the battle's enemies on the map, once per logic frame, by the stage's play mode. Survival
/// stages spawn by night from the rules of the day: ordinary enemies at rectangles away from the
/// players, fast enemies and bosses at the fast points just outside their surroundings, with
/// danger banners at set moments. Tower-defence stages spawn each wave at the path starts, pay the
/// wave award and declare the win after the last wave. Area stages keep one enemy at each post
/// and spawn it again some time after it died. Every choice draws from the shared generator in
/// a fixed order, so every peer spawns the same enemies in the same places.
/// </summary>
public sealed partial class EnemyCreateManager : Global.Singleton<EnemyCreateManager>
{
    public const int UnlockStage3WaveIndex = 25;
    public const int FinishTargetStopFrame = 105;
    public const string WinLayer = "UIWin";
    public const string MessageLayer = "UIMessage";

    /// <summary>Spawn rectangle by grid block; a later rectangle of a block replaces an earlier one.</summary>
    [NotSimState("an index of listRefreshPoint_All by block")]
    public readonly Dictionary<int, EnemyOrItemCreatePointBlock> dic_EnemyOrItemCreatePointData = new();

    /// <summary>
    /// The fast points: on survival and area stages the rectangles on some player-side unit's
    /// spawn ring and inside no unit's inner area, in the order they joined; on tower-defence
    /// stages every path start, by id.
    /// </summary>
    [NotSimState("rectangles of listRefreshPoint_All; compared as FastPoints")]
    public readonly List<EnemyOrItemCreatePointBlock> listRefreshPoint_Fast = new();

    /// <summary>Every spawn rectangle, in asset order (tower defence: by id).</summary>
    [NotSimState("the stage's rectangles, over a thousand on a survival stage; their bookkeeping is compared as CoveredRectangles")]
    public readonly List<EnemyOrItemCreatePointBlock> listRefreshPoint_All = new();

    [NotSimState("posts of listRefreshPoint_RPG_All; compared as WaitingPosts")]
    public readonly List<RPGEnemyCreatePointBlock> listRefreshPoint_RPG_WaitToRefresh = new();

    [SimState]
    public readonly List<RPGEnemyCreatePointBlock> listRefreshPoint_RPG_All = new();

    [NotSimState("a template's own values, the same on every peer")]
    public readonly Dictionary<string, OrigCharacterMessage> dic_OrigCharacterMessage = new();

    [NotSimState("which missing kinds and templates were already reported; for the log only")]
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The day whose night rules are loaded.</summary>
    [SimState]
    public int refreshDayCount;

    /// <summary>Frames since those rules were loaded.</summary>
    [SimState]
    public int refreshLastFrame;

    /// <summary>The rules in force: this night's or this wave's group, or none.</summary>
    [NotSimState("a group of the enemy table; compared as RulesInForce")]
    public List<EnemyRefreshData>? arrayEnemyRefreshData;

    [SimState]
    public readonly Dictionary<int, List<NightDangerTip>> dic_DangerTips = new();

    [NotSimState("chosen by the stage mode at set-up")]
    public Action? refreshFunc;

    [SimState]
    public bool Inited { get; private set; }

    [NotSimState("the stage mode, read at set-up")]
    private StageEnemyRefreshType mode;

    [NotSimState("a bound routine, made once")]
    private readonly Action worldRoutine;

    [NotSimState("a bound routine, made once")]
    private readonly Action tdRoutine;

    [NotSimState("a bound handler, made once")]
    private readonly Action<GlobalEventParam> onReachEnd;

    [NotSimState("a bound drawing hook, made once")]
    private readonly Action drawView;

    /// <summary>The rectangles some unit covers or rings: block, green and red counts, the ring's buildings and other units.</summary>
    [SimState]
    private IEnumerable<string> CoveredRectangles => listRefreshPoint_All
        .Where(r => r.counter_Green != 0 || r.counter_Red != 0 || r.addedToFastRefreshPoint)
        .Select(r => $"{r.BelongMapBlockIndex}:{r.counter_Green}/{r.counter_Red}/{string.Join(';', r.list_Red_Building)}/{string.Join(';', r.list_Red_Player)}");

    /// <summary>The fast points by block, in their order.</summary>
    [SimState]
    private IEnumerable<int> FastPoints => listRefreshPoint_Fast.Select(r => r.BelongMapBlockIndex);

    /// <summary>The waiting posts by their place in the post list, in their order.</summary>
    [SimState]
    private IEnumerable<int> WaitingPosts => listRefreshPoint_RPG_WaitToRefresh.Select(p => listRefreshPoint_RPG_All.IndexOf(p));

    /// <summary>The group the rules in force are, counted from 0; -1 for none.</summary>
    [SimState]
    private int RulesInForce => arrayEnemyRefreshData == null ? -1 : EnemyTable.GetInstance().list_EnemyRefreshData.IndexOf(arrayEnemyRefreshData);

    public EnemyCreateManager()
    {
        worldRoutine = RefreshWorld;
        tdRoutine = RefreshTd;
        onReachEnd = OnTdEnemyReachFinialPoint;
        drawView = DrawDeveloperView;
    }

    public List<EnemyOrItemCreatePointBlock> ListRefreshPoint_All => listRefreshPoint_All;

    public List<RPGEnemyCreatePointBlock> ListRefreshPoint_Rpg => listRefreshPoint_RPG_All;

    /// <summary>Number of fast points; on tower-defence stages, of path starts.</summary>
    public int GetTDRefreshPointCount() => listRefreshPoint_Fast.Count;

    /// <summary>
    /// Battle set-up: the spawn rectangles (the ground items' when they were set up first, else
    /// the stage asset's) with their bookkeeping started afresh, the posts, the enemy tables, the
    /// night banners and the routine of the stage mode.
    /// </summary>
    public void Init()
    {
        var items = ItemManager.GetInstance();
        IEnumerable<EnemyOrItemCreatePointBlock> rectangles = items.Inited
            ? items.listRefreshPoint_All
            : EnemyOrItemCreatePointData.LoadForStage()?.listEnemyOrItemCreatePointData ?? [];
        Init(rectangles, RPGEnemyCreatePointData.LoadForStage(), EnemyTableData.Read(PathManager.GamePath_Data));
    }

    /// <summary>Set-up from rectangles, posts and tables already at hand (the stage's, or a test's).</summary>
    public void Init(IEnumerable<EnemyOrItemCreatePointBlock> rectangles, RPGEnemyCreatePointData? posts, EnemyTableData tables)
    {
        Clear();
        Inited = true;
        mode = GameManager.GetStageEnemyRefreshType();
        foreach (var rect in rectangles)
        {
            listRefreshPoint_All.Add(rect);
            rect.ResetCounters();
            dic_EnemyOrItemCreatePointData[rect.BelongMapBlockIndex] = rect;
        }
        if (mode == StageEnemyRefreshType.td)
        {
            // A stable sort: equal ids keep their asset order.
            var byId = listRefreshPoint_All.OrderBy(r => r.id).ToList();
            listRefreshPoint_All.Clear();
            listRefreshPoint_All.AddRange(byId);
            listRefreshPoint_Fast.AddRange(byId);
        }
        if (posts != null)
        {
            foreach (var post in posts.listEnemyCreatePointData)
            {
                post.passedCDFrame = post.CDFrame;
                listRefreshPoint_RPG_All.Add(post);
                listRefreshPoint_RPG_WaitToRefresh.Add(post);
            }
        }
        EnemyTable.GetInstance().Init(tables);
        foreach (var (day, tips) in tables.tips)
            dic_DangerTips[day] = tips;
        refreshFunc = mode == StageEnemyRefreshType.td ? tdRoutine : worldRoutine;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.Td_EnemyReachFinialPoint, onReachEnd);
        FrameLoop.RemoveHook(FrameHook.AfterLateUpdate, drawView);
        FrameLoop.AddHook(FrameHook.AfterLateUpdate, drawView);
    }

    /// <summary>Battle end: every list, map and counter emptied, no routine.</summary>
    public void Reset()
    {
        Clear();
        GlobalEventManager.GetInstance().UnBind(this);
        FrameLoop.RemoveHook(FrameHook.AfterLateUpdate, drawView);
    }

    private void Clear()
    {
        dic_EnemyOrItemCreatePointData.Clear();
        reportedMissing.Clear();
        listRefreshPoint_Fast.Clear();
        listRefreshPoint_All.Clear();
        listRefreshPoint_RPG_WaitToRefresh.Clear();
        listRefreshPoint_RPG_All.Clear();
        dic_OrigCharacterMessage.Clear();
        dic_DangerTips.Clear();
        refreshDayCount = 0;
        refreshLastFrame = 0;
        arrayEnemyRefreshData = null;
        refreshFunc = null;
        Inited = false;
    }

    /// <summary>Once per logic frame, after the state events: the routine of the stage mode.</summary>
    public void CheckAndRefreshEnemys_Logic() => refreshFunc?.Invoke();

    // Survival and area stages: the posts at any time; at night the banners and the rules of the day.
    private void RefreshWorld()
    {
        RefreshPosts();
        var clock = GameTimeController.GetInstance();
        if (clock.isDay)
            return;
        ShowDangerTips(clock);
        if (refreshDayCount < clock.DayCount)
        {
            refreshDayCount = clock.DayCount;
            arrayEnemyRefreshData = EnemyTable.GetInstance().GetEnemyRefreshData();
            refreshLastFrame = 0;
        }
        var rules = arrayEnemyRefreshData;
        if (rules == null)
            return;
        var random = GameData.g_srand;
        for (int i = 0; i < rules.Count; i++)
        {
            var rule = rules[i];
            switch (rule.enemyType)
            {
                case EnemyType.Boss:
                    SpawnBoss(rule, random, clock);
                    break;
                case EnemyType.Fast:
                    SpawnFast(rule, i, random);
                    break;
                default:
                    SpawnAverage(rule, random);
                    break;
            }
        }
        refreshLastFrame++;
    }

    private void ShowDangerTips(GameTimeController clock)
    {
        if (!dic_DangerTips.TryGetValue(clock.DayCount, out var tips))
            return;
        int nightFrame = clock.TodayNightFrame;
        foreach (var tip in tips)
        {
            if (tip.notified || tip.nightFrame != nightFrame)
                continue;
            tip.notified = true;
            var (text, sound) = tip.GetTipInfo();
            UIManager.GetInstance().Show(MessageLayer, new UIParamater { stringParamater1 = text, stringParamater2 = sound }, null);
        }
    }

    // A boss comes once, at a fast point, and stops the clock until it dies.
    private void SpawnBoss(EnemyRefreshData rule, SRandom random, GameTimeController clock)
    {
        if (!rule.updateAndGetRefreshableByFrameCount() || listRefreshPoint_Fast.Count == 0)
            return;
        var at = listRefreshPoint_Fast[random.Next(listRefreshPoint_Fast.Count)];
        var boss = CreateEnemy(rule.id, RectanglePoint(at, random), true);
        if (boss != null)
        {
            var controller = ControllerOf(boss)!;
            controller.isBoss = true;
            controller.refreshedoutByFastIndex = -1;
            // Only a boss that exists can release the pause by dying.
            clock.PauseTime(true);
            rule.refreshedCount++;
        }
    }

    // Fast enemies come at the fast points, by chance, up to the number alive the rule allows.
    private void SpawnFast(EnemyRefreshData rule, int index, SRandom random)
    {
        if (!rule.updateAndGetRefreshableByFrameCount() || listRefreshPoint_Fast.Count == 0)
            return;
        if (rule.fastRefreshRate100 == 100 || random.Next(100) < rule.fastRefreshRate100)
        {
            var at = listRefreshPoint_Fast[random.Next(listRefreshPoint_Fast.Count)];
            var enemy = CreateEnemy(rule.id, RectanglePoint(at, random), true);
            // An enemy that could not be made is not counted: the rule is not spent on nothing.
            if (enemy == null)
                return;
            var controller = ControllerOf(enemy)!;
            controller.refreshedoutByFastIndex = index;
            controller.isBoss = false;
            rule.fastRefAliveCount++;
        }
        rule.refreshedCount++;
    }

    // Ordinary enemies: an opening burst spread over the first frames of the night, then one
    // attempt each period. An attempt that lands near a player-side unit is lost.
    private void SpawnAverage(EnemyRefreshData rule, SRandom random)
    {
        int attempts;
        if (refreshLastFrame < rule.firstRefreshLastFrame && rule.firstRefreshCount > 0)
            attempts = rule.firstRefreshCount / rule.firstRefreshLastFrame;
        else
            attempts = rule.updateAndGetRefreshableByFrameCount() ? 1 : 0;
        var all = listRefreshPoint_All;
        for (int a = 0; a < attempts && all.Count > 0; a++)
        {
            var at = all[random.Next(all.Count)];
            if (at.counter_Green != 0)
                continue;
            var enemy = CreateEnemy(rule.id, RectanglePoint(at, random), false);
            if (enemy == null)
                continue;
            var controller = ControllerOf(enemy)!;
            controller.refreshedoutByFastIndex = -1;
            controller.isBoss = false;
            rule.refreshedCount++;
        }
    }

    // Tower-defence stages: each due rule of the wave spawns at the start of every player's path;
    // a finished wave pays its award and opens the next, and the last one wins.
    private void RefreshTd()
    {
        var table = EnemyTable.GetInstance();
        if (table.IsAllTDDataFinish())
            return;
        var rules = arrayEnemyRefreshData = table.GetEnemyRefreshData();
        if (rules != null)
        {
            var random = GameData.g_srand;
            int starts = Math.Min(listRefreshPoint_Fast.Count, PlayersData.GetInstance().GetPlayerCount());
            for (int i = 0; i < rules.Count; i++)
            {
                var rule = rules[i];
                if (!rule.updateAndGetRefreshableByFrameCount())
                    continue;
                for (int k = 0; k < starts; k++)
                {
                    if (rule.fastRefreshRate100 != 100 && random.Next(100) >= rule.fastRefreshRate100)
                        continue;
                    var start = listRefreshPoint_Fast[k];
                    var enemy = CreateEnemy(rule.id, PathStart(start), true, start);
                    if (enemy == null)
                        continue;
                    var controller = ControllerOf(enemy)!;
                    controller.refreshedoutByFastIndex = i;
                    controller.isBoss = false;
                    controller.isDayDie = false;
                    rule.refreshedCount++;
                }
            }
        }
        if (!table.CheckNowWaveFinish())
            return;
        if (table.waveIndex == UnlockStage3WaveIndex)
            GameManager.UnlockStage(3);
        table.RaiseWaveIndex();
        if (table.IsAllTDDataFinish())
        {
            GameManager.isWin = true;
            UIManager.GetInstance().Show(WinLayer, null, null);
        }
        GlobalEventManager.GetInstance().Call(GlobalEventKey.Td_WaveFinish);
    }

    private static VInt3 PathStart(EnemyOrItemCreatePointBlock start) =>
        start.listTdPath.Count > 0 ? start.listTdPath[0] : start.position;

    /// <summary>
    /// Posts, walked from the last waiting one to the first: a post whose wait is over spawns its
    /// enemy and leaves the list, whether or not the spawn succeeded; the others count on.
    /// </summary>
    private void RefreshPosts()
    {
        var waiting = listRefreshPoint_RPG_WaitToRefresh;
        if (waiting.Count == 0)
            return;
        var random = GameData.g_srand;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var post = waiting[i];
            if (post.passedCDFrame >= post.CDFrame)
            {
                var at = RectanglePoint(post.position, post.size, random);
                var enemy = CreateEnemy(post.KindId, at, false);
                if (enemy != null)
                {
                    var controller = ControllerOf(enemy)!;
                    controller.rpgBlock = post;
                    controller.isBoss = false;
                    controller.isDayDie = false;
                    if (controller.ai != null)
                        controller.ai.warningRange = post.warningRange1000;
                }
                waiting.RemoveAt(i);
                post.passedCDFrame = 0;
            }
            else if (post.CDFrame >= 0)
            {
                post.passedCDFrame++;
            }
        }
    }

    /// <summary>
    /// An enemy of a spawn rule died: on survival stages the rule at that index of the rules in
    /// force has one fast enemy fewer alive, on tower-defence stages one more enemy done. An index
    /// past the end is ignored.
    /// </summary>
    public void OnEnemyDie(int belongToRefDataIndex)
    {
        var rules = arrayEnemyRefreshData;
        if (rules == null || belongToRefDataIndex < 0 || belongToRefDataIndex >= rules.Count)
            return;
        if (mode == StageEnemyRefreshType.td)
            rules[belongToRefDataIndex].TDDieCount++;
        else
            rules[belongToRefDataIndex].fastRefAliveCount--;
    }

    /// <summary>
    /// A post's enemy died: on area stages the post waits to spawn again (a post with a negative
    /// wait spawns once only); the finish post's enemy wins the stage.
    /// </summary>
    public void OnEnemyDie(RPGEnemyCreatePointBlock block)
    {
        if (mode == StageEnemyRefreshType.rpg && block.CDFrame >= 0)
            listRefreshPoint_RPG_WaitToRefresh.Add(block);
        if (!block.isFinishTarget)
            return;
        GameManager.isWin = true;
        GameLogic.GetInstance().StopBattleAfterFrame(FinishTargetStopFrame);
        UIManager.GetInstance().Show(WinLayer, null, null);
    }

    // An enemy that got through on a tower-defence stage counts as done for its rule.
    private void OnTdEnemyReachFinialPoint(GlobalEventParam param)
    {
        var enemy = CharacterManager.GetInstance().GetCharacter(param.P_UInt32_1);
        var controller = enemy == null ? null : ControllerOf(enemy);
        var rules = arrayEnemyRefreshData;
        if (controller == null || rules == null)
            return;
        int index = controller.refreshedoutByFastIndex;
        if (index >= 0 && index < rules.Count)
            rules[index].TDDieCount++;
    }

    private static EnemyAnimationController? ControllerOf(Character enemy) =>
        enemy.componentTool?.animationControler as EnemyAnimationController;
}
