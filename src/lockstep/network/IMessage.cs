namespace Kelvane.Lockstep.Network;

/// <summary>A message that a session can hand to the packer.</summary>
public interface IMessage
{
    ushort opcode { get; }
}

/// <summary>A message that expects a response. The session sets the id, and the packer must carry it.</summary>
public interface IRequest : IMessage
{
    int RpcId { get; set; }
}

/// <summary>The answer to the request with the same id.</summary>
public interface IResponse : IMessage
{
    /// <summary>Up to <see cref="ErrorCode.ERR_Exception"/> this is a result; above it the call fails.</summary>
    int Error { get; set; }
    string? Message { get; set; }
    int RpcId { get; set; }
}
