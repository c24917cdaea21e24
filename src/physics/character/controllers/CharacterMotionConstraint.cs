namespace Kelvane.Physics.Character.Controllers;

/// <summary>A constraint between a character and whatever it stands on.</summary>
public abstract class CharacterMotionConstraint : SolverUpdateable
{
    private protected readonly Entity characterBody;
    private protected readonly SupportFinder supportFinder;
    private protected SupportData supportData;
    private protected Entity? supportEntity;

    private protected CharacterMotionConstraint(Entity characterBody, SupportFinder supportFinder)
    {
        this.characterBody = characterBody;
        this.supportFinder = supportFinder;
    }

    /// <summary>The share of the reaction that a dynamic support receives.</summary>
    public Fix64 SupportForceFactor
    {
        get;
        set => field = Setting.Nonnegative(value);
    } = F64.C1;

    // A support's collidable can pass to another entity, which the list of involved entities does not follow.
    internal sealed override void JoinBatch(BatchEntities batch)
    {
        base.JoinBatch(batch);
        batch.Share(supportData.Entity);
        batch.Share(supportEntity);
    }

    /// <summary>Claims the supports that the constraint holds, which the next change of support wakes.</summary>
    internal void ClaimSupports(SideBySideUpdates updates, int index)
    {
        updates.Claim(supportData.Entity, index);
        updates.Claim(supportEntity, index);
    }

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(supportData.Entity, characterBody, outputInvolvedEntities);

    /// <summary>Takes the support. True if it is another object, which the caller must then link.</summary>
    private protected bool TakeSupportData(in SupportData support)
    {
        bool changed = support.SupportObject != supportData.SupportObject;
        supportData = support;
        return changed;
    }

    /// <summary>Links the constraint to the entities that it now acts on, waking them.</summary>
    internal void LinkSupport() => OnInvolvedEntitiesChanged();

    private protected void PushBack(Entity support, FixVector3 characterImpulse, FixVector3 angularImpulse)
    {
        var reaction = characterImpulse * -SupportForceFactor;
        support.ApplyLinearImpulse(ref reaction);
        support.ApplyAngularImpulse(ref angularImpulse);
    }
}
