/*
 * Joins a ball socket, which holds the anchor point, with a constraint against relative rotation,
 * so no freedom is left for a limit or motor.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>Holds two entities together as one.</summary>
public sealed class WeldJoint : ComposedJoint
{
    public WeldJoint()
    {
        IsActive = false;
        AddAll(BallSocketJoint = new(), NoRotationJoint = new());
    }

    /// <summary>
    /// The anchor is worked out from the positions at the time of the call, before the other
    /// constructor runs. Entities at (0,0,0) and (4,2,0) are pinned at (2,1,0).
    /// </summary>
    public WeldJoint(Entity? connectionA, Entity? connectionB)
        : this(connectionA, connectionB, GetAnchorGuess(connectionA, connectionB)) { }

    public WeldJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchor)
    {
        BallSocketJoint = new(connectionA, connectionB, anchor);
        NoRotationJoint = new(connectionA, connectionB);
        AddAll(BallSocketJoint, NoRotationJoint);
    }

    public BallSocketJoint BallSocketJoint { get; }

    public NoRotationJoint NoRotationJoint { get; }

    /// <summary>The midpoint of two entities, the position of a lone one, or the origin.</summary>
    public static FixVector3 GetAnchorGuess(Entity? connectionA, Entity? connectionB) =>
        connectionA is not null && connectionB is not null
            ? (connectionA.Position + connectionB.Position) * F64.C0p5
            : (connectionA ?? connectionB)?.Position ?? FixVector3.Zero;
}
