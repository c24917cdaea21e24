/*
 * Carries an account name and password as two strings, told apart on the wire only by position:
 * account is first, so both methods must keep that order.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>Asks for a new account.</summary>
public class Msg_CreateAccount : BaseMsg
{
    public string? account;
    public string? password;

    public override void Serialize(Serializer writer)
    {
        writer.Write(account);
        writer.Write(password);
    }

    public override void Deserialize(Deserializer reader)
    {
        account = reader.ReadString();
        password = reader.ReadString();
    }
}
