using System.Text;

namespace Engine;

/// <summary>A text or binary file (.csv, .txt, .json, .bytes).</summary>
public sealed class TextAsset(string path, byte[] bytes)
{
    private string? _text;

    public string Path { get; } = path;
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8, without a byte-order mark.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}

/// <summary>
/// An image. Headless it is metadata only (size from the PNG header); the window backend uploads it and
/// keeps its GPU handle in <see cref="Native"/>.
/// </summary>
public sealed class Texture(string path, int width, int height)
{
    public string Path { get; } = path;
    public int Width { get; internal set; } = width;
    public int Height { get; internal set; } = height;

    /// <summary>Backend data; null headless.</summary>
    public object? Native { get; set; }

    /// <summary>Width and height from a PNG header; (0, 0) when the bytes are not a PNG.</summary>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> magic = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(magic)) return (0, 0);
        return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[16..]),
            (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }
}

/// <summary>A font file (.otf/.ttf); the backend bakes it with the code points it needs.</summary>
public sealed class FontAsset(string path, byte[] bytes)
{
    public string Path { get; } = path;
    public byte[] Bytes { get; } = bytes;
}
