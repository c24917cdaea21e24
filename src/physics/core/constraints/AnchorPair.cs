namespace Kelvane.Physics.Core.Constraints;

/// <summary>A point on each of two entities, and the rows that act on their separation.</summary>
internal struct AnchorPair
{
    public AttachedPoint A;
    public AttachedPoint B;

    public readonly FixVector3 Separation => B.World - A.World;

    public void Refresh(Entity a, Entity b)
    {
        A.Refresh(a);
        B.Refresh(b);
    }

    /// <summary>Makes J·v the speed at which B's anchor moves backward along an axis that is fixed to A.</summary>
    public readonly void SetSlideRow(ref ConstraintRow row, Entity a, FixVector3 axis)
    {
        row.SetLinear(axis);
        row.AngularA = FixVector3.Cross(B.World - a._position, row.LinearA);
        row.AngularB = FixVector3.Cross(B.Offset, row.LinearB);
    }

    /// <summary>Makes J·v the speed at which the anchors part, or meet. The row is zero if they coincide.</summary>
    public readonly void SetDistanceRow(ref ConstraintRow row, Fix64 length, bool parting)
    {
        var s = Separation;
        var direction = length > Toolbox.Epsilon ? new FixVector3(s.x / length, s.y / length, s.z / length) : default;
        var leverA = FixVector3.Cross(A.Offset, direction);
        var leverB = FixVector3.Cross(B.Offset, direction);
        row.SetLinear(parting ? -direction : direction);
        row.AngularA = parting ? -leverA : leverA;
        row.AngularB = parting ? leverB : -leverB;
    }

    /// <summary>Sets a distance row's mass from the anchors' velocities under a unit impulse.</summary>
    /// <remarks>Its cross products round differently from <see cref="ConstraintRow.UpdateMass"/>.</remarks>
    public readonly void UpdateDistanceMass(ref ConstraintRow row, Entity a, Entity b, Fix64 softness)
    {
        if (row.ForgetIfZero())
            return;
        var response = softness;
        var anchorVelocity = FixVector3.Zero;
        if (a.isDynamic)
        {
            response += a.inverseMass;
            anchorVelocity += FixVector3.Cross(a.SpinFrom(-row.AngularA), A.Offset);
        }
        if (b.isDynamic)
        {
            response += b.inverseMass;
            anchorVelocity += FixVector3.Cross(b.SpinFrom(row.AngularB), B.Offset);
        }
        row.Mass = F64.C1 / (response + FixVector3.Dot(anchorVelocity, row.LinearB));
    }
}
