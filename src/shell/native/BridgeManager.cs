namespace Kelvane.Shell.Native;

/// <summary>Hands each message from the native host to the listeners, in the order they registered.</summary>
public sealed class BridgeManager
{
    private static BridgeManager? instance;

    private string? sessionId;
    private Action<string>? mCommunicateListeners;

    public static BridgeManager Instance => instance ??= new BridgeManager();

    /// <summary>Does nothing, beyond having made <see cref="Instance"/>.</summary>
    public void Init() { }

    /// <summary>A listener that is registered twice is called twice.</summary>
    public void RegisterListener(Action<string> listener) => mCommunicateListeners += listener;

    /// <summary>Removes one registration.</summary>
    public void RemoveListener(Action<string> listener) => mCommunicateListeners -= listener;

    public void NotifyCommunicate(string json) => mCommunicateListeners?.Invoke(json);

    /// <summary>An identifier that is held for the game. The shell does not use it.</summary>
    public string? GetSession() => sessionId;

    public void SetSession(string? session) => sessionId = session;

    internal static void Reset() => instance = null;
}
