/*
 * Sends loading progress for the players as a byte array, one message for the whole group, where
 * Msg_C2G_LoadingProgress carries a single byte.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>How far each player has loaded.</summary>
public class Msg_G2C_LoadingProgress : BaseMsg
{
    public byte[]? Progress;

    public override void Serialize(Serializer writer) => writer.Write(Progress);

    public override void Deserialize(Deserializer reader) => Progress = reader.ReadBytes();
}
