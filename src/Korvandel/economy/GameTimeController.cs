// Placeholder until the game clock lands: no time, days or nights advance.

/// <summary>The battle's clock of days and nights, advanced once per logic frame.</summary>
public sealed class GameTimeController : Global.SceneSingleton<GameTimeController>
{
    public int frameOneDay = 12000;
    public int LogicTimeFrame;

    public void AddTimeFrame_Logic()
    {
    }
}
