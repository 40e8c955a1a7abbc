/// <summary>Per-stage settings, the data asset "GameSetting" of the stage folder.</summary>
public sealed class GameSetting
{
    public const string AssetName = "GameSetting";

    public int startGold = 15;
    public int startIron = 15;
    public int startFrameValue;

    // Stored in the asset for development builds; the game never reads them.
    public bool _ForTest_isBuildSpeedUp;
    public int _ForTest_StartFrame;
    public string _ForTest_extraItemid = string.Empty;

    /// <summary>The loaded asset of the current stage.</summary>
    public static GameSetting? setting;

    /// <summary>The game clock's first logic frame.</summary>
    public int startFrame
    {
        get => startFrameValue;
        set { }
    }

    public bool isBuildSpeedUp
    {
        get => false;
        set { }
    }

    public string extraItemid
    {
        get => string.Empty;
        set { }
    }

    /// <summary>The current stage's settings. A stage without the asset plays with the defaults.</summary>
    public static GameSetting GetSetting()
    {
        if (setting == null)
        {
            string path = PathManager.GamePath_Data + AssetName;
            setting = ResourceLoader.GetInstance().LoadAsset<GameSetting>(path);
            if (setting == null)
            {
                Log.Warning($"GameSetting: no settings at \"{path}\", using the defaults");
                setting = new GameSetting();
            }
        }
        return setting;
    }

    /// <summary>Forgets the stage's settings at battle teardown, so the next stage loads its own.</summary>
    public static void Reset()
    {
        setting = null;
    }
}
