/// <summary>
/// W, A, S and D steer the hero like the stick: on every rendered frame of a running battle, the
/// keys held make the direction (opposite keys cancel), sent when it is not zero. Reading what is
/// held, not counting presses, means a key let go while the window had no focus still stops. As a touch
/// of the stick does, starting to move gives a dragged camera back to following the hero.
/// </summary>
public sealed class KeyboardInputListener : Global.SceneSingleton<KeyboardInputListener>
{
    /// <summary>-1 down, 0 none, 1 up.</summary>
    public int UD;

    /// <summary>-1 left, 0 none, 1 right.</summary>
    public int LR;

    private bool moving;

    protected override void Update()
    {
        if (!GameLogic.isBattleStart)
            return;
        UD = Held(Key.W) - Held(Key.S);
        LR = Held(Key.D) - Held(Key.A);
        bool was = moving;
        moving = UD != 0 || LR != 0;
        if (!moving)
            return;
        if (!was)
        {
            var bus = GlobalEventManager.GetInstance();
            bus.eventParam.P_Bool_1 = false;
            bus.Call(GlobalEventKey.UI_OnDragScene);
        }
        var move = new VInt2(LR, UD);
        move.Normalize();
        InputEventMaker.Move(move);
    }

    private static int Held(Key key) => Input.GetKey(key) ? 1 : 0;
}
