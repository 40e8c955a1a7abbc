/*
 * Runs operations and state events against registered characters and checks which of them react.
 * The constructor writes one character template and initialises CharacterManager; a test then adds
 * heroes with Hero, takes an event from its pool, calls Set and passes it to Run or RunOperation.
 * RecordingHero notes the calls that reach it, so a test can tell the sender's hero from another
 * player's. The managers are shared, so Dispose initialises CharacterManager again after each
 * test.
 */
using GameEvent;
using Korvandel.Tests.core.data;

namespace Korvandel.Tests.core.events;

public sealed class UnitStateEventTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly EventTestScope scope = new();

    public UnitStateEventTests()
    {
        // Template id 4 in the tests below stands for this file, and a character made from it
        // carries the templateId "Prefabs/LoadCharacter/4". The BaseObject component is what gives
        // the projectile test a logicPosition to read.
        content.Write("Prefabs/LoadCharacter/4.template.json",
            "{ \"name\": \"Hero\", \"components\": [ { \"type\": \"BaseObject\" }, { \"type\": \"CharacterState\" } ] }");
        CharacterManager.GetInstance().Init();
    }

    /// <summary>
    /// The test framework builds a new instance for each test and each theory row, so this runs
    /// after every one. The characters go first, while the scope and the content are still in
    /// place.
    /// </summary>
    public void Dispose()
    {
        CharacterManager.GetInstance().Init();
        scope.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Overrides the logic entry points to log a line instead of acting. The hit callbacks are
    /// never invoked, so an attack shows here only as the kind of call that was made.
    /// </summary>
    private sealed class RecordingHero : CharacterAnimationControler
    {
        public readonly List<string> calls = new();
        public override void Move_Logic(VInt2 dir, bool isLinear) => calls.Add($"move {dir.x},{dir.y}");

        public override bool RunAttack_Logic(bool showWeapon, Action? hit)
        {
            calls.Add("melee");
            return true;
        }

        public override bool RunAttack_Arrow_Logic(bool showWeapon, Action? hit)
        {
            calls.Add("arrow");
            return true;
        }

        public override bool SpeedUp_Logic(bool isSpeedUp)
        {
            calls.Add($"sprint {isSpeedUp}");
            return isSpeedUp;
        }
    }

    /// <summary>
    /// Registers a character owned by the player and then links the two. The link is a separate
    /// step: in the creation test a character made outside battle start is registered, yet its
    /// player has no hero id.
    /// </summary>
    private static (Character Character, RecordingHero Hero) Hero(ushort playerId)
    {
        var sceneObject = new GameObject("hero" + playerId);
        var hero = sceneObject.AddComponent<RecordingHero>();
        var manager = CharacterManager.GetInstance();
        var c = manager.AddCharacter(CharacterSide.Friend, sceneObject, new VInt3(100000, 0, 100000), "", playerId, "");
        manager.LinePlayerIdToCharacterId(playerId, c.id);
        return (c, hero);
    }

    /// <summary>
    /// Keeps the order of the two queues: the operation goes first because it may queue state
    /// events, which the second call then applies.
    /// </summary>
    private static void RunOperation(OperationEventBase operation)
    {
        OperationEventManager.GetInstance().Add(operation);
        OperationEventManager.GetInstance().ParseOperationEvent();
        StateEventManager.GetInstance().ParseStateEvent();
    }

    private static void Run(StateEventBase stateEvent)
    {
        StateEventManager.GetInstance().Add(stateEvent);
        StateEventManager.GetInstance().ParseStateEvent();
    }

    /// <summary>
    /// The event may be a reused one, so Set has to be called before it is run.
    /// </summary>
    private static T State<T>() where T : StateEventBase, new() => StateEventManager.GetInstance().pool.Get<T>();

    [Fact]
    public void A_move_steps_only_the_senders_hero_and_nothing_without_one()
    {
        var (_, mine) = Hero(2);
        var (_, theirs) = Hero(3);

        var move = OperationEventManager.GetInstance().pool.Get<Operation_MoveByDir>();
        move.Set(2, new VInt2(1000, 0));
        RunOperation(move);
        var orphan = OperationEventManager.GetInstance().pool.Get<Operation_MoveByDir>();
        orphan.Set(5, new VInt2(0, 1000));
        // Player 5 has no hero. Only the operation queue is run here, so the empty stateList at
        // the end shows that nothing was queued, not that something was already applied.
        OperationEventManager.GetInstance().Add(orphan);
        OperationEventManager.GetInstance().ParseOperationEvent();

        Assert.Equal(new[] { "move 1000,0" }, mine.calls);
        Assert.Empty(theirs.calls);
        Assert.Empty(StateEventManager.GetInstance().stateList);
    }

    /// <summary>
    /// Type 1 reaches RunAttack_Logic and type 2 RunAttack_Arrow_Logic. In the third row player 2
    /// names the hero of player 3, and neither of the two may act.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "melee")]
    [InlineData(true, 2, "arrow")]
    [InlineData(false, 1, null)]
    public void An_attack_acts_only_on_the_senders_own_hero(bool ownHero, ushort type, string? expected)
    {
        var (mineChar, mine) = Hero(2);
        var (theirsChar, theirs) = Hero(3);
        var attack = State<StateEvent_Attack>();
        attack.Set(2, ownHero ? mineChar.id : theirsChar.id, type);

        Run(attack);

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, mine.calls);
        Assert.Empty(theirs.calls);
    }

    /// <summary>
    /// Both events come from player 2 and differ only in the character they name, so the single
    /// "sprint True" must stem from the second.
    /// </summary>
    [Fact]
    public void A_sprint_acts_only_on_the_senders_own_hero()
    {
        var (mineChar, mine) = Hero(2);
        var (theirsChar, theirs) = Hero(3);
        var foreign = State<StateEvent_SpeedUp>();
        foreign.Set(2, theirsChar.id, true);
        var own = State<StateEvent_SpeedUp>();
        own.Set(2, mineChar.id, true);

        Run(foreign);
        Run(own);

        Assert.Equal(new[] { "sprint True" }, mine.calls);
        Assert.Empty(theirs.calls);
    }

    [Fact]
    public void A_removal_unregisters_the_entity_and_ignores_unknown_ids()
    {
        var (c, _) = Hero(2);
        uint id = c.id;
        var remove = State<StateEvent_RemoveCharacter>();
        remove.Set(id);
        var unknown = State<StateEvent_RemoveCharacter>();
        // No character has id 999; running this event must neither throw nor disturb anything.
        unknown.Set(999);

        Run(remove);
        Run(unknown);

        Assert.Null(CharacterManager.GetInstance().GetCharacter(id));
    }

    /// <summary>
    /// Rows give the expected number of characters and of links. Template 4 is registered in both
    /// cases but linked only with calledByGameStart, while 99 has no template file and leaves both
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(4u, false, 1, 0)]
    [InlineData(4u, true, 1, 1)]
    [InlineData(99u, true, 0, 0)] // no such template: skipped on every peer
    public void A_new_character_is_registered_and_linked_to_its_player_only_at_battle_start(
        uint templateId, bool calledByGameStart, int registered, int linked)
    {
        var create = State<StateEvent_NewCharacter>();
        create.Set(templateId, new VInt3(10000, 0, 10000), CharacterSide.Friend, calledByGameStart, 3);

        Run(create);

        var manager = CharacterManager.GetInstance();
        Assert.Equal(registered, manager.GetAllCharacters().Count);
        uint heroId = manager.GetCharacterIdByPlayerId(3);
        // An id of 0 means that the player has no hero. Other ids are folded to 1, so the row need
        // not know which id was handed out.
        Assert.Equal(linked, heroId == 0 ? 0 : 1);
        if (registered == 1)
        {
            var c = Assert.Single(manager.GetAllCharacters().Values);
            Assert.Equal((ushort)3, c.Belong_PlayerId);
            Assert.Equal("Prefabs/LoadCharacter/4", c.templateId);
        }
    }

    [Fact]
    public void A_deferred_shot_makes_its_projectile_at_the_shooter_in_the_next_pass()
    {
        var shooterObject = new GameObject("tower");
        shooterObject.AddComponent<BaseObject>();
        shooterObject.AddComponent<CharacterState>();
        var manager = CharacterManager.GetInstance();
        var shooter = manager.AddCharacter(CharacterSide.Friend, shooterObject, new VInt3(20000, 0, 30000), "", 2, "");
        var (target, _) = Hero(3);
        var states = StateEventManager.GetInstance();
        var shot = State<StateEvent_NewFlyTool>();
        shot.Set(shooter.id, target.id, "Prefabs/LoadCharacter/4", 1);

        states.AddToNext(shot);
        states.ParseStateEvent();
        // The first pass only moves the shot to the current queue, so there are still just the
        // shooter and the target. The second pass makes the projectile.
        Assert.Equal(2, manager.GetAllCharacters().Count);
        states.ParseStateEvent();

        var projectile = Assert.Single(manager.GetAllCharacters().Values, c => c.characterSide == CharacterSide.FlyTool);
        // Owner and position are both taken from the shooter: player 2 and (20000, 0, 30000), not
        // the target's player 3 and (100000, 0, 100000).
        Assert.Equal((ushort)2, projectile.Belong_PlayerId);
        Assert.Equal(new VInt3(20000, 0, 30000), projectile.baseObject!.logicPosition);
    }

    [Fact]
    public void A_projectile_is_not_made_when_its_target_is_gone()
    {
        var (shooter, _) = Hero(2);
        var shot = State<StateEvent_NewFlyTool>();
        shot.Set(shooter.id, 999, "Prefabs/LoadCharacter/4", 0);

        Run(shot);

        // The one character left is the shooter, so no projectile was added.
        Assert.Single(CharacterManager.GetInstance().GetAllCharacters());
    }
}
