/*
 * Carries a player's identity in the order Account, LoginHash, UserId, which both methods must
 * share.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>Who a player is, and the proof of their login.</summary>
public class GamePlayerInfo : BaseMsg
{
    public long UserId;
    public string? Account;
    /// <summary>
    /// JsonUtil masks this in loggable JSON by its exact name, so renaming it would expose the
    /// value.
    /// </summary>
    public string? LoginHash;

    public override void Serialize(Serializer writer)
    {
        writer.Write(Account);
        writer.Write(LoginHash);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        Account = reader.ReadString();
        LoginHash = reader.ReadString();
        UserId = reader.ReadInt64();
    }
}
