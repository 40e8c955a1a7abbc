namespace MyNetWork;

/// <summary>
/// One pass over a record's fields at their offsets. A record lists its layout once, in its
/// Map, and the same list both writes and reads it, so the two can never disagree.
/// </summary>
public interface IWireMap
{
    void U16(int offset, ref ushort value);
    void U32(int offset, ref uint value);
    void I32(int offset, ref int value);
    void B32(int offset, ref bool value);

    /// <summary>A fixed-width text field (see <see cref="Wire.Txt(Span{byte}, int, int, string?)"/>).</summary>
    void Txt(int offset, int size, ref string? value);

    /// <summary>Bytes that carry nothing: written as zeros, skipped when read.</summary>
    void Zero(int offset, int count);
}

/// <summary>Writes each mapped field into the record's bytes.</summary>
public readonly ref struct WireWriter(Span<byte> b) : IWireMap
{
    private readonly Span<byte> b = b;

    public void U16(int offset, ref ushort value) => Wire.U16(b, offset, value);
    public void U32(int offset, ref uint value) => Wire.U32(b, offset, value);
    public void I32(int offset, ref int value) => Wire.I32(b, offset, value);
    public void B32(int offset, ref bool value) => Wire.B32(b, offset, value);
    public void Txt(int offset, int size, ref string? value) => Wire.Txt(b, offset, size, value);
    public void Zero(int offset, int count) => b.Slice(offset, count).Clear();
}

/// <summary>Reads each mapped field from the record's bytes.</summary>
public readonly ref struct WireReader(ReadOnlySpan<byte> b) : IWireMap
{
    private readonly ReadOnlySpan<byte> b = b;

    public void U16(int offset, ref ushort value) => value = Wire.U16(b, offset);
    public void U32(int offset, ref uint value) => value = Wire.U32(b, offset);
    public void I32(int offset, ref int value) => value = Wire.I32(b, offset);
    public void B32(int offset, ref bool value) => value = Wire.B32(b, offset);
    public void Txt(int offset, int size, ref string? value) => value = Wire.Txt(b, offset, size);
    public void Zero(int offset, int count) { }
}

/// <summary>A record's Write and Read, both through its one field map.</summary>
public static class WireMap
{
    public static void Write<T>(T record, Span<byte> b) where T : struct, IWireRecord<T>
    {
        var writer = new WireWriter(b);
        record.Map(ref writer);
    }

    public static T Read<T>(ReadOnlySpan<byte> b) where T : struct, IWireRecord<T>
    {
        var reader = new WireReader(b);
        var record = new T();
        record.Map(ref reader);
        return record;
    }
}
