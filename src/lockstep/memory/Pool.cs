namespace Kelvane.Lockstep.Memory;

/// <summary>The idle instances of one type, last returned first. It takes no lock.</summary>
public class Pool<T>
    where T : IRecyclable, new()
{
    private static readonly Stack<T> pool = new();

    /// <summary>An idle or a new instance. <see cref="IRecyclable.OnReuse"/> is left to the caller.</summary>
    public static T Get() => pool.TryPop(out var idle) ? idle : new T();

    public static void Return(T? val)
    {
        if (val is null)
            return;
        val.OnRecycle();
        pool.Push(val);
    }
}

/// <summary>Reaches <see cref="Pool{T}"/> with the type inferred.</summary>
public class Pool
{
    public static T Get<T>()
        where T : IRecyclable, new() => Pool<T>.Get();

    public static void Return<T>(T? val)
        where T : IRecyclable, new() => Pool<T>.Return(val);
}
