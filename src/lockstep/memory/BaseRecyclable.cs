using Kelvane.Lockstep.Json;

namespace Kelvane.Lockstep.Memory;

/// <summary>An object that can be kept in a <see cref="Pool{T}"/>.</summary>
public interface IRecyclable
{
    void OnReuse();

    void OnRecycle();
}

/// <summary>A recyclable object that prints as JSON.</summary>
public class BaseRecyclable : IRecyclable
{
    public virtual void OnReuse() { }

    public virtual void OnRecycle() { }

    public override string ToString() => JsonUtil.ToJson(this);
}
