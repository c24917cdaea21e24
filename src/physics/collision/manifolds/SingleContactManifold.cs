namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>A manifold of one contact, made when the shapes touch and kept while they stay within reach.</summary>
public abstract class SingleContactManifold : ContactManifold
{
    private protected SingleContactManifold()
        : base(capacity: 1) { }

    public sealed override void Update(Fix64 dt)
    {
        if (!Test(out var candidate))
        {
            ClearContacts();
        }
        else if (contacts.Count > 0)
        {
            contacts.Elements[0].MoveTo(candidate);
        }
        else if (candidate.PenetrationDepth >= F64.C0)
        {
            candidate.Id = -1;
            Add(ref candidate);
        }
    }

    private protected abstract bool Test(out ContactData candidate);
}
