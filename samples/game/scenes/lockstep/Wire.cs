using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Network;
using Kelvane.Lockstep.Serialization;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>Puts the toolkit's messages into packets, and takes them out.</summary>
internal static class Wire
{
    /// <summary>Does nothing once the connection has ended.</summary>
    public static void Send(this Session session, EMsgSC opcode, BaseMsg message)
    {
        if (!session.IsDisposed)
            session.Send((ushort)opcode, message.ToBytes());
    }

    public static T Read<T>(this Packet packet)
        where T : BaseMsg, new() => BaseFormater.FromBytes<T>(packet.Bytes, Packet.Index, packet.Length);
}
