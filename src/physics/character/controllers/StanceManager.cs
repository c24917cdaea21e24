using static Kelvane.Physics.Character.Controllers.CharacterContactPositionState;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>The postures of a cylindrical character, from tallest to shortest.</summary>
public enum Stance
{
    Standing,
    Crouching,
    Prone,
}

/// <summary>Changes a cylindrical character's height. It can always shrink, but grows only where it fits.</summary>
public class StanceManager
{
    private readonly Cylinder characterBody;
    private readonly Posture standing;
    private readonly Posture crouching;
    private readonly Posture prone;

    public StanceManager(
        Cylinder characterBody,
        Fix64 crouchingHeight,
        Fix64 proneHeight,
        QueryManager queryManager,
        SupportFinder supportFinder
    )
    {
        if (crouchingHeight >= characterBody.Height)
            throw new ArgumentException("Crouching height must be less than standing height.");
        if (proneHeight >= crouchingHeight)
            throw new ArgumentException("Prone height must be less than crouching height.");
        this.characterBody = characterBody;
        QueryManager = queryManager;
        SupportFinder = supportFinder;
        standing = CreatePosture(characterBody.Height);
        crouching = CreatePosture(crouchingHeight);
        prone = CreatePosture(proneHeight);
    }

    /// <summary>Setting the height of the current stance resizes the body at once, whether it fits or not.</summary>
    public Fix64 StandingHeight
    {
        get => standing.Height;
        set
        {
            if (value <= F64.C0 || value < CrouchingHeight)
                throw new ArgumentException("Standing height must be positive and greater than the crouching height.");
            SetHeight(Stance.Standing, value);
        }
    }

    /// <inheritdoc cref="StandingHeight"/>
    public Fix64 CrouchingHeight
    {
        get => crouching.Height;
        set
        {
            if (value <= F64.C0 || value > StandingHeight)
                throw new ArgumentException("Crouching height must be positive and less than the standing height.");
            SetHeight(Stance.Crouching, value);
        }
    }

    /// <inheritdoc cref="StandingHeight"/>
    public Fix64 ProneHeight
    {
        get => prone.Height;
        set
        {
            if (value <= F64.C0 || value > CrouchingHeight)
                throw new ArgumentException("Prone height must be positive and less than the crouching height.");
            SetHeight(Stance.Prone, value);
        }
    }

    public Stance CurrentStance { get; private set; }

    /// <summary>Tried again in every step until there is room for it.</summary>
    public Stance DesiredStance { get; set; }

    public QueryManager QueryManager { get; }

    public SupportFinder SupportFinder { get; }

    private FixVector3 Down => characterBody.orientationMatrix.Down;

    private Fix64 Margin => characterBody.CollisionInformation.Shape.collisionMargin;

    /// <summary>To be called after a change of the body's radius or margin.</summary>
    public void UpdateQueryShapes()
    {
        foreach (var posture in (ReadOnlySpan<Posture>)[standing, crouching, prone])
        {
            var shape = posture.QueryObject.Shape;
            shape.Radius = characterBody.Radius;
            shape.Height = posture.Height;
            shape.CollisionMargin = Margin;
        }
    }

    /// <summary>Takes the desired stance if it can. The caller must then move the body to the new position.</summary>
    public bool UpdateStance(out FixVector3 newPosition)
    {
        if (!CheckTransition(DesiredStance, out var newHeight, out newPosition))
            return false;
        CurrentStance = DesiredStance;
        characterBody.Height = newHeight;
        return true;
    }

    /// <summary>
    /// Whether the character could change to another stance, and where it would then be. Changes nothing. A growth
    /// that is blocked on the ground still gives the position that was tried.
    /// </summary>
    public bool CheckTransition(Stance target, out Fix64 newHeight, out FixVector3 newPosition)
    {
        (newHeight, newPosition) = (F64.C0, default);
        if (target == CurrentStance)
            return false;
        var goal = PostureOf(target);
        var growth = goal.Height - PostureOf(CurrentStance).Height;
        if (growth <= F64.C0)
        {
            // On the ground the bottom stays put; in the air the centre does.
            newPosition = characterBody.Position;
            if (SupportFinder.HasSupport)
                newPosition += Down * GetShrinkingDrop(-growth, goal.Height);
        }
        else if (!TryToGrow(goal.QueryObject, growth, out newPosition))
        {
            return false;
        }
        newHeight = goal.Height;
        return true;
    }

    private Posture CreatePosture(Fix64 height) =>
        new(
            QueryManager.CreateQueryObject(new CylinderShape(height, characterBody.Radius) { CollisionMargin = Margin })
        )
        {
            Height = height,
        };

    private Posture PostureOf(Stance stance) =>
        stance switch
        {
            Stance.Crouching => crouching,
            Stance.Prone => prone,
            _ => standing,
        };

    private void SetHeight(Stance stance, Fix64 height)
    {
        PostureOf(stance).Height = height;
        UpdateQueryShapes();
        if (CurrentStance == stance)
            characterBody.Height = height;
    }

    private Fix64 GetShrinkingDrop(Fix64 shrinkage, Fix64 newHeight)
    {
        var drop = shrinkage * F64.C0p5;
        var depth = SupportFinder.SupportData.Depth;

        // A hard landing can leave the bottom so deep that the new centre would be under the ground, and a mesh would
        // then push the body out on its far side.
        return depth > newHeight * F64.C0p5 ? MathHelper.Max(drop - depth, F64.C0) : drop;
    }

    private bool TryToGrow(EntityCollidable taller, Fix64 growth, out FixVector3 position)
    {
        var contacts = new TrialContacts();
        try
        {
            if (SupportFinder.HasSupport)
            {
                position = characterBody.Position - Down * (growth * F64.C0p5);
                return FitsOnGround(taller, position, ref contacts);
            }
            var room = FindRoomInAir(taller, growth, ref contacts);
            position = room.GetValueOrDefault();
            return room.HasValue;
        }
        finally
        {
            contacts.Dispose();
        }
    }

    private bool FitsOnGround(EntityCollidable taller, FixVector3 position, ref TrialContacts contacts)
    {
        if (IsObstructedAt(taller, position, ref contacts))
            return false;
        foreach (var support in contacts.Support)
        {
            if (SupportFinder.IsSupportContactObstructive(support.Contact))
                return false;
        }
        return true;
    }

    /// <summary>Bisects the offset along down, between growing about the centre and growing from the bottom.</summary>
    private FixVector3? FindRoomInAir(EntityCollidable taller, Fix64 growth, ref TrialContacts contacts)
    {
        var fromBottom = growth * -F64.C0p5;
        var (lowest, highest, offset) = (fromBottom, F64.C0, F64.C0);
        FixVector3? lastIfFree = characterBody.Position;
        for (int trial = 0; trial < TrialContacts.MaximumTrials && highest - lowest > Toolbox.BigEpsilon; trial++)
        {
            var position = characterBody.Position + Down * offset;
            var state = TrySupportLocation(taller, position, ref contacts, out var hint);
            lastIfFree = state == NoHit ? position : null;
            switch (state)
            {
                case Accepted:
                    offset += hint;
                    return offset <= F64.C0 && offset >= fromBottom ? characterBody.Position + Down * offset : null;
                case TooDeep:
                    highest = offset += hint;
                    break;
                case Obstructed:
                    highest = offset;
                    offset = (lowest + highest) * F64.C0p5;
                    break;
                case NoHit:
                    lowest = offset + hint;
                    offset = (lowest + highest) * F64.C0p5;
                    break;
            }
        }
        return lastIfFree;
    }

    private CharacterContactPositionState TrySupportLocation(
        EntityCollidable queryObject,
        FixVector3 position,
        ref TrialContacts contacts,
        out Fix64 hint
    )
    {
        hint = F64.C0;
        return IsObstructedAt(queryObject, position, ref contacts)
            ? Obstructed
            : QueryManager.JudgeSupport(ref contacts, Down, out _, out hint);
    }

    private bool IsObstructedAt(EntityCollidable queryObject, FixVector3 position, ref TrialContacts contacts)
    {
        QueryManager.QueryAt(queryObject, position, ref contacts, forceStandardPairsToBeQueries: true);
        return contacts.Head.Count > 0 || SupportFinder.HasObstructiveSideContact(ref contacts);
    }

    private sealed class Posture(ConvexCollidable<CylinderShape> queryObject)
    {
        public ConvexCollidable<CylinderShape> QueryObject { get; } = queryObject;

        /// <summary>Kept apart from the shape, which stores half of it and so loses the last bit.</summary>
        public Fix64 Height { get; set; }
    }
}
