namespace Engine;

/// <summary>A decoded sound. Length is in seconds (0 when nothing could tell it).</summary>
public sealed class AudioClip
{
    public string Path { get; }
    public float Length { get; internal set; }
    /// <summary>Backend data (device buffers); none when there is no device.</summary>
    internal object? Native { get; set; }

    public AudioClip(string path, float length = 0, object? native = null)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Length = length;
        Native = native;
    }

    /// <summary>The file name without its extension; made once, as music compares it on every track change.</summary>
    public string Name { get; }
}
