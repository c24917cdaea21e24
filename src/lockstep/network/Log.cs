using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Network;

/// <summary>The network log. It reaches the console through the receivers of <see cref="Logger"/>.</summary>
public class Log
{
    public static void Error(string msg) => Logger.Err(0, msg);

    public static void sLog(string msg) => Logger.Info(0, msg);
}
