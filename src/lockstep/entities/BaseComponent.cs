using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Entities;

/// <summary>The base of generated components, which override both copy operations.</summary>
public class BaseComponent : BaseFormater
{
    public virtual void CopyTo(object comp) { }

    public virtual object? Clone() => null;
}
