using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>Works out in each step what a character stands on, and whether it can walk there.</summary>
public class SupportFinder(
    Entity characterBody,
    QueryManager queryManager,
    CharacterContactCategorizer contactCategorizer
)
{
    private RawList<CharacterContact> supportContacts = new();
    private RawList<CharacterContact> tractionContacts = new();
    private RawList<CharacterContact> sideContacts = new();
    private RawList<CharacterContact> headContacts = new();

    /// <summary>How far below its bottom a character that has just lost traction looks for ground.</summary>
    public Fix64 MaximumAssistedDownStepHeight
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    } = F64.C1;

    /// <summary>The distance from the body's centre to its bottom, margin included.</summary>
    public Fix64 BottomDistance { get; private set; }

    /// <summary>The average of the supports, along which the character moves.</summary>
    public SupportData SupportData { get; private set; }

    /// <summary>The support that the character is glued to. Empty without traction.</summary>
    public SupportData VerticalSupportData { get; private set; }

    public bool HasSupport { get; private set; }

    public bool HasTraction { get; private set; }

    /// <summary>The ground found by a ray, in a step in which the contacts were lost.</summary>
    public SupportRayData? SupportRayData { get; private set; }

    public CharacterContactCategorizer ContactCategorizer { get; } = contactCategorizer;

    public QueryManager QueryManager { get; } = queryManager;

    public ReadOnlyList<CharacterContact> Supports => new(supportContacts);

    public ReadOnlyList<CharacterContact> TractionSupports => new(tractionContacts);

    /// <summary>Includes the supports that give no traction.</summary>
    public ReadOnlyList<CharacterContact> SideContacts => new(sideContacts);

    public ReadOnlyList<CharacterContact> HeadContacts => new(headContacts);

    /// <param name="movementDirection">Where the character is trying to go, in world space; zero for nowhere.</param>
    public void UpdateSupports(FixVector3 movementDirection)
    {
        bool hadTraction = HasTraction;
        ClearSupportData();
        var collidable = characterBody.collisionInformation;
        var shape = (ConvexShape)collidable.Shape;
        var down = characterBody.orientationMatrix.Down;
        var straightDown = Toolbox.DownVector;
        shape.GetLocalExtremePointWithoutMargin(ref straightDown, out var bottom);
        BottomDistance = -bottom.y + shape.collisionMargin;

        foreach (var pair in collidable.pairs)
        {
            if (pair.CollisionRule == CollisionRule.Normal)
                ContactCategorizer.CategorizeContacts(
                    pair,
                    collidable,
                    down,
                    ref tractionContacts,
                    ref supportContacts,
                    ref sideContacts,
                    ref headContacts
                );
        }
        HasSupport = supportContacts.Count > 0;
        HasTraction = tractionContacts.Count > 0;
        if (hadTraction && !HasSupport)
            LookForLostGround(shape, down, movementDirection);

        SupportData = HasSupport ? AverageSupport(down) : default;
        VerticalSupportData = HasTraction ? LeadingSupport(down, movementDirection) : default;
    }

    /// <summary>Forgets the flags, contacts and ray. The two support records stay until the next update.</summary>
    public void ClearSupportData()
    {
        HasSupport = HasTraction = false;
        supportContacts.Clear();
        tractionContacts.Clear();
        sideContacts.Clear();
        headContacts.Clear();
        SupportRayData = null;
    }

    /// <summary>Whether a downward ray meets ground that is flat enough to give support.</summary>
    public bool TryDownCast(FixRay ray, Fix64 length, out bool hasTraction, out SupportRayData supportRayData)
    {
        (hasTraction, supportRayData) = (false, default);
        if (!QueryManager.RayCast(ray, length, out var hit, out var hitObject))
            return false;
        var lengthSquared = hit.Normal.LengthSquared();
        if (lengthSquared < Toolbox.Epsilon)
            return false;

        // The second normalisation changes the last bits.
        hit.Normal = Normalize(hit.Normal / Fix64.Sqrt(lengthSquared));
        var flatness = TurnToward(ref hit.Normal, ray.Direction);
        hasTraction = flatness > ContactCategorizer.TractionThreshold;
        if (!hasTraction && flatness <= ContactCategorizer.SupportThreshold)
            return false;
        supportRayData = new()
        {
            HitData = hit,
            HitObject = hitObject,
            HasTraction = hasTraction,
        };
        return true;
    }

    /// <summary>
    /// Whether a trial's side contact is too deep, and deeper than what the body already touches there.
    /// </summary>
    public bool IsSideContactObstructive(ContactData contact) => IsDeeperThan(contact, sideContacts);

    internal bool IsSupportContactObstructive(in ContactData contact) => IsDeeperThan(contact, supportContacts);

    internal bool HasObstructiveSideContact(ref TrialContacts trial)
    {
        foreach (var side in trial.Side)
        {
            if (IsSideContactObstructive(side.Contact))
                return true;
        }
        return false;
    }

    /// <summary>Flips a normal that points against a direction, and returns the cosine between the two.</summary>
    internal static Fix64 TurnToward(ref FixVector3 normal, FixVector3 direction)
    {
        var cosine = Dot(normal, direction);
        if (cosine >= F64.C0)
            return cosine;
        normal = -normal;
        return -cosine;
    }

    private static bool IsDeeperThan(in ContactData contact, RawList<CharacterContact> current)
    {
        if (contact.PenetrationDepth <= CollisionDetectionSettings.AllowedPenetration)
            return false;
        foreach (var existing in current)
        {
            if (existing.DepthAlong(contact.Normal) + Toolbox.BigEpsilon >= contact.PenetrationDepth)
                return false;
        }
        return true;
    }

    /// <summary>The contact that is deepest along a normal. The first of equals wins.</summary>
    private static (Fix64 Depth, Collidable? Owner) Deepest(RawList<CharacterContact> contacts, FixVector3 normal)
    {
        (Fix64 Depth, Collidable? Owner) deepest = (-Fix64.MaxValue, null);
        foreach (var contact in contacts)
        {
            var depth = contact.DepthAlong(normal);
            if (depth > deepest.Depth)
                deepest = (depth, contact.Collidable);
        }
        return deepest;
    }

    /// <summary>Casts down from the centre and, while that gives no traction, from ahead and from both sides.</summary>
    private void LookForLostGround(ConvexShape shape, FixVector3 down, FixVector3 movementDirection)
    {
        var centre = characterBody.Position;
        CastForSupport(centre, down);
        if (movementDirection.LengthSquared() <= F64.C0)
            return;

        var sideways = Toolbox.RightVector;
        shape.GetLocalExtremePointWithoutMargin(ref sideways, out var rim);
        var rayOffset = MathHelper.Max((rim.x + shape.collisionMargin) * F64.C0p8, rim.x);
        ReadOnlySpan<FixVector3> directions =
        [
            movementDirection,
            Cross(movementDirection, down),
            Cross(down, movementDirection),
        ];
        foreach (var direction in directions)
        {
            var offset = direction * rayOffset;
            if (!HasTraction && !QueryManager.RayCastHitAnything(new FixRay(centre, offset), F64.C1))
                CastForSupport(centre + offset, down);
        }
    }

    private void CastForSupport(FixVector3 start, FixVector3 down)
    {
        var length = MaximumAssistedDownStepHeight + BottomDistance;
        if (!TryDownCast(new FixRay(start, down), length, out bool hasTraction, out var found))
            return;

        // Only nearer ground with traction replaces an earlier find.
        if (SupportRayData is { } earlier && !(hasTraction && found.HitData.T < earlier.HitData.T))
            return;
        SupportRayData = found;
        HasSupport = true;
        HasTraction = hasTraction;
    }

    private SupportData AverageSupport(FixVector3 down)
    {
        var contacts = tractionContacts.Count > 0 ? tractionContacts : supportContacts;
        if (contacts.Count == 0)
            return RaySupport(down);
        var first = contacts.Elements[0].Contact;
        var support = new SupportData { Position = first.Position, Normal = first.Normal };
        if (contacts.Count > 1)
        {
            for (int i = 1; i < contacts.Count; i++)
            {
                support.Position += contacts.Elements[i].Contact.Position;
                support.Normal += contacts.Elements[i].Contact.Normal;
            }
            support.Position /= contacts.Count;
            var lengthSquared = support.Normal.LengthSquared();
            support.Normal =
                lengthSquared < Toolbox.Epsilon ? first.Normal : support.Normal / Fix64.Sqrt(lengthSquared);
        }
        (support.Depth, support.SupportObject) = Deepest(contacts, support.Normal);
        return support;
    }

    // Preferring the normal that faces the movement lets the glue hold the character onto an edge it walks over.
    private SupportData LeadingSupport(FixVector3 down, FixVector3 movementDirection)
    {
        if (tractionContacts.Count == 0)
            return RaySupport(down);
        var leading = default(CharacterContact);
        var greatest = -Fix64.MaxValue;
        foreach (var contact in tractionContacts)
        {
            var facing = Dot(movementDirection, contact.Contact.Normal);
            if (facing > greatest)
                (leading, greatest) = (contact, facing);
        }
        return new()
        {
            Position = leading.Contact.Position,
            Normal = leading.Contact.Normal,
            Depth = Deepest(tractionContacts, leading.Contact.Normal).Depth,
            SupportObject = leading.Collidable,
        };
    }

    private SupportData RaySupport(FixVector3 down)
    {
        var ray = SupportRayData!.Value;
        return new()
        {
            Position = ray.HitData.Location,
            Normal = ray.HitData.Normal,
            Depth = Dot(down, ray.HitData.Normal) * (BottomDistance - ray.HitData.T),
            SupportObject = ray.HitObject,
        };
    }
}
