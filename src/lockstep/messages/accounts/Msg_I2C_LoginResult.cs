/*
 * Returns a result code, a hash, a user id and the lobby endpoint to a client that tried to log
 * in.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Accounts;

/// <summary>The outcome of a login, and where the lobby is.</summary>
public class Msg_I2C_LoginResult : BaseMsg
{
    public byte LoginResult;
    public string? LoginHash;
    public long UserId;
    public IPEndInfo? LobbyEnd;

    /// <summary>
    /// LoginHash precedes LoginResult here, unlike in the declarations. The lobby endpoint is
    /// nullable and goes last; Deserialize has to mirror this sequence.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(LoginHash);
        writer.Write(LoginResult);
        writer.Write(UserId);
        writer.Write(LobbyEnd);
    }

    public override void Deserialize(Deserializer reader)
    {
        LoginHash = reader.ReadString();
        LoginResult = reader.ReadByte();
        UserId = reader.ReadInt64();
        LobbyEnd = reader.ReadRef(ref LobbyEnd);
    }
}
