namespace Korvandel.Tests.determinism;

/// <summary>
/// A player of the loopback room who plays a whole stage as a player at the screens would: it
/// eats, buys at the shop and gives gold to a team-mate now and then, puts up its buildings and
/// researches when it can pay, fights what comes near (the bow from afar, a swing at one
/// enemy alone when unhurt, its skills in turn), steps back from what comes too close, and by
/// day picks up what lies about. It reads what the screen shows and acts only through
/// <see cref="InputEventMaker"/>, at most once per logic frame; an order other than a walk or a
/// blow waits for the answer of the last.
/// </summary>
public sealed partial class RoomHero(RoomBuilder builder)
{
    // How far the hero goes for an item, by day (the whole map) and by night.
    private const long DaySq = 400000L * 400000;
    private const long NightSq = 12000L * 12000;

    // Between two orders: each waits for its answer before the next is given.
    private const int OrderGap = 6;

    private VInt3 home;
    private bool homeKnown;
    private int lastFrame;
    private int lastOrder = -OrderGap;

    public void GiveInput()
    {
        int frame = GameLogic.GameLogicFrame;
        if (frame == lastFrame)
            return;
        lastFrame = frame;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        var player = PlayersData.GetInstance().GetPlayer(GameData.MyId);
        var b = hero?.baseObject;
        var state = hero?.characterState;
        if (hero == null || hero.isDead || b == null || state == null || player == null)
            return;
        if (!homeKnown)
        {
            home = b.logicPosition;
            homeKnown = true;
        }
        var at = b.logicPosition;
        Look(at);
        bool mayOrder = frame - lastOrder >= OrderGap;
        if (mayOrder && Supplies(frame, player, state, closest != null))
        {
            lastOrder = frame;
            return;
        }
        // Work stands the hero still; only an enemy close by takes it away.
        if (near.Count == 0)
        {
            var work = builder.GiveInput(frame, player, hero, home, mayOrder);
            if (work != RoomBuilder.Work.None)
            {
                if (work == RoomBuilder.Work.Ordered)
                    lastOrder = frame;
                return;
            }
        }
        if (Defend(frame, hero, state, at, mayOrder, out bool ordered))
        {
            if (ordered)
                lastOrder = frame;
            return;
        }
        bool day = GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.world || GameTimeController.GetInstance().isSafeDay;
        if (PickUp(at, day ? DaySq : NightSq, mayOrder))
            return;
        var back = home - at;
        if (back.sqrMagnitudeLong2D > 2000L * 2000)
            walker.Walk(at, back);
    }
}
