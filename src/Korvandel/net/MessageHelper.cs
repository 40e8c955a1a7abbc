namespace MyNetWork;

public static class MessageHelper
{
    /// <summary>Largest pack a receiver accepts, header included.</summary>
    public const int MaxPackLen = 8192;

    /// <summary>Wraps single messages into one pack: a 6-byte pack header, then the body.</summary>
    public static byte[] PackMsg(byte[] body)
    {
        int len = body.Length + S2C_MessagePackHeader.Size;
        if (len > MaxPackLen)
            throw new ArgumentException($"pack of {len} bytes is larger than {MaxPackLen}");
        var pack = new byte[len];
        new S2C_MessagePackHeader { MsgLen = (ushort)len, VerificationCode = 1 }.Write(pack);
        body.CopyTo(pack, S2C_MessagePackHeader.Size);
        return pack;
    }
}
