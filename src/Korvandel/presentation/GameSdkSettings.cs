/// <summary>
/// The outside services' identifiers and keys of this build, read by the game at start-up from the
/// user's settings file (never from the repository). Empty by default, which the desktop stand-ins need.
/// </summary>
public static class GameSdkSettings
{
    public static SdkSettings Current { get; set; } = new();
}
