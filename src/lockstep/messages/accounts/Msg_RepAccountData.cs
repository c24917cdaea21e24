/*
 * Wraps a single AccountData as the whole payload; the field is nullable, so a receiver should
 * check it before use.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>The account that was asked for.</summary>
public class Msg_RepAccountData : BaseMsg
{
    public AccountData? accountData;

    public override void Serialize(Serializer writer) => writer.Write(accountData);

    public override void Deserialize(Deserializer reader) => accountData = reader.ReadRef(ref accountData);
}
