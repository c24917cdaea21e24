using Kelvane.Bridge;
using Kelvane.Engine;
using Kelvane.Lockstep.Logging;
using ScriptHotFix;

namespace HotFix_Project.HotFixGameMain.HotFix_GameLaunch;

/// <summary>The entry type, which the client finds by its full name.</summary>
public static class HotFix_GameMain
{
    private static SampleGame? game;

    /// <summary>Called once the module is loaded, and again after each check for updates.</summary>
    public static void HotFixEnter()
    {
        Log.Info("Sample game entered");
        ForwardToolkitLog();
        game = new SampleGame();
        game.Open().LogFailure();
    }

    /// <summary>Called every frame, with the scaled and the unscaled seconds that it lasts.</summary>
    public static void HotFixUpdate(float deltaTime, float unscaledDeltaTime) => game?.Update(deltaTime);

    // The toolkit knows no engine, and prints to the console until it is told otherwise.
    private static void ForwardToolkitLog()
    {
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage -= EngineLogHandler.OnLog;
        Logger.OnMessage += EngineLogHandler.OnLog;
    }
}
