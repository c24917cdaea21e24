namespace Kelvane.Lockstep.Network;

/// <summary>The game's conversion between messages and frame bodies.</summary>
public interface IMessagePacker
{
    /// <summary>
    /// Reads the body bytes[index..index + count). The array goes on with bytes of earlier frames, so end a
    /// <see cref="Serialization.Deserializer"/> at index + count.
    /// </summary>
    object? DeserializeFrom(ushort type, byte[] bytes, int index, int count);

    byte[] SerializeToByteArray(IMessage msg);
}
