namespace Kelvane.Lockstep.Messages;

// Messages carry these values in plain byte fields.

/// <summary>The outcome of a login.</summary>
public enum ELoginResult
{
    Success,
    Reconnect,
    PasswordMissMatch,
    ErrorHash,
    NotLogin,
}

/// <summary>The outcome of creating or joining a room.</summary>
public enum ERoomOperatorResult
{
    Succ,
    Full,
    NotExist,
    AlreadyExist,
}

/// <summary>How far a match has come.</summary>
public enum EGameState
{
    Idle,
    Loading,
    PartLoaded,
    Playing,
    PartFinished,
    FinishAll,
}

/// <summary>Which of a server's ports is meant.</summary>
public enum EServerDetailPortType
{
    ServerPort,
    TcpPort,
    UdpPort,
}
