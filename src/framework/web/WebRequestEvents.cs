using Kelvane.Framework.Events;

namespace Kelvane.Framework.Web;

/// <summary>The end of a request that was added to <see cref="WebRequests"/>.</summary>
public abstract class WebRequestEvent : BusEvent
{
    public int SerialId { get; internal set; }

    public string Address { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear() => (SerialId, Address, UserData) = (0, "", null);
}

/// <summary>A whole reply came, and the server did not report an error.</summary>
public sealed class WebRequestSucceeded : WebRequestEvent
{
    /// <summary>The reply's body. The array is the subscribers' to keep.</summary>
    public byte[] Bytes { get; internal set; } = [];

    public override void Clear()
    {
        base.Clear();
        Bytes = [];
    }
}

/// <summary>The address is unusable, no whole reply came in time, or its status is outside 200 to 299.</summary>
public sealed class WebRequestFailed : WebRequestEvent
{
    public string ErrorMessage { get; internal set; } = "";
}
