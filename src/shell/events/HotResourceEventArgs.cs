using Kelvane.Framework;
using Kelvane.Framework.Events;

namespace Kelvane.Shell.Events;

/// <summary>A record for the game to fire when it has loaded an asset.</summary>
public sealed class HotResourceEventArgs : BusEvent
{
    public static readonly int EventId = IdOf<HotResourceEventArgs>();

    public override int Id => EventId;
    public object? AssetObject { get; private set; }
    public string AssetName { get; private set; } = "";

    /// <summary>The seconds that the load took.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }
    public int ResultCode { get; private set; }

    public static HotResourceEventArgs Create(
        string assetName,
        object? assetObject,
        float duration,
        object? userData,
        int resultCode
    )
    {
        var e = ReferencePool.Take<HotResourceEventArgs>();
        (e.AssetName, e.AssetObject, e.Duration) = (assetName, assetObject, duration);
        (e.UserData, e.ResultCode) = (userData, resultCode);
        return e;
    }

    public override void Clear() => (AssetObject, AssetName, Duration, UserData, ResultCode) = (null, "", 0, null, 0);
}
