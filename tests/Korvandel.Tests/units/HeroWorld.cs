using GameEvent;

namespace Korvandel.Tests.units;

/// <summary>
/// A battle with the shipped hero templates: heroes are created by the game's own new-character
/// event and stepped by the logic-frame registry, the state-event pass, recycling and the assist
/// countdown, in the driver's order.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public readonly CombatWorld Combat;

    public HeroWorld(int players = 2, int stage = 2)
    {
        Combat = new CombatWorld(players, frame: 1, stage: stage);
        Resources.ContentRoot = Resources.DefaultRoot;
        LogicFrameUpdater.GetInstance().Reset();
    }

    /// <summary>The player's hero from template <paramref name="template"/>, made its main character.</summary>
    public static CharacterAnimationControler Hero(ushort playerId, int x = 100000, int z = 100000, uint template = 1)
    {
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_NewCharacter>();
        var side = playerId == GameData.MyId ? CharacterSide.My : CharacterSide.Friend;
        e.Set(template, new VInt3(x, 0, z), side, true, playerId);
        e.DoEvent();
        var c = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(playerId)!;
        return c.sceneObject!.GetComponent<CharacterAnimationControler>()!;
    }

    public static CharacterState State(CharacterAnimationControler hero) => hero.characterState_Role!;

    public static CharacterStateBase Base(CharacterAnimationControler hero) => hero.characterState_Role!.characterStateBase;

    /// <summary>A plain enemy standing still.</summary>
    public static Character Enemy(int x, int z, int health = 1000)
    {
        return CombatWorld.Unit(CharacterSide.Enemy, x, z, 0, b => b.max_blood = health);
    }

    /// <summary>Moves are relayed orders: queued as the operation would queue them.</summary>
    public static void Move(CharacterAnimationControler hero, int dx, int dz)
    {
        var dir = new VInt2(dx, dz);
        dir.Normalize();
        var e = StateEventManager.GetInstance().pool.Get<StateEvent_MoveByDir>();
        e.Set(hero.myCharacter!.id, dir, true);
        StateEventManager.GetInstance().Add(e);
    }

    /// <summary>One logic frame of the parts the heroes take part in.</summary>
    public static void Frame()
    {
        LogicFrameUpdater.GetInstance().UpdateLogic();
        StateEventManager.GetInstance().ParseStateEvent();
        BuffManager.GetInstance().UpdateBuff();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        ZhugongManager.GetInstance().UpdateLogic_Zhugong();
        GameLogic.GameLogicFrame++;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    public static int Health(Character c) => c.characterState!.characterStateBase.blood;

    public void Dispose()
    {
        LogicFrameUpdater.GetInstance().Reset();
        Combat.Dispose();
    }
}
