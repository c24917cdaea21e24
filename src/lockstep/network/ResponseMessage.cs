namespace Kelvane.Lockstep.Network;

/// <summary>A response with nothing but its outcome.</summary>
public class ResponseMessage : IResponse
{
    public ushort opcode { get; set; }
    public int Error { get; set; }
    public string? Message { get; set; }
    public int RpcId { get; set; }
}
