namespace Kelvane.Physics.Character.Controllers;

/// <summary>Sorts contacts into traction, support, side and head by the angle between their normal and down.</summary>
/// <remarks>The thresholds are cosines of that angle.</remarks>
public class CharacterContactCategorizer
{
    private static readonly Fix64 DefaultHeadThreshold = -0.01m;

    public CharacterContactCategorizer(Fix64 maximumTractionSlope, Fix64 maximumSupportSlope)
        : this(maximumTractionSlope, maximumSupportSlope, DefaultHeadThreshold) { }

    public CharacterContactCategorizer(Fix64 maximumTractionSlope, Fix64 maximumSupportSlope, Fix64 headThreshold)
    {
        MaximumTractionSlope = maximumTractionSlope;
        MaximumSupportSlope = maximumSupportSlope;
        HeadThreshold = headThreshold;
    }

    /// <summary>Above this, the character can walk on a contact.</summary>
    public Fix64 TractionThreshold
    {
        get;
        set => field = CheckGroundThreshold(value, "Traction");
    }

    /// <summary>Above this, a contact carries the character.</summary>
    public Fix64 SupportThreshold
    {
        get;
        set => field = CheckGroundThreshold(value, "Support");
    }

    /// <summary>Below this, a contact presses on the character's head.</summary>
    public Fix64 HeadThreshold
    {
        get;
        set
        {
            if (value < Fix64.MinusOne || value > -Toolbox.BigEpsilon)
                throw new ArgumentException(
                    $"Head threshold values must range from -1 to {-Toolbox.BigEpsilon}, inclusive."
                );
            field = value;
        }
    }

    /// <summary>The steepest slope with traction, in radians.</summary>
    public Fix64 MaximumTractionSlope
    {
        get => Fix64.Acos(TractionThreshold);
        set => TractionThreshold = Fix64.Cos(value);
    }

    /// <summary>The steepest slope that gives support, in radians.</summary>
    public Fix64 MaximumSupportSlope
    {
        get => Fix64.Acos(SupportThreshold);
        set => SupportThreshold = Fix64.Cos(value);
    }

    /// <summary>Appends a pair's touching contacts. A support without traction is a side contact as well.</summary>
    public void CategorizeContacts<TList>(
        CollidablePairHandler pair,
        EntityCollidable characterCollidable,
        FixVector3 down,
        ref TList traction,
        ref TList support,
        ref TList side,
        ref TList head
    )
        where TList : ICollection<CharacterContact>
    {
        var other = pair.CollidableA == characterCollidable ? pair.CollidableB : pair.CollidableA;
        var centre = characterCollidable.worldTransform.Position;
        CategorizeContacts(pair, other, centre, down, ref traction, ref support, ref side, ref head);
    }

    /// <summary>The form for a query, whose pair does not hold the body. Normals point away from the centre.</summary>
    internal void CategorizeContacts<TList>(
        CollidablePairHandler pair,
        Collidable other,
        FixVector3 centre,
        FixVector3 down,
        ref TList traction,
        ref TList support,
        ref TList side,
        ref TList head
    )
        where TList : ICollection<CharacterContact>
    {
        for (int i = pair.ContactCount - 1; i >= 0; i--)
        {
            pair.GetContactInformation(i, out var info);
            if (info.Pair.CollisionRule != CollisionRule.Normal || info.Contact.PenetrationDepth < F64.C0)
                continue;
            var data = new ContactData(info.Contact);
            if (FixVector3.Dot(data.Normal, data.Position - centre) < F64.C0)
                data.Normal = -data.Normal;

            var contact = new CharacterContact { Contact = data, Collidable = other };
            var flatness = FixVector3.Dot(data.Normal, down);
            bool supports = flatness > SupportThreshold;
            if (supports)
                support.Add(contact);
            if (supports && flatness > TractionThreshold)
                traction.Add(contact);
            else if (flatness < HeadThreshold)
                head.Add(contact);
            else
                side.Add(contact);
        }
    }

    private static Fix64 CheckGroundThreshold(Fix64 value, string kind) =>
        value >= Toolbox.BigEpsilon && value <= F64.C1
            ? value
            : throw new ArgumentException(
                $"{kind} threshold values must range from {Toolbox.BigEpsilon} to 1, inclusive."
            );
}
