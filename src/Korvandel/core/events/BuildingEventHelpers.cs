namespace GameEvent;

/// <summary>What the building state events share: owned-building look-ups, charges, registering new buildings.</summary>
internal static class BuildingEvents
{
    private const string SiloResearch = "xibaofushexue";
    private const int SiloSharePerLevel = 20;

    /// <summary>The entity of <paramref name="characterId"/> when it belongs to the sender, else none.</summary>
    public static Character? Owned(ushort playerId, uint characterId)
    {
        var c = CharacterManager.GetInstance().GetCharacter(characterId);
        return c != null && c.Belong_PlayerId == playerId ? c : null;
    }

    /// <summary>An owned building (the entity carries a building part), else none.</summary>
    public static Building? OwnedBuilding(ushort playerId, uint characterId, bool mustLive = false)
    {
        var c = Owned(playerId, characterId);
        if (c == null || (mustLive && c.isDead))
            return null;
        return c.building;
    }

    /// <summary>Closes the control widget of the entity's build cell.</summary>
    public static void CloseCellWidget(Character c)
    {
        var b = c.baseObject;
        if (b != null)
            UIWorldState.GetInstance().CancelBindWorldBuildingState(CommonFunc.PositionToBuildBlockIndex(b.logicPosition));
    }

    /// <summary>
    /// The sender's hero turned towards the entity, answering its controller; none when the
    /// sender has no hero.
    /// </summary>
    public static CharacterAnimationControler? FaceWithHero(ushort playerId, Character target)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId);
        var heroBase = hero?.baseObject;
        if (hero == null || heroBase == null)
            return null;
        var targetBase = target.baseObject;
        if (targetBase != null)
        {
            var dir = targetBase.logicPosition - heroBase.logicPosition;
            if (dir.x != 0 || dir.z != 0)
            {
                dir.Normalize();
                heroBase.SetDir(dir, true);
            }
        }
        return hero.componentTool?.animationControler as CharacterAnimationControler;
    }

    /// <summary>Charges a definition's price (with "xiaoguanjia" 850/1000 of it) and takes its required items.</summary>
    public static void Charge(TechnologyTreeBlock record, Player player)
    {
        player.Gold = player.Gold - TecValDefine.Price(record.costGold, player);
        player.Iron = player.Iron - TecValDefine.Price(record.costIron, player);
        CommonFunc_GameLogic.TechnologyUseItem(record, player);
    }

    /// <summary>Gives a definition's price back as a refund at today's rate, and its required items.</summary>
    public static void Refund(TechnologyTreeBlock record, Player player, Character building)
    {
        player.AddGoldOrIron(TecValDefine.Price(record.costGold, player), TecValDefine.Price(record.costIron, player), building, "money1");
        CommonFunc_GameLogic.TechnologyCancelUseItem(record, player);
    }

    /// <summary>
    /// Registers a building made from a template for its owner, destroyed when removed; none
    /// (nothing registered) when the template does not exist.
    /// </summary>
    public static Character? Register(string templatePath, VInt3 position, ushort owner, string technologyId)
    {
        var obj = ObjectCreator.GetInstance().Create(templatePath);
        if (obj == null)
            return null;
        var side = owner == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        return CharacterManager.GetInstance().AddCharacter(side, obj, position, string.Empty, owner, technologyId);
    }

    /// <summary>A missile silo's damage share of the target's maximum health from the owner's research.</summary>
    public static void ApplySiloShare(Character c, Player? owner)
    {
        var state = c.characterState;
        if (owner == null || state == null || c.sceneObject?.GetComponent<TowerHedan>() == null)
            return;
        state.characterStateUp.DamageByMaxBloodPersent = new VFactor((long)owner.GetTechnologyCountOrLevel(SiloResearch) * SiloSharePerLevel, 1000);
    }

    /// <summary>Full health for a new building.</summary>
    public static void FillHealth(Character c)
    {
        var state = c.characterState;
        if (state != null)
            state.characterStateBase.blood = state.Max_Blood;
    }

    public static void RaiseForPlayer(GlobalEventKey key, ushort playerId)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.P_UInt32_1 = playerId;
        bus.Call(key);
    }
}
