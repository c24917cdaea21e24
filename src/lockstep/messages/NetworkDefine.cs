namespace Kelvane.Lockstep.Messages;

/// <summary>The protocol's timing, for the game to follow. Times are in milliseconds.</summary>
public class NetworkDefine
{
    public const int MAX_DELAY_TIME_MS = 300;
    public const int NORMAL_PLAYER_MAX_DELAY = 100;
    public const int MAX_FRAME_DATA_DELAY = 600;

    /// <summary>Ticks a second.</summary>
    public const int FRAME_RATE = 10;
    public const int UPDATE_DELTATIME = 1000 / FRAME_RATE;

    /// <summary>A placeholder that protects nothing.</summary>
    public const string NetKey = "not-a-secret-key";
}
