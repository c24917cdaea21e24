/*
 * Carries login credentials together with a game type and a hash, written and read back as a flat
 * run of four fields.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>Logs in with an account and a password.</summary>
public class Msg_C2I_UserLogin : BaseMsg
{
    public string? Account;
    public string? Password;
    public string? EncryptHash;
    public int GameType;

    /// <summary>
    /// Wire order differs from declaration order: EncryptHash and GameType go before Password.
    /// Three of the fields are strings, so a mismatch with Deserialize could put one string in
    /// another's field.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(Account);
        writer.Write(EncryptHash);
        writer.Write(GameType);
        writer.Write(Password);
    }

    public override void Deserialize(Deserializer reader)
    {
        Account = reader.ReadString();
        EncryptHash = reader.ReadString();
        GameType = reader.ReadInt32();
        Password = reader.ReadString();
    }
}
