namespace MyNetWork.NetOperation;

/// <summary>Turns records into bytes and back by their fixed layouts.</summary>
public static class OperationParser
{
    /// <summary>A new array of the record's fixed size holding the record.</summary>
    public static byte[] StructToBytes<T>(in T record) where T : struct, IWireRecord<T>
    {
        var bytes = new byte[T.Size];
        record.Write(bytes);
        return bytes;
    }

    /// <summary>
    /// Decodes a record from <paramref name="len"/> bytes of <paramref name="buf"/> at
    /// <paramref name="offset"/>. Fewer bytes than the record's size is a caller error; callers
    /// that take bytes from a peer test the length first (see <see cref="TryBytesToStruct"/>).
    /// </summary>
    public static T BytesToStruct<T>(byte[] buf, int offset, int len) where T : struct, IWireRecord<T>
    {
        if (len < T.Size || offset < 0 || offset + len > buf.Length)
            throw new ArgumentException($"{typeof(T).Name} needs {T.Size} bytes, got {len} at {offset} of {buf.Length}");
        return T.Read(buf.AsSpan(offset, len));
    }

    /// <summary>Decodes a record from the start of a message; false when the message is shorter than the record.</summary>
    public static bool TryBytesToStruct<T>(byte[] buf, out T record) where T : struct, IWireRecord<T> =>
        TryBytesToStruct((ReadOnlySpan<byte>)buf, out record);

    /// <inheritdoc cref="TryBytesToStruct{T}(byte[], out T)"/>
    public static bool TryBytesToStruct<T>(ReadOnlySpan<byte> buf, out T record) where T : struct, IWireRecord<T>
    {
        if (buf.Length < T.Size)
        {
            record = default;
            return false;
        }
        record = T.Read(buf);
        return true;
    }
}
