namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>
/// Stops two entities twisting against each other about an axis of each, and leaves them free to swing.
/// </summary>
/// <remarks>
/// C is B's angle about A's axis once B's axis is swung onto it. With n the unit bisector of the axes,
/// J = [0, −n, 0, n]. Setting an axis makes the present twist zero. Axes within 0.81° of opposite have no twist to
/// measure, and leave the joint out of the step.
/// </remarks>
public sealed class TwistJoint : SingleRowJoint
{
    private AttachedAxis axisA;
    private AttachedAxis axisB;
    private FixVector3 aLocalAxisY;
    private FixVector3 aLocalAxisZ;
    private FixVector3 bLocalAxisY;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public TwistJoint() => IsActive = false;

    public TwistJoint(Entity? connectionA, Entity? connectionB, FixVector3 axisA, FixVector3 axisB)
    {
        Connect(connectionA, connectionB);
        WorldAxisA = axisA;
        WorldAxisB = axisB;
    }

    public FixVector3 WorldAxisA
    {
        get => axisA.World;
        set
        {
            axisA.SetWorldByQuaternion(A, value);
            Initialize();
        }
    }

    public FixVector3 LocalAxisA
    {
        get => axisA.Local;
        set
        {
            axisA.SetLocal(A, value);
            Initialize();
        }
    }

    public FixVector3 WorldAxisB
    {
        get => axisB.World;
        set
        {
            axisB.SetWorldByQuaternion(B, value);
            Initialize();
        }
    }

    public FixVector3 LocalAxisB
    {
        get => axisB.Local;
        set
        {
            axisB.SetLocal(B, value);
            Initialize();
        }
    }

    public override void Update(Fix64 dt)
    {
        axisA.Refresh(A);
        axisB.Refresh(B);
        if (!row.TrySetTwist(axisA.World, axisB.World) || !JointAxes.CanMeasureTwist(axisA.World, axisB.World))
        {
            error = F64.C0;
            isActiveInSolver = false;
            return;
        }

        var marker = JointAxes.Swing(B.DirectionToWorld(bLocalAxisY), axisB.World, axisA.World);
        error = JointAxes.AngleOf(marker, A.DirectionToWorld(aLocalAxisY), A.DirectionToWorld(aLocalAxisZ));

        var errorReduction = UpdateSpring(dt);
        var scale = JointAxes.TwistCorrectionScale(axisA.World, axisB.World, errorReduction, dt);
        // Negate first: products round toward −∞, so (−a)·b and −(a·b) differ in the last bit.
        row.TargetVelocity = CapCorrection(-error * errorReduction) * scale;
        row.UpdateMass(A, B, softness);
    }

    private void Initialize()
    {
        var y = FixVector3.Normalize(JointAxes.Across(axisA.World));
        aLocalAxisY = A.DirectionToLocalByQuaternion(y);
        aLocalAxisZ = FixVector3.Cross(axisA.Local, aLocalAxisY);
        bLocalAxisY = B.DirectionToLocalByQuaternion(JointAxes.Swing(y, axisA.World, axisB.World));
    }
}
