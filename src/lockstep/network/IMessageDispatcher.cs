namespace Kelvane.Lockstep.Network;

/// <summary>The game's handler of every frame that is not the response to a call.</summary>
public interface IMessageDispatcher
{
    /// <summary>The packet's bytes are valid only during this call.</summary>
    void Dispatch(Session session, Packet packet);
}
