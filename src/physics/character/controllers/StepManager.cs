/*
 * Turns ground already found below, or side contacts met while walking, into a new position for
 * the body. SupportFinder must hold the current step's contacts and ray before either public
 * method is called, since both start from them. Stepping down searches from the lost-ground ray.
 * Stepping up filters side contacts, feels for a tread behind each and searches from there. Each
 * trial places the query shape at an offset and gets back a state, which says which bound to move,
 * and a hint, which corrects the offset.
 */
using static Kelvane.Mathematics.Algebra.FixVector3;
using static Kelvane.Physics.Character.Controllers.CharacterContactPositionState;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>Finds where a cylindrical character can stand one ledge lower or higher.</summary>
/// <remarks>
/// Both searches guess an offset along down from a ray and then bisect between a bound that is too high and one that
/// is too low. Positive offsets lower the character.
/// </remarks>
public class StepManager(
    Cylinder characterBody,
    CharacterContactCategorizer contactCategorizer,
    SupportFinder supportFinder,
    QueryManager queryManager,
    HorizontalMotionConstraint horizontalMotionConstraint
)
{
    /// <summary>
    /// Trial number of the guess taken from a ray. It lies before zero, so the guess does not use
    /// up one of the MaximumTrials bisection trials.
    /// </summary>
    private const int FirstGuess = -1;
    /// <summary>
    /// Slack for choosing contacts and treads only. The final offset is still held to
    /// MaximumStepHeight.
    /// </summary>
    private static readonly Fix64 UpStepMargin = F64.C0p1;

    // Shares the body's shape, so it follows every change of stance.
    private readonly ConvexCollidable<CylinderShape> currentQueryObject = queryManager.CreateQueryObject(
        characterBody.CollisionInformation.Shape
    );
    /// <summary>
    /// Read once at construction, while AllowedPenetration is read again at each use. A lower rise
    /// could be mere contact overlap.
    /// </summary>
    private readonly Fix64 minimumUpStepHeight = AllowedPenetration * F64.C1p1;
    /// <summary>
    /// Refilled by each TryToStepUp and valid only during that call.
    /// </summary>
    private readonly RawList<ContactData> stepContacts = new();

    /// <summary>The highest ledge that is climbed or descended.</summary>
    public Fix64 MaximumStepHeight
    {
        get;
        set => field = Setting.Nonnegative(value);
    } = F64.C1;

    /// <summary>Drops up to this height are left to gravity and the glue.</summary>
    public Fix64 MinimumDownStepHeight
    {
        get;
        set => field = Setting.Nonnegative(value);
    } = F64.C0p1;

    public SupportFinder SupportFinder { get; } = supportFinder;

    public QueryManager QueryManager { get; } = queryManager;

    public CharacterContactCategorizer ContactCategorizer { get; } = contactCategorizer;

    public HorizontalMotionConstraint HorizontalMotionConstraint { get; } = horizontalMotionConstraint;

    private static Fix64 AllowedPenetration => CollisionDetectionSettings.AllowedPenetration;

    private FixVector3 Down => characterBody.orientationMatrix.Down;

    private Fix64 Margin => currentQueryObject.Shape.collisionMargin;

    /// <summary>Looks for a place on the ground that the support ray found below. Moves nothing.</summary>
    public bool TryToStepDown(out FixVector3 newPosition)
    {
        newPosition = default;
        // T is measured from the body's centre, so subtracting BottomDistance leaves the gap under
        // the feet. With a BottomDistance of 1, a T of 1.3 gives 0.3 and is searched, while 1.05
        // gives 0.05 and is not. Any remaining support contact also rules out a step down.
        if (
            SupportFinder.Supports.Count > 0
            || SupportFinder.SupportRayData is not { HasTraction: true, HitData: var ground }
            || ground.T - SupportFinder.BottomDistance <= MinimumDownStepHeight
        )
            return false;

        var contacts = new TrialContacts();
        try
        {
            if (SearchDown(ground, ref contacts) is not { } offset)
                return false;
            // The search can end at another height than the ray suggested, so both limits are
            // tested again. Both are exclusive.
            if (offset <= MinimumDownStepHeight || offset >= MaximumStepHeight)
                return false;
            newPosition = characterBody.Position + Down * offset;
            return true;
        }
        finally
        {
            contacts.Dispose();
        }
    }

    /// <summary>Looks for a place on top of something that the character is walking into. Moves nothing.</summary>
    public bool TryToStepUp(out FixVector3 newPosition)
    {
        newPosition = default;
        if (!SupportFinder.HasTraction)
            return false;
        FindUpStepCandidates();
        // Candidates keep the order of the side contacts, and the first that yields a position
        // wins.
        foreach (var candidate in stepContacts)
        {
            if (TryToStepUsingContact(candidate, out newPosition))
                return true;
        }
        return false;
    }

    private static Fix64 Midpoint(Fix64 a, Fix64 b) => (a + b) * F64.C0p5;

    /// <summary>
    /// The ray's guess is tried however narrow the bounds are. Later trials stop at the count or
    /// once the bounds have closed to BigEpsilon.
    /// </summary>
    private static bool MayTry(int trial, Fix64 high, Fix64 low) =>
        trial == FirstGuess || (trial < TrialContacts.MaximumTrials && low - high > Toolbox.BigEpsilon);

    /// <summary>How far the body, shifted, must move along down to touch the plane of a ray's hit.</summary>
    private bool TryToDropOnto(in RayHit ground, FixVector3 shift, out Fix64 distance)
    {
        var transform = characterBody.collisionInformation.worldTransform;
        transform.Position += shift;
        // The normal must point along down, as both callers ensure. The extreme point is then the
        // part of the body that meets the plane first, which on a slope is not the point below the
        // centre.
        currentQueryObject.Shape.GetExtremePoint(ground.Normal, ref transform, out var nearest);
        var ray = new FixRay(nearest, Down);
        var plane = new Plane(ground.Normal, Dot(ground.Location, ground.Normal));
        return Toolbox.GetRayPlaneIntersection(ref ray, ref plane, out distance, out _);
    }

    /// <summary>
    /// Returns the offset along down, or null when the trials run out or the bounds close without
    /// an accepted position.
    /// </summary>
    private Fix64? SearchDown(in RayHit ground, ref TrialContacts contacts)
    {
        var high = F64.C0;
        // The current position has no support, so zero is too high. The ray's gap plus the margin
        // is the low bound: a T of 1.4, a BottomDistance of 1 and a margin of 0.04 give 0.44.
        var low = ground.T + Margin - SupportFinder.BottomDistance;
        bool guessed = TryToDropOnto(ground, default, out var drop);
        // Half the allowed penetration makes the guess overlap the ground slightly, so that it
        // yields contacts instead of just missing.
        var offset = guessed ? drop + AllowedPenetration * F64.C0p5 : low;
        for (int trial = guessed ? FirstGuess : 0; MayTry(trial, high, low); trial++)
        {
            switch (TryDownStepPosition(characterBody.Position + Down * offset, ref contacts, out var hint))
            {
                case Accepted:
                    return offset + hint;
                // The hint is zero or negative and lifts the body until about 0.001 of overlap is
                // left. That height is the new low bound and is itself tried next, without
                // bisecting.
                case TooDeep:
                    low = offset += hint;
                    break;
                case Obstructed:
                    (low, offset) = (offset, Midpoint(high, offset));
                    break;
                // Too high. The hint adds the remaining gap to the high bound, but after the first
                // guess the midpoint starts from the guess itself. An offset of 0.40, a hint of
                // 0.02 and a low of 0.44 lead to 0.42 then, and to 0.43 in later trials.
                case NoHit:
                    high = offset + hint;
                    offset = Midpoint(trial == FirstGuess ? offset : high, low);
                    break;
            }
        }
        return null;
    }

    private CharacterContactPositionState TryDownStepPosition(
        FixVector3 position,
        ref TrialContacts contacts,
        out Fix64 hint
    )
    {
        hint = F64.C0;
        QueryManager.QueryAt(currentQueryObject, position, ref contacts, forceStandardPairsToBeQueries: false);
        if (SupportFinder.HasObstructiveSideContact(ref contacts))
            return Obstructed;
        // Supports without traction do not count, so a body touching only steep ground is treated
        // as still too high, with a hint of zero.
        if (contacts.Traction.Count == 0)
            return NoHit;
        QueryManager.AnalyzeSupportState(ref contacts.Traction, ref contacts.Support, out var state, out var support);
        // An accepted hint raises the body by the vertical part of its penetration: 0.02 deep on
        // level ground gives -0.02.
        hint = state switch
        {
            Accepted => -Dot(support.Contact.Normal, Down) * support.Contact.PenetrationDepth,
            TooDeep => MathHelper.Min(F64.C0, F64.C0p001 - support.DepthAlong(Down)),
            _ => TrialContacts.GapTo(support, Down),
        };
        return state;
    }

    /// <summary>Lists the side contacts that are in the way and low enough, one for each direction.</summary>
    private void FindUpStepCandidates()
    {
        stepContacts.Clear();
        var bottom = characterBody.Height * F64.C0p5;
        foreach (var side in SupportFinder.SideContacts)
        {
            var contact = side.Contact;
            var belowCentre = Dot(Down, contact.Position - characterBody.Position);
            // The normal must point along the movement, so a zero direction lets nothing through.
            // With a height of 2 and a maximum step of 0.5, contacts between 0.4 and 1 below the
            // centre qualify.
            if (
                Dot(contact.Normal, HorizontalMotionConstraint.MovementDirection3d) > F64.C0
                && belowCentre < bottom
                && belowCentre > bottom - MaximumStepHeight - UpStepMargin
                && !HasCandidateFacing(contact.Normal)
            )
                stepContacts.Add(contact);
        }
    }

    private bool HasCandidateFacing(FixVector3 normal)
    {
        // A cosine above 0.99 is within about 8 degrees, so several contacts on one riser lead to
        // a single search.
        foreach (var candidate in stepContacts)
        {
            if (Dot(candidate.Normal, normal) > F64.C0p99)
                return true;
        }
        return false;
    }

    private bool TryToStepUsingContact(in ContactData contact, out FixVector3 newPosition)
    {
        newPosition = default;
        // Dropping the vertical part makes the later rays and the nudge run level, even if the
        // contact is on a slanted edge.
        var inward = Normalize(contact.Normal - Down * Dot(contact.Normal, Down));
        if (!TryToFindTread(inward, out var tread))
            return false;

        var contacts = new TrialContacts();
        try
        {
            if (SearchUp(tread, inward, ref contacts) is not { } offset)
                return false;
            // Only a rise counts, so the offset must be negative. With a maximum of 1 and an
            // allowed penetration of 0.01, -1.005 passes here and is then clamped to -1.
            if (offset >= F64.C0 || offset <= -MaximumStepHeight - AllowedPenetration)
                return false;
            // The trials were made one margin further inward, so the result must include the same
            // shift.
            newPosition = characterBody.Position + Down * MathHelper.Max(-MaximumStepHeight, offset) + inward * Margin;
            return true;
        }
        finally
        {
            contacts.Dispose();
        }
    }

    /// <summary>
    /// Feels from the top of the head over the step and down for a walkable surface with room above it.
    /// </summary>
    private bool TryToFindTread(FixVector3 inward, out RayHit tread)
    {
        tread = default;
        var height = characterBody.Height;
        var reach = characterBody.Radius + Margin;
        var top = characterBody.Position + Down * (height * F64.C0p5 - height);
        // A hit at head level means that the obstacle is as tall as the character or leaves no
        // room to feel over it.
        if (QueryManager.RayCastHitAnything(new FixRay(top, inward), reach))
            return false;

        var start = top + inward * reach;
        if (!QueryManager.RayCast(new FixRay(start, Down), height, out tread) || tread.T <= F64.C0)
            return false;
        // The downward ray starts at head level, so what remains of the height is the tread's rise
        // above the feet: a height of 2 and a T of 1.7 give 0.3.
        var rise = height - tread.T;
        if (rise < minimumUpStepHeight || rise > MaximumStepHeight + UpStepMargin)
            return false;

        tread.Normal.Normalize();
        // The turn also matters to SearchUp, whose guess needs a normal that points down. The last
        // ray checks the space that the head would rise into.
        return SupportFinder.TurnToward(ref tread.Normal, Down) >= ContactCategorizer.TractionThreshold
            && !QueryManager.RayCastHitAnything(new FixRay(start, -Down), rise);
    }

    private Fix64? SearchUp(in RayHit tread, FixVector3 inward, ref TrialContacts contacts)
    {
        var height = characterBody.Height;
        var nudge = inward * Margin;
        var high = -MaximumStepHeight;
        var low = tread.T + Margin - height;
        // The body is measured from a full height above, clear of the tread, and that height is
        // taken off again. A drop of 1.7 at height 2 becomes -0.3 before the allowance.
        bool guessed = TryToDropOnto(tread, nudge + Down * -height, out var drop);
        var offset = guessed ? MathHelper.Max(drop - height + AllowedPenetration, high) : low;
        // On a sloping tread the guess may be lower than the ray's bound, so the bound moves down
        // to keep the guess inside.
        low = MathHelper.Max(offset, low);
        for (int trial = guessed ? FirstGuess : 0; MayTry(trial, high, low); trial++)
        {
            var position = characterBody.Position + Down * offset + nudge;
            switch (TryUpStepPosition(inward, position, ref contacts, out var hint))
            {
                case Accepted:
                    return offset + hint;
                // The body rests on an edge that does not belong to a climbable step, so the
                // search for this contact ends.
                case Rejected:
                    return null;
                case TooDeep:
                    low = offset += hint;
                    break;
                case Obstructed:
                    (low, offset) = (offset, Midpoint(high, offset));
                    break;
                case NoHit when trial != FirstGuess:
                    high = offset + hint;
                    offset = Midpoint(high, low);
                    break;
                // Also too high. For a blocked head the hint is the deepest vertical overlap, so
                // the high bound drops by at least what clears the ceiling.
                case NoHit or HeadObstructed:
                    (high, offset) = (offset + hint, Midpoint(low, offset));
                    break;
            }
        }
        return null;
    }

    private CharacterContactPositionState TryUpStepPosition(
        FixVector3 inward,
        FixVector3 position,
        ref TrialContacts contacts,
        out Fix64 hint
    )
    {
        QueryManager.QueryAt(currentQueryObject, position, ref contacts, forceStandardPairsToBeQueries: false);
        // The head is tested before the sides because the two move opposite bounds: a blocked head
        // asks for a lower position, a blocked side for a higher one.
        if (contacts.Head.Count > 0)
        {
            hint = -Fix64.MaxValue;
            foreach (var head in contacts.Head)
                hint = MathHelper.Max(hint, -Dot(Down, head.Contact.Normal) * head.Contact.PenetrationDepth);
            return HeadObstructed;
        }
        hint = F64.C0;
        foreach (var side in contacts.Side)
        {
            if (IsObstructiveToUpStepping(inward, side))
                return Obstructed;
        }

        var state = QueryManager.JudgeSupport(ref contacts, Down, out var support, out hint);
        // Support without a traction contact is accepted only if rays show walkable ground around
        // that edge.
        bool restsOnEdge = state == Accepted && contacts.Traction.Count == 0;
        return restsOnEdge && !IsEdgeOfStep(support.Contact.Position, inward, position) ? Rejected : state;
    }

    private bool IsObstructiveToUpStepping(FixVector3 inward, in CharacterContact side)
    {
        if (side.DepthAlong(inward) > AllowedPenetration)
            return true;
        foreach (var existing in SupportFinder.SideContacts)
        {
            var tolerated = MathHelper.Max(existing.Contact.PenetrationDepth, AllowedPenetration);
            if (existing.DepthAlong(side.Contact.Normal) > tolerated)
                return true;
        }
        return false;
    }

    /// <summary>Whether an edge has walkable ground both just beyond it and under the body's centre.</summary>
    private bool IsEdgeOfStep(FixVector3 edge, FixVector3 inward, FixVector3 position)
    {
        var height = characterBody.Height;
        var halfHeight = height * F64.C0p5;
        var beyond = edge + inward * F64.C0p001;
        // Lifts the point to the level of the head, from where the rays can look across and down.
        var above = beyond - Down * (Dot(beyond - position, Down) + halfHeight);
        var top = position - Down * halfHeight;
        // The ray's direction is the whole segment, so a length of 1 ends exactly at the far
        // point. The surface beyond the edge must be less than MaximumStepHeight above the trial
        // position's feet, and the ground under the centre at most that far below them.
        return !QueryManager.RayCastHitAnything(new FixRay(top, above - top), F64.C1)
            && HitsWalkableGround(above, height, out var distance)
            && height - MaximumStepHeight < distance
            && HitsWalkableGround(position, halfHeight + MaximumStepHeight, out _);
    }

    private bool HitsWalkableGround(FixVector3 start, Fix64 length, out Fix64 distance)
    {
        bool found = QueryManager.RayCast(new FixRay(start, Down), length, out var hit);
        distance = hit.T;
        // The absolute value accepts normals facing either way. The distance has meaning only when
        // this returns true.
        return found && Fix64.Abs(Dot(Normalize(hit.Normal), Down)) > ContactCategorizer.TractionThreshold;
    }
}
