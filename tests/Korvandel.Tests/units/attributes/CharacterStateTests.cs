/*
 * Checks the state component on registered units: health, stamina and food changes, registration
 * from the pool, events, copied attack values, technology levels and the owner's bonuses. Base
 * values are written before AddCharacter, because registration is what derives the working values
 * and fills health. The character registry, event manager and player data are global, so the tests
 * open a UnitsWorld first, and those that bind events, set player ids or add players undo that in
 * a finally block.
 */
namespace Korvandel.Tests.units;

public class CharacterStateTests
{
    /// <summary>
    /// The role component is fetched through its base type. The maximums must be in place before
    /// AddCharacter, which leaves the unit at full health; the tests below count down from that
    /// 100.
    /// </summary>
    private static (Character, CharacterState) Unit(int maxBlood = 100, ushort owner = 1)
    {
        var go = UnitsWorld.MakeObject<CharacterState_Role>();
        var state = go.GetComponent<CharacterState>()!;
        state.characterStateBase.max_blood = maxBlood;
        state.characterStateBase.max_tili = 100;
        state.characterStateBase.max_food = 100;
        var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, new VInt3(1000, 0, 1000), "Prefabs/hero", owner, "");
        return (c, state);
    }

    /// <summary>
    /// Counts how often each bound key is raised. A key that was never raised reads as 0, so a test
    /// can also assert that nothing happened.
    /// </summary>
    private sealed class Counter
    {
        public readonly Dictionary<GlobalEventKey, int> Raised = new();
        public void Listen(GlobalEventKey key) => GlobalEventManager.GetInstance().Bind(this, key, _ => Raised[key] = Raised.GetValueOrDefault(key) + 1);
        public int this[GlobalEventKey key] => Raised.GetValueOrDefault(key);
    }

    /// <summary>
    /// ChangeBlood answers false only for the change that takes a living unit to 0. Healing, a hit
    /// that is survived and a hit on a dead unit all answer true, so false marks a death exactly
    /// once.
    /// </summary>
    [Fact]
    public void AHitThatKillsAnswersFalseOnceAndHealthStaysInItsBounds()
    {
        using var world = new UnitsWorld();
        var (_, state) = Unit();
        state.ChangeBlood(-80);
        Assert.True(state.ChangeBlood(+500));
        Assert.Equal(100, state.characterStateBase.blood);
        // Leaves 20, so the next hit of 30 overshoots by 10 and health is held at 0.
        state.ChangeBlood(-80);
        Assert.False(state.ChangeBlood(-30));
        Assert.Equal(0, state.characterStateBase.blood);
        Assert.True(state.ChangeBlood(-30)); // already dead: not a second death

        state.characterStateUp.Max_blood_up_fix = 50; // a maximum change does not revive it
        Assert.Equal(0, state.characterStateBase.blood);
        Assert.True(state.ChangeBlood(-1));
    }

    [Fact]
    public void AUnitRegisteredAgainFromThePoolStartsAsANewOne()
    {
        using var world = new UnitsWorld();
        var (c, state) = Unit();
        // Kept to compare by reference: the calculator is replaced when the owner changes from 1
        // to 2, but reused when owner 2 registers the object again. Health has to return from 0 to
        // 100 on both paths.
        var calculator = state.characterStateCaculate;
        state.ChangeBlood(-100);
        var obj = c.sceneObject!;
        CharacterManager.GetInstance().RemoveCharacter(c.id, 0);

        // The same object back in the battle for another owner, then for the same one again.
        CharacterManager.GetInstance().AddCharacter(CharacterSide.My, obj, new VInt3(2000, 0, 2000), "Prefabs/hero", 2, "");
        Assert.NotSame(calculator, state.characterStateCaculate);
        Assert.Equal(100, state.characterStateBase.blood);
        state.ChangeBlood(-100);
        CharacterManager.GetInstance().RemoveCharacter(state.characterId, 0);
        calculator = state.characterStateCaculate;
        CharacterManager.GetInstance().AddCharacter(CharacterSide.My, obj, new VInt3(2000, 0, 2000), "Prefabs/hero", 2, "");

        Assert.Same(calculator, state.characterStateCaculate);
        Assert.Equal((100, 100), (state.characterStateBase.blood, state.Max_Blood));
        Assert.True(state.ChangeBlood(-30));
        Assert.False(state.ChangeBlood(-70)); // it can die again
    }

    /// <summary>
    /// Unit 1 is the local hero through MyId. Unit 2 raises nothing while WatchingPlayerId is 0,
    /// and raises the _Watch key instead of the plain one once that id is 2.
    /// </summary>
    [Fact]
    public void ChangesRaiseTheEventOfTheLocalOrWatchedHeroOnly()
    {
        using var world = new UnitsWorld();
        GlobalEventManager.GetInstance().Reset();
        var counter = new Counter();
        foreach (var key in new[] { GlobalEventKey.BloodChange, GlobalEventKey.BloodChange_Watch, GlobalEventKey.TiliChange, GlobalEventKey.FoodChange, GlobalEventKey.FoodChange_Watch })
            counter.Listen(key);
        var (mine, myState) = Unit(owner: 1);
        var (other, otherState) = Unit(owner: 2);
        var manager = CharacterManager.GetInstance();
        // Ties each player id to a character id, so that MyId and WatchingPlayerId can single out
        // a unit.
        manager.LinePlayerIdToCharacterId(1, mine.id);
        manager.LinePlayerIdToCharacterId(2, other.id);
        GameData.MyId = 1;
        GameData.WatchingPlayerId = 0;
        try
        {
            myState.characterStateBase.tili = 100;
            myState.ChangeTili(-500);
            Assert.Equal(0, myState.characterStateBase.tili);
            Assert.Equal(1, counter[GlobalEventKey.TiliChange]);

            // Written through the field, which raises no event: the count of 1 below comes from
            // ChangeFood alone. 90 + 50 is held at the maximum of 100.
            myState.characterStateBase.food = 90;
            myState.ChangeFood(50);
            Assert.Equal(100, myState.characterStateBase.food);
            otherState.ChangeFood(1);
            Assert.Equal(1, counter[GlobalEventKey.FoodChange]);
            Assert.Equal(0, counter[GlobalEventKey.FoodChange_Watch]);

            GameData.WatchingPlayerId = 2;
            otherState.ChangeBlood(-1);
            Assert.Equal(0, counter[GlobalEventKey.BloodChange]);
            Assert.Equal(1, counter[GlobalEventKey.BloodChange_Watch]);
            // The event's data lies in the manager's shared eventParam, so it is read before
            // anything else is raised. After a loss of health P_Bool_1 is false.
            Assert.False(GlobalEventManager.GetInstance().eventParam.P_Bool_1);
        }
        finally
        {
            // These ids are static and would otherwise carry over into later tests, as would the
            // bindings.
            GameData.MyId = 0;
            GameData.WatchingPlayerId = 0;
            GlobalEventManager.GetInstance().Reset();
        }
    }

    [Fact]
    public void ProjectileCopiesItsShootersAttackValues()
    {
        using var world = new UnitsWorld();
        var (_, shooter) = Unit();
        shooter.characterStateBase.Damage = new VFactor(7, 1);
        shooter.characterStateBase.IgnodeDefencePersent = 300;
        shooter.characterStateUp.Damage_up_persent = 500;
        shooter.characterStateUp.Crits_up_fix = 40;
        var (_, shell) = Unit();
        shell.CopyAttackValue(shooter);
        // 7 x (1000 + 500) = 10500 over 1000, so the shooter's bonus counts in the shell's damage
        // as well as its base value.
        Assert.Equal(10500, shell.Damage.nom);
        Assert.Equal(40, shell.Crits.i);
        Assert.Equal(0, shell.IgnodeDefencePersent.i); // the base share of defence ignored stays
    }

    [Fact]
    public void StrengthenLevelsCountAndMoveToTheReplacingBuilding()
    {
        using var world = new UnitsWorld();
        var (_, state) = Unit();
        Assert.Equal(0, state.GetStrengthenTechnologyLevel("a"));
        state.LevelUpStrengthenTechnology("a");
        state.LevelUpStrengthenTechnology("a");
        Assert.Equal(2, state.GetStrengthenTechnologyLevel("a"));
        var (built, builtState) = Unit();
        var table = state.dic_StrengthenTechnology;
        state.TransferTechnologyLevel(built.id);
        // The table object itself changes hands. The old holder must stop pointing at it, or it
        // would still read level 2 and share later upgrades with the new building.
        Assert.Same(table, builtState.dic_StrengthenTechnology);
        Assert.Equal(0, state.GetStrengthenTechnologyLevel("a"));
        Assert.Equal(2, builtState.GetStrengthenTechnologyLevel("a"));
    }

    [Fact]
    public void PlainHoldersTakeTheOwnersGlobalBonusesAndRoleHoldersNot()
    {
        using var world = new UnitsWorld();
        // Player data is global, so it is emptied before and after; otherwise these bonuses would
        // reach plain units of player 1 in other tests.
        PlayersData.GetInstance().Reset();
        var owner = PlayersData.GetInstance().AddNewPlayer(1, "");
        owner.globalCharacterStateUp.damage_up_persent = 100;
        owner.globalCharacterStateUp.max_blood_up_fix = 50;
        try
        {
            // Both units get the same base values and the same owner, so only the component type T
            // can cause a difference in the results.
            CharacterState Holder<T>() where T : CharacterState, new()
            {
                var go = UnitsWorld.MakeObject<T>();
                var s = go.GetComponent<CharacterState>()!;
                s.characterStateBase.max_blood = 100;
                s.characterStateBase.damage = new VFactor(10, 1);
                CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, VInt3.zero, "", 1, "");
                return s;
            }
            var tower = Holder<CharacterState>();
            var hero = Holder<CharacterState_Role>();
            // The plain holder gets 100 + 50 health and 10 x 1100 = 11000 damage over 1000; the
            // role holder keeps its 100 and 10000.
            Assert.Equal((150, 11000L), (tower.Max_Blood, tower.Damage.nom));
            Assert.Equal((100, 10000L), (hero.Max_Blood, hero.Damage.nom));

            // Spare electricity adds 10 per mille per unit once "luxifa" is owned.
            owner.Electric = 30;
            owner.UsingElectric = 10;
            owner.dicTechnology["luxifa"] = 1;
            CharacterManager.GetInstance().UpdateAllPlayerCharactersState(1);
            // 30 - 10 = 20 spare units give 200 per mille, added to the global 100 rather than
            // multiplied with it: 10 x 1300 = 13000.
            Assert.Equal(10000L * (1000 + 100 + 200) / 1000, tower.Damage.nom);
            Assert.Equal(10000L, hero.Damage.nom);
        }
        finally
        {
            PlayersData.GetInstance().Reset();
        }
    }
}
