namespace Korvandel.Tests.economy;

/// <summary>
/// The survival camp: a power plant and towers on cells beside two standing points, put up by
/// hand one at a time, upgraded to the third level with what the forage brings, and repaired.
/// </summary>
internal sealed class BotCamp(int centreCell)
{
    private const int Row = 200;
    private static readonly string[] TowerLine = ["4001", "4002", "4003"];

    // (standing cell, cell built, what): the power plant first, then the towers; every standing
    // point keeps a side open so the hero is never walled in.
    private readonly (int Stand, int Cell, string Id)[] plan =
    [
        (centreCell, centreCell - 1, "dianchang"),
        (centreCell, centreCell + Row, "4001"),
        (centreCell, centreCell - Row, "4001"),
        (centreCell + 3, centreCell + 3 + Row, "4001"),
        (centreCell + 3, centreCell + 3 - Row, "4001"),
    ];

    /// <summary>How many of the camp's towers stand.</summary>
    public int Towers => plan.Count(p => p.Id != "dianchang" && Owned(p.Cell) != null);

    private static Character? Owned(int cell)
    {
        var there = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);
        return there != null && !there.isDead && there.Belong_PlayerId == GameData.MyId ? there : null;
    }

    /// <summary>Does the camp's next piece of work; false when there is nothing to do or afford now.</summary>
    public bool Work(BotHero me, Mover mover)
    {
        if (me.Working)
            return true;
        foreach (var (stand, cell, id) in plan)
        {
            var there = Owned(cell);
            bool site = there?.building?.my_technologyId == BuildingOnBuild.TechnologyId;
            if (there != null && !site)
            {
                if (Improve(me, there))
                    return true;
                continue;
            }
            if (there == null && (!me.CanAfford(id) || !UIWorldControl.GetInstance().IsFree(cell)))
                continue;
            var at = CommonFunc.BuildBlockIndexToPosition_VInt3(stand);
            if (BotHero.Distance2(me.At, at) > 400L * 400)
            {
                mover.Walk(me, at, []);
                return true;
            }
            // A site left unfinished is taken up again.
            if (there != null)
                InputEventMaker.ContinueBuild(there.id);
            else
                InputEventMaker.BuildOrResearch(cell, 0, id, BuildState.Building);
            return true;
        }
        return false;
    }

    // A finished tower goes a level up; a hurt building is repaired.
    private static bool Improve(BotHero me, Character there)
    {
        var b = there.building;
        if (b == null || b.buildingState != BuildState.None)
            return false;
        int level = Array.IndexOf(TowerLine, b.my_technologyId);
        if (level >= 0 && level + 1 < TowerLine.Length && me.CanAfford(TowerLine[level + 1], there.id))
        {
            InputEventMaker.BuildOrResearch(CommonFunc.PositionToBuildBlockIndex(there.baseObject!.logicPosition), there.id, TowerLine[level + 1], BuildState.Building);
            return true;
        }
        var state = there.characterState;
        if (state != null && state.characterStateBase.blood * 10 < state.Max_Blood * 6 && me.Player!.Gold > 20 && me.Player.Iron > 20)
        {
            InputEventMaker.FixBuilding(there.id);
            return true;
        }
        return false;
    }
}
