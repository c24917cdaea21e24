/*
 * Its whole payload is one MessageHello, the same body as Msg_C2G_UdpHello, so a field added there
 * reaches both messages.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Enters a match over TCP.</summary>
public class Msg_C2G_Hello : BaseMsg
{
    public MessageHello? Hello;

    public override void Serialize(Serializer writer) => writer.Write(Hello);

    public override void Deserialize(Deserializer reader) => Hello = reader.ReadRef(ref Hello);
}
