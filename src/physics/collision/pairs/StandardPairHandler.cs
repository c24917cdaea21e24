namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// A pair with one manifold, whose contacts feed one constraint that is in the solver while there are any.
/// </summary>
public abstract class StandardPairHandler : CollidablePairHandler
{
    /// <param name="manifold">The handler's own manifold.</param>
    /// <param name="sharedNormal">Whether all contacts share a normal, so that one friction can serve them.</param>
    protected StandardPairHandler(ContactManifold manifold, bool sharedNormal)
    {
        ContactManifold = manifold;
        ContactConstraint = sharedNormal
            ? new ConvexContactManifoldConstraint(this)
            : new NonConvexContactManifoldConstraint(this);
        manifold.ContactAdded += OnContactAdded;
        manifold.ContactRemoved += OnContactRemoved;
    }

    public ContactManifold ContactManifold { get; }

    public ContactManifoldConstraint ContactConstraint { get; }

    public sealed override int ContactCount => ContactManifold.contacts.Count;

    public sealed override void Initialize(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
    {
        BindSides(entryA, entryB);
        broadPhaseOverlap = new(CollidableA, CollidableB, CollisionRule);
        UpdateMaterialProperties();
        ContactManifold.Initialize(CollidableA, CollidableB);
        ContactConstraint.Initialize(EntityA, EntityB);
        base.Initialize(entryA, entryB);
    }

    public sealed override void UpdateMaterialProperties(FixMaterial? a, FixMaterial? b) =>
        ContactConstraint.UpdateMaterialProperties(a ?? GetMaterial(sideA: true), b ?? GetMaterial(sideA: false));

    public sealed override void UpdateMaterialProperties(InteractionProperties properties) =>
        ContactConstraint.MaterialInteraction = properties;

    public sealed override void GetContactInformation(int index, out ContactInformation info)
    {
        info.Contact = ContactManifold.contacts[index];
        info.Pair = this;
        (info.NormalImpulse, info.FrictionImpulse) = ContactConstraint.GetImpulses(info.Contact);
        info.RelativeVelocity =
            GetVelocity(EntityA, info.Contact.Position) - GetVelocity(EntityB, info.Contact.Position);
    }

    public sealed override void ClearContacts()
    {
        EndCollision();
        ContactManifold.ClearContacts();
        base.ClearContacts();
    }

    public override void CleanUp()
    {
        for (int i = ContactCount - 1; i >= 0; i--)
            OnContactRemoved(ContactManifold.contacts[i]);
        if (ContactConstraint.Solver != null || ContactConstraint.SolverGroup != null)
            RemoveFromSolver(ContactConstraint);
        ContactConstraint.CleanUp();
        base.CleanUp();
        ContactManifold.CleanUp();
    }

    /// <summary>Sorts the entries into sides A and B, by a call to <c>Bind</c>.</summary>
    protected abstract void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB);

    protected sealed override void UpdateContacts(Fix64 dt) => ContactManifold.Update(dt);

    protected sealed override void OnFirstContact() => AddToSolver(ContactConstraint);

    protected sealed override void OnLastContactGone() => RemoveFromSolver(ContactConstraint);

    protected sealed override void OnContactAdded(Contact contact)
    {
        ContactConstraint.AddContact(contact);
        base.OnContactAdded(contact);
    }

    protected sealed override void OnContactRemoved(Contact contact)
    {
        ContactConstraint.RemoveContact(contact);
        base.OnContactRemoved(contact);
    }

    /// <summary>
    /// The radius of the sphere that stands for a convex in a sweep. False if the motion is too short to need one.
    /// </summary>
    private protected static bool NeedsSweep(ConvexCollidable convex, in FixVector3 motion, out Fix64 coreRadius)
    {
        coreRadius = convex.Shape.MinimumRadius * MotionSettings.CoreShapeScaling;
        return coreRadius * coreRadius < motion.LengthSquared();
    }

    private static FixVector3 GetVelocity(Entity? entity, in FixVector3 point) =>
        entity == null
            ? default
            : FixVector3.Cross(entity.angularVelocity, point - entity.Position) + entity.linearVelocity;
}
