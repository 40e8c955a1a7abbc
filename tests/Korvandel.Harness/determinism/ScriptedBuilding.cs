namespace Korvandel.Tests.determinism;

/// <summary>
/// The local player's building work in the loopback room, ordered as the build list and the
/// building widget order it: a tower put up on the player's own cell and built by the hero's
/// hands (the hero stands still until it is done, and goes back to work when it was stopped),
/// then upgraded (odd players) or researched in (even players); player 2 cancels its research,
/// and players 2 and 3 sell what they have. A scripted blow halves every building's health, and
/// player 4's hero repairs its tower, standing by it until the repair ends.
/// </summary>
internal sealed class ScriptedBuilding
{
    private const string Tower = "4001";
    private const string Upgrade = "4002";
    private const string Research = "nengliangjieshou";
    public const int CancelFrame = 260;
    public const int SellFrame = 330;
    public const int QuakeFrame = 280;

    // A hand-back order waits this long for its answer before it is given again.
    internal const int ContinueWait = 10;

    // One-shot orders: an engine frame may run several logic frames, so a frame number can be skipped.
    private bool ordered;
    private bool built;
    private bool worked;
    private bool cancelled;
    private bool sold;
    private int repairedAt = -1;

    // The hero stands this long after its repair order, so no walk already on its way stops it.
    private const int RepairOrderWait = 10;
    private int continuedAt = -ContinueWait;

    /// <summary>Each player's build cell, beside the heroes' births on the first stage.</summary>
    public static int CellOf(ushort player) => (186 + 4 * player) / 2 + 190 / 2 * CommonFunc.buildBlockU;

    /// <summary>Every peer's same blow to every building, in the logic frame.</summary>
    public static void Quake(int frame)
    {
        if (frame != QuakeFrame)
            return;
        foreach (var c in CharacterManager.GetInstance().list_Buildings)
        {
            var state = c.characterState;
            if (state != null && !c.isDead)
                state.ChangeBlood(-state.characterStateBase.blood / 2);
        }
    }

    /// <summary>
    /// The building that stands raised in the cell; none while there is nothing or a site, which a
    /// hero that left it is told to take up again, at most once in <see cref="ContinueWait"/> frames.
    /// </summary>
    internal static (Character Holder, Building Building)? Raised(int cell, int frame, ref int continuedAt)
    {
        var c = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);
        var building = c?.building;
        if (c != null && building != null && building is not BuildingOnBuild)
            return (c, building);
        if (building != null && !building.isBuildingByPlayer && frame - continuedAt >= ContinueWait)
        {
            continuedAt = frame;
            InputEventMaker.ContinueBuild(c!.id);
        }
        return null;
    }

    /// <summary>Gives this frame's order, if any; true while the hero has to stand and work.</summary>
    public bool GiveInput(int frame, ushort me)
    {
        int cell = CellOf(me);
        if (!ordered)
        {
            if (frame < 5 + me)
                return false;
            ordered = true;
            InputEventMaker.BuildOrResearch(cell, 0, Tower, BuildState.Building);
            return true;
        }
        if (Raised(cell, frame, ref continuedAt) is not { } raised)
            return !built;
        var (c, building) = raised;
        built = true;
        bool idle = building.buildingState == BuildState.None;
        if (idle && !worked && building.my_technologyId == Tower)
        {
            worked = true;
            if (me % 2 == 1)
                InputEventMaker.BuildOrResearch(cell, c.id, Upgrade, BuildState.Building);
            else
                InputEventMaker.BuildOrResearch(cell, c.id, Research, BuildState.Researching);
        }
        else if (!cancelled && frame >= CancelFrame && me == 2 && !idle)
        {
            cancelled = true;
            InputEventMaker.CancelBuildOrResearch(c.id);
        }
        else if (!sold && frame >= SellFrame && me is 2 or 3 && idle)
        {
            sold = true;
            InputEventMaker.SellBuilding(c.id);
        }
        else if (repairedAt < 0 && frame > QuakeFrame && me == 4)
        {
            repairedAt = frame;
            InputEventMaker.FixBuilding(c.id);
        }
        return repairedAt >= 0 && (frame - repairedAt < RepairOrderWait || building.isFixingByPlayer);
    }
}
