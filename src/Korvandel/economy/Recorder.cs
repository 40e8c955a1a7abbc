// Placeholder until the stage save record lands: saves, loads and deletes nothing.

/// <summary>The stage save record.</summary>
public static class Recorder
{
    public static void Save(string key) { }

    public static void Load(string key) { }

    public static void DeleteRecord(string key) { }
}
