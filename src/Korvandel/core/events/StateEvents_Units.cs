/*
 * Applies changes to battle units as events: creating, moving, shooting, attacking, sprinting,
 * casting and removing. An event is filled first through its Set, which stores ids and plain
 * values and ends in base.Set() to mark the object filled; DoEvent carries it out later, in the
 * logic frame step that parses state events. Because time may pass in between, the events look
 * units up by id when they run and end quietly if one is gone. Simulation work runs alike on the
 * peers, while effects for one player are held behind comparisons with GameData.MyId.
 * StateEventAudience holds the hero lookup, signals and tips they share.
 */
namespace GameEvent;

/// <summary>Who a player-facing effect of a state event is shown to.</summary>
internal static class StateEventAudience
{
    /// <summary>The local player, or the player the local player watches after dying.</summary>
    public static bool IsLocalOrWatched(ushort playerId)
    {
        // WatchingPlayerId is 0 while nobody is watched, so the second test first rules out 0;
        // otherwise an event with playerId 0 would count as the watched player's.
        return playerId == GameData.MyId || (GameData.WatchingPlayerId != 0 && playerId == GameData.WatchingPlayerId);
    }

    public static void Raise(GlobalEventKey key)
    {
        GlobalEventManager.GetInstance().Call(key);
    }

    /// <summary>The controller of the sender's main character when that is the entity named, else none.</summary>
    public static CharacterAnimationControler? OwnHeroController(ushort playerId, uint characterId)
    {
        // The player's linked main character must be the one the event names: if player 2 is
        // linked to character 17, an event naming 17 gets its controller and one naming 18 gets
        // null.
        var manager = CharacterManager.GetInstance();
        uint main = manager.GetCharacterIdByPlayerId(playerId);
        // 0 means no linked hero; without this test a characterId of 0 would match it.
        if (main == 0 || main != characterId)
            return null;
        // A missing character, scene object or controller also ends as null, so callers need only
        // one check.
        return manager.GetCharacter(characterId)?.sceneObject?.GetComponent<CharacterAnimationControler>();
    }

    /// <summary>
    /// Takes a language key, not finished text; the words shown come from the LanguageHelper
    /// lookup.
    /// </summary>
    public static void ShowTip(string languageKey)
    {
        UIManager.GetInstance().Show("UITips", new UIParamater { stringParamater1 = LanguageHelper.GetInstance().Get(languageKey, true) }, null);
    }
}

/// <summary>
/// Builds a unit from a numbered template and, for a hero placed at game start, also links it to
/// its player and sets up the display around it.
/// </summary>
public sealed class StateEvent_NewCharacter : StateEventBase
{
    private const string TemplateFolder = "Prefabs/LoadCharacter/";
    private const string RecordKeyPrefix = "Key_Stage_";

    [SimState] public VInt3 toPosition;
    [SimState] public CharacterSide characterSide;
    [SimState] public ushort playerId;
    [SimState] public uint templateId;
    /// <summary>
    /// Separates a player's starting hero from units made later: only with this set can the player
    /// link and the display setup below happen.
    /// </summary>
    [SimState] public bool calledByGameStart;

    /// <summary>
    /// Returning an event to its pool clears only the filled flag, so the fields keep their last
    /// values; Set therefore has to assign each field that DoEvent reads.
    /// </summary>
    public void Set(uint templateId, VInt3 toPosition, CharacterSide characterSide, bool calledByGameStart, ushort playerId)
    {
        this.templateId = templateId;
        this.toPosition = toPosition;
        this.characterSide = characterSide;
        this.calledByGameStart = calledByGameStart;
        this.playerId = playerId;
        base.Set();
    }

    public override void DoEvent()
    {
        // Invariant formatting keeps the path independent of the device's language settings;
        // template 1001 gives "Prefabs/LoadCharacter/1001".
        string path = TemplateFolder + templateId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A template that does not exist creates nothing, the same on every peer.
        var sceneObject = ObjectCreator.GetInstance().Create(path);
        if (sceneObject == null)
            return;

        var manager = CharacterManager.GetInstance();
        // The character's id exists only from here on, so linking it to a player has to come after
        // this call.
        var character = manager.AddCharacter(characterSide, sceneObject, toPosition, path, playerId, string.Empty);
        // Templates without this controller are allowed; they still become characters.
        sceneObject.GetComponent<CharacterAnimationControler>()?.Init();

        // Units made for a player during the battle skip this, so they do not replace the starting
        // hero that OwnHeroController compares against.
        if (playerId != 0 && calledByGameStart)
            manager.LinePlayerIdToCharacterId(playerId, character.id);

        // The rest is display setup and record loading for a starting hero on side My; other units
        // are complete at this point.
        if (!calledByGameStart || characterSide != CharacterSide.My)
            return;

        BattleSceneControler.GetInstance().InitMyUIAndCamera();
        UIWorldState.GetInstance().BindMyCharacter(character);
        SceneAudioListenerManager.GetInstance().BindListener(sceneObject.Transform);
        // The change signals follow the binding calls, so whatever answers them runs with the
        // character already bound.
        StateEventAudience.Raise(GlobalEventKey.BloodChange);
        StateEventAudience.Raise(GlobalEventKey.TiliChange);
        StateEventAudience.Raise(GlobalEventKey.FoodChange);
        // The resource and Init signals need the owner to be the local player as well; side My
        // alone is not enough.
        if (playerId == GameData.MyId)
        {
            StateEventAudience.Raise(GlobalEventKey.GoldChange);
            StateEventAudience.Raise(GlobalEventKey.IronChange);
            StateEventAudience.Raise(GlobalEventKey.ElectricChange);
            StateEventAudience.Raise(GlobalEventKey.Init);
        }

        // Only the local hero continues the saved stage: the record is this device's own.
        if (GameData.isLoadRecord)
        {
            // The key depends on the stage alone: stage 3 reads "Key_Stage_3".
            string key = RecordKeyPrefix + GameData.NowStage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A record refused as a whole leaves a new game of the stage; the player is told why.
            if (Recorder.HasRecord(key) && !Recorder.Load(key))
                StateEventAudience.ShowTip(Recorder.UnreadableKey);
        }
    }
}

/// <summary>
/// Moves a unit one step along a ground direction, through its animation controller if it has one
/// and otherwise directly through its base object.
/// </summary>
public sealed class StateEvent_MoveByDir : StateEventBase
{
    [SimState] public VInt2 dir;
    [SimState] public bool isLinear = true;

    public void Set(uint performerId, VInt2 dir, bool isLinear)
    {
        this.performerId = performerId;
        this.dir = dir;
        this.isLinear = isLinear;
        base.Set();
    }

    public override void DoEvent()
    {
        var character = LivePerformer();
        if (character == null)
            return;
        var controller = character.sceneObject?.GetComponent<AnimationControllerBase>();
        if (controller != null)
        {
            // The controller does the whole move, so the return keeps the fallback from adding a
            // second step.
            controller.Move_Logic(dir, isLinear);
            return;
        }
        // StepWithoutController uses baseObject without a null test of its own and relies on this
        // one.
        if (character.baseObject != null)
            StepWithoutController(character, dir, isLinear);
    }

    // Movement steering without a controller: face the direction, then take the checker's step.
    private static void StepWithoutController(Character character, VInt2 dir, bool isLinear)
    {
        var baseObject = character.baseObject!;
        var checker = character.sceneObject?.GetComponent<CharacterMoveChecker>();
        var state = character.characterState;
        if (checker == null || state == null)
            return;
        // The ground plane is x and z, so dir.y becomes z: (300, 700) turns into (300, 0, 700).
        // GetMoveablePoint is given only a speed, so the heading must be set before it is asked.
        baseObject.SetDir(new VInt3(dir.x, 0, dir.y), isLinear);
        var (position, _) = checker.GetMoveablePoint(state.MoveSpeed.i);
        baseObject.SetPosition(position, isLinear, true);
    }
}

/// <summary>
/// A step along a direction in three dimensions. No operation queues it; kept beside
/// <see cref="StateEvent_MoveByDir"/> as one of the three move events, pooled and marked like it.
/// </summary>
public sealed class StateEvent_MoveByDir3D : StateEventBase
{
    [SimState] public VInt3 dir;
    [SimState] public bool isLinear = true;

    public void Set(uint performerId, VInt3 dir, bool isLinear)
    {
        this.performerId = performerId;
        this.dir = dir;
        this.isLinear = isLinear;
        base.Set();
    }

    public override void DoEvent()
    {
        var character = LivePerformer();
        if (character == null)
            return;
        var baseObject = character.baseObject;
        var state = character.characterState;
        if (baseObject == null || state == null)
            return;
        // Normalizes the event's own field in place, so dir no longer holds the value given to Set
        // after this line.
        dir.Normalize();
        // The factor is MoveSpeed.i over 1000: a direction component of 1000 with a MoveSpeed.i of
        // 250 gives a step of 250. No frame length enters, so this is the distance for one event.
        var step = dir * new VFactor(state.MoveSpeed.i, 1000);
        baseObject.SetPosition(baseObject.logicPosition + step, isLinear, true);
    }
}

/// <summary>
/// A jump to a position. No operation queues it; kept beside <see cref="StateEvent_MoveByDir"/> as one of
/// the three move events, pooled and marked like it.
/// </summary>
public sealed class StateEvent_MoveByPosition : StateEventBase
{
    /// <summary>
    /// An absolute logic position; unlike the two direction moves, neither speed nor heading plays
    /// a part.
    /// </summary>
    [SimState] public VInt3 toPosition;
    [SimState] public bool isLinear = true;

    public void Set(uint performerId, VInt3 toPosition, bool isLinear)
    {
        this.performerId = performerId;
        this.toPosition = toPosition;
        this.isLinear = isLinear;
        base.Set();
    }

    public override void DoEvent()
    {
        var character = LivePerformer();
        if (character == null)
            return;
        character.baseObject?.SetPosition(toPosition, isLinear, true);
    }
}

/// <summary>A shot's projectile, created in the logic frame after the shot.</summary>
public sealed class StateEvent_NewFlyTool : StateEventBase
{
    /// <summary>
    /// Handed to ObjectCreator whole, so it must be the full template path; NewCharacter, by
    /// contrast, adds its folder to a number.
    /// </summary>
    [SimState] public string templateId = string.Empty;
    [SimState] public GameObject? flytoolTemplate;
    [NotSimState("where the shot is drawn from, chosen at random for some towers")] public int randerfirePointIndex;

    public void Set(uint performerId, uint targetId, string templateId, int randerfirePointIndex)
    {
        this.performerId = performerId;
        this.targetId = targetId;
        this.templateId = templateId;
        this.randerfirePointIndex = randerfirePointIndex;
        base.Set();
    }

    public override void DoEvent()
    {
        var manager = CharacterManager.GetInstance();
        var shooter = manager.GetCharacter(performerId);
        var target = manager.GetCharacter(targetId);
        // Both ends are checked again when the event runs: if shooter or target has died since the
        // shot was queued, no projectile appears.
        if (shooter == null || shooter.isDead || target == null || target.isDead)
            return;
        var shooterObject = shooter.baseObject;
        var shooterState = shooter.characterState;
        // Tested before Create, so a shooter lacking these parts leaves no stray scene object
        // behind.
        if (shooterObject == null || shooterState == null)
            return;

        var sceneObject = ObjectCreator.GetInstance().Create(templateId);
        if (sceneObject == null)
            return;
        // The projectile starts at the shooter's logic position and belongs to the shooter's
        // player. The random fire point is left out here because it may differ between peers.
        var projectile = manager.AddCharacter(CharacterSide.FlyTool, sceneObject, shooterObject.logicPosition, templateId,
            shooter.Belong_PlayerId, string.Empty);
        var projectileState = projectile.characterState;
        if (projectileState == null)
            return;
        // Attack values are those the shooter has now, not when the shot was queued, and they are
        // copied before FlyTool receives the state.
        projectileState.CopyAttackValue(shooterState);
        sceneObject.GetComponent<FlyTool>()?.Set(target, projectile.id, projectileState, performerId, randerfirePointIndex);
    }
}

/// <summary>
/// Puts a removal off until state events are parsed, instead of taking the unit away in the middle
/// of the code that asked for it.
/// </summary>
public sealed class StateEvent_RemoveCharacter : StateEventBase
{
    [SimState] public uint characterId;

    public void Set(uint characterId)
    {
        this.characterId = characterId;
        base.Set();
    }

    public override void DoEvent()
    {
        CharacterManager.GetInstance().RemoveCharacter(characterId, 0);
    }
}

public sealed class StateEvent_Attack : StateEventBase
{
    /// <summary>
    /// The only type tested for; any other value, 0 included, takes the arrow attack.
    /// </summary>
    private const ushort MeleeType = 1;

    [SimState] public ushort playerId;
    [SimState] public uint characterId;
    [SimState] public ushort type;

    public void Set(ushort playerId, uint characterId, ushort type)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.type = type;
        base.Set();
    }

    public override void DoEvent()
    {
        // Null when the named unit is not the sender's linked hero, so a player cannot make
        // another unit attack through this event.
        var controller = StateEventAudience.OwnHeroController(playerId, characterId);
        if (controller == null)
            return;
        if (type == MeleeType)
            controller.RunAttack_Logic(true, null);
        else
            controller.RunAttack_Arrow_Logic(true, null);
    }
}

public sealed class StateEvent_SpeedUp : StateEventBase
{
    private const string ControlLayerName = "UIControlLayer";

    [SimState] public ushort playerId;
    [SimState] public uint characterId;
    [SimState] public bool isSpeedUp;

    public void Set(ushort playerId, uint characterId, bool isSpeedUp)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.isSpeedUp = isSpeedUp;
        base.Set();
    }

    public override void DoEvent()
    {
        var controller = StateEventAudience.OwnHeroController(playerId, characterId);
        if (controller == null)
            return;
        // Runs on each peer, before the local-player test, because sprinting is part of the
        // simulation. The button colour follows the returned state rather than the requested
        // isSpeedUp.
        bool sprinting = controller.SpeedUp_Logic(isSpeedUp);
        if (playerId == GameData.MyId)
            UIManager.GetInstance().GetLayer(ControlLayerName)?.GetComponent<UIControlLayer>()?.UpdateSpeedUpButtonColor(sprinting);
    }
}

/// <summary>
/// Casts a numbered skill with the player's own character, after checking life, configuration and
/// stamina in that order.
/// </summary>
public sealed class StateEvent_Skill : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public ushort skillId;
    [SimState] public int x;
    [SimState] public int y;
    [SimState] public int z;

    public void Set(ushort playerId, ushort skillId, uint targetId, int x, int y, int z)
    {
        this.playerId = playerId;
        this.skillId = skillId;
        this.targetId = targetId;
        this.x = x;
        this.y = y;
        this.z = z;
        base.Set();
    }

    public override void DoEvent()
    {
        var character = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId);
        if (character == null || character.isDead)
            return;
        // An id without configuration does nothing.
        if (!SkillData.GetInstance().TryGetData(skillId, out var config))
            return;
        var state = character.characterState;
        if (state == null)
            return;
        // Only compares: with a cost of 20, a tili of 20 passes and 19 is refused. Nothing is
        // deducted here. The refusal holds on all peers, but only the caster sees the tip.
        if (state.characterStateBase.tili < config.cost_tili)
        {
            if (playerId == GameData.MyId)
                StateEventAudience.ShowTip("TILIBUZU");
            return;
        }

        var skills = SkillManager.GetInstance();
        // There is no default case, so a configured id outside 1 to 12 passes the checks and still
        // does nothing. A new skill needs both its configuration and a case here.
        switch (skillId)
        {
            case 1: skills.Luanchuifengbao(character); break;
            case 2: skills.Beihuazhishu(character); break;
            case 3: skills.ZhiLiao(character); break;
            case 4: skills.Wudi(character); break;
            case 5: skills.Huoyanjian(character); break;
            case 6: skills.Bingjian(character); break;
            case 7: skills.Huifu(character); break;
            case 8: skills.Jipao(character); break;
            case 9: skills.Baozhajian(character); break;
            case 10: skills.Shandianqiu(character); break;
            case 11: skills.Luanchuifengbao2(character); break;
            case 12: skills.Beihuazhishu2(character); break;
        }
    }
}

/// <summary>One character entering another: carried on the wire, changes nothing.</summary>
public sealed class StateEvent_EnterIn : StateEventBase
{
    /// <summary>
    /// The ids are marked as simulation state although DoEvent acts on none of them.
    /// </summary>
    [SimState] public ushort playerId;
    [SimState] public uint characterId;
    [SimState] public uint enterInCharacterId;

    public void Set(ushort playerId, uint characterId, uint enterInCharacterId)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        this.enterInCharacterId = enterInCharacterId;
        base.Set();
    }

    public override void DoEvent()
    {
    }
}
