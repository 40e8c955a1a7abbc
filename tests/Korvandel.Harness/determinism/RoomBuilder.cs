namespace Korvandel.Tests.determinism;

/// <summary>
/// A player's buildings, put up by hand as the build list and the building widget order them, one
/// piece at a time once it can be paid for, and researched in once standing. On a survival stage
/// the camp is built by day beside the hero's home cell (a power plant, then towers, the first of
/// them researching its kill bonus), the hero standing on its cell as the build markers ask; on a
/// tower-defence stage each player puts up a power plant and a tower by its enemies' start and
/// researches the tower's kill bonus, as the waves pay for them. While a site is under way the
/// hero stands at its work; a piece destroyed is put up again.
/// </summary>
public sealed class RoomBuilder(int stage)
{
    public enum Work
    {
        None,
        Standing,
        Ordered,
    }

    private const string Research = "nengliangjieshou";

    // An order waits this long for its answer before it is taken as refused and given again.
    private const int AnswerWait = 30;

    private sealed class Piece(string id, bool research, int[] offsets)
    {
        public readonly string Id = id;
        public readonly bool Research = research;
        public readonly int[] Offsets = offsets;
        public int Tried;
        public int Cell = -1;
        public int OrderedAt = -AnswerWait;
        public bool Researched;
        public bool Stood;
    }

    private readonly List<Piece> pieces = new();
    private int homeCell = -1;
    private int continuedAt = -AnswerWait;

    public int Orders { get; private set; }

    public int Researches { get; private set; }

    /// <summary>Every piece stands, and what it researches was ordered.</summary>
    public bool Done { get; private set; }

    /// <summary>Every piece stood once: what is left to pay for is research.</summary>
    public bool Built { get; private set; }

    public Work GiveInput(int frame, Player me, Character hero, VInt3 home, bool mayOrder)
    {
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;
        if (homeCell < 0 && !Plan(td, me, home))
            return Work.None;
        var manager = CharacterManager.GetInstance();
        foreach (var piece in pieces)
        {
            var c = piece.Cell < 0 ? null : manager.TryGetBuildingByBlockIndex(piece.Cell);
            if (c != null && (c.isDead || c.Belong_PlayerId != me.id))
                c = null;
            var building = c?.building;
            if (c != null && building != null)
            {
                if (building is BuildingOnBuild || building.buildingState == BuildState.Building)
                {
                    if (building.isBuildingByPlayer || !mayOrder || frame - continuedAt < AnswerWait)
                        return Work.Standing;
                    continuedAt = frame;
                    InputEventMaker.ContinueBuild(c.id);
                    return Work.Ordered;
                }
                piece.Stood = true;
                Built = pieces.TrueForAll(p => p.Stood);
                if (!piece.Research || piece.Researched || building.buildingState != BuildState.None)
                    continue;
                if (!mayOrder || !Affords(me, Research))
                    return Work.None;
                piece.Researched = true;
                Researches++;
                InputEventMaker.BuildOrResearch(piece.Cell, c.id, Research, BuildState.Researching);
                return Work.Ordered;
            }
            // Nothing of this player's there: an order still waiting for its answer, or one to give.
            if (frame - piece.OrderedAt < AnswerWait)
                return Work.Standing;
            if (!mayOrder || (!td && !GameTimeController.GetInstance().isSafeDay) || !Affords(me, piece.Id))
                return Work.None;
            // On a survival stage the hero stands on its home cell, and builds beside it.
            if (!td && CommonFunc.PositionToBuildBlockIndex(hero.baseObject!.logicPosition) != homeCell)
            {
                var d = CommonFunc.BuildBlockIndexToPosition_VInt3(homeCell) - hero.baseObject.logicPosition;
                var dir = new VInt2(d.x, d.z);
                dir.Normalize();
                InputEventMaker.Move(dir);
                return Work.Standing;
            }
            // The last order came to nothing: the cell is taken or blocked, so the next one is tried.
            if (piece.Cell >= 0 && piece.OrderedAt >= 0)
                piece.Tried++;
            piece.Cell = homeCell + piece.Offsets[piece.Tried % piece.Offsets.Length];
            piece.OrderedAt = frame;
            Orders++;
            InputEventMaker.BuildOrResearch(piece.Cell, 0, piece.Id, BuildState.Building);
            return Work.Ordered;
        }
        Done = true;
        return Work.None;
    }

    private bool Plan(bool td, Player me, VInt3 home)
    {
        int u = CommonFunc.buildBlockU;
        if (td)
        {
            // The tower stands where the room's tower test puts it, its power plant beside it.
            int index = PlayersData.GetInstance().GetPlayerIndex(me.id);
            if (stage != 2 || index < 0 || index >= TowerBot.Plan.Length)
                return false;
            var (x, z, id) = TowerBot.Plan[index];
            homeCell = x / 2 + z / 2 * u;
            pieces.Add(new Piece("dianchang", false, [-1, 1, -u, u, -2, 2]));
            pieces.Add(new Piece(id, true, [0]));
            return true;
        }
        homeCell = CommonFunc.PositionToBuildBlockIndex(home);
        // The four neighbours of the home cell, each piece trying them from its own side.
        pieces.Add(new Piece("dianchang", false, [-1, 1, -u, u]));
        pieces.Add(new Piece("4001", true, [1, -u, u, -1]));
        pieces.Add(new Piece("4001", false, [-u, u, -1, 1]));
        return true;
    }

    // The price the build list shows, and the electricity a building draws.
    private static bool Affords(Player me, string id)
    {
        var record = Technology.GetInstance().GetTechnology(id);
        if (record == null || me.Gold < TecValDefine.Price(record.costGold, me) || me.Iron < TecValDefine.Price(record.costIron, me))
            return false;
        return record.technologyType != TechnologyType.Building || me.Electric >= me.UsingElectric + record.costElectric;
    }
}
