// Placeholder until the stage save record lands: loads nothing.

/// <summary>The stage save record.</summary>
public static class Recorder
{
    public static void Load(string key) { }
}
