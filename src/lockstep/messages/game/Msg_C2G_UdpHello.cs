/*
 * Delegates its content to a nullable MessageHello, keeping a type distinct from Msg_C2G_Hello
 * although the two bodies match.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Enters a match over UDP.</summary>
public class Msg_C2G_UdpHello : BaseMsg
{
    public MessageHello? Hello;

    public override void Serialize(Serializer writer) => writer.Write(Hello);

    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(ref Hello);
}
