namespace Kelvane.Physics.Character.Controllers;

/// <summary>Ray casts and contact queries against whatever a character's bounding box overlaps.</summary>
/// <remarks>A query raises no event and leaves nothing behind.</remarks>
public class QueryManager
{
    /// <summary>Chooses what rays can hit: by default, whatever the body collides with.</summary>
    public Func<BroadPhaseEntry, bool> SupportRayFilter;

    private readonly Entity characterBody;
    private readonly CharacterContactCategorizer contactCategorizer;

    public QueryManager(Entity characterBody, CharacterContactCategorizer contactCategorizer)
    {
        this.characterBody = characterBody;
        this.contactCategorizer = contactCategorizer;
        SupportRayFilter = CollidesWithBody;
    }

    /// <summary>Finds the earliest hit. Lengths are multiples of the ray's direction.</summary>
    public bool RayCast(FixRay ray, Fix64 length, out RayHit earliestHit) =>
        RayCast(ray, length, out earliestHit, out _);

    /// <inheritdoc cref="RayCast(FixRay, Fix64, out RayHit)"/>
    public bool RayCast(FixRay ray, Fix64 length, out RayHit earliestHit, out Collidable? hitObject)
    {
        earliestHit = new RayHit { T = Fix64.MaxValue };
        hitObject = null;
        foreach (var collidable in characterBody.collisionInformation.OverlappedCollidables)
        {
            if (Hits(ray, length, collidable, out var hit) && hit.T < earliestHit.T)
                (earliestHit, hitObject) = (hit, collidable);
        }
        earliestHit.Normal = HitNormal.Squarable(earliestHit.Normal);
        return hitObject != null;
    }

    public bool RayCastHitAnything(FixRay ray, Fix64 length)
    {
        foreach (var collidable in characterBody.collisionInformation.OverlappedCollidables)
        {
            if (Hits(ray, length, collidable, out _))
                return true;
        }
        return false;
    }

    /// <summary>Replaces the lists' contents with what the query object touches where it stands.</summary>
    /// <remarks>Normals point away from the body's real position, not from the query object's.</remarks>
    public void QueryContacts(
        EntityCollidable queryObject,
        ref QuickList<CharacterContact> traction,
        ref QuickList<CharacterContact> support,
        ref QuickList<CharacterContact> side,
        ref QuickList<CharacterContact> head,
        bool forceStandardPairsToBeQueries
    )
    {
        var body = characterBody.collisionInformation;
        var (centre, down) = (body.worldTransform.Position, characterBody.orientationMatrix.Down);
        traction.Clear();
        support.Clear();
        side.Clear();
        head.Clear();
        foreach (var other in body.OverlappedCollidables)
        {
            if (!other.boundingBox.Intersects(queryObject.boundingBox) || !CollidesWithBody(other))
                continue;
            var pair = new CollidablePair(other, queryObject);
            if (
                NarrowPhaseHelper.GetPairHandler(ref pair, CollisionRule.Normal, suppressEvents: true)
                is not { } handler
            )
                continue;

            // The manifold drops the flag again when it is cleaned up.
            if (forceStandardPairsToBeQueries && handler is StandardPairHandler standard)
                standard.ContactManifold.IsQuery = true;
            handler.UpdateCollision(F64.C0);
            contactCategorizer.CategorizeContacts(
                handler,
                other,
                centre,
                down,
                ref traction,
                ref support,
                ref side,
                ref head
            );
            handler.Retire();
        }
    }

    /// <summary>Judges the deepest traction contact or, if there is none, the deepest support.</summary>
    public void AnalyzeSupportState(
        ref QuickList<CharacterContact> traction,
        ref QuickList<CharacterContact> support,
        out CharacterContactPositionState state,
        out CharacterContact supportContact
    )
    {
        supportContact = default;
        var depth = -Fix64.MaxValue;
        foreach (var candidate in traction.Count > 0 ? traction : support)
        {
            if (candidate.Contact.PenetrationDepth > depth)
                (supportContact, depth) = (candidate, candidate.Contact.PenetrationDepth);
        }
        if (depth > CollisionDetectionSettings.AllowedPenetration)
            state = CharacterContactPositionState.TooDeep;
        else
            state = depth < F64.C0 ? CharacterContactPositionState.NoHit : CharacterContactPositionState.Accepted;
    }

    /// <summary>A stand-in for the body that collides with the same things.</summary>
    internal ConvexCollidable<CylinderShape> CreateQueryObject(CylinderShape shape) =>
        new(shape) { CollisionRules = characterBody.collisionInformation.CollisionRules };

    /// <summary>Moves the query object to a position, turned like the body, and collects its contacts.</summary>
    internal void QueryAt(
        EntityCollidable queryObject,
        FixVector3 position,
        ref TrialContacts contacts,
        bool forceStandardPairsToBeQueries
    )
    {
        var transform = new RigidTransform(position, characterBody.orientation);
        queryObject.UpdateBoundingBoxForTransform(ref transform, F64.C0);
        QueryContacts(
            queryObject,
            ref contacts.Traction,
            ref contacts.Support,
            ref contacts.Side,
            ref contacts.Head,
            forceStandardPairsToBeQueries
        );
    }

    /// <summary>The verdict on a trial's support, and the move along down that would correct it.</summary>
    internal CharacterContactPositionState JudgeSupport(
        ref TrialContacts contacts,
        FixVector3 down,
        out CharacterContact deepest,
        out Fix64 hint
    )
    {
        AnalyzeSupportState(ref contacts.Traction, ref contacts.Support, out var state, out deepest);
        if (state != CharacterContactPositionState.NoHit)
            hint = TrialContacts.LiftOutOf(deepest.Contact, down);
        else
            hint = contacts.Support.Count > 0 ? TrialContacts.GapTo(deepest, down) : F64.C0;
        return state;
    }

    private bool CollidesWithBody(BroadPhaseEntry entry) =>
        CollisionRules.collisionRuleCalculator(entry, characterBody.collisionInformation) == CollisionRule.Normal;

    private bool Hits(in FixRay ray, Fix64 length, Collidable collidable, out RayHit hit)
    {
        hit = default;
        return ray.Intersects(ref collidable.boundingBox, out var t)
            && t < length
            && collidable.RayCast(ray, length, SupportRayFilter, out hit);
    }
}
