using System.Numerics;

/// <summary>
/// A placed building or tower, run once per logic frame: construction of a new building on its
/// site, upgrade, research in it, repair paid while the owner's hero works on it, regeneration and
/// destruction. State events start and cancel the work; the building only counts, charges and
/// reports the end by queuing further state events. Towers and the special buildings override the
/// virtual operations, calling the base unless they replace it.
/// </summary>
public partial class Building : LockStepBehaviour
{
    [SimState]
    public BuildState buildingState = BuildState.None;

    /// <summary>Frames of work done.</summary>
    [SimState]
    public int count_BuildorResearchingFrame;

    /// <summary>Frames the work needs.</summary>
    [SimState]
    public int totalCount_BuildorResearchingFrame;

    [SimState]
    public bool isFixingByPlayer;

    /// <summary>The owner's hero works on the construction.</summary>
    [SimState]
    public bool isBuildingByPlayer;

    /// <summary>What is being built, upgraded to or researched; none when idle.</summary>
    [NotSimState("the definition of the id under way, read from the table")]
    public TechnologyTreeBlock? nextTechnology;

    [SimState]
    public string my_technologyId = string.Empty;

    [SimState]
    public string BuildingOrResearchTechnologyId = string.Empty;

    /// <summary>The visible model, shown at half scale during an upgrade.</summary>
    [NotSimState("a scene object that is drawn")]
    public GameObject? buildingModel;

    [NotSimState("drawn")]
    public MeshRenderer? myRenderer;

    [NotSimState("drawn")]
    public MeshRenderer? hueRenderer;

    /// <summary>Hue turns for the owners of player index 1 on; index 0 keeps the texture.</summary>
    [NotSimState("drawn: the owner's colour")]
    public List<int> _hue = new();

    /// <summary>One colour per player index, used when there are no hue turns.</summary>
    [NotSimState("drawn: the owner's colour")]
    public List<Color> _color = new();

    /// <summary>Red above 0 marks the pixels that take the owner's colour.</summary>
    [NotSimState("drawn")]
    public PixelTexture? hueMask;

    /// <summary>The stack of status tints over the building's own colours.</summary>
    [NotSimState("drawn: status tints")]
    public ColorController? colorController;

    /// <summary>Whether the building's control widget may show over it.</summary>
    [SimState]
    public bool canBeBindBuildingState = true;

    [NotSimState("the entity record, compared by the registry's part of the digest")]
    public Character? myCharacter;

    [SimState]
    public uint aliveId;

    [NotSimState("a part of the entity, compared with the entity")]
    public BaseObject? my_BaseObject;

    [NotSimState("a part of the entity, compared with the entity")]
    public CharacterState? my_CharacterState;

    /// <summary>Bound and running.</summary>
    [SimState]
    public bool inited;

    /// <summary>False from the finishing frame until the finish has been applied.</summary>
    [SimState]
    public bool canBuildOrResearchProgressUpdate = true;

    /// <summary>Repair cost accumulated in thousandths and not yet paid.</summary>
    [SimState]
    public VInt fixCostGold;

    [SimState]
    public VInt fixCostIron;

    /// <summary>Regeneration accumulated in thousandths of health.</summary>
    [SimState]
    public VInt bloodRecover;

    /// <summary>The model's own local scale, recorded the first time the building is bound.</summary>
    [NotSimState("drawn")]
    public Vector3 locaScaleLog;

    /// <summary>
    /// The id whose world count the work under way raised, empty when it raised none. The count
    /// is given back exactly once, whichever way the work ends: finished, cancelled or removed.
    /// </summary>
    [SimState]
    public string workCountedTechnologyId = string.Empty;

    /// <summary>The owner, or none.</summary>
    protected Player? Owner => myCharacter == null ? null : PlayersData.GetInstance().GetPlayer(myCharacter.Belong_PlayerId);

    /// <summary>The controller of the owner's hero, or none.</summary>
    protected CharacterAnimationControler? OwnerHero
    {
        get
        {
            if (myCharacter == null)
                return null;
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(myCharacter.Belong_PlayerId);
            return hero?.componentTool?.animationControler as CharacterAnimationControler;
        }
    }

    private uint EntityId => myCharacter?.id ?? 0;

    protected override void Awake()
    {
        colorController = GetComponent<ColorController>() ?? GameObject.AddComponent<ColorController>();
        colorController.Init(myRenderer);
    }

    public override void OnLogicUpdate()
    {
        if (inited)
            CheckBuildingState_Logic();
    }

    /// <summary>Binds the building to its entity when the entity is registered.</summary>
    public virtual void Init_Normal_Logic(Character character, string technologyId)
    {
        ResetValues_Logic();
        myCharacter = character;
        aliveId = character.aliveId;
        my_BaseObject = character.baseObject;
        my_CharacterState = character.characterState;
        my_technologyId = technologyId ?? string.Empty;
        canBeBindBuildingState = true;

        var collider = GetComponent<VCollider>();
        if (collider != null)
        {
            var wall = GetComponent<BuildingWall>();
            if (wall != null)
            {
                collider.isStopOther = true;
                wall.ResetLogic();
            }
            MapDataHelper.GetInstance().AddNewBuildingVColliderToBlocksCollider(GameObject, character.id);
        }

        if (buildingModel.IsAlive())
        {
            if (locaScaleLog.LengthSquared() < 1e-10f)
                locaScaleLog = buildingModel.Transform.LocalScale;
            buildingModel.Transform.LocalScale = locaScaleLog;
        }
        fixCostGold = 0;
        fixCostIron = 0;
        inited = true;
    }

    /// <summary>
    /// Starts a research, an upgrade or (on a site) a construction. The duration is shortened by
    /// the owner's build speed bonus b to duration / (1 + b), rounded half away from zero.
    /// </summary>
    public virtual void InitBuildOrResearch_Logic(BuildState state, bool isBuildingByPlayer, string technologyId)
    {
        StartWork(state, isBuildingByPlayer, technologyId);
        if (state == BuildState.Building && isBuildingByPlayer)
        {
            canBeBindBuildingState = false;
            return;
        }
        canBeBindBuildingState = true;
        if (state == BuildState.Building)
        {
            if (buildingModel.IsAlive())
                buildingModel.Transform.LocalScale = locaScaleLog * 0.5f;
            if (myCharacter != null)
                UIWorldState.GetInstance().BindBuildingShengjiBox(myCharacter);
        }
    }

    /// <summary>The part of starting work that every kind of building shares: id, state, frames, badge.</summary>
    protected void StartWork(BuildState state, bool isBuildingByPlayer, string technologyId)
    {
        BuildingOrResearchTechnologyId = technologyId;
        buildingState = state;
        this.isBuildingByPlayer = isBuildingByPlayer;
        nextTechnology = Technology.GetInstance().GetTechnology(technologyId);

        int frames = nextTechnology?.buildOrResearchFrameCount ?? 0;
        var owner = Owner;
        if (owner != null)
        {
            var b = owner.globalCharacterStateUp.buildSpeed_up_persent;
            if (b.nom > 0)
                frames = (int)IntMath.Divide(b.den * frames, b.nom + b.den);
        }
        totalCount_BuildorResearchingFrame = frames;
        count_BuildorResearchingFrame = 0;
        if (myCharacter != null)
            UIWorldState.GetInstance().BindWorldTechnologyState(myCharacter);
    }

    /// <summary>The hero stopped working on the construction.</summary>
    public virtual void BreakBuildByPlayer_Logic()
    {
        isBuildingByPlayer = false;
        canBeBindBuildingState = true;
    }

    /// <summary>The hero works on the construction again; false when there is no work under way.</summary>
    public virtual bool ContinueBuildByPlayer_Logic()
    {
        if (buildingState == BuildState.None)
            return false;
        isBuildingByPlayer = true;
        canBeBindBuildingState = false;
        return true;
    }

    /// <summary>One frame of upkeep: regeneration, repair, then progress; true when progress was counted.</summary>
    public virtual bool CheckBuildingState_Logic()
    {
        CheckBloodRecover_Logic();
        CheckFix_Logic();
        if (nextTechnology != null && buildingState is BuildState.Building or BuildState.Researching && canBuildOrResearchProgressUpdate)
        {
            OnBuildOrResearchProgress_Logic();
            return true;
        }
        return false;
    }

    /// <summary>Counts one frame of work; the frame that reaches the total finishes it.</summary>
    public virtual void OnBuildOrResearchProgress_Logic()
    {
        count_BuildorResearchingFrame++;
        if (count_BuildorResearchingFrame >= totalCount_BuildorResearchingFrame)
            OnBuildOrResearchFinish_Logic();
    }

    /// <summary>
    /// Reports finished work by queuing its finish event for this frame's pass, which replaces the
    /// building (construction, upgrade) or resets it (research). An idle building does nothing.
    /// </summary>
    public virtual void OnBuildOrResearchFinish_Logic()
    {
        var states = GameEvent.StateEventManager.GetInstance();
        ushort owner = myCharacter?.Belong_PlayerId ?? 0;
        string id = nextTechnology?.id ?? BuildingOrResearchTechnologyId;
        switch (buildingState)
        {
            case BuildState.Researching:
            {
                var e = states.pool.Get<GameEvent.StateEvent_ResearchFinish>();
                e.Set(EntityId, id, owner);
                states.Add(e);
                UIWorldState.GetInstance().CancelBindWorldTechnologyState(EntityId);
                break;
            }
            case BuildState.Building:
            {
                var e = states.pool.Get<GameEvent.StateEvent_BuildFinish>();
                e.Set(EntityId, id, owner, my_BaseObject?.logicPosition ?? VInt3.zero);
                states.Add(e);
                UIWorldState.GetInstance().CancelBindWorldTechnologyState(EntityId);
                if (isBuildingByPlayer)
                    OwnerHero?.CheckCancelBuildState_Logic();
                break;
            }
            default:
                return;
        }
        canBuildOrResearchProgressUpdate = false;
        canBeBindBuildingState = false;
    }

    /// <summary>
    /// Ends the work under way without finishing it: out of the research log, the world count it
    /// raised given back, the model at its own scale again. An idle building does nothing.
    /// </summary>
    public virtual void CancelBuildOrResearch_Logic()
    {
        if (buildingState == BuildState.None)
            return;
        if (BuildingOrResearchTechnologyId.Length > 0)
        {
            if (myCharacter != null)
                Technology.GetInstance().SetResearching(myCharacter.Belong_PlayerId, BuildingOrResearchTechnologyId, false, 0);
            ReleaseWorldCount_Logic();
        }
        bool heroWorked = isBuildingByPlayer;
        isBuildingByPlayer = false;
        totalCount_BuildorResearchingFrame = 0;
        buildingState = BuildState.None;
        count_BuildorResearchingFrame = 0;
        BuildingOrResearchTechnologyId = string.Empty;
        nextTechnology = null;
        canBeBindBuildingState = true;
        // A finish queued in this frame finds the building idle and does nothing; later work must count again.
        canBuildOrResearchProgressUpdate = true;
        if (buildingModel.IsAlive())
            buildingModel.Transform.LocalScale = locaScaleLog;
        UIWorldState.GetInstance().CancelBindWorldTechnologyState(EntityId);
        if (heroWorked)
            OwnerHero?.CheckCancelBuildState_Logic();
    }

    /// <summary>Raises the world count of the id the work is for, remembering that it did.</summary>
    public void RaiseWorldCount_Logic(string technologyId)
    {
        ReleaseWorldCount_Logic();
        Technology.GetInstance().AddWorldCount(technologyId, 1);
        workCountedTechnologyId = technologyId;
    }

    /// <summary>Gives back the world count the work raised, once; nothing when it raised none.</summary>
    public void ReleaseWorldCount_Logic()
    {
        if (workCountedTechnologyId.Length == 0)
            return;
        Technology.GetInstance().AddWorldCount(workCountedTechnologyId, -1);
        workCountedTechnologyId = string.Empty;
    }

    /// <summary>After a finish has been applied: idle, progress allowed again.</summary>
    public virtual void ResetBuildValues_Logic()
    {
        nextTechnology = null;
        buildingState = BuildState.None;
        isBuildingByPlayer = false;
        canBeBindBuildingState = true;
        canBuildOrResearchProgressUpdate = true;
    }

    /// <summary>Unbinds the building from its entity.</summary>
    public virtual void ResetValues_Logic()
    {
        myCharacter = null;
        my_BaseObject = null;
        my_CharacterState = null;
        my_technologyId = string.Empty;
        nextTechnology = null;
        totalCount_BuildorResearchingFrame = 0;
        buildingState = BuildState.None;
        count_BuildorResearchingFrame = 0;
        isFixingByPlayer = false;
        isBuildingByPlayer = false;
        canBeBindBuildingState = false;
        workCountedTechnologyId = string.Empty;
        inited = false;
    }

    /// <summary>Takes the blocking collider out of the block grid when the entity is removed.</summary>
    public virtual void ResetCollider_Logic()
    {
        var collider = GetComponent<VCollider>();
        if (collider != null)
            MapDataHelper.GetInstance().RemoveBuildingVColliderToBlocksCollider(collider, EntityId);
    }

    public void SetCanBeBindBuildingState(bool canBeBind) => canBeBindBuildingState = canBeBind;

    public bool isCanBeBindBuildingState() => canBeBindBuildingState;
}
