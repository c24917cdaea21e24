namespace Kelvane.Physics.Character.Vehicles;

/// <summary>One of the five parts of a wheel. It belongs to at most one.</summary>
public abstract class WheelPart
{
    private protected WheelPart() { }

    public Wheel? Wheel { get; internal set; }

    /// <summary>Null until the part is on a wheel and that wheel is on a vehicle.</summary>
    private protected Entity? Chassis => Wheel?.Vehicle?.Body;
}
