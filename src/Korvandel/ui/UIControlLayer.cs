// Placeholder until the battle HUD lands: the sprint button is not recoloured.

/// <summary>The battle HUD's control layer.</summary>
public sealed class UIControlLayer : Behaviour
{
    /// <summary>Prefix of the persistent save-record keys; the stage number follows.</summary>
    public const string StageRecordPrefix = "Key_Stage_";

    /// <summary>The save-record key of the current stage.</summary>
    public static string StageRecordKey() => StageRecordPrefix + GameData.NowStage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateSpeedUpButtonColor(bool isSpeedUp) { }
    public void InitItems() { }
    public void InitEquips() { }
}
