using System.Runtime.CompilerServices;

namespace Kelvane.Framework.Events;

/// <summary>
/// A record for the <see cref="EventBus"/>. It goes back to the pool after dispatch: copy what you keep.
/// </summary>
public abstract class BusEvent : EventArgs, IPooled
{
    private static readonly ConditionalWeakTable<Type, StrongBox<int>> Ids = [];
    private static int lastId;

    public virtual int Id => IdOf(GetType());

    /// <summary>A number that no other type has in this process.</summary>
    public static int IdOf<T>()
        where T : BusEvent => IdOf(typeof(T));

    public abstract void Clear();

    private static int IdOf(Type type) =>
        Ids.GetValue(type, static _ => new StrongBox<int>(Interlocked.Increment(ref lastId))).Value;
}
