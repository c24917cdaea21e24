using Kelvane.Framework.Events;

namespace Kelvane.Resources.Events;

/// <summary>
/// A module's event as its component repeats it on the bus. A name in it is the resource's full name.
/// </summary>
/// <remarks>The two components fire different types, so a subscriber hears only the one it asked for.</remarks>
public abstract class ResourceEvent<T> : BusEvent
    where T : struct
{
    /// <summary>All the values, in a form that may be kept after the dispatch.</summary>
    public T Details { get; internal set; }

    public override void Clear() => Details = default;
}
