using Kelvane.Lockstep.Entities;
using Kelvane.Lockstep.Messages.Frames;

namespace Kelvane.Lockstep.Services;

// The services that only the game implements.

/// <summary>Writes the simulation's trace.</summary>
public interface IDebugService : IService
{
    void Trace(string msg, bool isNewLine = false, bool isNeedLogTrace = false);
}

/// <summary>Binds an object's handler methods to the game's events.</summary>
public interface IEventRegisterService : IService
{
    void RegisterEvent(object obj);

    void UnRegisterEvent(object obj);

    void RegisterEvent<TEnum, TDelegate>(
        string prefix,
        int ignorePrefixLen,
        Action<TEnum, TDelegate> callBack,
        object obj
    )
        where TEnum : struct
        where TDelegate : Delegate;
}

/// <summary>Creates the game's entity contexts.</summary>
public interface IECSFacadeService : IService
{
    IContexts CreateContexts();
}

/// <summary>What the simulation sends to the game server.</summary>
public interface INetworkService : IService
{
    void SendGameEvent(byte[] data);

    void SendPing(byte localId, long timestamp);

    void SendInput(Msg_PlayerInput msg);

    void SendHashCodes(int startTick, List<int> hashCodes, int startIdx, int count);

    void SendMissFrameReq(int missFrameTick);

    void SendMissFrameRepAck(int missFrameTick);
}

/// <summary>Plays a recorded match.</summary>
public interface ISimulatorService : IService
{
    void RunVideo();

    void JumpTo(int tick);
}

/// <summary>Marks the service that rolls all others back.</summary>
public interface ITimeMachineService : IService;
