/*
 * Drives a hero's logic controller through attacks, bow shots, locks, sprinting, regeneration,
 * starvation, death and reuse, and checks the state after an exact number of logic frames. Most
 * tests build a HeroWorld, place heroes and enemies with its helpers, call a _Logic method or
 * queue a move, and then step with HeroWorld.Frame. Calls made between frames take effect in the
 * frames that follow, so the counts in the loops are part of what is tested. Positions and ranges
 * are integers in thousandths of a unit, and the world is disposed at the end of each test.
 */
using GameEvent;

namespace Korvandel.Tests.units;

public class HeroControllerTests
{
    private const int X = 100000, Z = 100000;

    // In front of a hero at (X, Z) facing +z, inside the small rectangle and the melee range.
    private static Character EnemyInFront(int health = 1000, int dx = 0) => HeroWorld.Enemy(X + dx, Z + 1500, health);

    /// <summary>
    /// AttackSpeed holds the length of the attack cycle in frames, so a larger number means a
    /// slower hero.
    /// </summary>
    private static void SetCycle(CharacterAnimationControler hero, int interval, int hitFrame)
    {
        var b = HeroWorld.Base(hero);
        b.AttackHitFrame = hitFrame;
        b.AttackSpeed = interval;
    }

    [Fact]
    public void TheShippedHeroStartsAsAuthored()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var state = HeroWorld.State(hero);
        Assert.False(hero.dead);
        Assert.Equal(200, state.characterStateBase.blood);
        // A cycle of 16 frames with the hit at 6. Tests that do not call SetCycle rely on this
        // pair.
        Assert.Equal((16, 6), (state.AttackSpeed, state.AttackHitFrame));
        // Both are hundredths of a unit: the strike rectangle is 2 units wide and 3 long.
        Assert.Equal((200, 300), (hero.attackRange_w100, hero.attackRange_L100));
        Assert.Equal(500, hero.cmc!.radius.i);
        Assert.Equal(CharacterMoveChecker.CollisionAccuracy.high, hero.cmc.collisionAccuracy);
        Assert.Equal(0.7f, hero.attackAnimationTime);
        Assert.False(hero.Harmmer!.ActiveSelf || hero.Harmmer_Big!.ActiveSelf || hero.Arrow!.ActiveSelf);
        Assert.True(hero.colorController!.inited);
        Assert.Same(hero, hero.GameObject.GetComponentInChildren<AnimationEventRecver>()!.characterAnimationControler);
    }

    // interval, hit frame -> the frame of the cycle in which the enemy is struck (0: never)
    [Theory]
    [InlineData(16, 6, 7)]
    [InlineData(16, 1, 2)]
    [InlineData(5, 6, 0)]   // the cycle ends before the hit
    [InlineData(20, 16, 0)] // cancelable after frame 15 first, and the hit needs the swing
    public void ASwingStrikesAtItsHitFrameAndTheNextSwingFollowsTheCycle(int interval, int hitFrame, int struckAt)
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        SetCycle(hero, interval, hitFrame);
        var enemy = EnemyInFront();
        Assert.True(hero.RunAttack_Logic(true, null));
        Assert.True(hero.Harmmer!.ActiveSelf);
        int seen = 0;
        for (int f = 1; f <= interval; f++)
        {
            // A request during a running swing is refused and must not restart the count; asking
            // in each frame would otherwise keep the strike from ever coming.
            Assert.False(hero.RunAttack_Logic(true, null));
            HeroWorld.Frame();
            if (seen == 0 && HeroWorld.Health(enemy) < 1000)
                seen = f;
        }
        Assert.Equal(struckAt, seen);
        Assert.Equal(struckAt == 0 ? 1000 : 990, HeroWorld.Health(enemy));
        // The swing lasts interval + 1 frames, so one more is needed after the loop before a new
        // attack is accepted.
        HeroWorld.Frame(); // the count passes the interval: the swing is over
        Assert.Equal(0, hero.attackProgress);
        Assert.False(hero.Harmmer.ActiveSelf);
        Assert.True(hero.RunAttack_Logic(true, null));
    }

    [Fact]
    public void AWalkWaitsForTheCancelablePartOfASwingAndThenEndsIt()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        SetCycle(hero, 20, 6);
        var at = hero.baseObject!.logicPosition;
        hero.RunAttack_Logic(true, null);
        // A move is queued in each of these frames, and the hero still stands where it was: the
        // swing holds it until the cancelable part.
        for (int f = 1; f <= 15; f++)
        {
            HeroWorld.Move(hero, 1000, 0);
            HeroWorld.Frame();
            Assert.Equal(at, hero.baseObject.logicPosition);
        }
        // No move is queued for this frame, so progress 3 can be seen before a walk ends the
        // swing.
        HeroWorld.Frame();
        Assert.Equal(3, hero.attackProgress); // after frame 15
        HeroWorld.Move(hero, 1000, 0);
        HeroWorld.Frame();
        Assert.Equal(0, hero.attackProgress);
        // One walking frame covers 250, a quarter of a unit.
        Assert.Equal(at + new VInt3(250, 0, 0), hero.baseObject.logicPosition);
    }

    [Fact]
    public void AHitCallbackWaitsForAHitAndDeathDropsIt()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var enemy = EnemyInFront();
        int calls = 0;
        SetCycle(hero, 5, 6); // never reaches its hit
        hero.RunAttack_Logic(false, () => calls++);
        // Six frames finish the cycle of 5 without a hit, so the callback is not run but stays
        // stored for a later swing.
        HeroWorld.Frames(6);
        Assert.Equal(0, calls);

        SetCycle(hero, 16, 6);
        hero.RunAttack_Logic(true, null); // no callback of its own: the stored one runs at its hit
        // 17 frames cover the whole cycle of 16 and the frame that closes it, which shows that the
        // callback runs once and not again later in the swing.
        HeroWorld.Frames(17);
        Assert.Equal(1, calls);
        Assert.Equal(1000, HeroWorld.Health(enemy)); // instead of the ordinary hit

        SetCycle(hero, 5, 6);
        hero.RunAttack_Logic(false, () => calls++);
        // This cycle cannot reach its hit either, so a callback is still waiting when the hero
        // dies, and death has to clear it.
        CommonFunc_GameLogic.CharacterDead(null, hero.myCharacter!);
        Assert.Null(hero.AttackAnimHitCallback);
    }

    [Fact]
    public void ASwingStrikesOnlyAsManyTargetsAsItsAttackCountInQueryOrder()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var first = EnemyInFront(dx: 700); // one block, so the query meets them in registration order
        var second = EnemyInFront(dx: 200);
        // The rectangle reaches 1000 to each side of the hero, so an offset of 1500 is outside it
        // although the distance is within melee range.
        var outside = HeroWorld.Enemy(X + 1500, Z + 1000); // within range, beside the rectangle
        hero.RunAttack_Logic(true, null);
        HeroWorld.Frames(7);
        // The attack count is one here, and the enemy registered first takes the hit although the
        // second stands closer.
        Assert.Equal((990, 1000, 1000), (HeroWorld.Health(first), HeroWorld.Health(second), HeroWorld.Health(outside)));

        HeroWorld.Base(hero).AttackCount = 3;
        // With the 7 frames before, these 10 make the 17 that end the first swing; a request made
        // earlier would be refused.
        HeroWorld.Frames(10);
        hero.RunAttack_Logic(true, null);
        HeroWorld.Frames(7);
        // A count of 3 finds just two enemies in the rectangle: both lose 10, and the spare strike
        // does not go to the one beside it.
        Assert.Equal((980, 990, 1000), (HeroWorld.Health(first), HeroWorld.Health(second), HeroWorld.Health(outside)));
    }

    [Fact]
    public void ASwingOfATeamworkPlayerTagsWhatItStrikes()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var enemy = EnemyInFront();
        // The player must have this technology before the swing hits, since the tag is set in the
        // hit frame.
        CombatWorld.Player(1).dicTechnology[CommonFunc_GameLogic.TuanduihezuoTechnologyId] = 1;
        hero.RunAttack_Logic(true, null);
        HeroWorld.Frames(7);
        // Set in the hit frame, counted down once at that frame's assist step.
        Assert.Equal(ZhugongManager.TagFrames - 1, ZhugongManager.GetInstance().GetTag(enemy.id, 1));
    }

    [Fact]
    public void ABowShotLoosesAtTheThirdFrameAtTheNearestEnemies()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        // The hit frame of 12 lies far behind the third frame, so a shot in the third shows that
        // the bow does not wait for it.
        SetCycle(hero, 16, 12);
        HeroWorld.Base(hero).AttackCount = 2;
        // Registered farthest first, at distances 9000, 4000 and 6000. With an attack count of 2
        // the expected targets are near and then mid, which is order of distance and not of
        // registration.
        var far = HeroWorld.Enemy(X + 9000, Z);
        var near = HeroWorld.Enemy(X - 4000, Z);
        var mid = HeroWorld.Enemy(X, Z - 6000);
        var events = StateEventManager.GetInstance();
        Assert.True(hero.RunAttack_Arrow_Logic(true, null));
        Assert.True(hero.Arrow!.ActiveSelf);
        HeroWorld.Frames(2);
        Assert.Empty(events.stateList_Next);
        // Stepping the updater directly leaves the new shots in stateList_Next, where the
        // following lines read them.
        LogicFrameUpdater.GetInstance().UpdateLogic(); // the third frame of the cycle
        var shots = events.stateList_Next.Cast<StateEvent_NewFlyTool>().Select(s => (s.performerId, s.targetId, s.templateId, s.randerfirePointIndex));
        Assert.Equal(new[] { (hero.myCharacter!.id, near.id, CharacterAnimationControler.ArrowTemplate, -1), (hero.myCharacter.id, mid.id, CharacterAnimationControler.ArrowTemplate, -1) }, shots);
        Assert.Equal(new VInt3(-1000, 0, 0), hero.baseObject!.nowDir); // turned toward the nearest
        Assert.Equal(1000, HeroWorld.Health(far));
    }

    [Fact]
    public void ASpinLockBlocksWorkAndAttacksButNotWalking()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var at = hero.baseObject!.logicPosition;
        var calls = new List<int>();
        bool finished = false;
        // Locks for 3 frames under tag 44. The first callback receives the frames left, counting
        // down 3, 2, 1, and the second runs once the lock has ended.
        hero.LockByFrame(3, 44, calls.Add, () => finished = true);
        Assert.False(hero.RunAttack_Logic(true, null));
        hero.Build_Logic(77);
        // A locked hero ignores a build order without an error, so the flag is the way to tell.
        Assert.False(hero.isBuilding);
        HeroWorld.Move(hero, 0, 1000);
        HeroWorld.Frame();
        Assert.NotEqual(at, hero.baseObject.logicPosition);
        HeroWorld.Frames(2);
        Assert.Equal(new[] { 3, 2, 1 }, calls);
        Assert.True(finished);
        // Frame count and tag are both cleared at the end, after which attacks are accepted again.
        Assert.Equal((0, 0), (hero.lockFrame, hero.lockTag));
        Assert.True(hero.RunAttack_Logic(true, null));
    }

    [Fact]
    public void TheTimedCountCallsBackEachFrameAndAtItsEnd()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var calls = new List<int>();
        int finished = 0;
        hero.CountByFrame(2, calls.Add, () => finished++);
        // The timed count has a single slot: while one count runs, another may not be started.
        Assert.False(hero.IsCanCountByFrame());
        // One frame more than the count of 2; the end callback has still run just once, the
        // per-frame callback is dropped and the slot is free.
        HeroWorld.Frames(3);
        Assert.Equal(new[] { 2, 1 }, calls);
        Assert.Equal(1, finished);
        Assert.True(hero.IsCanCountByFrame());
        Assert.Null(hero.UpdatePerFrameCallback);
    }

    // stage, clock frame -> stamina after three sprinting steps from 10
    [Theory]
    [InlineData(4, 0, 7)]
    [InlineData(2, 0, 10)]     // tower defence: free
    [InlineData(1, 3600, 10)]  // the first stage's free start
    [InlineData(1, 3601, 7)]
    public void SprintingCostsStaminaExceptOnFreeStages(int stage, int clock, int staminaLeft)
    {
        using var world = new HeroWorld(stage: stage);
        var hero = HeroWorld.Hero(1);
        // The clock is set by hand, and the steps below call Move_Logic without running frames, so
        // nothing but the steps changes the stamina.
        GameTimeController.GetInstance().LogicTimeFrame = clock;
        HeroWorld.Base(hero).tili = 10;
        Assert.True(hero.SpeedUp_Logic(true));
        var at = hero.baseObject!.logicPosition;
        for (int i = 0; i < 3; i++)
            hero.Move_Logic(new VInt2(0, 1000), true);
        Assert.Equal(staminaLeft, HeroWorld.Base(hero).tili);
        // A sprinting step covers 450, against 250 for a walking one, and it does so whether or
        // not it costs stamina.
        Assert.Equal(at + new VInt3(0, 0, 3 * 450), hero.baseObject.logicPosition);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void SprintingStopsAtNoStaminaAndNeedsAStepsWorthToStart(int stage)
    {
        using var world = new HeroWorld(stage: stage);
        var hero = HeroWorld.Hero(1);
        var b = HeroWorld.Base(hero);
        b.tili = 0;
        Assert.False(hero.SpeedUp_Logic(true));
        b.tili = 1;
        Assert.True(hero.SpeedUp_Logic(true));
        // Steps on stage 2 are free and would leave the one point in place, so it is taken away by
        // hand; on stage 4 the step itself spends it. Both ways the sprint is off after the step.
        if (stage == 2)
            b.tili = 0;
        hero.Move_Logic(new VInt2(1000, 0), true);
        Assert.False(hero.IsSpeedUp);
        b.tili = 0;
        Assert.False(hero.SpeedUp_Logic(true)); // still off without stamina
        Assert.False(hero.SpeedUp_Logic(false));
    }

    [Fact]
    public void RegenerationAppliesWholePointsPastAThousandAndDropsThemAtFullHealth()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var state = HeroWorld.State(hero);
        // Recovery is counted in thousandths of a point per call, so 500 adds half a point each
        // time to the accumulator bloodRecover.
        state.characterStateBase.Blood_recover = 500;
        state.characterStateBase.blood = 100;
        var seen = new List<(int Health, int Acc)>();
        for (int i = 0; i < 3; i++)
        {
            hero.CheckBloodRecover();
            seen.Add((state.characterStateBase.blood, hero.bloodRecover.i));
        }
        // The sums are 500, 1000 and 1500. Points are paid out only above 1000, so the third call
        // gives one point and keeps 500.
        Assert.Equal(new[] { (100, 500), (100, 1000), (101, 500) }, seen); // exactly 1000 waits
        // At full health the accumulator goes on from 500 to 1000 and then 1500; the whole point
        // is taken off it but not added to the health, leaving 500.
        state.characterStateBase.blood = state.Max_Blood;
        hero.CheckBloodRecover();
        hero.CheckBloodRecover();
        Assert.Equal((200, 500), (state.characterStateBase.blood, hero.bloodRecover.i));
    }

    [Fact]
    public void RegenerationFollowsEachChangeOfItFromTheNextFrame()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var state = HeroWorld.State(hero);
        state.characterStateBase.Blood_recover = 500;
        state.characterStateBase.blood = 100;
        hero.CheckBloodRecover();
        // The bonus adds to the base value: 500 kept + 500 + 1500 = 2500, which pays 2 points and
        // keeps 500.
        state.characterStateUp.Blood_recover_up_fix = 1500;
        hero.CheckBloodRecover();
        Assert.Equal((102, 500), (state.characterStateBase.blood, hero.bloodRecover.i));

        // Another unit's attributes in their place: theirs count, and theirs are healed.
        var other = HeroWorld.State(HeroWorld.Hero(2, 120000, 100000));
        other.characterStateBase.Blood_recover = 3000;
        other.characterStateBase.blood = 50;
        // The accumulator belongs to the controller and survives the swap: 500 + 3000 = 3500 heals
        // the other unit by 3 and keeps 500.
        hero.characterState_Role = other;
        hero.CheckBloodRecover();
        Assert.Equal((102, 53, 500), (state.characterStateBase.blood, other.characterStateBase.blood, hero.bloodRecover.i));
    }

    [Fact]
    public void AStarvingHeroDiesOnceSinksAndIsRemoved()
    {
        using var world = new HeroWorld(stage: 4);
        var hero = HeroWorld.Hero(1);
        var manager = CharacterManager.GetInstance();
        var c = hero.myCharacter!;
        uint id = c.id;
        var b = HeroWorld.Base(hero);
        b.food = 0;
        // Without this, natural recovery would work against the starvation loss and shift the
        // frame of death.
        b.Blood_recover = 0;
        b.blood = 1; // 200 x 1000 / 6000 = 33 thousandths a frame: the point goes in the 31st frame
        // 30 x 33 = 990 is still short of a whole point; the 31st frame makes 1023 and takes the
        // last one.
        HeroWorld.Frames(30);
        Assert.False(hero.dead);
        HeroWorld.Frame();
        Assert.True(hero.dead);
        Assert.Equal(new ushort[] { 1 }, world.Combat.playerDeaths);
        Assert.Equal((GlobalEventKey.CharacterDead_Player, (Character?)null, (Character?)c), Assert.Single(world.Combat.deaths));
        // The player's hero lookup gives 0 from the moment of death, while the character itself
        // stays registered until its body is removed.
        Assert.Equal(0u, manager.GetCharacterIdByPlayerId(1));

        int y = hero.baseObject!.logicPosition.y;
        // The body lies still for 40 frames, then sinks by 9 a frame for 60 frames, and is removed
        // in the next one.
        HeroWorld.Frames(40);
        Assert.Equal(y, hero.baseObject.logicPosition.y);
        HeroWorld.Frames(60);
        Assert.Equal(y - 60 * 9, hero.baseObject.logicPosition.y);
        Assert.NotNull(manager.GetCharacter(id));
        HeroWorld.Frame(); // count 101: removed in this frame's pass
        Assert.Null(manager.GetCharacter(id));
        // Further frames after the removal must not report the same death again.
        HeroWorld.Frames(5);
        Assert.Equal(new ushort[] { 1 }, world.Combat.playerDeaths);
    }

    [Fact]
    public void AReusedHeroObjectStartsAliveAndUnlocked()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(2);
        var obj = hero.GameObject;
        // Sprint, swing with callback, lock and timed count are all left unfinished at death, so
        // that each would show up on the reused object if it were not reset.
        HeroWorld.Base(hero).tili = 50;
        hero.SpeedUp_Logic(true);
        hero.RunAttack_Logic(true, () => { });
        hero.LockByFrame(500, 44, null, null);
        hero.CountByFrame(500, null, null);
        CommonFunc_GameLogic.CharacterDead(null, hero.myCharacter!);
        // Removal comes 101 frames after death, so 105 frames are enough to see the character
        // gone.
        HeroWorld.Frames(105);
        Assert.Null(CharacterManager.GetInstance().GetCharacter(hero.myCharacter!.id));
        HeroWorld.Frames(2); // the record is recycled too

        var again = HeroWorld.Hero(2);
        // The same game object must come back from the pool; otherwise the checks below would only
        // describe a fresh hero.
        Assert.Same(obj, again.GameObject);
        Assert.False(again.dead);
        Assert.Equal((0, 0, 0, 0, 0), (again.lockFrame, again.lockTag, again.animationUpdateFrame, again.attackProgress, again.deadFrameCount));
        Assert.False(again.IsSpeedUp);
        Assert.Null(again.AttackAnimHitCallback);
        Assert.Equal(200, HeroWorld.Health(again.myCharacter!));
        Assert.True(again.RunAttack_Logic(true, null));
    }

    [Fact]
    public void AnInterruptedHerosWorkInputIsMadeOnlyOnItsOwnPeer()
    {
        using var world = new HeroWorld();
        GameLogic.isBattleStart = true;
        GameData.MyId = 2; // this peer is player 2's
        var theirs = HeroWorld.Hero(1, X, Z);
        var mine = HeroWorld.Hero(2, X + 20000, Z);
        var inputs = InputEventManager.GetInstance();
        // Leaves an order in the CharacterAction slot, so that a cancel made for the wrong hero
        // would be noticed by its replacing this order.
        InputEventMaker.BuildOrResearch(5000, 0, "kuangjing1", BuildState.None);
        var myOrder = inputs.GetPending(InputTypeCodeDefine.CharacterAction);

        theirs.Build_Logic(31);
        // The walk interrupts the building work of player 1's hero. This peer belongs to player 2,
        // so the state changes here but no cancel input is made.
        theirs.Move_Logic(new VInt2(1000, 0), true);
        Assert.False(theirs.isBuilding);
        Assert.Same(myOrder, inputs.GetPending(InputTypeCodeDefine.CharacterAction)); // my order survives

        mine.Dig_Logic(32);
        Assert.True(mine.Harmmer!.ActiveSelf);
        // The attack interrupts the digging of this peer's own hero, and the cancel input takes
        // the place of the earlier order in the slot. Its characterId is 32, the target of the dig
        // and not the hero.
        mine.RunAttack_Logic(true, null);
        Assert.False(mine.isDigging);
        var cancel = Assert.IsType<InputCancelDig>(inputs.GetPending(InputTypeCodeDefine.CharacterAction));
        Assert.Equal(32u, cancel.characterId);

        mine.Build_Logic(33); // refused while the swing runs
        Assert.False(mine.isBuilding);
        GameLogic.isBattleStart = false;
    }

    [Fact]
    public void TheBuildingEndingTheWorkMakesNoInput()
    {
        using var world = new HeroWorld();
        GameLogic.isBattleStart = true;
        var hero = HeroWorld.Hero(1);
        hero.Build_Logic(31);
        // Ends the work from the building's side. Unlike an interruption by the hero, this leaves
        // nothing to cancel, so no input may be queued even during a battle.
        hero.CheckCancelBuildState_Logic();
        Assert.False(hero.isBuilding);
        Assert.False(hero.Harmmer!.ActiveSelf);
        Assert.Equal(0, InputEventManager.GetInstance().PendingCount);
        GameLogic.isBattleStart = false;
    }

    [Fact]
    public void TheDeveloperViewShowsTheReachesAndTheRectangleTheSwingTests()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1, X, Z);
        DebugDraw.Enabled = true;
        try
        {
            hero.DrawDeveloperView_Rander();
            var spheres = DebugDraw.Shapes.Where(s => s.Kind == DebugShapeKind.Sphere).Select(s => (s.Radius, s.Color)).ToList();
            // The first sphere is the melee range of 2500 drawn in units.
            Assert.Equal([(2.5f, Color.Red), (10f, Color.Gray)], spheres);
            // Facing +z: 2 units across, 3 along, from the hero's feet.
            var corners = DebugDraw.Shapes.Where(s => s.Kind == DebugShapeKind.Line).Select(s => (MathF.Round(s.A.X, 2), MathF.Round(s.A.Z, 2))).ToList();
            // The rectangle starts at the hero at (100, 100), reaches 1 to each side and runs
            // forward to z = 103.
            Assert.Equal([(99f, 100f), (101f, 100f), (101f, 103f), (99f, 103f)], corners);

            int drawn = DebugDraw.Shapes.Count;
            CommonFunc_GameLogic.CharacterDead(null, hero.myCharacter!);
            hero.DrawDeveloperView_Rander();
            Assert.Equal(drawn, DebugDraw.Shapes.Count); // none for the dead
        }
        finally
        {
            DebugDraw.Enabled = false;
        }
    }

    [Fact]
    public void TheAnimatorFollowsTheLogicOnTheNextDrawnFrame()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        // Step draws a frame, while HeroWorld.Frame advances the logic. The animator takes over
        // the logic's state only when drawn, hence the alternation of the two below.
        world.Combat.Host.Step(0.05f);
        Assert.Equal("Idle", hero.animator!.CurrentState());
        HeroWorld.Move(hero, 0, 1000);
        HeroWorld.Frame();
        world.Combat.Host.Step(0.05f);
        Assert.Equal("Walk", hero.animator.CurrentState());
        HeroWorld.Frame(); // no step in the latest frame: the walk is over
        hero.RunAttack_Logic(true, null);
        world.Combat.Host.Step(0.05f);
        Assert.Equal("Attack", hero.animator.CurrentState());
        HeroWorld.Frames(7);
        hero.RunAttack_Logic(true, null); // refused: the state stays as the logic left it
        world.Combat.Host.Step(0.05f);
        Assert.Equal("Idle", hero.animator.CurrentState());
    }
}
