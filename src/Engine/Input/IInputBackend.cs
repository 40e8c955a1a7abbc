namespace Engine;

/// <summary>Source of raw input: the window backend, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="raw"/> (already cleared) with this frame's state.</summary>
    void Poll(RawInput raw);
}
