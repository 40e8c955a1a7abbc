/// <summary>Settings shared by every stage, the data asset "GlobalSetting" of the common folder.</summary>
public sealed class GlobalSetting
{
    public const string AssetName = "GlobalSetting";

    public LanguageTyoe _languageType = LanguageTyoe.Chinese;

    /// <summary>The loaded asset, kept for the whole process.</summary>
    public static GlobalSetting? setting;

    /// <summary>The language used while the player has never chosen one.</summary>
    public LanguageTyoe languageType => _languageType;

    /// <summary>The global settings. Without the asset the defaults apply.</summary>
    public static GlobalSetting GetSetting()
    {
        if (setting == null)
        {
            string path = PathManager.GamePath_Common + AssetName;
            setting = ResourceLoader.GetInstance().LoadAsset<GlobalSetting>(path);
            if (setting == null)
            {
                Log.Warning($"GlobalSetting: no settings at \"{path}\", using the defaults");
                setting = new GlobalSetting();
            }
        }
        return setting;
    }
}
