/*
 * Pairs a one-byte result code with a user id; both are always written, whatever the result, so
 * the layout does not depend on the outcome.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>The outcome of creating an account.</summary>
public class Msg_RepCreateResult : BaseMsg
{
    public byte result;
    public long userId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(result);
        writer.Write(userId);
    }

    public override void Deserialize(Deserializer reader)
    {
        result = reader.ReadByte();
        userId = reader.ReadInt64();
    }
}
