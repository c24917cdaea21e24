using Kelvane.Framework.Network;

namespace Kelvane.Shell.Packets;

/// <summary>Binds one command to a callback.</summary>
public sealed class CommonReceiveHandler : IPacketHandler
{
    public Action<Packet>? RealPacketHandle { get; set; }

    /// <summary>The command.</summary>
    public int Id { get; private set; }

    /// <summary>Sets the command. Do so before the handler is given to a channel.</summary>
    public CommonReceiveHandler registerCmd(int cmd)
    {
        Id = cmd;
        return this;
    }

    public void Handle(object sender, Packet packet) => RealPacketHandle?.Invoke(packet);
}
