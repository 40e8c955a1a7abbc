using System.Text.Json;

namespace Engine;

/// <summary>
/// The identifiers and keys of the outside services, read from a settings file kept outside the repository (beside
/// the store's file in the user's data folder). A missing or unreadable file gives empty settings, which the desktop
/// stand-ins need. Keys are never logged: the text form says only whether they are set.
/// </summary>
public sealed class SdkSettings
{
    public string storeClientId = "";
    public string storeClientToken = "";
    public string advertMediaId = "";
    public string advertMediaKey = "";
    public int advertSpaceId;
    public string crashAppId = "";

    public const string FileName = "sdk-settings.json";

    /// <summary>The settings file of an application: <c>&lt;data folder&gt;/&lt;app&gt;/sdk-settings.json</c>.</summary>
    public static string DefaultFilePath(string appName) =>
        Path.Combine(Path.GetDirectoryName(KeyValueStore.DefaultFilePath(appName))!, FileName);

    /// <summary>Reads the file (one JSON object of these fields); empty settings when there is none or it is broken.</summary>
    public static SdkSettings Load(string path)
    {
        if (!File.Exists(path)) return new SdkSettings();
        try
        {
            return JsonSerializer.Deserialize<SdkSettings>(File.ReadAllBytes(path), EngineJson.Options) ?? new SdkSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message could quote the file; say only which file and what kind of fault.
            Log.Error($"SDK settings \"{path}\" unreadable ({ex.GetType().Name}); outside services start without keys");
            return new SdkSettings();
        }
    }

    public override string ToString() =>
        $"SDK settings (store client {storeClientId}, token {Set(storeClientToken)}; advert media {advertMediaId}, key {Set(advertMediaKey)}, space {advertSpaceId}; crash app {crashAppId})";

    private static string Set(string secret) => secret.Length > 0 ? "set" : "none";
}
