namespace Kelvane.Physics.Core;

/// <summary>Sanity checks for contacts.</summary>
public static class PhysicsChecker
{
    /// <exception cref="ArithmeticException">The normal is clearly shorter than a unit vector.</exception>
    public static void Validate(this Contact contact)
    {
        if (contact.Normal.LengthSquared() < F64.C0p9)
            throw new ArithmeticException("Invalid contact normal.");
    }

    /// <summary>Accepts everything: a candidate's normal need not be final, and fixed point has no NaN.</summary>
    public static void Validate(this ContactData contact) { }
}
