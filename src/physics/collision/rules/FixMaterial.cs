using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Rules;

/// <summary>An object that carries a material.</summary>
public interface IMaterialOwner
{
    FixMaterial? Material { get; set; }
}

/// <summary>The friction and bounciness of a surface.</summary>
public class FixMaterial
{
    internal Fix64 kineticFriction;
    internal Fix64 staticFriction;
    internal Fix64 bounciness;
    private readonly int hashCode;

    /// <summary>Takes the current defaults of <see cref="MaterialManager"/>.</summary>
    public FixMaterial()
        : this(
            MaterialManager.DefaultStaticFriction,
            MaterialManager.DefaultKineticFriction,
            MaterialManager.DefaultBounciness
        ) { }

    public FixMaterial(Fix64 staticFriction, Fix64 kineticFriction, Fix64 bounciness)
    {
        this.staticFriction = staticFriction;
        this.kineticFriction = kineticFriction;
        this.bounciness = bounciness;
        hashCode = RuntimeHelpers.GetHashCode(this) * 19999999;
    }

    /// <summary>Raised after any of the three values is set, changed or not.</summary>
    public event Action<FixMaterial>? MaterialChanged;

    public Fix64 KineticFriction
    {
        get => kineticFriction;
        set => Set(out kineticFriction, value);
    }

    public Fix64 StaticFriction
    {
        get => staticFriction;
        set => Set(out staticFriction, value);
    }

    public Fix64 Bounciness
    {
        get => bounciness;
        set => Set(out bounciness, value);
    }

    public object? Tag { get; set; }

    public override int GetHashCode() => hashCode;

    private void Set(out Fix64 coefficient, Fix64 value)
    {
        coefficient = value;
        MaterialChanged?.Invoke(this);
    }
}
