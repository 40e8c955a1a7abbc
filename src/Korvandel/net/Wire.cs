using System.Buffers.Binary;
using System.Text;

namespace MyNetWork;

/// <summary>
/// Field access at explicit offsets of a record: little-endian integers, 4-byte booleans and
/// fixed-width NUL-terminated UTF-8 texts.
/// </summary>
public static class Wire
{
    // Invalid or cut sequences read from a peer are dropped rather than turned into U+FFFD,
    // so a name cut in the middle of a character shows its whole characters only.
    private static readonly Encoding Utf8Reader =
        Encoding.GetEncoding("utf-8", EncoderFallback.ReplacementFallback, new DecoderReplacementFallback(string.Empty));

    public static void U16(Span<byte> b, int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(b[offset..], value);
    public static void U32(Span<byte> b, int offset, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(b[offset..], value);
    public static void I32(Span<byte> b, int offset, int value) => BinaryPrimitives.WriteInt32LittleEndian(b[offset..], value);
    public static void B32(Span<byte> b, int offset, bool value) => U32(b, offset, value ? 1u : 0u);

    public static ushort U16(ReadOnlySpan<byte> b, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(b[offset..]);
    public static uint U32(ReadOnlySpan<byte> b, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(b[offset..]);
    public static int I32(ReadOnlySpan<byte> b, int offset) => BinaryPrimitives.ReadInt32LittleEndian(b[offset..]);
    public static bool B32(ReadOnlySpan<byte> b, int offset) => U32(b, offset) != 0;

    /// <summary>
    /// Writes a text field of exactly <paramref name="size"/> bytes: at most size - 1 bytes of UTF-8,
    /// cut at a character boundary, then zeros. A null text is written empty; an unpaired
    /// surrogate is written as U+FFFD.
    /// </summary>
    public static void Txt(Span<byte> b, int offset, int size, string? text)
    {
        var field = b.Slice(offset, size);
        field.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int max = size - 1;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> scratch = needed <= 256 ? stackalloc byte[needed] : new byte[needed];
        int n = Encoding.UTF8.GetBytes(text, scratch);
        if (n > max)
        {
            n = max;
            // Back up to the first byte of the character that would be cut.
            while (n > 0 && (scratch[n] & 0xC0) == 0x80) n--;
        }
        scratch[..n].CopyTo(field);
    }

    /// <summary>Reads a text field: the bytes up to the first NUL, or all of them when there is none.</summary>
    public static string Txt(ReadOnlySpan<byte> b, int offset, int size)
    {
        var field = b.Slice(offset, size);
        int end = field.IndexOf((byte)0);
        if (end < 0) end = size;
        return end == 0 ? string.Empty : Utf8Reader.GetString(field[..end]);
    }
}
