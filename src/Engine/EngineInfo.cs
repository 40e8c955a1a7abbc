namespace Engine;

/// <summary>Identity of the platform layer.</summary>
public static class EngineInfo
{
    public const string Name = "Engine";
}
