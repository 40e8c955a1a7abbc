// Placeholder until the special buildings land: the mine knows whether it is dug, and pays nothing.

/// <summary>A mine: pays gold or iron while the hero digs at it, or by itself.</summary>
public class BuildingKuangjing : Building
{
    [SimState]
    public MineTag mineTag = MineTag.Gold;
    [SimState]
    public bool autoDig;

    [SimState]
    public bool isDigging;

    [SimState]
    public bool mUpdated;

    public void StartDig_Logic()
    {
        canBeBindBuildingState = false;
        isDigging = true;
        mUpdated = false;
    }

    /// <summary>The mine's deep-mining level from its strengthen research.</summary>
    public void UpdateDataByShendukaicai_Logic(int level)
    {
    }

    public void CancelDig_Logic()
    {
        isDigging = false;
        canBeBindBuildingState = true;
        mUpdated = false;
    }
}
