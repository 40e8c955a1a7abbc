namespace Korvandel.Tests.economy;

/// <summary>What the newcomer builds, where, and its first taps.</summary>
public sealed partial class NewcomerBot
{
    private const int Row = 200;
    private const int MaxTowers = 12;
    private const int SkilledTowers = 20;
    // Tower cells lie this far from the enemies' path at least (on it nothing can be built), and at most.
    private const int PathClear = 3000;
    private const int PathNear = 11000;
    // Frames the tutorial may take before the newcomer plays on without it.
    private const int TutorialFrames = 8000;

    private int pendingCell = -1;
    private string pendingId = "";
    private int pendingFrames;
    private int tutorialFrames;
    private int tapWait;
    private List<VInt3>? path;

    private bool InTutorial() =>
        GameData.NowStage == 1 && !GuideManager.GetInstance().Finished && tutorialFrames < TutorialFrames;

    // A tap on the pointer wherever it shows; where it waits for a cell, a tap on a free build marker.
    private void Tutorial()
    {
        tutorialFrames++;
        if (--tapWait > 0)
            return;
        var guide = GuideManager.GetInstance();
        var pointer = new[] { guide.ScreenGuider, guide.WorldGuider }.FirstOrDefault(g => g != null && g.Binded && g.GameObject.ActiveInHierarchy && g.targetTransform != null);
        if (pointer?.button != null)
        {
            pointer.button.Click();
            tapWait = 10;
            return;
        }
        if (guide.Step is 2 or 5 && FreeMarker() is { } marker && marker.Click())
            tapWait = 10;
    }

    private static Button? FreeMarker()
    {
        var markers = UIWorldControl.GetInstance();
        foreach (var m in new[] { markers.build_right, markers.build_up, markers.build_left, markers.build_down })
        {
            var button = m?.Transform.Find("Button");
            if (button != null && button.GameObject.ActiveInHierarchy && button.GetComponent<Button>() is { } b)
                return b;
        }
        return null;
    }

    // The next thing to build: the mines, on survival stages a shop for food, then the gun tower,
    // a power plant first when its electricity is not there.
    private TechnologyTreeBlock? Next()
    {
        var tech = Technology.GetInstance();
        if (Owned(GoldMine) == null && Offered(GoldMine))
            return tech.GetTechnology(GoldMine);
        if (Owned(IronMine) == null && Offered(IronMine))
            return tech.GetTechnology(IronMine);
        if (world && Owned(ShopId) == null && Offered(ShopId))
            return tech.GetTechnology(ShopId);
        var tower = TowerRoles.Offered(TowerRoles.Gun);
        var p = me.Player!;
        // The upgrades want electricity too: a plant whenever little is spare.
        if (tower != null && upgrades && Towers() >= SkilledTowers)
            return p.Electric < p.UsingElectric + 6 ? tech.GetTechnology(PlantId) : null;
        if (tower == null || Towers() >= (upgrades ? SkilledTowers : MaxTowers))
            return null;
        if (p.Electric < p.UsingElectric + tower.costElectric)
            return tech.GetTechnology(PlantId);
        return tower;
    }

    private static bool Offered(string id) =>
        Array.IndexOf(Technology.GetInstance().GetTechnology(UIWorldControl.ItemsBuild)?.hasTechnologys ?? [], id) >= 0;

    private static bool IsTower(string id) =>
        Technology.GetInstance().dicChatacterStateData.TryGetValue(id, out var s) && s.damage.nom > 0 && s.attackRange.i > 0 && s.attackSpeed < 100;

    private static int Towers() =>
        CharacterManager.GetInstance().list_Buildings.Count(c => !c.isDead && c.Belong_PlayerId == GameData.MyId && c.building != null && IsTower(c.building.my_technologyId));

    private bool Build()
    {
        if (me.Controller!.isBuilding || me.Controller.isFixing)
            return true;
        if (ContinueSite())
            return true;
        var next = Next();
        if (next == null || !me.CanAfford(next.id))
            return false;
        if (pendingId != next.id || pendingCell < 0 || !UIWorldControl.GetInstance().IsFree(pendingCell) || ++pendingFrames > 1200)
        {
            pendingId = next.id;
            pendingCell = ChooseCell(IsTower(next.id));
            pendingFrames = 0;
        }
        if (pendingCell < 0)
            return false;
        int stand = StandCell(pendingCell);
        if (stand < 0)
        {
            pendingCell = -1;
            return false;
        }
        if (WalkTo(CommonFunc.BuildBlockIndexToPosition_VInt3(stand), There) && CommonFunc.PositionToBuildBlockIndex(me.At) != stand)
            return true;
        InputEventMaker.BuildOrResearch(pendingCell, 0, next.id, BuildState.Building);
        pendingCell = -1;
        return true;
    }

    // A standing tower a level up, the lowest first, as the upgrades go.
    private bool Upgrade()
    {
        var tower = UpgradeTarget(out var next);
        if (tower == null || next == null)
            return false;
        if (WalkTo(tower.baseObject!.logicPosition, 3000))
            return true;
        InputEventMaker.BuildOrResearch(CommonFunc.PositionToBuildBlockIndex(tower.baseObject.logicPosition), tower.id, next, BuildState.Building);
        return true;
    }

    private Character? UpgradeTarget(out string? next, bool affordable = true)
    {
        next = null;
        if (!upgrades || Towers() < SkilledTowers / 2)
            return null;
        Character? best = null;
        int bestCost = int.MaxValue;
        var tech = Technology.GetInstance();
        foreach (var c in CharacterManager.GetInstance().list_Buildings)
        {
            if (c.isDead || c.Belong_PlayerId != GameData.MyId || c.building is not { buildingState: BuildState.None } b || !IsTower(b.my_technologyId))
                continue;
            foreach (var up in tech.GetTechnology(b.my_technologyId)?.hasTechnologys ?? [])
            {
                var record = tech.GetTechnology(up);
                if (record == null || record.technologyType != TechnologyType.Building || !IsTower(up))
                    continue;
                int cost = record.costGold + record.costIron;
                if (cost < bestCost && (!affordable || me.CanAfford(up, c.id)))
                {
                    bestCost = cost;
                    best = c;
                    next = up;
                }
            }
        }
        return best;
    }

    // A site of its own left unfinished is taken up again from beside it.
    private bool ContinueSite()
    {
        foreach (var c in CharacterManager.GetInstance().list_Buildings)
        {
            if (c.isDead || c.Belong_PlayerId != GameData.MyId || c.building?.my_technologyId != BuildingOnBuild.TechnologyId)
                continue;
            if (WalkTo(c.baseObject!.logicPosition, 3000))
                return true;
            InputEventMaker.ContinueBuild(c.id);
            return true;
        }
        return false;
    }

    // A neighbour of the cell the hero can stand on, as the build markers are the hero's neighbours.
    private static int StandCell(int cell)
    {
        var free = UIWorldControl.GetInstance();
        foreach (int s in (ReadOnlySpan<int>)[cell + 1, cell - 1, cell + Row, cell - Row])
        {
            if (s >= 0 && s < Row * Row && free.IsFree(s))
                return s;
        }
        return -1;
    }

    // A free cell on every other row and column, so the buildings never wall the hero in: towers
    // where the enemies come (beside their path on tower-defence stages, round the home
    // elsewhere), everything else by the home.
    private int ChooseCell(bool tower)
    {
        var anchor = tower && !world ? PathAnchor() : home;
        int centre = CommonFunc.PositionToBuildBlockIndex(anchor);
        int cx = centre % Row, cz = centre / Row;
        int best = -1;
        long bestD = long.MaxValue;
        var free = UIWorldControl.GetInstance();
        for (int dz = -8; dz <= 8; dz++)
        {
            for (int dx = -8; dx <= 8; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (x < 1 || z < 1 || x >= Row - 1 || z >= Row - 1 || (x - cx) % 2 != 0 || (z - cz) % 2 != 0 || (dx == 0 && dz == 0))
                    continue;
                int cell = x + z * Row;
                var at = CommonFunc.BuildBlockIndexToPosition_VInt3(cell);
                if (!world && tower)
                {
                    long toPath = DistanceToPath2(at);
                    if (toPath < (long)PathClear * PathClear || toPath > (long)PathNear * PathNear)
                        continue;
                }
                long d = BotHero.Distance2(at, anchor);
                if (d < bestD && free.IsFree(cell) && StandCell(cell) >= 0)
                {
                    bestD = d;
                    best = cell;
                }
            }
        }
        return best;
    }

    private List<VInt3> Path()
    {
        if (path == null)
        {
            var starts = EnemyCreateManager.GetInstance().listRefreshPoint_Fast;
            path = starts.Count > 0 ? starts[0].listTdPath : [];
        }
        return path;
    }

    // The point of the enemies' path nearest the home.
    private VInt3 PathAnchor()
    {
        var p = Path();
        var best = home;
        long bestD = long.MaxValue;
        for (int i = 0; i + 1 < p.Count; i++)
        {
            for (int k = 0; k <= 20; k++)
            {
                var at = new VInt3(p[i].x + (int)((long)(p[i + 1].x - p[i].x) * k / 20), 0, p[i].z + (int)((long)(p[i + 1].z - p[i].z) * k / 20));
                long d = BotHero.Distance2(at, home);
                if (d < bestD)
                {
                    bestD = d;
                    best = at;
                }
            }
        }
        return best;
    }

    private long DistanceToPath2(VInt3 at)
    {
        var p = Path();
        long best = long.MaxValue;
        for (int i = 0; i + 1 < p.Count; i++)
        {
            double abx = p[i + 1].x - p[i].x, abz = p[i + 1].z - p[i].z, apx = at.x - p[i].x, apz = at.z - p[i].z;
            double t = Math.Clamp((apx * abx + apz * abz) / Math.Max(1, abx * abx + abz * abz), 0, 1);
            double dx = apx - abx * t, dz = apz - abz * t;
            best = Math.Min(best, (long)(dx * dx + dz * dz));
        }
        return best;
    }
}
