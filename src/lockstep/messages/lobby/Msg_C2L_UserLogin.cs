/*
 * Presents a user id and a login hash, the same pair of fields that Msg_I2C_LoginResult delivers;
 * here too the hash is written ahead of the id.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Enters the lobby with the proof of a login.</summary>
public class Msg_C2L_UserLogin : BaseMsg
{
    public long UserId;
    public string? LoginHash;

    public override void Serialize(Serializer writer)
    {
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        LoginHash = reader.ReadString();
        UserId = reader.ReadInt64();
    }
}
