// Branch-only stand-ins until the driver and the component hub land on main. Never landed.
public sealed class GameLogic
{
    public static int GameLogicFrame = 1;
}

