namespace Kelvane.Physics.Core.Constraints;

/// <summary>A constraint between two entities, either of which may be the fixed world.</summary>
/// <remarks>
/// Geometry is kept in each entity's own space, and its world form is refreshed by every prestep. Setting geometry
/// needs the connection it belongs to, wakes nothing and keeps the accumulated impulse.
/// </remarks>
public abstract class TwoEntityConstraint : SolverUpdateable
{
    /// <summary>The kinematic body at the origin that stands in for a null connection. It is in no space.</summary>
    public static readonly Entity WorldEntity = new Sphere(FixVector3.Zero, F64.C0);

    private Entity? connectionA;
    private Entity? connectionB;

    /// <summary>Null until first set. Setting null connects <see cref="WorldEntity"/>.</summary>
    public Entity? ConnectionA
    {
        get => connectionA;
        set
        {
            connectionA = value ?? WorldEntity;
            OnInvolvedEntitiesChanged();
        }
    }

    /// <inheritdoc cref="ConnectionA"/>
    public Entity? ConnectionB
    {
        get => connectionB;
        set
        {
            connectionB = value ?? WorldEntity;
            OnInvolvedEntitiesChanged();
        }
    }

    private protected Entity A => connectionA ?? throw MissingConnection();

    private protected Entity B => connectionB ?? throw MissingConnection();

    /// <summary>A constraint that still lacks a connection stays out of the step.</summary>
    public override void UpdateSolverActivity()
    {
        base.UpdateSolverActivity();
        isActiveInSolver &= connectionA is not null && connectionB is not null;
    }

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(UnlessWorld(connectionA), UnlessWorld(connectionB), outputInvolvedEntities);

    private protected void Connect(Entity? a, Entity? b)
    {
        ConnectionA = a;
        ConnectionB = b;
    }

    /// <summary>Gives A an angular impulse and B its negation.</summary>
    private protected void TurnAgainstEachOther(FixVector3 impulseOnA)
    {
        A.ReceiveImpulse(impulseOnA);
        B.ReceiveImpulse(-impulseOnA);
    }

    /// <summary>The effective mass against any relative turning: (IA⁻¹ + IB⁻¹ + softness)⁻¹.</summary>
    private protected Matrix3x3 ComputeRotationalMass(Fix64 softness)
    {
        Matrix3x3.Add(ref A.inertiaTensorInverse, ref B.inertiaTensorInverse, out var response);
        return EffectiveMass.Invert(response, softness);
    }

    private static Entity? UnlessWorld(Entity? entity) => ReferenceEquals(entity, WorldEntity) ? null : entity;

    private static InvalidOperationException MissingConnection() =>
        new("The constraint's connections must be set first.");
}
