namespace Kelvane.Lockstep.Network;

/// <summary>Why a call failed; the inner exception of what the call throws.</summary>
public class RpcException(int error, string? message, Exception? inner)
    : Exception($"Error: {error} Message: {message}", inner)
{
    public RpcException(int error, string? message)
        : this(error, message, null) { }

    public int Error { get; } = error;
}
