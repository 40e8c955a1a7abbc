/*
 * Puts the shared game singletons into a known state for a combat test and restores them
 * afterwards. The constructor builds the units world first, then sets the player, stage and random
 * state, clears the queues and only then listens for deaths, so the lists start empty. Tests add
 * units through the static Unit method and read the recorded lists. Because the state is global,
 * two of these worlds must not be alive at once, and Dispose has to run before the next is made.
 */
using GameEvent;

namespace Korvandel.Tests.units;

/// <summary>
/// A battle as the combat rules see it: a fresh world and registry, players 1 to n (player 1 is
/// this peer's), a seeded shared generator, no assist tags, empty event queues. Records the
/// death events raised.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    public const uint Seed = 4242;

    private readonly UnitsWorld world;
    /// <summary>
    /// Identifies this world's bindings on the event bus, so that Dispose can drop them all with
    /// one UnBind.
    /// </summary>
    private readonly object listener = new();
    public readonly List<(GlobalEventKey Key, Character? Attacker, Character? Target)> deaths = new();
    public readonly List<ushort> playerDeaths = new();

    public CombatWorld(int players = 2, int frame = 1, int stage = 2)
    {
        world = new UnitsWorld(frame);
        GameData.MyId = 1;
        GameData.WatchingPlayerId = 0;
        GameData.NowStage = stage;
        GameData.g_srand = new SRandom(Seed);
        PlayersData.GetInstance().Reset();
        for (ushort id = 1; id <= players; id++)
            PlayersData.GetInstance().AddNewPlayer(id, "");
        ZhugongManager.GetInstance().Reset();
        BuffManager.GetInstance().Reset();
        ClearQueues();
        var bus = GlobalEventManager.GetInstance();
        // The three kinds of death share one list, which keeps the order in which they were
        // raised; the stored key tells them apart.
        foreach (var key in new[] { GlobalEventKey.CharacterDead_Enemy, GlobalEventKey.CharacterDead_Player, GlobalEventKey.CharacterDead_Building })
        {
            var k = key;
            bus.Bind(listener, k, p => deaths.Add((k, p.P_Character_1, p.P_Character_2)));
        }
        bus.Bind(listener, GlobalEventKey.PlayerDead, p => playerDeaths.Add((ushort)p.P_UInt32_1));
    }

    public HeadlessHost Host => world.Host;

    public static Player Player(ushort id) => PlayersData.GetInstance().GetPlayer(id)!;

    private static void ClearQueues()
    {
        InputEventManager.GetInstance().Clear();
        InputEventManager.GetInstance().pool.Reset();
        StateEventManager.GetInstance().Reset();
    }

    /// <summary>A registered unit with the given base values (and bonus values).</summary>
    public static Character Unit(CharacterSide side, int x, int z, ushort owner = 0, Action<CharacterStateBase>? values = null,
        Action<CharacterStateUp>? up = null, GameObject? obj = null)
    {
        // An object passed in must carry a CharacterState, or the lines below fail on null.
        // Positions are in thousandths of a unit.
        var go = obj ?? UnitsWorld.MakeObject<CharacterState_Role>();
        var state = go.GetComponent<CharacterState>()!;
        state.characterStateBase.max_blood = 1000;
        state.characterStateBase.damage = new VFactor(10, 1);
        // Runs after the defaults, so a caller can override the 1000 health and 10 damage, and
        // before AddCharacter, so registration meets the final values.
        values?.Invoke(state.characterStateBase);
        up?.Invoke(state.characterStateUp);
        return CharacterManager.GetInstance().AddCharacter(side, go, new VInt3(x, 0, z), "", owner, "");
    }

    public static CharacterState State(Character c) => c.characterState!;

    public void Dispose()
    {
        // Unbound first, so nothing raised during the resets below reaches the lists.
        GlobalEventManager.GetInstance().UnBind(listener);
        ZhugongManager.GetInstance().Reset();
        BuffManager.GetInstance().Reset();
        PlayersData.GetInstance().Reset();
        ClearQueues();
        GameData.Reset();
        // Set after GameData.Reset, so that stage 1 is what remains for the next test.
        GameData.NowStage = 1;
        world.Dispose();
    }
}
