/// <summary>The data folders: the current stage's and the common one.</summary>
public static class PathManager
{
    /// <summary>The current stage's tables and assets, e.g. "Data/Stage3/".</summary>
    public static string GamePath_Data => "Data/Stage" + GameData.NowStage.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";

    /// <summary>Tables and assets shared by every stage.</summary>
    public static string GamePath_Common => "Data/";
}
