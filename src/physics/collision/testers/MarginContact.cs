namespace Kelvane.Physics.Collision.Testers;

/// <summary>The contact of two shapes whose cores are apart but whose margins overlap.</summary>
internal static class MarginContact
{
    /// <summary>The point that divides the offset between the cores in the ratio of the margins.</summary>
    public static FixVector3 GetPosition(in FixVector3 onCoreA, in FixVector3 offset, Fix64 marginA, Fix64 marginSum) =>
        marginSum > Toolbox.Epsilon ? onCoreA + offset * (marginA / marginSum) : onCoreA;

    public static ContactData Create(in FixVector3 onCoreA, in FixVector3 offset, Fix64 marginA, Fix64 marginSum)
    {
        var distance = offset.Length();
        return new(GetPosition(onCoreA, offset, marginA, marginSum), offset / distance, marginSum - distance);
    }
}
