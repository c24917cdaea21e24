namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps B's twist axis perpendicular to A's hinge axis, so that B can turn about both.</summary>
/// <remarks>
/// C = h·t. With n the unit vector along h × t, J = [0, n, 0, −n]; it is zero while the axes are parallel.
/// </remarks>
public sealed class SwivelHingeAngularJoint : SingleRowJoint
{
    private AttachedAxis hingeAxis;
    private AttachedAxis twistAxis;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public SwivelHingeAngularJoint() => IsActive = false;

    public SwivelHingeAngularJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 worldHingeAxis,
        FixVector3 worldTwistAxis
    )
    {
        Connect(connectionA, connectionB);
        WorldHingeAxis = worldHingeAxis;
        WorldTwistAxis = worldTwistAxis;
    }

    public FixVector3 WorldHingeAxis
    {
        get => hingeAxis.World;
        set => hingeAxis.SetWorldByQuaternion(A, value);
    }

    public FixVector3 LocalHingeAxis
    {
        get => hingeAxis.Local;
        set => hingeAxis.SetLocal(A, value);
    }

    public FixVector3 WorldTwistAxis
    {
        get => twistAxis.World;
        set => twistAxis.SetWorldByQuaternion(B, value);
    }

    public FixVector3 LocalTwistAxis
    {
        get => twistAxis.Local;
        set => twistAxis.SetLocal(B, value);
    }

    public override void Update(Fix64 dt)
    {
        hingeAxis.Refresh(A);
        twistAxis.Refresh(B);
        error = FixVector3.Dot(hingeAxis.World, twistAxis.World);
        row.TargetVelocity = -CapCorrection(error * UpdateSpring(dt));

        var normal = FixVector3.Cross(hingeAxis.World, twistAxis.World);
        row.SetAngular(normal.LengthSquared() > Toolbox.Epsilon ? FixVector3.Normalize(normal) : FixVector3.Zero);
        row.UpdateMass(A, B, softness);
    }
}
