/*
 * Numbers the outcomes of calls, which Session.Complete sorts by comparing with ERR_Exception
 * alone.
 */
namespace Kelvane.Lockstep.Network;

/// <summary>Values of <see cref="IResponse.Error"/>. Those above <see cref="ERR_Exception"/> fail the call.</summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;
    public const int ERR_NotFoundActor = 2;
    public const int ERR_AccountOrPasswordError = 102;
    public const int ERR_SessionActorError = 103;
    public const int ERR_NotFoundUnit = 104;
    public const int ERR_ConnectGateKeyError = 105;
    /// <summary>
    /// Exactly 1000 still completes a call normally; 1001 would fail it.
    /// </summary>
    public const int ERR_Exception = 1000;
    public const int ERR_RpcFail = 2001;
    /// <summary>
    /// Session.Dispose ends pending calls with this, so it must stay above ERR_Exception.
    /// </summary>
    public const int ERR_SocketDisconnected = 2002;
    public const int ERR_ReloadFail = 2003;
    public const int ERR_ActorLocationNotFound = 2004;
}
