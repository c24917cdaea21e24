using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>Marks a message type.</summary>
public interface IBaseMsg;

/// <summary>The base of every message and shared record of the lockstep protocol.</summary>
/// <remarks>
/// Names follow Msg_{sender}2{receiver}_{subject}: C is the client, G the game server, L the lobby, I the login
/// server, D the database and S any server. Fields travel in the code generator's order, not as declared.
/// </remarks>
public class BaseMsg : BaseFormater, IBaseMsg;
