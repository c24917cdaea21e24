namespace Kelvane.Shell.Packets;

/// <summary>The body of a socket validation command: a key, padded with zeroes to 64 bytes.</summary>
public sealed class TCP_Validate
{
    public readonly byte[] szValidateKey = new byte[64];

    public TCP_Validate(byte[] key) => key.CopyTo(szValidateKey, 0);

    public void serialize(ByteBuffer buffer) => buffer.PushByteArray(szValidateKey);
}
