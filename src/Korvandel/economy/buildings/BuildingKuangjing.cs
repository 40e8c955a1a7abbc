/// <summary>
/// A mine: pays its owner gold (or iron, for any other tag) once per period while the hero digs at
/// it, or by itself when it digs on its own. Hand digging pays more and faster with the mine's
/// deep-mining level; a mine that upgrades or researches pays nothing in those frames.
/// </summary>
public class BuildingKuangjing : Building
{
    private const string PaySound = "money2";

    /// <summary>What the mine pays; set on the object template.</summary>
    [SimState] public MineTag mineTag = MineTag.Gold;

    [SimState] public int addCountOneTime = 1;

    /// <summary>Hand-digging periods by deep-mining level mod 3.</summary>
    [SimState] public int addFrameTotal_0 = 23;
    [SimState] public int addFrameTotal_1 = 18;
    [SimState] public int addFrameTotal_2 = 30;

    /// <summary>Period of a mine digging by itself while nobody digs, and while the hero digs too.</summary>
    [SimState] public int addFrameTotal_Autu = 60;
    [SimState] public int addFrameTotal_AutuWhenManuel = 30;

    /// <summary>The hero digs here.</summary>
    [SimState] public bool isDigging;

    /// <summary>The mine digs by itself; set on the object template.</summary>
    [SimState] public bool autoDig;

    /// <summary>Current yield per payment.</summary>
    [SimState] public int addCount_Caculate = 1;

    /// <summary>Frames counted towards the next payment.</summary>
    [SimState] public int addFrame;

    /// <summary>Current period: one payment every period + 1 frames.</summary>
    [SimState] public int addFrameTotal;

    /// <summary>The deep-mining level ("shendukaicai").</summary>
    [SimState] public int digSpeedupLevel;

    /// <summary>Yield and period are up to date.</summary>
    [SimState] public bool mUpdated;

    public override void OnLogicUpdate()
    {
        if (!inited || CheckBuildingState_Logic())
            return;
        Dig();
    }

    private void Dig()
    {
        var c = myCharacter;
        if (c == null || c.Belong_PlayerId == 0 || !(autoDig || isDigging))
            return;
        if (!mUpdated)
        {
            UpdateYield();
            mUpdated = true;
        }
        addFrame++;
        if (addFrame <= addFrameTotal)
            return;
        addFrame = 0;
        var owner = Owner;
        if (owner == null)
            return;
        if (mineTag == MineTag.Gold)
            owner.AddGoldOrIron(addCount_Caculate, 0, c, PaySound);
        else
            owner.AddGoldOrIron(0, addCount_Caculate, c, PaySound);
    }

    private void UpdateYield()
    {
        if (autoDig)
        {
            addCount_Caculate = addCountOneTime;
            addFrameTotal = isDigging ? addFrameTotal_AutuWhenManuel : addFrameTotal_Autu;
            return;
        }
        int level = digSpeedupLevel;
        addCount_Caculate = addCountOneTime + (level + 1) / 3;
        addFrameTotal = (level % 3) switch
        {
            0 => addFrameTotal_0,
            1 => addFrameTotal_1,
            _ => addFrameTotal_2,
        };
    }

    /// <summary>
    /// Binds the mine to its entity. A mine object used again starts as a new one: not dug, at
    /// frame 0, deep-mining level 0, so it pays nothing for the mine that had it before.
    /// </summary>
    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        isDigging = false;
        addFrame = 0;
        digSpeedupLevel = 0;
        mUpdated = false;
        addCount_Caculate = addCountOneTime;
    }

    public void StartDig_Logic()
    {
        canBeBindBuildingState = false;
        isDigging = true;
        mUpdated = false;
    }

    public void CancelDig_Logic()
    {
        isDigging = false;
        canBeBindBuildingState = true;
        mUpdated = false;
    }

    /// <summary>The mine's deep-mining level from its strengthen research.</summary>
    public void UpdateDataByShendukaicai_Logic(int level)
    {
        digSpeedupLevel = level;
        mUpdated = false;
    }
}
